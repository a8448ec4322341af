using System.Numerics;

namespace Quorvel.Platform;

/// <summary>A rectangle with rounded corners, filled in <see cref="Graphic.Color"/>, with the border and shadow of <see cref="ShapeGraphic"/>.</summary>
/// <remarks>The radius is clamped to half the shorter side, so a large radius makes a pill and, on a square, a circle.</remarks>
public sealed class RoundedRectGraphic : ShapeGraphic
{
    // Largest distance in pixels between a corner's arc and its chords.
    private const float ArcTolerance = 0.2f;
    private const int MaxCornerSegments = 32;

    private float cornerRadius = 24f;

    /// <summary>Radius of the corners in local units.</summary>
    public float CornerRadius
    {
        get => cornerRadius;
        set => Set(ref cornerRadius, MathF.Max(0f, value));
    }

    /// <summary>The radius drawn for a rectangle: <see cref="CornerRadius"/> clamped to half its shorter side.</summary>
    public float RadiusFor(Rect rect) => MathF.Min(cornerRadius, MathF.Min(rect.Width, rect.Height) * 0.5f);

    /// <summary>Chords per quarter circle that keep an arc of this many pixels within the tolerance.</summary>
    internal static int ArcSegments(float radiusPixels, float quarterTurns)
    {
        if (radiusPixels <= ArcTolerance)
        {
            return 1;
        }

        var step = 2f * MathF.Acos(1f - (ArcTolerance / radiusPixels));
        var perQuarter = (int)MathF.Ceiling(MathF.PI / 2f / step);
        return System.Math.Clamp(perQuarter, 1, MaxCornerSegments) * (int)quarterTurns;
    }

    /// <inheritdoc/>
    protected override int OutlinePointCount(Rect rect, float largestOffset) =>
        4 * (ArcSegments((RadiusFor(rect) + largestOffset) * PixelsPerUnit, 1f) + 1);

    /// <inheritdoc/>
    protected override void WriteOutline(Rect rect, float offset, Span<Vector2> points)
    {
        var perCorner = points.Length / 4;
        var segments = perCorner - 1;
        var radius = MathF.Max(0f, RadiusFor(rect) + offset);

        // The corner centres sit on the rectangle grown by the offset, inset by the grown radius; a shrink stops at the centre.
        var c = rect.Center;
        var hx = MathF.Max(0f, (rect.Width * 0.5f) + offset - radius);
        var hy = MathF.Max(0f, (rect.Height * 0.5f) + offset - radius);
        Span<Vector2> centres = [new(c.X + hx, c.Y + hy), new(c.X - hx, c.Y + hy), new(c.X - hx, c.Y - hy), new(c.X + hx, c.Y - hy)];
        var k = 0;
        for (var corner = 0; corner < 4; corner++)
        {
            for (var s = 0; s <= segments; s++)
            {
                var angle = (corner + ((float)s / segments)) * (MathF.PI / 2f);
                points[k++] = centres[corner] + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius);
            }
        }
    }

    /// <inheritdoc/>
    protected override bool Contains(Rect rect, Vector2 point)
    {
        if (!rect.Contains(point))
        {
            return false;
        }

        var r = RadiusFor(rect);
        var c = rect.Center;
        var dx = MathF.Max(0f, MathF.Abs(point.X - c.X) - ((rect.Width * 0.5f) - r));
        var dy = MathF.Max(0f, MathF.Abs(point.Y - c.Y) - ((rect.Height * 0.5f) - r));
        return (dx * dx) + (dy * dy) <= r * r;
    }
}
