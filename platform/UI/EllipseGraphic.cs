using System.Numerics;

namespace Quorvel.Platform;

/// <summary>An ellipse filling the rectangle (a circle on a square), with the border and shadow of <see cref="ShapeGraphic"/>.</summary>
public sealed class EllipseGraphic : ShapeGraphic
{
    /// <inheritdoc/>
    protected override int OutlinePointCount(Rect rect, float largestOffset) =>
        RoundedRectGraphic.ArcSegments(((MathF.Max(rect.Width, rect.Height) * 0.5f) + largestOffset) * PixelsPerUnit, 4f);

    /// <inheritdoc/>
    protected override void WriteOutline(Rect rect, float offset, Span<Vector2> points)
    {
        // Growing both half-axes by the offset is exact for a circle and close for an ellipse, and it never folds.
        var c = rect.Center;
        var a = MathF.Max(0f, (rect.Width * 0.5f) + offset);
        var b = MathF.Max(0f, (rect.Height * 0.5f) + offset);
        for (var i = 0; i < points.Length; i++)
        {
            var angle = i * 2f * MathF.PI / points.Length;
            points[i] = c + new Vector2(MathF.Cos(angle) * a, MathF.Sin(angle) * b);
        }
    }

    /// <inheritdoc/>
    protected override bool Contains(Rect rect, Vector2 point)
    {
        var c = rect.Center;
        var a = rect.Width * 0.5f;
        var b = rect.Height * 0.5f;
        if (a <= 0f || b <= 0f)
        {
            return false;
        }

        var x = (point.X - c.X) / a;
        var y = (point.Y - c.Y) / b;
        return (x * x) + (y * y) <= 1f;
    }
}
