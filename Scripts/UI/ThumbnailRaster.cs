using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.InteropServices;
using Quorvel.Platform;

namespace Quorvel.Tessaline;

/// <summary>Draws a picture's thumbnail on the CPU, straight from its level bytes file or from its parse: the part its regions cover, each region white or (coloured) in its palette colour over the black background that shows between them as outlines.</summary>
/// <remarks>
/// The picture is filled at <see cref="Supersample"/> samples per thumbnail pixel along each side, one sample at each
/// sample's centre, and each thumbnail pixel is the mean of its samples, so sub-pixel outlines come out grey. One
/// instance serves one thread at a time; its buffers grow to the largest thumbnail and are reused, so a draw allocates
/// nothing once they have. A file is checked as the parser checks it: one the parser refuses draws nothing.
/// </remarks>
public sealed class ThumbnailRaster
{
    private const int RegionFixedBytes = 36;
    private const int MinRegionRecordBytes = 40;
    private const int PaletteEntryBytes = 12;

    private Color32[] samples = [];
    private Color32[] palette = [];
    private ulong[] colored = [];
    private int sampleWidth;
    private int sampleHeight;
    private float scale;
    private float originX;
    private float originY;

    /// <summary>How many samples go into each thumbnail pixel along either side (at least 1).</summary>
    public int Supersample { get; set; } = 3;

    /// <summary>The longest side of the supersampled picture; the supersampling is lowered to stay within it.</summary>
    public int MaxRenderSize { get; set; } = 2048;

    /// <summary>The thumbnail size for a covered part of this extent fitted into a frame (never above its own size times pixelsPerUnit).</summary>
    public static (int Width, int Height) FittedSize(Rect extent, int frameWidth, int frameHeight, float pixelsPerUnit)
    {
        var fit = MathF.Min(MathF.Min(frameWidth / extent.Width, frameHeight / extent.Height), MathF.Max(pixelsPerUnit, 1e-3f));
        return (System.Math.Max(1, (int)MathF.Round(extent.Width * fit)), System.Math.Max(1, (int)MathF.Round(extent.Height * fit)));
    }

    /// <summary>Draws the thumbnail of a level bytes file into the pixels (bottom row first); false, drawing nothing, when the file is malformed or does not fit.</summary>
    /// <param name="file">The whole level bytes file.</param>
    /// <param name="coloredRegions">The ids of the coloured regions, in any order.</param>
    /// <param name="frameWidth">The frame's width in pixels.</param>
    /// <param name="frameHeight">The frame's height in pixels.</param>
    /// <param name="pixelsPerUnit">Pixels per picture pixel at most (a small picture is not enlarged beyond it).</param>
    /// <param name="pixels">Receives width x height pixels.</param>
    /// <param name="width">The thumbnail's width.</param>
    /// <param name="height">The thumbnail's height.</param>
    public bool TryDraw(ReadOnlySpan<byte> file, ReadOnlySpan<int> coloredRegions, int frameWidth, int frameHeight, float pixelsPerUnit, Span<Color32> pixels, out int width, out int height)
    {
        width = 0;
        height = 0;
        if (frameWidth <= 0 || frameHeight <= 0 || !TryMeasure(file, out _, out _, out var colorCount, out var extent))
        {
            return false;
        }

        if (!Start(extent, frameWidth, frameHeight, pixelsPerUnit, pixels.Length, coloredRegions, colorCount, out width, out height))
        {
            return false;
        }

        var at = 12;
        for (var i = 0; i < colorCount; i++, at += PaletteEntryBytes)
        {
            palette[i] = new Color(Int(file, at) / 255f, Int(file, at + 4) / 255f, Int(file, at + 8) / 255f, 1f).ToColor32();
        }

        var regionCount = Int(file, at);
        at += 4;
        for (var id = 0; id < regionCount; id++)
        {
            var colorIndex = Int(file, at);
            float bx = Int(file, at + 4);
            float by = Int(file, at + 8);
            var pointCount = System.Math.Max(0, Int(file, at + 32));
            at += RegionFixedBytes;
            var points = MemoryMarshal.Cast<byte, float>(file.Slice(at, pointCount * 8));
            at += pointCount * 8;
            var indexCount = System.Math.Max(0, Int(file, at));
            at += 4;
            var indices = file.Slice(at, indexCount * 4);
            at += indexCount * 4;
            var color = RegionColor(id, colorIndex, colorCount);
            for (var t = 0; t + 2 < indexCount; t += 3)
            {
                var a = IntAt(indices, t);
                var b = IntAt(indices, t + 1);
                var c = IntAt(indices, t + 2);
                FillTriangle(
                    Sample(bx + points[2 * a], by + points[(2 * a) + 1]),
                    Sample(bx + points[2 * b], by + points[(2 * b) + 1]),
                    Sample(bx + points[2 * c], by + points[(2 * c) + 1]),
                    color);
            }
        }

        Reduce(pixels, width, height);
        return true;
    }

    /// <summary>Draws the thumbnail of a parsed picture, as <see cref="TryDraw(ReadOnlySpan{byte}, ReadOnlySpan{int}, int, int, float, Span{Color32}, out int, out int)"/> draws its file.</summary>
    public bool TryDraw(LevelFileData data, ReadOnlySpan<int> coloredRegions, int frameWidth, int frameHeight, float pixelsPerUnit, Span<Color32> pixels, out int width, out int height)
    {
        ArgumentNullException.ThrowIfNull(data);
        width = 0;
        height = 0;
        if (frameWidth <= 0 || frameHeight <= 0 || data.ImageWidth <= 0 || data.ImageHeight <= 0)
        {
            return false;
        }

        var colors = CollectionsMarshal.AsSpan(data.Colors);
        if (!Start(ThumbnailRenderer.Extent(data), frameWidth, frameHeight, pixelsPerUnit, pixels.Length, coloredRegions, colors.Length, out width, out height))
        {
            return false;
        }

        for (var i = 0; i < colors.Length; i++)
        {
            palette[i] = colors[i].ToColor32();
        }

        var regions = CollectionsMarshal.AsSpan(data.Regions);
        for (var id = 0; id < regions.Length; id++)
        {
            var region = regions[id];
            float bx = region.Bounds.MinX;
            float by = region.Bounds.MinY;
            var points = CollectionsMarshal.AsSpan(region.Points);
            var triangles = CollectionsMarshal.AsSpan(region.Triangles);
            var color = RegionColor(id, region.ColorIndex, colors.Length);
            for (var t = 0; t + 2 < triangles.Length; t += 3)
            {
                if ((uint)triangles[t] >= (uint)points.Length || (uint)triangles[t + 1] >= (uint)points.Length || (uint)triangles[t + 2] >= (uint)points.Length)
                {
                    continue;
                }

                var a = points[triangles[t]];
                var b = points[triangles[t + 1]];
                var c = points[triangles[t + 2]];
                FillTriangle(Sample(bx + a.X, by + a.Y), Sample(bx + b.X, by + b.Y), Sample(bx + c.X, by + c.Y), color);
            }
        }

        Reduce(pixels, width, height);
        return true;
    }

    /// <summary>Reads a level bytes file's picture size, palette size and the part its regions cover, checking it as the parser does; false when it is malformed.</summary>
    public static bool TryMeasure(ReadOnlySpan<byte> file, out int imageWidth, out int imageHeight, out int colorCount, out Rect extent)
    {
        imageWidth = 0;
        imageHeight = 0;
        colorCount = 0;
        extent = default;
        long at = 0;
        if (file.Length < 12)
        {
            return false;
        }

        imageWidth = Int(file, 0);
        imageHeight = Int(file, 4);
        colorCount = Int(file, 8);
        at = 12;
        if (colorCount < 0 || (long)colorCount * PaletteEntryBytes > file.Length - at)
        {
            return false;
        }

        at += (long)colorCount * PaletteEntryBytes;
        if (file.Length - at < 4)
        {
            return false;
        }

        var regionCount = Int(file, (int)at);
        at += 4;
        if (regionCount > 0 && (long)regionCount * MinRegionRecordBytes > file.Length - at)
        {
            return false;
        }

        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (var id = 0; id < regionCount; id++)
        {
            if (file.Length - at < RegionFixedBytes)
            {
                return false;
            }

            var colorIndex = Int(file, (int)at);
            float bx = Int(file, (int)at + 4);
            float by = Int(file, (int)at + 8);
            var pointCount = Int(file, (int)at + 32);
            at += RegionFixedBytes;
            if (colorIndex >= colorCount)
            {
                return false;
            }

            var points = ReadOnlySpan<float>.Empty;
            if (pointCount > 0)
            {
                if ((long)pointCount * 8 + 4 > file.Length - at)
                {
                    return false;
                }

                points = MemoryMarshal.Cast<byte, float>(file.Slice((int)at, pointCount * 8));
                at += (long)pointCount * 8;
            }
            else
            {
                pointCount = 0;
            }

            if (file.Length - at < 4)
            {
                return false;
            }

            var indexCount = Int(file, (int)at);
            at += 4;
            if (indexCount > 0)
            {
                if (indexCount % 3 != 0 || (long)indexCount * 4 > file.Length - at)
                {
                    return false;
                }

                var indices = file.Slice((int)at, indexCount * 4);
                for (var i = 0; i < indexCount; i++)
                {
                    if ((uint)IntAt(indices, i) >= (uint)pointCount)
                    {
                        return false;
                    }
                }

                at += (long)indexCount * 4;
            }

            for (var p = 0; p < points.Length; p += 2)
            {
                minX = MathF.Min(minX, bx + points[p]);
                maxX = MathF.Max(maxX, bx + points[p]);
                minY = MathF.Min(minY, by + points[p + 1]);
                maxY = MathF.Max(maxY, by + points[p + 1]);
            }
        }

        if (imageWidth <= 0 || imageHeight <= 0)
        {
            return false;
        }

        // As the parse's extent: clamped to the picture, the whole picture when the regions cover almost nothing.
        minX = MathF.Max(minX, 0f);
        minY = MathF.Max(minY, 0f);
        maxX = MathF.Min(maxX, imageWidth);
        maxY = MathF.Min(maxY, imageHeight);
        extent = maxX - minX < 1f || maxY - minY < 1f
            ? new Rect(0f, 0f, imageWidth, imageHeight)
            : Rect.FromMinMax(new Vector2(minX, minY), new Vector2(maxX, maxY));
        return true;
    }

    private static int Int(ReadOnlySpan<byte> file, int at) => BinaryPrimitives.ReadInt32LittleEndian(file[at..]);

    private static int IntAt(ReadOnlySpan<byte> indices, int i) => BinaryPrimitives.ReadInt32LittleEndian(indices[(i * 4)..]);

    // Samples cover the top-left of the covered part: the larger of the two ratios fills the last row and column.
    // Fits the picture to the frame and sets up a draw of that size with room for the palette; false when the
    // thumbnail would not fit the pixels given.
    private bool Start(Rect extent, int frameWidth, int frameHeight, float pixelsPerUnit, int pixelRoom, ReadOnlySpan<int> coloredRegions, int colorCount, out int width, out int height)
    {
        (width, height) = FittedSize(extent, frameWidth, frameHeight, pixelsPerUnit);
        if ((long)width * height > pixelRoom)
        {
            return false;
        }

        Begin(extent, width, height, coloredRegions);
        if (palette.Length < colorCount)
        {
            palette = new Color32[colorCount];
        }

        return true;
    }

    private void Begin(Rect extent, int width, int height, ReadOnlySpan<int> coloredRegions)
    {
        var k = System.Math.Clamp(MaxRenderSize / System.Math.Max(width, height), 1, System.Math.Max(1, Supersample));
        sampleWidth = width * k;
        sampleHeight = height * k;
        scale = MathF.Max(sampleWidth / extent.Width, sampleHeight / extent.Height);
        originX = extent.XMin;
        originY = extent.YMax;
        var count = sampleWidth * sampleHeight;
        if (samples.Length < count)
        {
            samples = GC.AllocateUninitializedArray<Color32>(count, pinned: true);
        }

        samples.AsSpan(0, count).Fill(Color32.Black);
        var most = 0;
        foreach (var id in coloredRegions)
        {
            most = System.Math.Max(most, id);
        }

        var words = (most >> 6) + 1;
        if (colored.Length < words)
        {
            colored = new ulong[System.Math.Max(words, 2 * colored.Length)];
        }

        Array.Clear(colored);
        foreach (var id in coloredRegions)
        {
            if (id >= 0)
            {
                colored[id >> 6] |= 1UL << (id & 63);
            }
        }
    }

    private Color32 RegionColor(int id, int colorIndex, int colorCount)
    {
        var isColored = (id >> 6) < colored.Length && (colored[id >> 6] & (1UL << (id & 63))) != 0;
        return isColored && colorIndex >= 0 && colorIndex < colorCount ? palette[colorIndex] : Color32.White;
    }

    // A picture point in sample units: x from the covered part's left edge, y up from the samples' bottom row.
    private Vector2 Sample(float x, float y) => new((x - originX) * scale, sampleHeight - ((originY - y) * scale));

    // Every sample whose centre lies inside the triangle or on its edges, row by row as one span.
    private void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color32 color)
    {
        var area = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
        if (!(area != 0f) || !float.IsFinite(area))
        {
            return;
        }

        if (area < 0f)
        {
            (b, c) = (c, b);
        }

        var rowFirst = System.Math.Max(0, (int)MathF.Ceiling(MathF.Min(a.Y, MathF.Min(b.Y, c.Y)) - 0.5f));
        var rowLast = System.Math.Min(sampleHeight - 1, (int)MathF.Floor(MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) - 0.5f));
        var left = MathF.Min(a.X, MathF.Min(b.X, c.X));
        var right = MathF.Max(a.X, MathF.Max(b.X, c.X));
        for (var row = rowFirst; row <= rowLast; row++)
        {
            var y = row + 0.5f;
            var lo = left;
            var hi = right;
            if (!Clip(a, b, y, ref lo, ref hi) || !Clip(b, c, y, ref lo, ref hi) || !Clip(c, a, y, ref lo, ref hi))
            {
                continue;
            }

            var first = System.Math.Max(0, (int)MathF.Ceiling(lo - 0.5f));
            var last = System.Math.Min(sampleWidth - 1, (int)MathF.Floor(hi - 0.5f));
            if (first <= last)
            {
                samples.AsSpan((row * sampleWidth) + first, last - first + 1).Fill(color);
            }
        }
    }

    // Narrows [lo, hi] to the x on row y left of the edge p -> q (inside a counter-clockwise triangle); false when none.
    private static bool Clip(Vector2 p, Vector2 q, float y, ref float lo, ref float hi)
    {
        var dx = q.X - p.X;
        var dy = q.Y - p.Y;
        var side = dx * (y - p.Y);
        if (dy == 0f)
        {
            return side >= 0f;
        }

        var x = p.X + (side / dy);
        if (dy > 0f)
        {
            hi = MathF.Min(hi, x);
        }
        else
        {
            lo = MathF.Max(lo, x);
        }

        return lo <= hi;
    }

    // Each pixel the mean of its k x k samples, rounded to the nearest.
    private void Reduce(Span<Color32> pixels, int width, int height)
    {
        var k = sampleWidth / width;
        var n = k * k;
        for (var row = 0; row < height; row++)
        {
            for (var col = 0; col < width; col++)
            {
                int r = 0, g = 0, b = 0;
                for (var sy = 0; sy < k; sy++)
                {
                    var line = samples.AsSpan((((row * k) + sy) * sampleWidth) + (col * k), k);
                    foreach (var s in line)
                    {
                        r += s.R;
                        g += s.G;
                        b += s.B;
                    }
                }

                pixels[(row * width) + col] = new Color32((byte)(((2 * r) + n) / (2 * n)), (byte)(((2 * g) + n) / (2 * n)), (byte)(((2 * b) + n) / (2 * n)), 255);
            }
        }
    }
}
