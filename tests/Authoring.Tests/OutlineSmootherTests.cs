using Clipper2Lib;
using Quorvel.Tessaline.Authoring.Levels;
using Quorvel.Tessaline.Authoring.Pipeline;
using SkiaSharp;

namespace Quorvel.Tessaline.Authoring.Tests;

public sealed class OutlineSmootherTests
{
    private const double Unit = 16;
    private static readonly BuildOptions Options = new() { Colors = 8, MinArea = 20, Gap = 1f };

    [Theory]
    [InlineData(70.0, 0.0)]
    [InlineData(70.0, 34.0)]
    [InlineData(23.0, 0.0)]
    public void DiscsAndRingsFromARasterComeOutRoundWithoutSteps(double outer, double inner)
    {
        // Drawn antialiased at a centre off the pixel grid, on a coloured ground.
        const float Cx = 80.3f, Cy = 79.6f;
        var image = Fixtures.Draw(160, 160, (c, p) =>
        {
            p.Color = new SKColor(240, 220, 120);
            c.DrawRect(0, 0, 160, 160, p);
            p.Color = new SKColor(30, 60, 200);
            c.DrawCircle(Cx, Cy, (float)outer, p);
            if (inner > 0)
            {
                p.Color = new SKColor(240, 220, 120);
                c.DrawCircle(Cx, Cy, (float)inner, p);
            }
        }, antialias: true);
        var picture = LevelBuilder.Build(image, Options);
        var blue = picture.Palette.IndexOf((30, 60, 200));
        var disc = Assert.Single(picture.Regions, r => r.ColorIndex == blue);
        var inset = Options.Gap / 2;
        var outline = Outline(disc);
        Assert.Equal(inner > 0 ? 2 : 1, outline.Count);
        foreach (var loop in outline)
        {
            // Picture y runs upward: the centre is at 160 - Cy.
            var points = loop.Select(p => (X: (p.X / Unit) - Cx, Y: (p.Y / Unit) - (160 - Cy))).ToList();
            var hole = Clipper.Area(loop) < 0;
            var want = hole ? inner + inset : outer - inset;
            foreach (var (x, y) in points)
            {
                Assert.InRange(System.Math.Sqrt((x * x) + (y * y)), want - 0.8, want + 0.8);
            }

            // Round, not a staircase: every turn goes the same way and is gentle (points closer than a quarter
            // pixel, left where the inset meets a hair of concavity, count as one), and no side cuts in far.
            var kept = new List<(double X, double Y)>();
            foreach (var q in points)
            {
                if (kept.Count == 0 || System.Math.Sqrt(Sq(q.X - kept[^1].X) + Sq(q.Y - kept[^1].Y)) > 0.25)
                {
                    kept.Add(q);
                }
            }

            Assert.True(kept.Count >= 12, $"only {kept.Count} points on a circle of radius {want}");
            for (var i = 0; i < kept.Count; i++)
            {
                var a = kept[i];
                var b = kept[(i + 1) % kept.Count];
                var c = kept[(i + 2) % kept.Count];
                var turn = System.Math.Atan2(((b.X - a.X) * (c.Y - b.Y)) - ((b.Y - a.Y) * (c.X - b.X)), ((b.X - a.X) * (c.X - b.X)) + ((b.Y - a.Y) * (c.Y - b.Y)));
                Assert.InRange(hole ? -turn : turn, -0.05, 40 * System.Math.PI / 180);
                var middle = System.Math.Sqrt(Sq((a.X + b.X) / 2) + Sq((a.Y + b.Y) / 2));
                Assert.InRange(middle, want - 1.3, want + 0.8);
            }
        }
    }

    [Fact]
    public void RectanglesKeepTheirFourSharpCorners()
    {
        // A rectangle next to a disc: its corners stay, the disc's border with it is smoothed.
        var image = Fixtures.Draw(120, 100, (c, p) =>
        {
            p.Color = new SKColor(240, 220, 120);
            c.DrawRect(0, 0, 120, 100, p);
            p.Color = new SKColor(200, 40, 40);
            c.DrawRect(20, 30, 50, 40, p);
            p.Color = new SKColor(30, 60, 200);
            p.IsAntialias = true;
            c.DrawCircle(92, 50, 18, p);
        });
        var picture = LevelBuilder.Build(image, Options);
        var red = Assert.Single(picture.Regions, r => r.ColorIndex == picture.Palette.IndexOf((200, 40, 40)));
        var loop = Assert.Single(Outline(red));
        var corners = Clipper.SimplifyPath(loop, 0.05 * Unit, true);
        var inset = Options.Gap / 2;

        // Picture y upward: rows 30 to 70 from the top are y 30 to 70 from the bottom of a 100 high picture.
        var want = new[] { (20 + inset, 30 + inset), (70 - inset, 30 + inset), (70 - inset, 70 - inset), (20 + inset, 70 - inset) };
        Assert.Equal(4, corners.Count);
        foreach (var (x, y) in want)
        {
            Assert.Contains(corners, p => System.Math.Abs((p.X / Unit) - x) < 0.1 && System.Math.Abs((p.Y / Unit) - y) < 0.1);
        }
    }

    [Fact]
    public void NeighboursShareTheirBordersWithoutOverlapOrGap()
    {
        // Overlapping antialiased discs and a rectangle: borders between two regions, junctions of three, the canvas edge.
        const int W = 150, H = 120;
        var image = Fixtures.Draw(W, H, (c, p) =>
        {
            p.Color = new SKColor(240, 220, 120);
            c.DrawRect(0, 0, W, H, p);
            p.Color = new SKColor(200, 40, 40);
            c.DrawCircle(55, 60, 40, p);
            p.Color = new SKColor(30, 60, 200);
            c.DrawCircle(95, 55, 35, p);
            p.Color = new SKColor(40, 160, 60);
            c.DrawRect(0, 85, 70, 35, p);
            p.Color = new SKColor(120, 40, 140);
            c.DrawOval(120, 100, 40, 12, p);
        }, antialias: true);
        var picture = LevelBuilder.Build(image, Options);
        Assert.True(picture.Regions.Count >= 5);
        var shapes = picture.Regions.Select(Triangles).ToList();

        var overlap = 0.0;
        for (var i = 0; i < shapes.Count; i++)
        {
            for (var j = i + 1; j < shapes.Count; j++)
            {
                overlap += Clipper.Area(Clipper.Intersect(shapes[i], shapes[j], FillRule.NonZero));
            }
        }

        Assert.InRange(overlap / (Unit * Unit), 0, 0.05);

        // Every region grown back by the inset (and a hair) covers the whole canvas again.
        var all = Clipper.Union(new Paths64(shapes.SelectMany(s => s)), FillRule.NonZero);
        var grown = Clipper.InflatePaths(all, ((Options.Gap / 2) + 0.05) * Unit, JoinType.Miter, EndType.Polygon, 2.0);
        var canvas = new Paths64 { Clipper.MakePath(new long[] { 0, 0, W * 16, 0, W * 16, H * 16, 0, H * 16 }) };
        var uncovered = Clipper.Area(Clipper.Difference(canvas, grown, FillRule.NonZero)) / (Unit * Unit);
        Assert.InRange(uncovered, 0, 0.5);
    }

    private static double Sq(double v) => v * v;

    // A region's triangles in 1/16 pixels, picture coordinates.
    private static Paths64 Triangles(LevelRegion region)
    {
        var paths = new Paths64();
        for (var t = 0; t + 2 < region.Triangles.Length; t += 3)
        {
            var path = new Path64();
            for (var k = 0; k < 3; k++)
            {
                var i = region.Triangles[t + k];
                path.Add(new Point64(System.Math.Round((region.X + region.Points[i * 2]) * Unit), System.Math.Round((region.Y + region.Points[(i * 2) + 1]) * Unit)));
            }

            paths.Add(path);
        }

        return paths;
    }

    // The outline of a region: its triangles united, collinear points dropped.
    private static Paths64 Outline(LevelRegion region) =>
        new(Clipper.Union(Triangles(region), FillRule.NonZero).Select(p => Clipper.TrimCollinear(p)));
}
