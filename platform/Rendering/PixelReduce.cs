namespace Quorvel.Platform;

/// <summary>Shrinks a block of pixels with an area (box) filter: each result pixel is the coverage-weighted mean of the source pixels under it.</summary>
/// <remarks>
/// Rows are kept in the order they are stored (bottom row first for textures and render targets). Colours are averaged
/// with alpha premultiplied, so fully transparent source pixels add no colour. Any ratio works; an integer ratio is
/// the plain mean of each k x k block.
/// </remarks>
public static class PixelReduce
{
    /// <summary>Reduces the source block (x, y, width, height of rows <paramref name="sourceStride"/> pixels long) into the whole destination.</summary>
    /// <returns>False, leaving the destination untouched, when a size is not positive, the block lies outside the source or the destination is larger.</returns>
    public static bool Box(ReadOnlySpan<Color32> source, int sourceStride, int x, int y, int width, int height, Span<Color32> destination, int destinationWidth, int destinationHeight)
    {
        if (width <= 0 || height <= 0 || destinationWidth <= 0 || destinationHeight <= 0 || x < 0 || y < 0 ||
            sourceStride < x + width || destinationWidth > width || destinationHeight > height ||
            (long)(y + height - 1) * sourceStride + x + width > source.Length ||
            (long)destinationWidth * destinationHeight > destination.Length)
        {
            return false;
        }

        if (width % destinationWidth == 0 && height % destinationHeight == 0 && width / destinationWidth == height / destinationHeight && width / destinationWidth <= 16)
        {
            Blocks(source, sourceStride, x, y, width / destinationWidth, destination, destinationWidth, destinationHeight);
            return true;
        }

        // Horizontal pass into premultiplied float rows, then the vertical pass over them.
        var columns = Weights(width, destinationWidth);
        var rows = Weights(height, destinationHeight);
        var line = System.Buffers.ArrayPool<float>.Shared.Rent(destinationWidth * 4 * height);
        try
        {
            Reduce(source, sourceStride, x, y, width, height, destination, destinationWidth, columns, rows, line);
        }
        finally
        {
            System.Buffers.ArrayPool<float>.Shared.Return(line);
        }

        return true;
    }

    private static void Reduce(ReadOnlySpan<Color32> source, int sourceStride, int x, int y, int width, int height, Span<Color32> destination, int destinationWidth, Cover[] columns, Cover[] rows, float[] line)
    {
        for (var row = 0; row < height; row++)
        {
            var src = source.Slice(((y + row) * sourceStride) + x, width);
            var dst = line.AsSpan(row * destinationWidth * 4, destinationWidth * 4);
            for (var to = 0; to < columns.Length; to++)
            {
                var (first, last, weightFirst, weightLast, scale) = columns[to];
                float r = 0f, g = 0f, b = 0f, a = 0f;
                for (var i = first; i <= last; i++)
                {
                    var w = i == first ? weightFirst : i == last ? weightLast : 1f;
                    var p = src[i];
                    var pa = p.A * w;
                    r += p.R * pa;
                    g += p.G * pa;
                    b += p.B * pa;
                    a += pa;
                }

                var o = to * 4;
                dst[o] = r * scale;
                dst[o + 1] = g * scale;
                dst[o + 2] = b * scale;
                dst[o + 3] = a * scale;
            }
        }

        for (var to = 0; to < rows.Length; to++)
        {
            var (first, last, weightFirst, weightLast, scale) = rows[to];
            for (var col = 0; col < destinationWidth; col++)
            {
                float r = 0f, g = 0f, b = 0f, a = 0f;
                for (var i = first; i <= last; i++)
                {
                    var w = i == first ? weightFirst : i == last ? weightLast : 1f;
                    var o = ((i * destinationWidth) + col) * 4;
                    r += line[o] * w;
                    g += line[o + 1] * w;
                    b += line[o + 2] * w;
                    a += line[o + 3] * w;
                }

                r *= scale;
                g *= scale;
                b *= scale;
                a *= scale;
                destination[(to * destinationWidth) + col] = a <= 0f
                    ? default
                    : new Color32(ToByte(r / a), ToByte(g / a), ToByte(b / a), ToByte(a));
            }
        }
    }

    // Whole k x k blocks in integers: the common case of a render made at k times the result's size.
    private static void Blocks(ReadOnlySpan<Color32> source, int sourceStride, int x, int y, int k, Span<Color32> destination, int destinationWidth, int destinationHeight)
    {
        var sums = new long[destinationWidth * 4];
        var count = k * k;
        for (var row = 0; row < destinationHeight; row++)
        {
            Array.Clear(sums);
            for (var sy = 0; sy < k; sy++)
            {
                var src = source.Slice(((y + (row * k) + sy) * sourceStride) + x, destinationWidth * k);
                for (var col = 0; col < destinationWidth; col++)
                {
                    long r = 0, g = 0, b = 0, a = 0;
                    foreach (var p in src.Slice(col * k, k))
                    {
                        r += p.R * p.A;
                        g += p.G * p.A;
                        b += p.B * p.A;
                        a += p.A;
                    }

                    var o = col * 4;
                    sums[o] += r;
                    sums[o + 1] += g;
                    sums[o + 2] += b;
                    sums[o + 3] += a;
                }
            }

            var dst = destination.Slice(row * destinationWidth, destinationWidth);
            for (var col = 0; col < destinationWidth; col++)
            {
                var o = col * 4;
                var a = sums[o + 3];
                dst[col] = a == 0
                    ? default
                    : new Color32(Divide(sums[o], a), Divide(sums[o + 1], a), Divide(sums[o + 2], a), Divide(a, count));
            }
        }
    }

    // Rounded to the nearest, halves up, as the float path rounds.
    private static byte Divide(long value, long by) => (byte)System.Math.Min(255, ((2 * value) + by) / (2 * by));

    private static byte ToByte(float v) => (byte)System.Math.Clamp((int)MathF.Round(v), 0, 255);

    // For each result pixel: the source pixels it covers, the partial weights of the end ones and 1 / its width.
    private static Cover[] Weights(int sourceSize, int size)
    {
        var result = new Cover[size];
        var step = (double)sourceSize / size;
        for (var i = 0; i < size; i++)
        {
            var start = i * step;
            var end = System.Math.Min(sourceSize, (i + 1) * step);
            var first = (int)System.Math.Floor(start);
            var last = System.Math.Min(sourceSize - 1, (int)System.Math.Ceiling(end) - 1);
            var weightFirst = (float)(System.Math.Min(first + 1, end) - start);
            var weightLast = first == last ? weightFirst : (float)(end - last);
            result[i] = new Cover(first, last, weightFirst, weightLast, (float)(1.0 / (end - start)));
        }

        return result;
    }

    private readonly record struct Cover(int First, int Last, float WeightFirst, float WeightLast, float Scale);
}
