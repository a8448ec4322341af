/*
 * Times VectorStyles.Apply in its shaded and mosaic styles over one list of pieces, with a plain
 * Clipper union of the same paths as the baseline. Setup must run first, since it fills the shared
 * list that all three benchmarks take as input. Each benchmark returns a count, so the measured
 * work has a used result and cannot be dropped as dead code.
 */
using BenchmarkDotNet.Attributes;
using Clipper2Lib;
using Quorvel.Tessaline.Authoring.Pipeline;
using Quorvel.Tessaline.Authoring.Vector;

namespace Tessaline.Bench.Authoring;

/// <summary>Cutting about 100 vector pieces on a 1024 canvas into shaded and mosaic pieces, against a union of the
/// same pieces.</summary>
[MemoryDiagnoser]
public class VectorStyleBenchmarks
{
    private const int Size = 1024;
    private List<VectorPiece> pieces = [];

    /// <summary>Builds the pieces once: 100 wobbly blobs, a fifth of them rings, and the background around them.</summary>
    [GlobalSetup]
    public void Setup()
    {
        // The fixed seed repeats the same drawing on each run; adding or reordering draws changes
        // the later blobs and colours.
        var random = new Random(7);
        var blobs = new PathsD();
        pieces = [];
        for (var gy = 0; gy < 10; gy++)
        {
            for (var gx = 0; gx < 10; gx++)
            {
                var cx = (gx + 0.5) * Size / 10.0;
                var cy = (gy + 0.5) * Size / 10.0;
                // Grid centres are 102.4 apart and 51.2 from the canvas edge. The radius stays
                // below 44 and the wobble adds at most 15%, giving under 50.6, so blobs neither
                // touch nor leave the canvas.
                var radius = 20 + (random.NextDouble() * 24);
                var outline = Blob(random, cx, cy, radius);
                var color = new ShapeColor((byte)random.Next(30, 220), (byte)random.Next(30, 220), (byte)random.Next(30, 220));
                var paths = new PathsD { outline };
                if ((gx + gy) % 5 == 0)
                {
                    var hole = Blob(random, cx, cy, radius * 0.4);
                    // Reversed winding cancels the outline's under the non-zero rule, which leaves
                    // the middle empty.
                    hole.Reverse();
                    paths.Add(hole);
                }

                pieces.Add(new VectorPiece(paths, color));
                // Only the outline is subtracted from the background, so ring holes stay uncovered
                // by any piece.
                blobs.Add(outline);
            }
        }

        var canvas = new PathsD { new PathD { new(0, 0), new(Size, 0), new(Size, Size), new(0, Size) } };
        pieces.Add(new VectorPiece(Clipper.Difference(canvas, blobs, FillRule.NonZero), new ShapeColor(60, 120, 170)));
    }

    /// <summary>The baseline: one union of every piece.</summary>
    [Benchmark(Baseline = true)]
    public int Union() => Clipper.Union(new PathsD(pieces.SelectMany(p => p.Paths)), FillRule.NonZero).Count;

    /// <summary>Shadow and highlight bands.</summary>
    [Benchmark]
    public int Shaded() => VectorStyles.Apply(pieces, Size, Size, new BuildOptions { Style = PictureStyle.Shaded }).Count;

    /// <summary>Shaded, then cut into 400 cells.</summary>
    [Benchmark]
    public int Mosaic() => VectorStyles.Apply(pieces, Size, Size, new BuildOptions { Style = PictureStyle.Mosaic, Cells = 400 }).Count;

    private static PathD Blob(Random random, double cx, double cy, double radius)
    {
        var a1 = random.NextDouble() * 6;
        var a2 = random.NextDouble() * 6;
        var path = new PathD();
        for (var i = 0; i < 160; i++)
        {
            var t = 2 * System.Math.PI * i / 160;
            // Whole-number frequencies make the radius meet itself after a full turn, so the
            // outline closes without a jump.
            var r = radius * (1 + (0.1 * System.Math.Sin((3 * t) + a1)) + (0.05 * System.Math.Sin((5 * t) + a2)));
            path.Add(new PointD(cx + (r * System.Math.Cos(t)), cy + (r * System.Math.Sin(t))));
        }

        return path;
    }
}
