namespace Tessaline.Bench;

/// <summary>Builds a large level bytes file in memory: a grid of round regions, each a fan-triangulated polygon.</summary>
public static class SyntheticLevel
{
    /// <summary>Side of one grid cell in pixels.</summary>
    public const int Cell = 20;

    /// <summary>Regions per grid row.</summary>
    public const int Columns = 100;

    /// <summary>Palette size.</summary>
    public const int Colors = 16;

    /// <summary>The file: regions laid out in rows of <see cref="Columns"/>, region i of colour i mod <see cref="Colors"/>.</summary>
    public static byte[] Create(int regions = 5000, int pointsPerRegion = 64)
    {
        var rows = (regions + Columns - 1) / Columns;
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        WriteHeader(w, Columns * Cell, rows * Cell, regions);
        const float radius = (Cell / 2f) - 1f;
        for (var i = 0; i < regions; i++)
        {
            var x = i % Columns * Cell;
            var y = i / Columns * Cell;
            w.Write(i % Colors);
            w.Write(x);
            w.Write(y);
            w.Write(Cell);
            w.Write(Cell);
            w.Write(x + (Cell / 2));
            w.Write(y + (Cell / 2));
            w.Write(6);
            w.Write(pointsPerRegion);
            for (var p = 0; p < pointsPerRegion; p++)
            {
                var angle = 2 * MathF.PI * p / pointsPerRegion;
                w.Write((Cell / 2f) + (radius * MathF.Cos(angle)));
                w.Write((Cell / 2f) + (radius * MathF.Sin(angle)));
            }

            w.Write((pointsPerRegion - 2) * 3);
            for (var t = 1; t < pointsPerRegion - 1; t++)
            {
                w.Write(0);
                w.Write(t);
                w.Write(t + 1);
            }
        }

        w.Flush();
        return stream.ToArray();
    }

    /// <summary>Concentric rings one pixel wide around the picture's centre, region i the i-th from the middle, each of
    /// <paramref name="segments"/> quads (two triangles each): every region's bounds hold every region inside it.</summary>
    public static byte[] Rings(int regions = 5000, int segments = 64)
    {
        var size = (2 * (regions + 1)) + 2;
        var centre = size / 2f;
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        WriteHeader(w, size, size, regions);
        for (var i = 0; i < regions; i++)
        {
            float inner = i + 0.5f, outer = i + 1.5f;
            var minX = (int)MathF.Floor(centre - outer);
            var extent = (int)MathF.Ceiling(centre + outer) - minX;
            var number = (i + 1f) * MathF.Sqrt(0.5f);
            w.Write(i % Colors);
            w.Write(minX);
            w.Write(minX);
            w.Write(extent);
            w.Write(extent);
            w.Write((int)MathF.Round(centre + number));
            w.Write((int)MathF.Round(centre + number));
            w.Write(1);
            w.Write(segments * 2);
            for (var s = 0; s < segments; s++)
            {
                var angle = 2 * MathF.PI * s / segments;
                foreach (var r in (ReadOnlySpan<float>)[inner, outer])
                {
                    w.Write(centre + (r * MathF.Cos(angle)) - minX);
                    w.Write(centre + (r * MathF.Sin(angle)) - minX);
                }
            }

            w.Write(segments * 6);
            for (var s = 0; s < segments; s++)
            {
                int a = 2 * s, b = (2 * s) + 1, c = 2 * ((s + 1) % segments), d = c + 1;
                w.Write(a);
                w.Write(b);
                w.Write(d);
                w.Write(a);
                w.Write(d);
                w.Write(c);
            }
        }

        w.Flush();
        return stream.ToArray();
    }

    /// <summary>The centre pixel of region i.</summary>
    public static (int X, int Y) Centre(int region) => ((region % Columns * Cell) + (Cell / 2) + 1, (region / Columns * Cell) + (Cell / 2) + 1);

    // The picture size, the palette of Colors colours and the region count.
    private static void WriteHeader(BinaryWriter w, int width, int height, int regions)
    {
        w.Write(width);
        w.Write(height);
        w.Write(Colors);
        for (var c = 0; c < Colors; c++)
        {
            w.Write(c * 16);
            w.Write(255 - (c * 16));
            w.Write(128);
        }

        w.Write(regions);
    }
}
