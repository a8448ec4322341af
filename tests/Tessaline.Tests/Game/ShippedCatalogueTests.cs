/*
 * Plays every shipped picture to completion on one headless host. Each level is loaded through
 * LoadManager, made the active level, then coloured region by region at a pixel that PixelOf
 * finds. ActiveLevelData must be set first, because GetRegionAt and TryColorRegion are given no
 * level. The log recorder spans the whole run, so an error logged at any step fails the test at
 * the end.
 */
using Quorvel.Platform;
using Quorvel.Tessaline;
using Tessaline.Tests.Support;

namespace Tessaline.Tests.Game;

public sealed class ShippedCatalogueTests
{
    [Fact]
    public void EveryShippedPictureLoadsAndCanBeColouredToTheEnd()
    {
        using var world = new TestWorld();
        using var host = new HeadlessHost(new HostOptions { ResourcesPath = RepositoryPaths.Resources, DataPath = world.DataPath });
        using var log = new LogRecorder();
        var game = Managers.Add(host);
        host.Step();
        Assert.True(game.AllLevels.Count >= 3);
        Assert.Equal(game.AllLevels.Count, game.AllLevels.Select(l => l.Id).Distinct().Count());

        foreach (var level in game.AllLevels)
        {
            var result = (bool?)null;
            LoadManager.Instance!.Load(level, (_, ok) => result = ok);
            Assert.True(host.StepUntil(() => result != null, TimeSpan.FromSeconds(10)), level.Id);
            Assert.True(result, level.Id);

            game.ActiveLevelData = level;
            var regions = level.LevelFileData!.Regions;
            var remaining = regions.Count(r => r.ColorIndex >= 0);
            foreach (var region in regions)
            {
                var (x, y) = PixelOf(game, region);
                Assert.True(x >= 0, $"{level.Id}: region {region.Id} has no pixel that hits it");
                var coloured = game.TryColorRegion(x, y, region.ColorIndex, out var completed, out _, out _);
                // Regions with a negative ColorIndex must be refused, which is why the remaining
                // count leaves them out.
                Assert.True(region.ColorIndex >= 0 == coloured, $"{level.Id}: region {region.Id} at ({x}, {y})");
                if (coloured)
                {
                    remaining--;
                    // Completion must be reported on the last colourable region and no sooner:
                    // with three of them, completed reads false, false, true.
                    Assert.True(remaining == 0 == completed, $"{level.Id}: region {region.Id}, {remaining} left, completed {completed}");
                }
            }

            Assert.True(level.LevelSaveData.IsCompleted, level.Id);
        }

        Assert.Empty(log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Scans the bounds with both ends included, as a pixel inside them may belong to another
    /// region; (-1, -1) means that none hit.
    /// </summary>
    private static (int X, int Y) PixelOf(GameManager game, Region region)
    {
        var b = region.Bounds;
        for (var y = b.MinY; y <= b.MaxY; y++)
        {
            for (var x = b.MinX; x <= b.MaxX; x++)
            {
                if (game.GetRegionAt(x, y) == region)
                {
                    return (x, y);
                }
            }
        }

        return (-1, -1);
    }
}
