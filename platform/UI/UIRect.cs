using System.Numerics;

namespace Quorvel.Platform;

/// <summary>The rectangle of a UI object: anchors in its parent, pivot, size, position, scale and z rotation.</summary>
/// <remarks>
/// Local space has x to the right and y upward, with the pivot at (0, 0). The rectangle's corners follow from the
/// parent's rectangle: its anchors are fractions of the parent's size, <see cref="SizeDelta"/> is added to the
/// anchored span, and <see cref="AnchoredPosition"/> moves the pivot from the anchored reference point. Setters
/// return early when nothing changes; otherwise they invalidate only the cached rectangle or world matrix they
/// affect, and descendants recompute on demand.
/// </remarks>
public sealed class UIRect : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 sizeDelta = new(100f, 100f);
    private Vector2 anchoredPosition;
    private Vector3 localScale = Vector3.One;
    private float rotation;

    // Bumped by anything that can unsettle a rectangle: a rectangle marked dirty, a component added or destroyed, an
    // object moved. A rectangle settled at the current value needs no walk up its parents to know it is up to date.
    private static int layoutEpoch;

    private bool localDirty = true;
    private bool worldDirty = true;
    private int settledEpoch = -1;
    private Rect rect;
    private Vector2 localPosition;
    private Matrix3x2 localMatrix = Matrix3x2.Identity;
    private Matrix3x2 world = Matrix3x2.Identity;
    private Matrix3x2 inverseWorld = Matrix3x2.Identity;
    private bool inverseValid;

    /// <summary>Lower-left anchor as fractions of the parent's rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => SetLocal(ref anchorMin, value);
    }

    /// <summary>Upper-right anchor as fractions of the parent's rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => SetLocal(ref anchorMax, value);
    }

    /// <summary>The point (fractions of this rectangle) that position, scale and rotation act around.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set => SetLocal(ref pivot, value);
    }

    /// <summary>Size added to the span between the anchors; the full size when both anchors coincide.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => SetLocal(ref sizeDelta, value);
    }

    /// <summary>The pivot's offset from the anchored reference point, in parent units.</summary>
    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set => SetLocal(ref anchoredPosition, value);
    }

    /// <summary>Scale around the pivot (z is kept but unused).</summary>
    public Vector3 LocalScale
    {
        get => localScale;
        set => SetLocal(ref localScale, value);
    }

    /// <summary>Rotation around the pivot in degrees, counter-clockwise.</summary>
    public float Rotation
    {
        get => rotation;
        set
        {
            if (rotation != value)
            {
                rotation = value;
                MarkLocalDirty();
            }
        }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - (sizeDelta * pivot);
        set
        {
            var offsetMax = OffsetMax;
            SetOffsets(value, offsetMax);
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + (sizeDelta * (Vector2.One - pivot));
        set
        {
            var offsetMin = OffsetMin;
            SetOffsets(offsetMin, value);
        }
    }

    /// <summary>The rectangle in local space (the pivot at the origin).</summary>
    public Rect Rect
    {
        get
        {
            EnsureLocal();
            return rect;
        }
    }

    /// <summary>The rectangle's size.</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>The rectangle's width; setting it changes <see cref="SizeDelta"/> for the current anchors.</summary>
    public float Width
    {
        get => Rect.Width;
        set => SizeDelta = new Vector2(value - (ParentSize().X * (anchorMax.X - anchorMin.X)), sizeDelta.Y);
    }

    /// <summary>The rectangle's height; setting it changes <see cref="SizeDelta"/> for the current anchors.</summary>
    public float Height
    {
        get => Rect.Height;
        set => SizeDelta = new Vector2(sizeDelta.X, value - (ParentSize().Y * (anchorMax.Y - anchorMin.Y)));
    }

    /// <summary>The pivot's position in the parent's local space.</summary>
    public Vector2 LocalPosition
    {
        get
        {
            EnsureLocal();
            return localPosition;
        }
    }

    /// <summary>Maps local points to the parent's local space.</summary>
    public Matrix3x2 LocalMatrix
    {
        get
        {
            EnsureLocal();
            return localMatrix;
        }
    }

    /// <summary>Maps local points to screen pixels (x to the right, y downward, origin at the top-left).</summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            EnsureWorld();
            return world;
        }
    }

    /// <summary>The rectangle of the nearest UI parent, or none.</summary>
    public UIRect? ParentRect => Object?.Parent?.RectComponent;

    /// <summary>The root this rectangle is drawn under, or none.</summary>
    public UIRoot? Root
    {
        get
        {
            UIRoot? found = null;
            for (var o = Object; o != null; o = o.Parent)
            {
                if (o.GetComponent<UIRect>() == null)
                {
                    break;
                }

                found = o.GetComponent<UIRoot>() ?? found;
            }

            return found;
        }
    }

    /// <summary>Sets all four anchors and offsets so the rectangle fills its parent exactly.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Converts a screen point (pixels, top-left origin) to local space; false when the transform collapses.</summary>
    public bool ScreenPointToLocal(Vector2 screenPoint, out Vector2 localPoint)
    {
        EnsureWorld();
        if (!inverseValid)
        {
            localPoint = Vector2.Zero;
            return false;
        }

        localPoint = Vector2.Transform(screenPoint, inverseWorld);
        return true;
    }

    /// <summary>Converts a local point to screen pixels.</summary>
    public Vector2 LocalToScreen(Vector2 localPoint) => Vector2.Transform(localPoint, WorldMatrix);

    /// <summary>Whether a screen point lies inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => ScreenPointToLocal(screenPoint, out var p) && Rect.Contains(p);

    /// <summary>The screen-space bounding box of the rectangle (top-left origin).</summary>
    public Rect ScreenBounds()
    {
        var r = Rect;
        var m = WorldMatrix;
        var a = Vector2.Transform(r.Min, m);
        var b = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
        var c = Vector2.Transform(r.Max, m);
        var d = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.FromMinMax(min, max);
    }

    /// <summary>The four corners in screen pixels: lower-left, upper-left, upper-right, lower-right of the local rectangle.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        var r = Rect;
        var m = WorldMatrix;
        corners[0] = Vector2.Transform(r.Min, m);
        corners[1] = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        corners[2] = Vector2.Transform(r.Max, m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
    }

    internal void MarkLocalDirty()
    {
        localDirty = true;
        InvalidateSettledLayouts();
        MarkWorldDirty();
    }

    /// <summary>Makes every rectangle check its parents again on its next read.</summary>
    internal static void InvalidateSettledLayouts() => Interlocked.Increment(ref layoutEpoch);

    internal void MarkWorldDirty()
    {
        if (worldDirty)
        {
            return;
        }

        worldDirty = true;
        var o = Object;
        if (o == null)
        {
            return;
        }

        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].RectComponent?.MarkWorldDirty();
        }
    }

    /// <inheritdoc/>
    protected override void OnCreated() => MarkLocalDirty();

    internal override void HierarchyChanged() => MarkLocalDirty();

    private void SetLocal<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value))
        {
            return;
        }

        field = value;
        MarkLocalDirty();
    }

    private void SetOffsets(Vector2 offsetMin, Vector2 offsetMax)
    {
        var size = offsetMax - offsetMin;
        SizeDelta = size;
        AnchoredPosition = offsetMin + (size * pivot);
    }

    private Vector2 ParentSize()
    {
        var root = Object?.RootComponent;
        if (root != null && root.IsTopLevel)
        {
            return root.CanvasSize;
        }

        var parent = ParentRect;
        if (parent != null)
        {
            return parent.Rect.Size;
        }

        return App.IsRunning ? new Vector2(App.Host.Display.Width, App.Host.Display.Height) : Vector2.Zero;
    }

    private void EnsureLocal()
    {
        var epoch = Volatile.Read(ref layoutEpoch);
        if (!localDirty && settledEpoch == epoch)
        {
            return;
        }

        // A parent whose size is stale may still mark this rectangle dirty, so it settles first.
        var root = Object?.RootComponent;
        var topLevel = root != null && root.IsTopLevel;
        var parent = topLevel ? null : ParentRect;
        parent?.EnsureLocal();

        // The value from before the walk: a change made during it makes the next read walk again.
        settledEpoch = epoch;
        if (!localDirty)
        {
            return;
        }

        Vector2 size;
        if (topLevel)
        {
            // A top-level root covers the whole canvas whatever its own anchors say.
            size = root!.CanvasSize;
            localPosition = size * pivot;
        }
        else
        {
            var parentRect = parent?.rect ?? new Rect(0, 0, ParentSize().X, ParentSize().Y);
            var parentSize = parentRect.Size;
            size = (parentSize * (anchorMax - anchorMin)) + sizeDelta;
            var anchorRef = parentRect.Min + (parentSize * Vector2.Lerp(anchorMin, anchorMax, pivot));
            localPosition = anchorRef + anchoredPosition;
        }

        var oldSize = rect.Size;
        rect = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        localMatrix = Matrix3x2.CreateScale(localScale.X, localScale.Y)
            * Matrix3x2.CreateRotation(rotation * (MathF.PI / 180f))
            * Matrix3x2.CreateTranslation(localPosition);
        localDirty = false;
        if (oldSize != size)
        {
            OnSizeChanged();
        }
    }

    private void EnsureWorld()
    {
        if (!worldDirty)
        {
            return;
        }

        EnsureLocal();
        var root = Object?.RootComponent;
        Matrix3x2 parentWorld;
        if (root != null && root.IsTopLevel)
        {
            parentWorld = root.CanvasToScreen;
        }
        else if (ParentRect is { } parent)
        {
            parentWorld = parent.WorldMatrix;
        }
        else
        {
            var h = App.IsRunning ? App.Host.Display.Height : 0;
            parentWorld = Matrix3x2.CreateScale(1f, -1f) * Matrix3x2.CreateTranslation(0f, h);
        }

        world = localMatrix * parentWorld;
        inverseValid = Matrix3x2.Invert(world, out inverseWorld);
        worldDirty = false;
    }

    private void OnSizeChanged()
    {
        var o = Object;
        if (o == null)
        {
            return;
        }

        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].RectComponent?.MarkLocalDirty();
        }

        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IRectSizeListener listener)
            {
                listener.OnRectSizeChanged();
            }
        }
    }
}
