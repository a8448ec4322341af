/*
 * Turns pointer events into taps, pans, two-finger pinches, paint strokes and wheel zoom of the
 * content. A press in the idle state becomes a click candidate; the start of a drag turns it into
 * a pan, a second finger turns either into a pinch, and lifting one finger of a pinch goes back to
 * panning. Handlers store the newest pointer position first and then run a step that works from
 * baselines, moveOffset for panning and lastPinchDist for pinching, so a change of state has to
 * renew the baseline that the next step reads.
 */
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Tessaline;

/// <content>Pointer handling: the state table, the pan and pinch steps, and wheel zoom on the desktop.</content>
public sealed partial class PictureScrollArea : IPointerDownListener, IPointerUpListener, IDragStartListener, IDragListener, IWheelListener
{
    /// <summary>
    /// Kept in press order: index 0 drives the pan and index 1 is the focus of a pinch. When the
    /// first finger of a pinch lifts, the other moves down to index 0 and carries the pan on.
    /// </summary>
    private readonly List<Pointer> pointers = [];

    /// <summary>How many pointers are tracked (at most two).</summary>
    public int PointerCount => pointers.Count;

    /// <inheritdoc/>
    public void OnPointerDown(PointerEvent e)
    {
        if (IgnoresInput())
        {
            return;
        }

        switch (state)
        {
            // Must stand before the plain None case, which would otherwise take the Shift press as
            // a click.
            case State.None when e.Shift && e.Kind == PointerKind.Mouse:
                pointers.Add(new Pointer(e.PointerId, e.Position));
                BeginPaint(e.Position, bySecondary: false);
                break;
            case State.None:
                pointers.Add(new Pointer(e.PointerId, e.Position));
                timeTillDrag = delayTillDrag;
                state = State.Click;
                break;
            case State.Click:
            case State.Move:
                pointers.Add(new Pointer(e.PointerId, e.Position));
                state = State.Pinch;
                lastPinchDist = Vector2.Distance(pointers[0].Position, pointers[1].Position);
                break;
            default:
                // A long press takes no second finger, and a pinch no third.
                break;
        }
    }

    /// <inheritdoc/>
    public void OnBeginDrag(PointerEvent e)
    {
        // A pointer whose press was not taken, such as a third finger, has no entry and so cannot
        // start a pan.
        if (IgnoresInput() || IndexOf(e.PointerId) < 0)
        {
            return;
        }

        if (state == State.Click)
        {
            state = State.Move;
            // Remembers where the content was grabbed, so that it follows the finger without first
            // jumping to it.
            moveOffset = pointers[0].Position - ContentScreenPosition();
        }
        else if (state == State.Pinch && pointers.Count >= 2)
        {
            // Measured again so that finger travel before the drag began does not count as zoom.
            lastPinchDist = Vector2.Distance(pointers[0].Position, pointers[1].Position);
        }
    }

    /// <inheritdoc/>
    public void OnDrag(PointerEvent e)
    {
        if (IgnoresInput())
        {
            return;
        }

        var index = IndexOf(e.PointerId);
        if (index < 0)
        {
            return;
        }

        pointers[index] = pointers[index] with { Position = e.Position };
        if (state == State.Pinch && pointers.Count >= 2)
        {
            PinchStep();
            RaiseZoom();
        }
        else if (state == State.Move)
        {
            PanStep();
        }
        else if (state == State.Paint && !paintBySecondary)
        {
            OnPaint.Invoke(e.Position);
        }
    }

    /// <inheritdoc/>
    public void OnPointerUp(PointerEvent e)
    {
        // A stroke that finished the picture (which locks touch) still ends with its button.
        if (state == State.Paint && !paintBySecondary && IndexOf(e.PointerId) >= 0)
        {
            pointers.RemoveAt(IndexOf(e.PointerId));
            EndPaint();
            return;
        }

        if (IgnoresInput())
        {
            return;
        }

        var index = IndexOf(e.PointerId);
        if (index < 0)
        {
            return;
        }

        pointers.RemoveAt(index);
        switch (state)
        {
            case State.Click:
                // State is reset before the event is raised, so click listeners already find the
                // area idle.
                state = State.None;
                OnClick.Invoke(e.Position);
                break;
            case State.Pinch:
                state = State.Move;
                RetakeBaselines();
                break;
            default:
                state = State.None;
                break;
        }
    }

    /// <summary>Zooms by the wheel around the cursor, within the zoom limits, like one pinch step.</summary>
    public void OnWheel(PointerEvent e)
    {
        if (IgnoresInput() || content == null || e.WheelDelta.Y == 0f)
        {
            return;
        }

        var z = CurrentZoom;
        // Each wheel unit multiplies the zoom by the factor, and a negative one divides by it, so
        // equal turns up and down cancel out within the limits. Clamp throws if minZoom is above
        // UpperZoom.
        var target = System.Math.Clamp(z * MathF.Pow(wheelZoomFactor, e.WheelDelta.Y), minZoom, UpperZoom);
        ZoomAround(e.Position, z, target);
        KeepInside();

        // A pan in progress carries on from the zoomed picture instead of jumping back on the next move.
        RetakeBaselines();
        RaiseZoom();
    }

    private bool IgnoresInput() => !IsActiveAndEnabled || isAnimating || DisableTouch;

    private void PanStep()
    {
        SetContentScreenPosition(pointers[0].Position - moveOffset);
        KeepInside();
    }

    private void PinchStep()
    {
        var d = Vector2.Distance(pointers[0].Position, pointers[1].Position);
        var z = CurrentZoom;
        // Zoom changes linearly with finger distance: with a zoomScale of 0.01, spreading from 100
        // to 150 takes zoom 1 to 1.5.
        var next = z + ((d - lastPinchDist) * zoomScale);
        var unclamped = next;
        if (next > UpperZoom)
        {
            next = UpperZoom;
        }

        if (unclamped < minZoom)
        {
            next = minZoom;
        }

        ZoomAround(pointers[1].Position, z, next);
        KeepInside();
        // Stored even when the zoom was held at a limit, so reversing the fingers takes effect at
        // once.
        lastPinchDist = d;
    }

    // Scales the content so that the content point under the screen focus stays there.
    private void ZoomAround(Vector2 focus, float oldZoom, float newZoom)
    {
        if (content == null || !content.ScreenPointToLocal(focus, out var local))
        {
            return;
        }

        CurrentZoom = newZoom;
        // A content point sits at its local position times the zoom from the content's origin, so
        // the origin moves back by the growth. For local X 100 and zoom 1 to 1.5, that is 50 to
        // the left.
        content.AnchoredPosition -= (newZoom - oldZoom) * local;
    }

    private Vector2 ContentScreenPosition() => content?.LocalToScreen(Vector2.Zero) ?? Vector2.Zero;

    private void SetContentScreenPosition(Vector2 screen)
    {
        if (content != null && RectT.ScreenPointToLocal(screen, out var local))
        {
            // Applies only the difference between the wanted and current positions, so the anchors
            // need not be known; this relies on LocalPosition being measured in the space of
            // RectT.
            content.AnchoredPosition += local - content.LocalPosition;
        }
    }

    private int IndexOf(int id)
    {
        for (var i = 0; i < pointers.Count; i++)
        {
            if (pointers[i].Id == id)
            {
                return i;
            }
        }

        return -1;
    }

    private readonly record struct Pointer(int Id, Vector2 Position);
}
