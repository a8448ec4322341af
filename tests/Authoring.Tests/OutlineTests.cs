using Clipper2Lib;
using CsCheck;
using Quorvel.Tessaline.Authoring.Pipeline;

namespace Quorvel.Tessaline.Authoring.Tests;

public sealed class OutlineTests
{
    [Fact]
    public void TracedOutlinesOfRandomRegionsEncloseExactlyTheirPixels()
    {
        // Random maps of three classes have holes, diagonal touches and regions reaching the border.
        Gen.Int[0, 2].Array[12 * 9].Sample(classes =>
        {
            var map = RegionMap.Build(12, 9, classes);
            var loops = OutlineTracer.Trace(map, 16);
            for (var r = 0; r < map.Count; r++)
            {
                var area = loops[r].Sum(l => Clipper.Area(l)) / 256.0;
                if (area != map.Area[r])
                {
                    return false;
                }

                // Outer loops run counter-clockwise and holes clockwise, so filling what is positive is the region.
                // Its triangles never cover more than the region, and at most a sliver of 1/16 pixel less.
                var triangles = LevelBuilder.TriangulateChecked(Clipper.Union(new Paths64(loops[r]), FillRule.Positive));
                var perimeter = loops[r].Sum(l => l.Select((p, i) => System.Math.Abs(p.X - l[(i + 1) % l.Count].X) + System.Math.Abs(p.Y - l[(i + 1) % l.Count].Y)).Sum());
                var covered = triangles?.Sum(t => System.Math.Abs(Clipper.Area(t))) ?? 0;
                if (triangles == null || covered > map.Area[r] * 256.0 || covered < (map.Area[r] * 256.0) - (perimeter * 3))
                {
                    return false;
                }
            }

            return true;
        }, iter: 1000);
    }

    [Fact]
    public void AnOutlineWhoseCollinearEdgesDefeatTheTriangulatorIsCoveredExactlyInPieces()
    {
        // A mosaic cell of a library picture (1/256 pixel units): two edges on one vertical line made the polygon
        // library return triangles half again the outline's area, however far the outline was moved inward.
        var outline = new Paths64
        {
            Clipper.MakePath([76775, 125366, 69255, 147268, 69255, 143945, 64000, 141055, 64000, 125293, 69255, 128184, 69255, 119032, 71809, 119032]),
        };
        Assert.True(Clipper.Triangulate(outline, out var plain, true) != TriangulateResult.success
            || System.Math.Abs(plain.Sum(t => System.Math.Abs(Clipper.Area(t))) - Clipper.Area(outline)) > 1);

        var triangles = LevelBuilder.TriangulateChecked(outline);
        Assert.NotNull(triangles);
        // Never more than the outline, and less by a sliver of a few 1/256 pixel steps at most.
        Assert.InRange(triangles.Sum(t => System.Math.Abs(Clipper.Area(t))), Clipper.Area(outline) * 0.999, Clipper.Area(outline) + 1);
        Assert.All(triangles, t => Assert.DoesNotContain(Clipper.Difference(new Paths64 { t }, outline, FillRule.NonZero), d => System.Math.Abs(Clipper.Area(d)) > 1));
    }

    [Fact]
    public void DiagonalTouchesStayApartAndAStaircaseSimplifiesToALine()
    {
        // Two pixels of one class touching only at a corner are two regions.
        var map = RegionMap.Build(2, 2, [1, 0, 0, 1]);
        Assert.Equal(4, map.Count);

        // A unit staircase of 20 steps becomes a straight diagonal.
        var path = new Path64();
        for (var i = 0; i < 20; i++)
        {
            path.Add(new Point64(i * 16, i * 16));
            path.Add(new Point64((i + 1) * 16, i * 16));
        }

        path.Add(new Point64(20 * 16, 20 * 16));
        path.Add(new Point64(0, 20 * 16));
        var simplified = OutlineSimplifier.Simplify(OutlineSimplifier.SmoothSteps(path, 16), 16);
        Assert.InRange(simplified.Count, 3, 5);
        Assert.InRange(System.Math.Abs(Clipper.Area(simplified)), 0.95 * 200 * 256, 1.05 * 200 * 256);
    }
}
