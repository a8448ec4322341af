/*
 * Drives a single LevelFileLoader without the manager: Start asks for the bytes, stepping the host
 * lets that request finish, and repeated calls to Check move the load on and report its state.
 * Both tests guard the same rule, that a level ends up with its whole data or with none.
 */
using Quorvel.Platform;
using Quorvel.Tessaline;
using Tessaline.Tests.Support;

namespace Tessaline.Tests.Load;

public sealed class LevelFileLoaderTests
{
    [Fact]
    public void AMissingBytesFileIsAnErrorOnThePollAfterTheRequestFinishes()
    {
        using var world = new TestWorld();
        // Passing null registers the level without a bytes file.
        var level = world.AddLevel("lost", null);
        world.Start();
        using var log = new LogRecorder();
        var loader = new LevelFileLoader();
        loader.Start(level);
        // The request needs a host step to finish, so the first poll can't know yet that the file
        // is missing.
        Assert.Equal(LoadResult.InProgress, loader.Check());
        world.Host!.Step();
        Assert.Equal(LoadResult.Error, loader.Check());
        Assert.Equal(["[LevelLoadManager] Error loading level btyes file from resources. Id: lost, Resource path: Levels/lost_bytes"], log.Messages(LogLevel.Error));
        Assert.Null(level.LevelFileData);
    }

    [Fact]
    public void AParseThatWasStoppedIsNeverInstalled()
    {
        using var world = new TestWorld();
        // The 20000 regions make the parse long, which gives the cancel a chance to arrive while
        // it is running.
        var level = world.AddLevel("big", LevelBytes.Level(8, 8, [(1, 2, 3)], Enumerable.Repeat(RegionRecord.Rectangle(0, 0, 0, 8, 8), 20000).ToArray()));
        var host = world.Start();
        using var log = new LogRecorder();
        var loader = new LevelFileLoader();
        loader.Start(level);
        host.Step();
        Assert.Equal(LoadResult.InProgress, loader.Check());
        loader.Cancel();
        var result = LoadResult.InProgress;
        // A cancelled loader must still reach a final result instead of staying in progress.
        Assert.True(host.StepUntil(() => (result = loader.Check()) != LoadResult.InProgress, TimeSpan.FromSeconds(10)));

        // The parse may have finished before the stop was seen; either way nothing partial is installed.
        if (result == LoadResult.Complete)
        {
            Assert.Equal(20000, level.LevelFileData!.Regions.Count);
        }
        else
        {
            Assert.Null(level.LevelFileData);
            Assert.Equal(["[LevelLoadManager] Error loading level file with Id big. Error message: The parse was stopped before it finished."], log.Messages(LogLevel.Error));
        }
    }
}
