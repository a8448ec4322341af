/*
 * Checks the way from painted shapes to a playable picture. PlanarPartition.Resolve turns
 * overlapping shapes, later ones on top, into disjoint pieces of one colour; VectorBuilder.Build
 * turns shapes or pieces into regions with a palette; LevelBytes.Write and GameLoader.Parse carry
 * the result through the game's format. Input coordinates have y downward from the top edge, while
 * built regions have y upward from the bottom edge and points relative to their own X and Y, so
 * tests that look up a place in a region convert first. A negative ColorIndex marks an unpainted
 * region.
 */
using Clipper2Lib;
using Quorvel.Tessaline.Authoring.Levels;
using Quorvel.Tessaline.Authoring.Pipeline;
using Quorvel.Tessaline.Authoring.Vector;

namespace Quorvel.Tessaline.Authoring.Tests;

public sealed class VectorTests
{
    /// <summary>
    /// The tests vary this record through with expressions, so a change here shifts expectations in
    /// several of them, such as which specks survive and how far outlines are drawn in.
    /// </summary>
    private static readonly BuildOptions Options = new() { Colors = 16, MinArea = 20, Gap = 1f };
    private static readonly ShapeColor Red = new(200, 30, 30);
    private static readonly ShapeColor Blue = new(20, 90, 210);
    private static readonly ShapeColor Green = new(40, 160, 70);

    /// <summary>
    /// The theory rows carry names only, and the test looks the shapes up in Drawing. A new entry
    /// there becomes a new row by itself.
    /// </summary>
    public static TheoryData<string> Drawings => [.. Drawing.Keys];

    /// <summary>
    /// Built anew at each access, so a test cannot change the shapes another one sees. Within a
    /// list, later shapes are painted over earlier ones.
    /// </summary>
    private static Dictionary<string, List<VectorShape>> Drawing => new()
    {
        ["overlapping"] = [Shape(Circle(40, 40, 30), Red), Shape(Rect(30, 20, 60, 50), Blue), Shape(Circle(70, 60, 25), Green)],
        ["touching"] = [Shape(Rect(10, 10, 40, 40), Red), Shape(Rect(50, 10, 40, 40), Red), Shape(Rect(10, 50, 80, 30), Blue)],
        ["holed"] = [Shape(Rect(0, 0, 100, 100), Blue), new VectorShape([Circle(50, 50, 40), Circle(50, 50, 20)], FillRule.EvenOdd, Red)],
        ["translucent"] = [Shape(Rect(10, 10, 60, 60), Blue), Shape(Circle(60, 60, 30), Red with { A = 128 })],
        ["off the canvas"] = [Shape(Circle(0, 0, 50), Green), Shape(Rect(-20, 80, 200, 40), Red)],
    };

    [Theory]
    [MemberData(nameof(Drawings))]
    public void PiecesAreDisjointAndCoverExactlyTheShapes(string name)
    {
        var shapes = Drawing[name];
        var pieces = PlanarPartition.Resolve(shapes, 100, 100);
        Assert.NotEmpty(pieces);
        for (var i = 0; i < pieces.Count; i++)
        {
            // Clipper areas are signed, so this also catches a piece whose outline runs the wrong
            // way round.
            Assert.True(Clipper.Area(pieces[i].Paths) > 0, $"piece {i} has no area");
            for (var j = i + 1; j < pieces.Count; j++)
            {
                var overlap = Clipper.Area(Clipper.Intersect(pieces[i].Paths, pieces[j].Paths, FillRule.NonZero, 4));
                Assert.True(overlap < 1e-3, $"pieces {i} and {j} overlap by {overlap}");
            }
        }

        // The union of the shapes, each under its own fill rule, clipped to the canvas.
        var union = new PathsD();
        foreach (var shape in shapes)
        {
            // Each shape is filled under its own rule before joining: the two circles of the holed
            // drawing run the same way, so the non-zero rule alone would fill the hole.
            union.AddRange(Clipper.Union(shape.Paths, shape.Rule));
        }

        var covered = Clipper.Area(Clipper.Intersect(Clipper.Union(union, FillRule.NonZero), [Rect(0, 0, 100, 100)], FillRule.NonZero, 4));
        // Within the rounding of the polygon library's floating-point grid (0.01 px) along the outlines.
        Assert.InRange(pieces.Sum(p => Clipper.Area(p.Paths)), covered - 0.25, covered + 0.25);
    }

    [Fact]
    public void TouchingPiecesOfOneColourAreJoinedAndHolesKept()
    {
        var touching = PlanarPartition.Resolve(Drawing["touching"], 100, 100);
        var red = Assert.Single(touching, p => p.Color == Red);
        // The two 40 by 40 squares share the edge x = 50 and join into 80 * 40 = 3200, compared to
        // three decimals.
        Assert.Equal(80 * 40, Clipper.Area(red.Paths), 3);

        var holed = PlanarPartition.Resolve(Drawing["holed"], 100, 100);
        var ring = Assert.Single(holed, p => p.Color == Red);
        Assert.Equal(2, ring.Paths.Count);
        // Both circles are 96-sided polygons, so their own areas are subtracted. True circles
        // would give pi * 1200 = 3770 against about 3767 here, a difference well beyond the 0.2
        // allowed.
        var ringArea = Clipper.Area(Circle(50, 50, 40)) - Clipper.Area(Circle(50, 50, 20));
        Assert.InRange(Clipper.Area(ring.Paths), ringArea - 0.2, ringArea + 0.2);

        // The blue square shows around the ring and inside its hole: two pieces.
        Assert.Equal(2, holed.Count(p => p.Color == Blue));
    }

    [Fact]
    public void TranslucentPaintBlendsOverWhatLiesUnderIt()
    {
        var pieces = PlanarPartition.Resolve(Drawing["translucent"], 100, 100);
        // Alpha 128 takes 128 / 255 = 0.502 of the red: 200 * 0.502 + 20 * 0.498 = 110, and
        // likewise 60 and 120 after rounding.
        var blend = new ShapeColor(110, 60, 120);
        Assert.Equal(blend, PlanarPartition.Over(Red with { A = 128 }, Blue));
        Assert.Equal(blend, ColourAt(pieces, 55, 55));
        Assert.Equal(Blue, ColourAt(pieces, 15, 15));

        // Over nothing the paint keeps its own colour, opaque.
        Assert.Equal(Red, ColourAt(pieces, 80, 80));

        // Paint with next to no alpha is left out.
        Assert.Empty(PlanarPartition.Resolve([Shape(Rect(0, 0, 50, 50), Red with { A = 4 })], 100, 100));
    }

    [Fact]
    public void EveryStyleOfAnSvgBuildsFromItsOutlinesIntoAPlayablePicture()
    {
        var svg = Path.Combine(Commands.LibraryCommand.RepositoryRoot(), "tools/Authoring/Sources/twemoji/1f408.svg");
        var regions = new List<int>();
        foreach (var style in new[] { PictureStyle.Flat, PictureStyle.Shaded, PictureStyle.Mosaic })
        {
            var options = new BuildOptions { Colors = 24, Size = 500, Style = style, Cells = 60, Seed = 3 };
            var shapes = SvgShapes.Load(svg, options.Size, out var width, out var height);
            // The picture goes through bytes and back, so the checks see what the loader reads and
            // not the builder's own object.
            var (parsed, error) = GameLoader.Parse(LevelBytes.Write(VectorPipeline.Build(shapes, width, height, options)));
            Assert.True(parsed != null, $"{style}: {error}");
            Assert.Empty(LevelChecks.Check(parsed!, options.EffectiveMinArea(width, height) / 4.0, tappable: true));
            Assert.Empty(Playability.Check(parsed!));
            Assert.Empty(PaletteRules.Check(parsed!.Palette, allowWhite: false));
            regions.Add(parsed.Regions.Count(r => r.ColorIndex >= 0));
        }

        // Bands add regions to the flat picture, and cells many more: neighbouring cells of one colour stay apart.
        Assert.True(regions[0] < regions[1] && regions[1] * 2 < regions[2], string.Join(", ", regions));
    }

    [Fact]
    public void BuiltPictureLoadsInTheGameAndIsPlayable()
    {
        var shapes = new List<VectorShape>
        {
            Shape(Rect(0, 0, 160, 120), new ShapeColor(250, 220, 120)),
            Shape(Circle(60, 60, 45), Green),
            Shape(Rect(100, 20, 50, 80), Blue),
            Shape(Circle(110, 70, 30), Red with { A = 160 }),
            Shape(Circle(150, 110, 25), new ShapeColor(255, 255, 255)),
        };
        // The canvas is 20 wider and 10 higher than the cream rectangle, which leaves a strip that
        // no rectangle covers. The white disc comes last and so hides what lies beneath it.
        var built = VectorBuilder.Build(shapes, 180, 130, Options);
        var bytes = LevelBytes.Write(built);
        var (parsed, error) = GameLoader.Parse(bytes);
        Assert.True(parsed != null, error);
        Assert.Empty(LevelChecks.Check(parsed!, Options.EffectiveMinArea(180, 130) / 4.0, tappable: true));
        Assert.Empty(Playability.Check(parsed!));
        Assert.Empty(PaletteRules.Check(parsed!.Palette, allowWhite: false));

        // The translucent red shows as its blends over blue and green; over the cream it is only slivers, which
        // merge away. The white disc and the uncovered canvas strip are unpainted.
        var tint = Red with { A = 160 };
        Assert.Equal(
            new[] { new ShapeColor(250, 220, 120), Green, Blue, PlanarPartition.Over(tint, Blue), PlanarPartition.Over(tint, Green) }.Select(c => ((int)c.R, (int)c.G, (int)c.B)).Order(),
            parsed.Palette.Order());
        Assert.Contains(parsed.Regions, r => r.ColorIndex < 0);
        Assert.Equal(bytes, LevelBytes.Write(VectorBuilder.Build(shapes, 180, 130, Options)));

        // The regions and their gaps tile the canvas: the painted area is the canvas less about half a gap per edge.
        var total = parsed.Regions.Sum(LevelGeometry.Area);
        // The canvas has 23400 square pixels, so the gaps may take at most 1638 of them.
        Assert.InRange(total, 180 * 130 * 0.93, 180 * 130);
    }

    [Theory]
    [InlineData(60.0, 50.0, 40.0, 1f)]
    [InlineData(100.3, 80.7, 63.1, 2.5f)]
    public void DiscOutlineFollowsTheCircleWithoutSteps(double cx, double cy, double radius, float gap)
    {
        const int Width = 200;
        const int Height = 160;
        var options = Options with { Gap = gap };
        // With 720 sides the polygon stays within 0.001 of the true circle, so the deviations
        // measured below come from the build and not from the input.
        var picture = VectorBuilder.Build([Shape(Circle(cx, cy, radius, 720), Red)], Width, Height, options);
        var disc = Assert.Single(picture.Regions, r => r.ColorIndex >= 0);
        // The outline gives up half the gap on its side of the edge: 40 - 0.5 = 39.5 in the first
        // row, 63.1 - 1.25 = 61.85 in the second.
        var want = radius - (gap / 2.0);
        var points = disc.Points;
        Assert.True(points.Length / 2 > 24, "a disc needs more than a few points");
        for (var i = 0; i < points.Length; i += 2)
        {
            // Picture y is upward from the bottom edge.
            var d = System.Math.Sqrt(Sq(disc.X + points[i] - cx) + Sq(disc.Y + points[i + 1] - (Height - cy)));
            // Inside by no more than the thinning of the outline.
            Assert.InRange(d, want - 0.22, want + 0.01);
        }

        // The loop tests only the corners; the area also catches long edges that cut across the
        // disc. For 39.5 it must lie between about 4847 and 4902.
        Assert.InRange(LevelGeometry.Area(disc), System.Math.PI * Sq(want - 0.22), System.Math.PI * Sq(want));
    }

    [Fact]
    public void SpecksAndSliversGoIntoTheirNeighbours()
    {
        // The two small shapes are weak in different ways: the red speck has 9 square pixels
        // against a MinArea of 20, while the green strip has 150 but is only 1.5 wide.
        var shapes = new List<VectorShape>
        {
            Shape(Rect(0, 0, 120, 100), Blue),
            Shape(Rect(30, 30, 3, 3), Red),
            Shape(Rect(10, 70, 100, 1.5), Green),
            Shape(Rect(60, 10, 40, 40), new ShapeColor(230, 200, 40)),
        };
        var picture = VectorBuilder.Build(shapes, 120, 100, Options);
        Assert.Empty(LevelChecks.Check(picture, tappable: true));
        Assert.Empty(Playability.Check(picture));
        Assert.Equal([(20, 90, 210), (230, 200, 40)], picture.Palette);

        // Where the speck and the sliver were, the blue region is now (y upward).
        var blue = Assert.Single(picture.Regions, r => r.ColorIndex == 0);
        // The speck's centre (31.5, 31.5) lies 100 - 31.5 = 68.5 above the bottom edge, and is
        // then made relative to the region's origin.
        Assert.True(LevelGeometry.Contains(blue, 31.5f - blue.X, 100 - 31.5f - blue.Y));
        Assert.True(LevelGeometry.Contains(blue, 50f - blue.X, 100 - 70.75f - blue.Y));
    }

    [Fact]
    public void PaletteColoursTooAlikeAreMergedAndNearWhiteIsLeftUnpainted()
    {
        var shapes = new List<VectorShape>
        {
            Shape(Rect(0, 0, 60, 100), Red),
            Shape(Rect(60, 0, 60, 100), new ShapeColor(206, 36, 28)),
            Shape(Circle(60, 50, 25), new ShapeColor(250, 250, 246)),
        };
        var picture = VectorBuilder.Build(shapes, 120, 100, Options);
        var (r, g, b) = Assert.Single(picture.Palette);
        Assert.True(PaletteRules.DeltaE((r, g, b), (200, 30, 30)) < 12f);
        // The rectangles meet at x = 60, and once they share a colour they must also become one
        // region. The disc does not split them, as it leaves 25 pixels free above and below.
        Assert.Single(picture.Regions, x => x.ColorIndex == 0);
        Assert.Single(picture.Regions, x => x.ColorIndex < 0);

        // With White set, the near-white disc gets a palette colour of its own beside the merged
        // red.
        var white = VectorBuilder.Build(shapes, 120, 100, Options with { White = true });
        Assert.Equal(2, white.Palette.Count);
    }

    [Fact]
    public void RegionsLineUpWithTheRasterBuildOfTheSamePicture()
    {
        // Pixel-aligned rectangles on a transparent canvas: both pipelines see exactly the same areas.
        var rects = new (double X, double Y, double W, double H, ShapeColor Color)[]
        {
            (10, 8, 70, 50, Blue), (30, 20, 25, 60, Red), (90, 40, 20, 30, Green),
        };
        var image = Fixtures.Draw(120, 90, (c, p) =>
        {
            foreach (var (x, y, w, h, color) in rects)
            {
                p.Color = new SkiaSharp.SKColor(color.R, color.G, color.B);
                c.DrawRect((float)x, (float)y, (float)w, (float)h, p);
            }
        });
        var raster = LevelBuilder.Build(image, Options);
        var vector = VectorBuilder.Build([.. rects.Select(r => Shape(Rect(r.X, r.Y, r.W, r.H), r.Color))], 120, 90, Options);
        Assert.Equal(raster.Palette.Order(), vector.Palette.Order());
        Assert.Equal(Boxes(raster), Boxes(vector));

        // The colour stands in for ColorIndex, so the two builders may number their palettes
        // differently; -1 in each channel means unpainted. Sorting takes the region order out of
        // the comparison as well.
        static List<(int R, int G, int B, int X, int Y, int Width, int Height)> Boxes(LevelPicture picture) =>
        [
            .. picture.Regions
                .Select(r => r.ColorIndex < 0 ? (-1, -1, -1) : picture.Palette[r.ColorIndex])
                .Zip(picture.Regions, (c, r) => (c.Item1, c.Item2, c.Item3, r.X, r.Y, r.Width, r.Height))
                .Order(),
        ];
    }

    [Fact]
    public void PiecesCutElsewhereAtAnotherPrecisionGiveTheSameRegions()
    {
        // Bands cut on a 1/1000 pixel grid leave points on edges that the other side lacks: rounding cracks.
        var shapes = new List<VectorShape>
        {
            Shape(Rect(0, 0, 160, 120), new ShapeColor(250, 220, 120)),
            Shape(Circle(60, 60, 45), Green),
            Shape(Rect(100, 20, 50, 80), Blue),
        };
        var pieces = PlanarPartition.Resolve(shapes, 160, 120);
        var cut = new List<VectorPiece>();
        foreach (var piece in pieces)
        {
            // Five strips of 33.3337 reach 166.67 and so cover the 160 wide canvas, and y from -1
            // to 129 covers its height. Their edges need four decimals, so cutting at three moves
            // them, as from 33.3337 to 33.334.
            for (var i = 0; i < 5; i++)
            {
                var band = new PathsD { Rect(i * 33.3337, -1, 33.3337, 130) };
                var part = Clipper.Intersect(piece.Paths, band, FillRule.NonZero, 3);
                if (part.Count > 0)
                {
                    cut.Add(new VectorPiece(part, piece.Color));
                }
            }
        }

        // Makes sure the strips really cut something, or the comparison below would prove nothing.
        Assert.True(cut.Count > pieces.Count + 4);
        var whole = VectorBuilder.Build(pieces, 160, 120, Options);
        var banded = VectorBuilder.Build(cut, 160, 120, Options);
        Assert.Empty(LevelChecks.Check(banded, tappable: true));
        Assert.Equal(whole.Palette, banded.Palette);
        Assert.Equal(
            whole.Regions.Select(r => (r.ColorIndex, r.X, r.Y, r.Width, r.Height)),
            banded.Regions.Select(r => (r.ColorIndex, r.X, r.Y, r.Width, r.Height)));
    }

    private static VectorShape Shape(PathD path, ShapeColor color) => new([path], FillRule.NonZero, color);

    private static PathD Rect(double x, double y, double w, double h) =>
        [new PointD(x, y), new PointD(x + w, y), new PointD(x + w, y + h), new PointD(x, y + h)];

    /// <summary>
    /// The corners lie on the circle, so the polygon is slightly smaller than it. Growing angles
    /// make it wind the same way as Rect, which keeps signed areas comparable.
    /// </summary>
    private static PathD Circle(double cx, double cy, double r, int segments = 96)
    {
        var path = new PathD(segments);
        for (var i = 0; i < segments; i++)
        {
            var a = 2 * System.Math.PI * i / segments;
            path.Add(new PointD(cx + (r * System.Math.Cos(a)), cy + (r * System.Math.Sin(a))));
        }

        return path;
    }

    /// <summary>
    /// Takes the first path as the outline and the rest as holes. A point exactly on an outline
    /// matches nothing, and null means that no piece was found. Resolved pieces are disjoint, so
    /// the first hit is enough.
    /// </summary>
    private static ShapeColor? ColourAt(List<VectorPiece> pieces, double x, double y) =>
        pieces.FirstOrDefault(p => Clipper.PointInPolygon(new PointD(x, y), p.Paths[0]) == PointInPolygonResult.IsInside
            && p.Paths.Skip(1).All(hole => Clipper.PointInPolygon(new PointD(x, y), hole) == PointInPolygonResult.IsOutside))?.Color;

    private static double Sq(double v) => v * v;
}
