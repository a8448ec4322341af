using System.Numerics;

namespace Quorvel.Platform;

/// <summary>Scrolls a content rectangle inside a viewport by dragging and the mouse wheel, with inertia, kept in bounds.</summary>
/// <remarks>
/// The content should be a child of the viewport (usually anchored at the viewport's top). Movement is clamped:
/// content smaller than the viewport rests against its top-left; larger content never shows a gap. Every change
/// of the content's anchored position raises <see cref="OnValueChanged"/> with that position.
/// </remarks>
public sealed class ScrollView : Component, IDragPrepareListener, IDragStartListener, IDragListener, IDragEndListener, IWheelListener
{
    private Vector2 dragStartContent;
    private Vector2 dragStartPointer;
    private Vector2 lastPosition;
    private Vector2 framePosition;
    private bool dragging;
    private int dragPointer = -1;
    private bool notified;
    private Vector2? wheelTarget;

    /// <summary>The rectangle that moves.</summary>
    public UIRect? Content { get; set; }

    /// <summary>The visible area; by default this object's rectangle.</summary>
    public UIRect? Viewport { get; set; }

    /// <summary>Whether the content moves sideways.</summary>
    public bool Horizontal { get; set; }

    /// <summary>Whether the content moves up and down.</summary>
    public bool Vertical { get; set; } = true;

    /// <summary>Whether the content keeps moving after a drag is released.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the velocity left after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Content units moved per wheel step.</summary>
    public float WheelSensitivity { get; set; } = 80f;

    /// <summary>Seconds in which a wheel step covers most of its way (about 95 %); 0 jumps at once.</summary>
    /// <remarks>The glide spreads the cells a step brings into view over a few frames, and reads as a scroll rather
    /// than a jump.</remarks>
    public float WheelGlide { get; set; } = 0.12f;

    /// <summary>The coasting velocity in content units per second.</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>Whether a pointer is dragging the content.</summary>
    public bool IsDragging => dragging;

    /// <summary>Raised with the content's anchored position whenever it changes.</summary>
    public UIEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>The viewport rectangle in use.</summary>
    public UIRect? View => Viewport ?? GetComponent<UIRect>();

    /// <summary>Scroll position as 0..1 per axis: x 0 at the left, y 1 at the top; 0 on an axis that cannot move.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (!Range(out var min, out var max))
            {
                return Vector2.Zero;
            }

            var p = Content!.AnchoredPosition;
            var x = max.X - min.X > 1e-3f ? (max.X - p.X) / (max.X - min.X) : 0f;
            var y = max.Y - min.Y > 1e-3f ? (max.Y - p.Y) / (max.Y - min.Y) : 0f;
            return new Vector2(x, y);
        }

        set
        {
            if (!Range(out var min, out var max))
            {
                return;
            }

            var p = Content!.AnchoredPosition;
            if (Horizontal)
            {
                p.X = max.X - (System.Math.Clamp(value.X, 0f, 1f) * (max.X - min.X));
            }

            if (Vertical)
            {
                p.Y = max.Y - (System.Math.Clamp(value.Y, 0f, 1f) * (max.Y - min.Y));
            }

            Velocity = Vector2.Zero;
            wheelTarget = null;
            MoveTo(p);
        }
    }

    /// <summary>Stops coasting and any wheel glide.</summary>
    public void StopMovement()
    {
        Velocity = Vector2.Zero;
        wheelTarget = null;
    }

    /// <inheritdoc/>
    public void OnDragPrepare(PointerEvent e) => StopMovement();

    /// <inheritdoc/>
    public void OnBeginDrag(PointerEvent e)
    {
        if (Content == null || dragging || View is not { } view || !view.ScreenPointToLocal(e.Position, out var local))
        {
            return;
        }

        dragging = true;
        dragPointer = e.PointerId;
        dragStartPointer = local;
        dragStartContent = Content.AnchoredPosition;
        StopMovement();
    }

    /// <inheritdoc/>
    public void OnDrag(PointerEvent e)
    {
        if (!dragging || e.PointerId != dragPointer || Content == null || View is not { } view || !view.ScreenPointToLocal(e.Position, out var local))
        {
            return;
        }

        var delta = local - dragStartPointer;
        var target = dragStartContent;
        if (Horizontal)
        {
            target.X += delta.X;
        }

        if (Vertical)
        {
            target.Y += delta.Y;
        }

        MoveTo(target);
    }

    /// <inheritdoc/>
    public void OnEndDrag(PointerEvent e)
    {
        if (e.PointerId == dragPointer)
        {
            dragging = false;
            dragPointer = -1;
            if (!Inertia)
            {
                Velocity = Vector2.Zero;
            }
        }
    }

    /// <inheritdoc/>
    public void OnWheel(PointerEvent e)
    {
        if (Content == null)
        {
            return;
        }

        var step = e.WheelDelta * WheelSensitivity;

        // Steps that come while a glide runs add to where it was going.
        var p = wheelTarget ?? Content.AnchoredPosition;

        // Wheel up shows what lies above: the content moves down.
        if (Vertical)
        {
            p.Y -= step.Y;
        }
        else if (Horizontal)
        {
            p.X += step.Y;
        }

        if (Horizontal && Vertical)
        {
            p.X += step.X;
        }

        Velocity = Vector2.Zero;
        if (WheelGlide <= 0f)
        {
            MoveTo(p);
            return;
        }

        wheelTarget = Clamp(p);
    }

    /// <inheritdoc/>
    protected override void OnEnabled()
    {
        if (Content != null)
        {
            lastPosition = Content.AnchoredPosition;
            framePosition = lastPosition;
        }
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        if (Content == null)
        {
            return;
        }

        var dt = App.Time.DeltaTime;
        var p = Content.AnchoredPosition;
        if (wheelTarget is { } target && !dragging)
        {
            // Exponential approach: 95 % of the way in WheelGlide seconds, the last half pixel at once.
            var next = dt > 0f ? Vector2.Lerp(p, target, 1f - MathF.Exp(-3f * dt / WheelGlide)) : p;
            if (Vector2.Distance(next, target) < 0.5f)
            {
                next = target;
                wheelTarget = null;
            }

            MoveTo(next);
        }
        else if (dragging)
        {
            if (dt > 0f)
            {
                // A smoothed velocity, so a release after a steady drag keeps its speed.
                var frameVelocity = (p - framePosition) / dt;
                Velocity = Vector2.Lerp(Velocity, frameVelocity, MathF.Min(1f, dt * 10f));
            }
        }
        else if (Velocity != Vector2.Zero && dt > 0f)
        {
            var v = Velocity * MathF.Pow(DecelerationRate, dt);
            if (v.Length() < 1f)
            {
                v = Vector2.Zero;
            }

            Velocity = v;
            MoveTo(p + (v * dt));
        }
        else
        {
            // Content resized or moved from outside: keep it in bounds.
            MoveTo(p);
        }

        framePosition = Content.AnchoredPosition;
        if (!notified && framePosition != lastPosition)
        {
            lastPosition = framePosition;
            OnValueChanged.Invoke(framePosition);
        }

        notified = false;
    }

    private void MoveTo(Vector2 wanted)
    {
        var clamped = Clamp(wanted);
        if (clamped.X != wanted.X)
        {
            Velocity = Velocity with { X = 0f };
        }

        if (clamped.Y != wanted.Y)
        {
            Velocity = Velocity with { Y = 0f };
        }

        if (Content!.AnchoredPosition == clamped)
        {
            return;
        }

        Content.AnchoredPosition = clamped;
        lastPosition = clamped;
        notified = true;
        OnValueChanged.Invoke(clamped);
    }

    private Vector2 Clamp(Vector2 p)
    {
        if (!Range(out var min, out var max))
        {
            return p;
        }

        return new Vector2(Horizontal ? System.Math.Clamp(p.X, min.X, max.X) : p.X, Vertical ? System.Math.Clamp(p.Y, min.Y, max.Y) : p.Y);
    }

    // The anchored positions between which the content covers the viewport (or rests at its top-left when smaller).
    private bool Range(out Vector2 min, out Vector2 max)
    {
        min = max = Vector2.Zero;
        if (Content == null || View is not { } view)
        {
            return false;
        }

        var viewRect = view.Rect;
        var c = Content.Rect;
        var pos = Content.AnchoredPosition;
        var offset = Content.LocalPosition - pos;

        // Content edges in viewport space for anchored position zero.
        var left = offset.X + c.XMin;
        var right = offset.X + c.XMax;
        var bottom = offset.Y + c.YMin;
        var top = offset.Y + c.YMax;

        // x: left edge at the view's left is the largest position; the right edge at the view's right the smallest.
        var maxX = viewRect.XMin - left;
        var minX = System.Math.Min(maxX, viewRect.XMax - right);

        // y: top edge at the view's top is the smallest position; the bottom edge at the view's bottom the largest.
        var minY = viewRect.YMax - top;
        var maxY = System.Math.Max(minY, viewRect.YMin - bottom);
        min = new Vector2(minX, minY);
        max = new Vector2(maxX, maxY);
        return true;
    }
}
