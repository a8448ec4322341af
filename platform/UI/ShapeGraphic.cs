using System.Numerics;

namespace Quorvel.Platform;

/// <summary>The base of mesh-built convex shapes: a fill in <see cref="Graphic.Color"/>, an optional border and an optional soft drop shadow.</summary>
/// <remarks>
/// Every edge is anti-aliased in the mesh: it is drawn as a thin ring whose outer vertices have alpha 0, centred on
/// the true edge and <see cref="Feather"/> wide. A subclass describes the shape by its outline grown or shrunk by an
/// offset; the mesh is a fan over the innermost outline and quad rings between the outlines further out.
/// </remarks>
public abstract class ShapeGraphic : Graphic
{
    // Where a Gaussian edge of the shadow crosses 75 % and 25 % of its strength, as fractions of the blur width.
    private const float ShadowShoulder = 1f / 6f;

    private float borderWidth;
    private Color borderColor = Color.Black;
    private Color shadowColor = Color.Clear;
    private Vector2 shadowOffset = new(0f, -8f);
    private float shadowBlur = 24f;
    private float feather = -1f;
    private Vector2[] outline = [];
    private UIRoot? builtRoot;
    private float builtScale = 1f;

    /// <summary>Width of the border inside the edge, in local units; 0 draws none.</summary>
    public float BorderWidth
    {
        get => borderWidth;
        set => Set(ref borderWidth, MathF.Max(0f, value));
    }

    /// <summary>The border's colour.</summary>
    public Color BorderColor
    {
        get => borderColor;
        set => Set(ref borderColor, value);
    }

    /// <summary>The drop shadow's colour at its core; fully transparent (the default) draws no shadow.</summary>
    public Color ShadowColor
    {
        get => shadowColor;
        set => Set(ref shadowColor, value);
    }

    /// <summary>How far the shadow lies from the shape, in local units (y upward, so a negative y drops it).</summary>
    public Vector2 ShadowOffset
    {
        get => shadowOffset;
        set => Set(ref shadowOffset, value);
    }

    /// <summary>Width of the shadow's soft edge, in local units, centred on the shape's outline.</summary>
    public float ShadowBlur
    {
        get => shadowBlur;
        set => Set(ref shadowBlur, MathF.Max(0f, value));
    }

    /// <summary>Width of the anti-aliasing ring in local units; negative (the default) means one screen pixel at the root's scale, rebuilt when that scale changes.</summary>
    public float Feather
    {
        get => feather;
        set => Set(ref feather, value);
    }

    /// <summary>The feather width the last build used, in local units.</summary>
    public float EffectiveFeather => feather >= 0f ? feather : 1f / builtScale;

    /// <summary>Screen pixels per local unit in the current build, from the root's scale (local scales are left out: they animate).</summary>
    protected float PixelsPerUnit => builtScale;

    /// <inheritdoc/>
    public override bool HitTest(Vector2 localPoint) => Contains(RectT.Rect, localPoint);

    /// <summary>How many points every outline of the shape has, for the largest outward offset used in this build.</summary>
    protected abstract int OutlinePointCount(Rect rect, float largestOffset);

    /// <summary>Writes the outline grown by an offset (shrunk when negative, never past a point) as convex points in order.</summary>
    protected abstract void WriteOutline(Rect rect, float offset, Span<Vector2> points);

    /// <summary>Whether a local point lies inside the shape.</summary>
    protected abstract bool Contains(Rect rect, Vector2 point);

    /// <inheritdoc/>
    protected override void OnPopulateMesh(Mesh mesh)
    {
        builtRoot = RectT.Root;
        builtScale = ScaleOf(builtRoot);
        var rect = RectT.Rect;
        if (rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }

        var f = EffectiveFeather;
        var half = f * 0.5f;
        var shadow = shadowColor.A > 0f;
        var border = borderWidth > 0f && borderColor.A > 0f;
        var largest = MathF.Max(half, shadow ? shadowBlur * 0.5f : 0f);
        var n = OutlinePointCount(rect, largest);
        if (outline.Length < n)
        {
            outline = new Vector2[n];
        }

        var rings = (shadow ? 4 : 0) + (border ? 4 : 2);
        var fans = shadow ? 2 : 1;
        mesh.Reserve((rings * n) + fans, ((rings - fans) * n * 6) + (fans * n * 3));
        var fill = Color.ToColor32();
        if (shadow)
        {
            var b = shadowBlur;
            var core = shadowColor;
            var center = AddCenter(mesh, rect.Center + shadowOffset, core.ToColor32());
            AddRing(mesh, rect, n, -b * 0.5f, shadowOffset, core.ToColor32());
            AddRing(mesh, rect, n, -b * ShadowShoulder, shadowOffset, core.WithAlpha(core.A * 0.75f).ToColor32());
            AddRing(mesh, rect, n, b * ShadowShoulder, shadowOffset, core.WithAlpha(core.A * 0.25f).ToColor32());
            AddRing(mesh, rect, n, b * 0.5f, shadowOffset, core.WithAlpha(0f).ToColor32());
            Connect(mesh, center, n, 4);
        }

        var first = AddCenter(mesh, rect.Center, fill);
        if (border)
        {
            // Inside out: the fill blending into the border, the border band, then its faded outer edge.
            var inner = -borderWidth + half;
            var bc = borderColor.ToColor32();
            AddRing(mesh, rect, n, -borderWidth - half, Vector2.Zero, fill);
            AddRing(mesh, rect, n, MathF.Min(-half, inner), Vector2.Zero, bc);
            AddRing(mesh, rect, n, -half, Vector2.Zero, bc);
            AddRing(mesh, rect, n, half, Vector2.Zero, borderColor.WithAlpha(0f).ToColor32());
            Connect(mesh, first, n, 4);
        }
        else
        {
            AddRing(mesh, rect, n, -half, Vector2.Zero, fill);
            AddRing(mesh, rect, n, half, Vector2.Zero, Color.WithAlpha(0f).ToColor32());
            Connect(mesh, first, n, 2);
        }
    }

    /// <summary>Sets a field and marks the mesh dirty when the value changed.</summary>
    protected void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            SetDirty();
        }
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        // A resized window changes the root's scale without touching this rectangle: keep edges a pixel wide.
        if (builtRoot != null && ScaleOf(builtRoot) != builtScale)
        {
            SetDirty();
        }
    }

    private static float ScaleOf(UIRoot? root) => root != null && root.ScaleFactor > 0f ? root.ScaleFactor : 1f;

    private static Vector2 Uv(Rect rect, Vector2 p) => new((p.X - rect.X) / rect.Width, (p.Y - rect.Y) / rect.Height);

    private static int AddCenter(Mesh mesh, Vector2 p, Color32 c) => mesh.AddVertex(new Vector3(p, 0f), c, new Vector2(0.5f, 0.5f));

    // The fan over the first ring, then quads between each ring and the next one out.
    private static void Connect(Mesh mesh, int center, int n, int ringCount)
    {
        var first = center + 1;
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            mesh.AddTriangle(center, first + i, first + j);
        }

        for (var r = 0; r + 1 < ringCount; r++)
        {
            var inner = first + (r * n);
            var outer = inner + n;
            for (var i = 0; i < n; i++)
            {
                var j = (i + 1) % n;
                mesh.AddTriangle(inner + i, outer + i, outer + j);
                mesh.AddTriangle(outer + j, inner + j, inner + i);
            }
        }
    }

    private void AddRing(Mesh mesh, Rect rect, int n, float offset, Vector2 shift, Color32 c)
    {
        var points = outline.AsSpan(0, n);
        WriteOutline(rect, offset, points);
        for (var i = 0; i < n; i++)
        {
            var p = points[i] + shift;
            mesh.AddVertex(new Vector3(p, 0f), c, Uv(rect, points[i]));
        }
    }
}
