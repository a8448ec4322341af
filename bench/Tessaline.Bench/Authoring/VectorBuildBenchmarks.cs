using BenchmarkDotNet.Attributes;
using Clipper2Lib;
using Quorvel.Tessaline.Authoring.Levels;
using Quorvel.Tessaline.Authoring.Pipeline;
using Quorvel.Tessaline.Authoring.Vector;
using SkiaSharp;

namespace Tessaline.Bench.Authoring;

/// <summary>Building a picture from a vector drawing of overlapping shapes against drawing the same shapes to pixels.</summary>
[MemoryDiagnoser]
public class VectorBuildBenchmarks
{
    private const int Size = 1024;
    private List<VectorShape> shapes = [];

    /// <summary>The number of shapes of the drawing.</summary>
    [Params(1000, 2000)]
    public int Shapes { get; set; }

    /// <summary>Makes the drawing once.</summary>
    [GlobalSetup]
    public void Setup() => shapes = Drawing(Shapes);

    /// <summary>The baseline: SkiaSharp filling every shape into a bitmap of the picture size.</summary>
    [Benchmark(Baseline = true)]
    public int Rasterise()
    {
        using var bitmap = new SKBitmap(new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
        canvas.Clear(SKColors.Transparent);
        foreach (var shape in shapes)
        {
            using var path = new SKPath();
            foreach (var loop in shape.Paths)
            {
                path.AddPoly([.. loop.Select(p => new SKPoint((float)p.x, (float)p.y))]);
            }

            paint.Color = new SKColor(shape.Color.R, shape.Color.G, shape.Color.B, shape.Color.A);
            canvas.DrawPath(path, paint);
        }

        return bitmap.GetPixel(Size / 2, Size / 2).Alpha;
    }

    /// <summary>The shapes resolved into disjoint pieces.</summary>
    [Benchmark]
    public int Partition() => PlanarPartition.Resolve(shapes, Size, Size).Count;

    /// <summary>Partition, palette, regions, inset outlines, triangles, numbers and the level bytes.</summary>
    [Benchmark]
    public int Build() => LevelBytes.Write(VectorBuilder.Build(shapes, Size, Size, new BuildOptions { Colors = 24 })).Length;

    /// <summary>A seeded drawing of circles, ellipses and triangles in 24 colours, one in eight translucent.</summary>
    internal static List<VectorShape> Drawing(int count, int seed = 11)
    {
        var random = new Random(seed);
        var palette = new ShapeColor[24];
        for (var i = 0; i < palette.Length; i++)
        {
            var c = SKColor.FromHsl(i * 360f / palette.Length, 55 + random.Next(40), 30 + random.Next(50));
            palette[i] = new ShapeColor(c.Red, c.Green, c.Blue);
        }

        var result = new List<VectorShape> { Shape(Ellipse(Size / 2, Size / 2, Size, Size, 4, 0.785), palette[0]) };
        for (var s = 1; s < count; s++)
        {
            var color = palette[1 + (s % (palette.Length - 1))];
            if (s % 8 == 0)
            {
                color = color with { A = 150 };
            }

            var x = random.Next(Size);
            var y = random.Next(Size);
            var r = 8 + random.Next(Size / 12);
            var path = (s % 3) switch
            {
                0 => Ellipse(x, y, r, r, 64, 0),
                1 => Ellipse(x, y, r, r / 2.0, 64, random.NextDouble()),
                _ => Ellipse(x, y, r, r, 3, random.NextDouble() * 6),
            };
            result.Add(Shape(path, color));
        }

        return result;
    }

    private static VectorShape Shape(PathD path, ShapeColor color) => new([path], FillRule.NonZero, color);

    private static PathD Ellipse(double cx, double cy, double rx, double ry, int segments, double turn)
    {
        var path = new PathD(segments);
        for (var i = 0; i < segments; i++)
        {
            var a = turn + (2 * System.Math.PI * i / segments);
            path.Add(new PointD(cx + (rx * System.Math.Cos(a)), cy + (ry * System.Math.Sin(a))));
        }

        return path;
    }
}
