using System.Numerics;

namespace Tessaline.Tests.Support;

/// <summary>One region record as written to a level bytes file.</summary>
internal sealed record RegionRecord(
    int ColorIndex, int X, int Y, int Width, int Height, int NumberX, int NumberY, int NumberSize, Vector2[] Points, int[] Triangles)
{
    /// <summary>A rectangle region covering its whole bounding box as two triangles.</summary>
    public static RegionRecord Rectangle(int colorIndex, int x, int y, int width, int height, int numberSize = 2) => new(
        colorIndex, x, y, width, height, x + width / 2, y + height / 2, numberSize,
        [new(0, 0), new(width, 0), new(width, height), new(0, height)],
        [0, 1, 2, 0, 2, 3]);
}

/// <summary>Writes the level bytes format: little-endian int32 and float32 fields one after another.</summary>
internal sealed class LevelBytes
{
    private readonly MemoryStream stream = new();
    private readonly BinaryWriter writer;

    public LevelBytes()
    {
        writer = new BinaryWriter(stream);
    }

    /// <summary>A whole well-formed file.</summary>
    public static byte[] Level(int width, int height, (int R, int G, int B)[] palette, params RegionRecord[] regions)
    {
        var b = new LevelBytes().Int(width).Int(height).Int(palette.Length);
        foreach (var (r, g, bl) in palette)
        {
            b.Int(r).Int(g).Int(bl);
        }

        b.Int(regions.Length);
        foreach (var region in regions)
        {
            b.Region(region);
        }

        return b.ToArray();
    }

    /// <summary>The 4 x 4 picture with one red square region: 124 bytes.</summary>
    public static byte[] RedSquare() => Level(4, 4, [(255, 0, 0)], RegionRecord.Rectangle(0, 0, 0, 4, 4, 3) with { NumberX = 2, NumberY = 2 });

    public LevelBytes Int(int value)
    {
        writer.Write(value);
        return this;
    }

    public LevelBytes Float(float value)
    {
        writer.Write(value);
        return this;
    }

    public LevelBytes Region(RegionRecord r)
    {
        Int(r.ColorIndex).Int(r.X).Int(r.Y).Int(r.Width).Int(r.Height).Int(r.NumberX).Int(r.NumberY).Int(r.NumberSize);
        Int(r.Points.Length);
        foreach (var p in r.Points)
        {
            Float(p.X).Float(p.Y);
        }

        Int(r.Triangles.Length);
        foreach (var t in r.Triangles)
        {
            Int(t);
        }

        return this;
    }

    public byte[] ToArray()
    {
        writer.Flush();
        return stream.ToArray();
    }
}
