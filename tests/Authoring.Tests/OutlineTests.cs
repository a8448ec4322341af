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
