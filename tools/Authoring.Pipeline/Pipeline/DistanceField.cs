/*
 * Measures how deep each pixel lies inside its region, which the level builder uses to find
 * regions that are too thin and spots for numbers. Border pixels start at zero and the others at a
 * huge value; a pass down the columns then turns these into squared vertical distances, in place,
 * and a pass along the rows adds the horizontal part. The row pass needs every column finished,
 * and the square root waits until the end because the passes add squares.
 */
namespace Quorvel.Tessaline.Authoring.Pipeline;

/// <summary>Euclidean distance from every pixel to the nearest pixel lying on a region border (exact, separable).</summary>
internal static class DistanceField
{
    /// <summary>Distances in pixels; a pixel with a 4-neighbour of another region, or on the image edge, has 0.</summary>
    public static float[] Compute(int[] labels, int width, int height)
    {
        var n = width * height;
        var f = new double[n];
        // Finite on purpose: subtracting two true infinities in Intersection would give NaN.
        const double Infinity = 1e20;
        Parallel.For(0, height, y =>
        {
            for (var x = 0; x < width; x++)
            {
                var i = (y * width) + x;
                var l = labels[i];
                // The image edge tests come first, so the neighbour reads never leave the array.
                var border = x == 0 || y == 0 || x == width - 1 || y == height - 1
                    || labels[i - 1] != l || labels[i + 1] != l || labels[i - width] != l || labels[i + width] != l;
                f[i] = border ? 0 : Infinity;
            }
        });

        // Every column, then every row, is an independent one-dimensional transform.
        Parallel.For(0, width, () => new Lines(height), (x, _, lines) =>
        {
            for (var y = 0; y < height; y++)
            {
                lines.Line[y] = f[(y * width) + x];
            }

            Transform(lines.Line, height, lines.Result, lines.V, lines.Z);
            for (var y = 0; y < height; y++)
            {
                f[(y * width) + x] = lines.Result[y];
            }

            return lines;
        }, _ => { });

        var distances = new float[n];
        Parallel.For(0, height, () => new Lines(width), (y, _, lines) =>
        {
            Array.Copy(f, y * width, lines.Line, 0, width);
            Transform(lines.Line, width, lines.Result, lines.V, lines.Z);
            for (var x = 0; x < width; x++)
            {
                distances[(y * width) + x] = (float)System.Math.Sqrt(lines.Result[x]);
            }

            return lines;
        }, _ => { });

        return distances;
    }

    // One-dimensional squared distance transform of sampled functions (lower envelope of parabolas).
    private static void Transform(double[] f, int n, double[] d, int[] v, double[] z)
    {
        var k = 0;
        v[0] = 0;
        z[0] = double.NegativeInfinity;
        z[1] = double.PositiveInfinity;
        for (var q = 1; q < n; q++)
        {
            var s = Intersection(f, q, v[k]);
            // Drops parabolas hidden by the new one; z[0] is negative infinity, so k stays at 0 or
            // above.
            while (s <= z[k])
            {
                k--;
                s = Intersection(f, q, v[k]);
            }

            k++;
            v[k] = q;
            z[k] = s;
            z[k + 1] = double.PositiveInfinity;
        }

        k = 0;
        for (var q = 0; q < n; q++)
        {
            // The infinite last bound stops this walk at the final parabola.
            while (z[k + 1] < q)
            {
                k++;
            }

            double dq = q - v[k];
            d[q] = (dq * dq) + f[v[k]];
        }
    }

    /// <summary>
    /// Where the parabolas rooted at q and p cross; callers pass p &lt; q, so the divisor is
    /// positive.
    /// </summary>
    private static double Intersection(double[] f, int q, int p) =>
        ((f[q] + ((double)q * q)) - (f[p] + ((double)p * p))) / (2.0 * (q - p));

    /// <summary>
    /// Scratch buffers reused from line to line by one worker, so parallel workers share none.
    /// </summary>
    private sealed class Lines(int size)
    {
        public double[] Line { get; } = new double[size];

        public double[] Result { get; } = new double[size];

        public int[] V { get; } = new int[size];

        /// <summary>
        /// One longer than the line, for the bound after the last parabola.
        /// </summary>
        public double[] Z { get; } = new double[size + 1];
    }
}
