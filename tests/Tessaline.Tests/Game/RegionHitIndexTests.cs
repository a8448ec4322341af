/*
 * Tests that looking up a region through the hit index finds the same region as a plain walk, on
 * random, shipped and hand-built pictures. ReferenceHit gives the expected id. IndexedHit asks a
 * game manager whose level carries the index, and RegionAtWalkingAll is held to the same answer in
 * the pixel-by-pixel tests. Further tests bound the number of index entries and check that a
 * changed region list gets a new index.
 */
using System.Numerics;
using CsCheck;
using Quorvel;
using Quorvel.Tessaline;
using Tessaline.Tests.Support;

namespace Tessaline.Tests.Game;

/// <summary>The hit index, and the walk used while it is being built, give the same region as walking every region in file order, and the index stays small.</summary>
public sealed class RegionHitIndexTests
{
    // Small pictures whose points sit on whole and half pixels as often as between them, so edges and corners are hit.
    private static readonly Gen<Region> GenRegion =
        from x in Gen.Int[-3, 30]
        from y in Gen.Int[-3, 30]
        from w in Gen.Int[0, 24]
        from h in Gen.Int[0, 24]
        from points in Gen.Select(Gen.Int[-4, 52], Gen.Int[-4, 52], Gen.Bool, (px, py, whole) => whole ? new Vector2(px / 2, py / 2) : new Vector2(px / 2f, py / 2f)).Array[3, 8]
        from triangles in Gen.Int[0, points.Length - 1].Array[3, 18]
        select new Region
        {
            // Bounds are inclusive, so a width of 0 gives an empty box: x = 5 ends at 4. Points
            // are relative to the box corner and may lie outside it. Indices left over from the
            // last full triple are cut, so 17 become 15.
            Bounds = new RegionBounds(x, y, x + w - 1, y + h - 1),
            Points = [.. points],
            Triangles = [.. triangles.Take(triangles.Length / 3 * 3)],
        };

    [Fact]
    public void EveryPixelOfRandomOverlappingPicturesHitsTheRegionAWalkOfAllRegionsFinds()
    {
        GenRegion.Array[1, 12].Sample(
            regions =>
            {
                // Ids are list positions, so equal ids mean the same region even where several
                // overlap.
                var list = regions.Select((r, i) => { r.Id = i; return r; }).ToList();
                var index = RegionHitIndex.Build(list);
                // Covers all the geometry: the lowest point is -3 - 2 = -5 and the highest 30 + 26
                // = 56.
                for (var y = -5; y <= 58; y++)
                {
                    for (var x = -5; x <= 58; x++)
                    {
                        var expected = ReferenceHit(list, x, y);
                        Assert.Equal(expected, IndexedHit(list, index, x, y));
                        Assert.Equal(expected, GameManager.RegionAtWalkingAll(list.ToArray(), x, y)?.Id);
                    }
                }
            },
            iter: 300);
    }

    [Theory]
    [InlineData("mandala-05")]
    [InlineData("mandala-04")]
    [InlineData("tiger")]
    public void EveryPixelOfAShippedPictureHitsTheSameRegionAsAWalkOfAllRegions(string id)
    {
        var data = Parse(File.ReadAllBytes(Path.Combine(RepositoryPaths.Resources, "Levels", id + "_bytes.bytes")));
        // The loader must have built the index itself; nothing here asks for one.
        var index = Assert.IsType<RegionHitIndex>(data.HitIndex);
        var regions = data.Regions.ToArray();
        // A fixed seed repeats the same points on each run; the ranges reach two pixels beyond
        // each side of the picture.
        var random = new Random(5);
        for (var n = 0; n < 4000; n++)
        {
            var x = random.Next(-2, data.ImageWidth + 2);
            var y = random.Next(-2, data.ImageHeight + 2);
            var expected = ReferenceHit(data.Regions, x, y);
            Assert.Equal(expected, IndexedHit(data.Regions, index, x, y));
            Assert.Equal(expected, GameManager.RegionAtWalkingAll(regions, x, y)?.Id);
        }
    }

    [Fact]
    public void ManyTrianglesOverTheWholePictureStayWithinTheEntryBudget()
    {
        // A hostile file: every triangle covers every pixel, which a grid of small cells would list a million times over.
        var regions = Enumerable.Range(0, 400).Select(i => new Region
        {
            Id = i,
            Bounds = new RegionBounds(0, 0, 1999, 1999),
            Points = [new(0, 0), new(2000, 0), new(0, 2000), new(2000, 2000)],
            Triangles = [.. Enumerable.Range(0, 100).SelectMany(t => t % 2 == 0 ? new[] { 0, 1, 2 } : [1, 3, 2])],
        }).ToList();

        var index = RegionHitIndex.Build(regions);

        // 400 regions of 100 triangles make 40,000, each listed at least once, and at most 16
        // entries per triangle on average.
        Assert.InRange(index.EntryCount, 40_000, 16 * 40_000);
        // The regions are identical, so file order decides and the first one wins.
        Assert.Equal(0, IndexedHit(regions, index, 1000, 1000));
    }

    [Fact]
    public void HandBuiltDataGetsAnIndexThatFollowsAChangedRegionList()
    {
        var data = new LevelFileData { Regions = [Square(0, 0, 0)] };
        // No index was set, so the first call builds one, and it is kept while the list stays the
        // same.
        var first = data.GetHitIndex();
        Assert.Same(first, data.GetHitIndex());

        data.Regions.Add(Square(1, 10, 10));
        var second = data.GetHitIndex();
        Assert.NotSame(first, second);
        Assert.Equal(1, IndexedHit(data.Regions, second, 12, 12));
    }

    /// <summary>
    /// A square of 4 x 4 pixels: the inclusive bounds end at x + 3, while the points are corners
    /// relative to (x, y) and so reach 4.
    /// </summary>
    private static Region Square(int id, int x, int y) => new()
    {
        Id = id,
        Bounds = new RegionBounds(x, y, x + 3, y + 3),
        Points = [new(0, 0), new(4, 0), new(4, 4), new(0, 4)],
        Triangles = [0, 1, 2, 0, 2, 3],
    };

    /// <summary>
    /// Runs the load worker on the calling thread, so the result is there when Run returns; missing
    /// data becomes an exception with the worker's error.
    /// </summary>
    private static LevelFileData Parse(byte[] bytes)
    {
        var worker = new LevelFileLoader.LoadWorker(bytes);
        worker.Run();
        return worker.Data ?? throw new InvalidOperationException(worker.Error);
    }

    /// <summary>
    /// Goes through GetRegionAt on a bare game manager, which tests the lookup as the game uses it.
    /// The index must have been built from this same region list.
    /// </summary>
    private static int? IndexedHit(List<Region> regions, RegionHitIndex index, int x, int y)
    {
        var game = new GameManager();
        var level = new LevelData { LevelFileData = new LevelFileData { Regions = regions, HitIndex = index } };
        game.ActiveLevelData = level;
        return game.GetRegionAt(x, y)?.Id;
    }

    // The hit test as a plain walk: the first region strictly holding the pixel's corner, else the first whose bounds
    // hold the pixel and whose triangles hold its centre, edges counted.
    private static int? ReferenceHit(List<Region> regions, int x, int y)
    {
        var game = new GameManager();
        foreach (var region in regions)
        {
            if (game.IsPixelInRegion(region, x, y))
            {
                return region.Id;
            }
        }

        // Starts only after the strict test failed for all regions, so a later region that
        // strictly holds the pixel beats an earlier one merely touched at an edge.
        foreach (var region in regions)
        {
            var b = region.Bounds;
            if (y > b.MaxY || x < b.MinX || y < b.MinY || x > b.MaxX)
            {
                continue;
            }

            // Moves the pixel's centre into the region's own coordinates: x = 12 with MinX = 10
            // gives 2.5.
            var p = new Vector2(x + 0.5f - b.MinX, y + 0.5f - b.MinY);
            for (var i = 0; i + 2 < region.Triangles.Count; i += 3)
            {
                var a = region.Points[region.Triangles[i]];
                var c = region.Points[region.Triangles[i + 1]];
                var d = region.Points[region.Triangles[i + 2]];
                // A triangle without area is skipped, as a point on its line would give three
                // zeros and pass the sign test below.
                if (Quorvel.Math.TriangleContainsPointHelper(a, c, d) == 0f)
                {
                    continue;
                }

                var d1 = Quorvel.Math.TriangleContainsPointHelper(p, d, a);
                var d2 = Quorvel.Math.TriangleContainsPointHelper(p, a, c);
                var d3 = Quorvel.Math.TriangleContainsPointHelper(p, c, d);
                // Points may run either way round the triangle, so three results of one sign mean
                // inside; a zero means the centre is on an edge line.
                if ((d1 >= 0f && d2 >= 0f && d3 >= 0f) || (d1 <= 0f && d2 <= 0f && d3 <= 0f))
                {
                    return region.Id;
                }
            }
        }

        return null;
    }
}
