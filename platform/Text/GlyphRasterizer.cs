/*
 * Converts closed outlines to coverage in two passes. Begin sizes and clears a shared buffer, Line
 * writes into it how much each edge changes coverage from one pixel to the next, and Quad feeds
 * Line with short chords. End then turns those changes into coverage with one running sum. Calls
 * must come in that order, once per bitmap, and each contour must close so that its changes cancel
 * out by the end of a row.
 */
namespace Quorvel.Platform;

/// <summary>Turns glyph contours into anti-aliased coverage by accumulating signed edge areas per pixel.</summary>
/// <remarks>Coordinates are pixels with y downward. Overlapping contours of the same direction saturate at full coverage.</remarks>
public sealed class GlyphRasterizer
{
    private float[] acc = [];
    private int width;
    private int height;

    /// <summary>Starts a bitmap of the given size.</summary>
    public void Begin(int w, int h)
    {
        width = w;
        height = h;
        // The spare cells take the spill past the last pixel, since Line also writes to the cell
        // right of an edge.
        var n = (w * h) + 4;
        if (acc.Length < n)
        {
            acc = new float[n];
        }
        else
        {
            Array.Clear(acc, 0, n);
        }
    }

    /// <summary>Adds a quadratic curve as short lines.</summary>
    public void Quad(float x0, float y0, float cx, float cy, float x1, float y1)
    {
        var devx = x0 - (2 * cx) + x1;
        var devy = y0 - (2 * cy) + y1;
        // The step count grows with the curve's bend: (0,0), (4,8), (8,0) deviates by 16, and the
        // root of 48 rounds up to 7 chords. A straight, evenly spaced curve gives 0, raised to 1.
        var steps = System.Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(MathF.Sqrt((devx * devx) + (devy * devy)) * 3f)), 1, 16);
        var px = x0;
        var py = y0;
        for (var i = 1; i <= steps; i++)
        {
            var t = i / (float)steps;
            var u = 1 - t;
            var nx = (u * u * x0) + (2 * u * t * cx) + (t * t * x1);
            var ny = (u * u * y0) + (2 * u * t * cy) + (t * t * y1);
            Line(px, py, nx, ny);
            px = nx;
            py = ny;
        }
    }

    /// <summary>Adds one edge.</summary>
    public void Line(float x0, float y0, float x1, float y1)
    {
        // A horizontal edge encloses no area in a row and would divide by zero in the slope below.
        if (y0 == y1)
        {
            return;
        }

        float dir = 1f;
        if (y0 > y1)
        {
            dir = -1f;
            (x0, x1) = (x1, x0);
            (y0, y1) = (y1, y0);
        }

        x0 = System.Math.Clamp(x0, 0f, width - 1e-3f);
        x1 = System.Math.Clamp(x1, 0f, width - 1e-3f);
        var dxdy = (x1 - x0) / (y1 - y0);
        var x = x0;
        // Moves x along the slope to row 0 when the edge starts above the bitmap.
        if (y0 < 0f)
        {
            x -= y0 * dxdy;
        }

        var yEnd = System.Math.Min(height, (int)MathF.Ceiling(y1));
        for (var y = System.Math.Max(0, (int)MathF.Floor(y0)); y < yEnd; y++)
        {
            var rowStart = y * width;
            var dy = MathF.Min(y + 1f, y1) - MathF.Max(y, y0);
            var xNext = x + (dxdy * dy);
            var d = dy * dir;
            float xa = x, xb = xNext;
            if (xa > xb)
            {
                (xa, xb) = (xb, xa);
            }

            var xaFloor = MathF.Floor(xa);
            var xai = (int)xaFloor;
            var xbCeil = MathF.Ceiling(xb);
            var xbi = (int)xbCeil;
            if (xbi <= xai + 1)
            {
                // Within one pixel column the split follows the edge's mean x: a full-height edge
                // at 2.25 adds 0.75 to cell 2 and 0.25 to cell 3.
                var mid = (0.5f * (x + xNext)) - xaFloor;
                acc[rowStart + xai] += d - (d * mid);
                acc[rowStart + xai + 1] += d * mid;
            }
            else
            {
                // Across several columns the shares still total d: from 1.5 to 3.5 with d = 1 they
                // are 0.0625, 0.4375, 0.4375 and 0.0625.
                var s = 1f / (xb - xa);
                var xaf = xa - xaFloor;
                var a0 = 0.5f * s * (1f - xaf) * (1f - xaf);
                var xbf = xb - xbCeil + 1f;
                var am = 0.5f * s * xbf * xbf;
                acc[rowStart + xai] += d * a0;
                if (xbi == xai + 2)
                {
                    acc[rowStart + xai + 1] += d * (1f - a0 - am);
                }
                else
                {
                    var a1 = s * (1.5f - xaf);
                    acc[rowStart + xai + 1] += d * (a1 - a0);
                    for (var xi = xai + 2; xi < xbi - 1; xi++)
                    {
                        acc[rowStart + xi] += d * s;
                    }

                    var a2 = a1 + ((xbi - xai - 3) * s);
                    acc[rowStart + xbi - 1] += d * (1f - a2 - am);
                }

                acc[rowStart + xbi] += d * am;
            }

            x = xNext;
        }
    }

    /// <summary>Resolves the accumulated areas into coverage (0..1) per pixel, rows top to bottom.</summary>
    public void End(Span<float> coverage)
    {
        var sum = 0f;
        for (var i = 0; i < width * height; i++)
        {
            // The sum is not reset per row, so a spill into the next row's first cell still
            // counts.
            sum += acc[i];
            coverage[i] = MathF.Min(1f, MathF.Abs(sum));
        }
    }
}
