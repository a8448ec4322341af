using System.Numerics;

namespace Quorvel.Tessaline;

/// <summary>The picture pixels a straight segment passes through, so that a stroke skips no region it crosses however fast it moves.</summary>
public static class PixelLine
{
    /// <summary>Calls <paramref name="visit"/> with every pixel of a width x height picture that the segment from <paramref name="from"/> to <paramref name="to"/> crosses, in order along it.</summary>
    /// <remarks>
    /// Points are in picture pixels, pixel (x, y) covering [x, x + 1) x [y, y + 1). The part of the segment outside the
    /// picture is cut off first, so the work is bounded by the picture's size. Where the segment passes exactly
    /// through a pixel corner one of the two side pixels is visited too.
    /// </remarks>
    /// <returns>The number of pixels visited.</returns>
    public static int Visit(Vector2 from, Vector2 to, int width, int height, PixelClickedHandler visit)
    {
        ArgumentNullException.ThrowIfNull(visit);
        if (width <= 0 || height <= 0 || !float.IsFinite(from.X) || !float.IsFinite(from.Y) || !float.IsFinite(to.X) || !float.IsFinite(to.Y)
            || !Clip(from, to, width, height, out var a, out var b))
        {
            return 0;
        }

        var startX = Cell(a.X, width);
        var startY = Cell(a.Y, height);
        var x = startX;
        var y = startY;
        var endX = Cell(b.X, width);
        var endY = Cell(b.Y, height);
        var dx = (double)b.X - a.X;
        var dy = (double)b.Y - a.Y;
        var stepX = System.Math.Sign(dx);
        var stepY = System.Math.Sign(dy);

        // How far along the segment (0..1) the next vertical and horizontal pixel edges are, and the distance between them.
        var tDeltaX = dx != 0 ? 1d / System.Math.Abs(dx) : double.PositiveInfinity;
        var tDeltaY = dy != 0 ? 1d / System.Math.Abs(dy) : double.PositiveInfinity;
        var tMaxX = dx > 0 ? (x + 1 - a.X) / dx : dx < 0 ? (a.X - x) / -dx : double.PositiveInfinity;
        var tMaxY = dy > 0 ? (y + 1 - a.Y) / dy : dy < 0 ? (a.Y - y) / -dy : double.PositiveInfinity;
        var steps = System.Math.Abs(endX - x) + System.Math.Abs(endY - y);
        visit(x, y);
        for (var i = 0; i < steps; i++)
        {
            if (tMaxX < tMaxY)
            {
                x += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                y += stepY;
                tMaxY += tDeltaY;
            }

            // Rounding can carry one axis a step past its end; the other axis still has to get there.
            x = System.Math.Clamp(x, System.Math.Min(startX, endX), System.Math.Max(startX, endX));
            y = System.Math.Clamp(y, System.Math.Min(startY, endY), System.Math.Max(startY, endY));
            visit(x, y);
        }

        return steps + 1;
    }

    // A coordinate on the far edge (x = width) belongs to the last pixel.
    private static int Cell(float v, int size) => System.Math.Clamp((int)MathF.Floor(v), 0, size - 1);

    // Liang-Barsky: the part of the segment inside [0, width] x [0, height]; false when none is.
    private static bool Clip(Vector2 from, Vector2 to, int width, int height, out Vector2 a, out Vector2 b)
    {
        a = from;
        b = to;
        var d = to - from;
        float t0 = 0f, t1 = 1f;
        if (!Edge(-d.X, from.X, ref t0, ref t1) || !Edge(d.X, width - from.X, ref t0, ref t1)
            || !Edge(-d.Y, from.Y, ref t0, ref t1) || !Edge(d.Y, height - from.Y, ref t0, ref t1))
        {
            return false;
        }

        a = from + (d * t0);
        b = from + (d * t1);
        return true;
    }

    private static bool Edge(float p, float q, ref float t0, ref float t1)
    {
        if (p == 0f)
        {
            return q >= 0f;
        }

        var r = q / p;
        if (p < 0f)
        {
            if (r > t1)
            {
                return false;
            }

            t0 = System.Math.Max(t0, r);
        }
        else
        {
            if (r < t0)
            {
                return false;
            }

            t1 = System.Math.Min(t1, r);
        }

        return true;
    }
}
