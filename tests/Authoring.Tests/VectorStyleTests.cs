/*
 * Checks how VectorStyles.Apply cuts flat pieces into shadow and highlight bands or into mosaic
 * cells. Apart from two tests that build their own piece, the tests pass the same Fixture and
 * measure the result with Clipper areas, intersections and erosion or by comparing vertices. The
 * pieces of Fixture are disjoint and differ in colour, and the tests lean on both, since they
 * trace a cut to its source by overlap, colour or index. Changing the order, places or colours
 * there changes what the assertions look at.
 */
using Clipper2Lib;
using Quorvel.Tessaline.Authoring.Levels;
using Quorvel.Tessaline.Authoring.Pipeline;
using Quorvel.Tessaline.Authoring.Vector;

namespace Quorvel.Tessaline.Authoring.Tests;

public sealed class VectorStyleTests
{
    private const int Side = 512;

    // The cuts' own rounding, so the checks see no hairlines of their own.
    private const int Precision = VectorStyles.Precision;

    private static readonly ShapeColor Red = new(200, 40, 40);
    private static readonly ShapeColor Blue = new(40, 70, 190);

    // A disc, a ring with a hole, a square beside a triangle and a dot too small to shade.
    private static readonly List<VectorPiece> Fixture =
    [
        new([Circle(150, 150, 100)], Red),
        new([Circle(380, 140, 100), Reversed(Circle(380, 140, 45))], Blue),
        new([[new(40, 300), new(200, 300), new(200, 460), new(40, 460)]], new ShapeColor(40, 150, 60)),
        new([[new(260, 460), new(370, 290), new(480, 460)]], new ShapeColor(220, 190, 40)),
        new([Circle(250, 260, 8)], new ShapeColor(120, 60, 150)),
    ];

    [Theory]
    [InlineData("shaded")]
    [InlineData("mosaic")]
    public void CutsCoverEachPieceExactlyOnceInOneColour(string style)
    {
        var options = new BuildOptions { Style = PictureStyles.Parse(style), Cells = 60, Seed = 3 };
        var cut = VectorStyles.Apply(Fixture, Side, Side, options);
        // Five inputs must give at least twelve pieces, so a style that returned its input
        // unchanged would fail here.
        Assert.True(cut.Count > Fixture.Count + 6, $"only {cut.Count} pieces");

        // Every cut lies inside one input piece, and the cuts of a piece add up to it.
        var covered = new double[Fixture.Count];
        foreach (var piece in cut)
        {
            var area = Clipper.Area(piece.Paths);
            Assert.True(area > 0);
            // An owner holds more than 99.9% of the cut, the rest being left for rounding. A cut
            // that straddles two inputs finds no owner and fails.
            var owners = Enumerable.Range(0, Fixture.Count)
                .Where(i => Clipper.Area(Clipper.Intersect(piece.Paths, Fixture[i].Paths, FillRule.NonZero, Precision)) > area * 0.999)
                .ToList();
            Assert.Single(owners);
            covered[owners[0]] += area;
        }

        for (var i = 0; i < Fixture.Count; i++)
        {
            // The tolerance is relative: 1e-5 of the square's 160 * 160 = 25600 is about 0.26
            // square pixels. The ring's hole runs backwards, so its signed area is already
            // subtracted.
            Assert.Equal(Clipper.Area(Fixture[i].Paths), covered[i], Clipper.Area(Fixture[i].Paths) * 1e-5);
        }

        // No two cuts overlap.
        var overlap = 0.0;
        // Equal sums do not rule out an overlap hidden by a gap of the same size, so each pair is
        // also intersected once.
        for (var i = 0; i < cut.Count; i++)
        {
            for (var j = i + 1; j < cut.Count; j++)
            {
                overlap += Clipper.Area(Clipper.Intersect(cut[i].Paths, cut[j].Paths, FillRule.NonZero, Precision));
            }
        }

        Assert.True(overlap < 0.01, $"cuts overlap by {overlap} square pixels");
    }

    [Fact]
    public void LargePiecesGetAShadowAwayFromTheLightAndAHighlightTowardIt()
    {
        var options = new BuildOptions { Style = PictureStyle.Shaded };
        var minWidth = options.EffectiveMinWidth(Side, Side);
        var cut = VectorStyles.Apply(Fixture, Side, Side, options);

        // The dot is too narrow for bands and comes back as it was.
        Assert.Single(cut, p => p.Color == Fixture[4].Color);
        Assert.Same(Fixture[4].Paths, cut.Single(p => p.Color == Fixture[4].Color).Paths);

        // The disc: its colour, a darker band toward the lower right and a lighter one toward the upper left.
        var parts = cut.Where(p => Clipper.Area(Clipper.Intersect(p.Paths, Fixture[0].Paths, FillRule.NonZero, Precision)) > 1).ToList();
        Assert.Equal(3, parts.Count);
        var baseLab = Lab(Red);
        var shadow = Assert.Single(parts, p => Lab(p.Color).X < baseLab.X - 5);
        var highlight = Assert.Single(parts, p => Lab(p.Color).X > baseLab.X + 5);
        foreach (var band in new[] { shadow, highlight })
        {
            Assert.True(System.Numerics.Vector3.Distance(Lab(band.Color), baseLab) >= PaletteRules.MinDistance);

            // Every part of a band is wide enough to tap: it survives eroding by the width a region needs.
            foreach (var island in VectorStyles.Islands(band.Paths))
            {
                // A negative inflation erodes, and a part vanishes once the distance reaches the
                // radius of the largest circle that fits in it: a strip 10 wide is gone at 5.
                // Islands are tested one at a time so that a wide one cannot hide a thin one.
                Assert.NotEmpty(Clipper.InflatePaths(island, -minWidth * 0.98, JoinType.Round, EndType.Polygon));
            }
        }

        var (sx, sy) = Centre(shadow.Paths);
        var (hx, hy) = Centre(highlight.Paths);
        // Here y grows downward, so lower right is positive. The offset from the disc's centre is
        // weighed by (0.55, 1): a shadow centred at (170, 185) gives 20 * 0.55 + 35 = 46 and
        // passes.
        Assert.True(((sx - 150) * 0.55) + (sy - 150) > 40, $"shadow centred at {sx}, {sy}");
        Assert.True(((hx - 150) * 0.55) + (hy - 150) < -40, $"highlight centred at {hx}, {hy}");

        // The ring is shaded too, around its hole.
        Assert.Equal(3, cut.Count(p => Clipper.Area(Clipper.Intersect(p.Paths, Fixture[1].Paths, FillRule.NonZero, Precision)) > 1));
    }

    [Theory]
    [InlineData(4, 4, 4)]
    [InlineData(30, 20, 25)]
    [InlineData(250, 250, 120)]
    [InlineData(255, 0, 0)]
    public void BandTonesStayApartFromTheirBase(byte r, byte g, byte b)
    {
        var color = new ShapeColor(r, g, b);
        var cut = VectorStyles.Apply([new([Circle(256, 256, 200)], color)], Side, Side, new BuildOptions { Style = PictureStyle.Shaded });
        Assert.Contains(cut, p => p.Color == color);
        // Near black there is little room for a darker tone, and near the light end little for a
        // lighter one, so the base and one band are enough here.
        Assert.True(cut.Count >= 2, "no band at all");
        foreach (var piece in cut.Where(p => p.Color != color))
        {
            Assert.True(System.Numerics.Vector3.Distance(Lab(piece.Color), Lab(color)) >= PaletteRules.MinDistance);
        }
    }

    [Theory]
    [InlineData(512, 100)]
    [InlineData(1024, 400)]
    public void MosaicCellsFollowTheAskedCountOnAFilledCanvas(int side, int cells)
    {
        var canvas = new VectorPiece([[new(0, 0), new(side, 0), new(side, side), new(0, side)]], Blue);
        var options = new BuildOptions { Style = PictureStyle.Mosaic, Cells = cells, Seed = 11 };
        var cut = VectorStyles.Apply([canvas], side, side, options);
        Assert.InRange(cut.Count, cells * 0.9, cells * 1.3);
    }

    [Fact]
    public void MosaicFragmentsTooSmallForARegionJoinTheirPiece()
    {
        var options = new BuildOptions { Style = PictureStyle.Mosaic, Cells = 150, Seed = 2 };
        var minWidth = options.EffectiveMinWidth(Side, Side);
        var minArea = options.EffectiveMinArea(Side, Side);
        var cut = VectorStyles.Apply(Fixture, Side, Side, options);
        Assert.True(cut.Count > 100, $"only {cut.Count} pieces");

        // Unmerged, most fragments here would be too small or thin; merged, only the dot that came in so is left.
        var weak = cut.Where(p => Clipper.Area(p.Paths) < minArea || Clipper.InflatePaths(p.Paths, -minWidth, JoinType.Round, EndType.Polygon).Count == 0).ToList();
        // A weak piece passes only if some input has its colour and, within 0.01, its area, which
        // marks it as an input left uncut.
        Assert.All(weak, p => Assert.Contains(Fixture, f => f.Color == p.Color && System.Math.Abs(Clipper.Area(f.Paths) - Clipper.Area(p.Paths)) < 0.01));
    }

    [Fact]
    public void TheSeedAloneDecidesTheMosaic()
    {
        var options = new BuildOptions { Style = PictureStyle.Mosaic, Cells = 80, Seed = 5 };
        var first = Describe(VectorStyles.Apply(Fixture, Side, Side, options));
        Assert.Equal(first, Describe(VectorStyles.Apply(Fixture, Side, Side, options)));
        // Another seed must change the result, or the equality above would also pass for a mosaic
        // that ignored the seed.
        Assert.NotEqual(first, Describe(VectorStyles.Apply(Fixture, Side, Side, options with { Seed = 6 })));
    }

    [Fact]
    public void MosaicCutsRunAlongOutlinesOrStraightCellEdges()
    {
        var options = new BuildOptions { Style = PictureStyle.Mosaic, Cells = 60, Seed = 9 };
        // The mosaic may also cut along the band outlines of the shaded style, so these come from
        // a shaded run with otherwise equal options.
        var shaded = VectorStyles.Apply(Fixture, Side, Side, options with { Style = PictureStyle.Shaded });
        var seeds = VectorStyles.Cells(Fixture, Side, Side, options).Seeds;
        var cut = VectorStyles.Apply(Fixture, Side, Side, options);
        var offEdges = 0;
        foreach (var piece in cut)
        {
            foreach (var p in piece.Paths.SelectMany(path => path))
            {
                // A vertex off every shaded outline is on a cell edge: as near its second seed as its first.
                if (shaded.Any(s => VectorStyles.DistanceToOutline(s.Paths, p) < 0.01))
                {
                    continue;
                }

                // Sorted ascending, so the first two are the nearest seeds. On the border between
                // two cells they are equal up to rounding, while a vertex inside a cell is nearer
                // to one of them.
                var distances = seeds.Select(s => System.Math.Sqrt(((s.x - p.x) * (s.x - p.x)) + ((s.y - p.y) * (s.y - p.y)))).Order().ToArray();
                Assert.True(distances[1] - distances[0] < 0.02, $"vertex {p.x}, {p.y} lies on no outline and no cell edge");
                offEdges++;
            }
        }

        // Without this the test would also pass if every vertex lay on an outline and no cell edge
        // was ever measured.
        Assert.True(offEdges > 60);
    }

    /// <summary>
    /// The R format writes doubles so that they read back exactly, so equal text means equal
    /// coordinates. The order of pieces, paths and vertices counts too.
    /// </summary>
    private static string Describe(List<VectorPiece> pieces) =>
        string.Join(";", pieces.Select(p => $"{p.Color.Rgb}:" + string.Join("|", p.Paths.Select(path => string.Join(",", path.Select(v => $"{v.x:R} {v.y:R}"))))));

    private static System.Numerics.Vector3 Lab(ShapeColor c) => PaletteRules.Lab(c.R, c.G, c.B);

    /// <summary>
    /// Averages the vertices, not the area, so closely spaced points pull the result toward them;
    /// the direction checks leave a wide margin for that. Without vertices Average throws.
    /// </summary>
    private static (double X, double Y) Centre(PathsD paths)
    {
        var points = paths.SelectMany(p => p).ToList();
        return (points.Average(p => p.x), points.Average(p => p.y));
    }

    private static PathD Circle(double cx, double cy, double radius)
    {
        var path = new PathD();
        for (var i = 0; i < 96; i++)
        {
            var a = 2 * System.Math.PI * i / 96;
            path.Add(new PointD(cx + (radius * System.Math.Cos(a)), cy + (radius * System.Math.Sin(a))));
        }

        // Outer rings need a positive Clipper area, because the tests compare signed areas and let
        // reversed holes subtract.
        return Clipper.Area(path) > 0 ? path : Reversed(path);
    }

    private static PathD Reversed(PathD path)
    {
        // Reverse works in place, so a copy is turned and the caller's path keeps its direction.
        var copy = new PathD(path);
        copy.Reverse();
        return copy;
    }
}
