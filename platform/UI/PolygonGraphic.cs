using System.Numerics;

namespace Quorvel.Platform;

/// <summary>A filled regular polygon (or star) inscribed in the rectangle, with a centre colour fading to the edge colour.</summary>
/// <remarks>The showcase's mesh graphic: a triangle fan whose vertex count follows <see cref="Sides"/>.</remarks>
public sealed class PolygonGraphic : Graphic
{
    private int sides = 6;
    private float innerRadius = 1f;
    private Color centerColor = Color.White;

    /// <summary>Number of outer corners (at least 3).</summary>
    public int Sides
    {
        get => sides;
        set
        {
            var v = System.Math.Clamp(value, 3, 20000);
            if (v != sides)
            {
                sides = v;
                SetDirty();
            }
        }
    }

    /// <summary>Radius of the points between corners as a fraction of the outer radius; below 1 makes a star.</summary>
    public float InnerRadius
    {
        get => innerRadius;
        set
        {
            if (value != innerRadius)
            {
                innerRadius = value;
                SetDirty();
            }
        }
    }

    /// <summary>The colour at the centre; the edge uses <see cref="Graphic.Color"/>.</summary>
    public Color CenterColor
    {
        get => centerColor;
        set
        {
            if (value != centerColor)
            {
                centerColor = value;
                SetDirty();
            }
        }
    }

    /// <inheritdoc/>
    protected override void OnPopulateMesh(Mesh mesh)
    {
        var r = RectT.Rect;
        var c = r.Center;
        var half = r.Size * 0.5f;
        var points = innerRadius < 1f ? sides * 2 : sides;
        mesh.Reserve(points + 1, points * 3);
        mesh.AddVertex(new Vector3(c, 0f), centerColor.ToColor32(), new Vector2(0.5f, 0.5f));
        var edge = Color.ToColor32();
        for (var i = 0; i < points; i++)
        {
            var angle = (MathF.PI / 2f) + (i * 2f * MathF.PI / points);
            var k = innerRadius < 1f && (i & 1) == 1 ? innerRadius : 1f;
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            mesh.AddVertex(new Vector3(c + (dir * half * k), 0f), edge, new Vector2(0.5f + (dir.X * 0.5f * k), 0.5f + (dir.Y * 0.5f * k)));
        }

        for (var i = 0; i < points; i++)
        {
            mesh.AddTriangle(0, 1 + i, 1 + ((i + 1) % points));
        }
    }
}
