/*
 * Exercises LoadManager's limit on parallel loads, its sharing and cancelling of requests, and its
 * dropping of old pictures. Start must come first in each test: it writes small level files,
 * starts a headless host and adds the manager to the scene. Tests then call Load with callbacks
 * from Record, which append to the shared calls list, and step the host by hand, since loads are
 * finished during its frames. What is checked is the calls list, the manager's own lists and
 * whether each level holds its parsed data.
 */
using Quorvel.Platform;
using Quorvel.Tessaline;
using Tessaline.Tests.Support;

namespace Tessaline.Tests.Load;

public sealed class LoadManagerTests : IDisposable
{
    /// <summary>
    /// Limits waits on real background work; when it runs out, the wait answers false and the
    /// assertion around it fails.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);
    private readonly TestWorld world = new();
    private readonly List<(string Id, string Requester, bool Success)> calls = [];
    /// <summary>
    /// The host and the manager stay null until Start has run.
    /// </summary>
    private HeadlessHost host = null!;
    private LoadManager manager = null!;

    public void Dispose() => world.Dispose();

    [Fact]
    public void FiveRequestsStartFourLoadsAndTheFifthStartsWhenOneFinishes()
    {
        var levels = Start(5);
        var ids = levels.Select(l => manager.Load(l, Record("grid"))).ToArray();
        Assert.Equal([1, 2, 3, 4, 5], ids);
        Assert.Equal(levels[..4], manager.ActiveLoadingOperations.Select(o => o.LevelData));
        Assert.Equal([levels[4]], manager.QueuedLoadingOperations.Select(o => o.LevelData));
        // A queued operation has no loader yet, so nothing has been read for it.
        Assert.Null(manager.QueuedLoadingOperations[0].LevelFileLoader);

        Assert.True(host.StepUntil(() => calls.Count > 0, Timeout));
        // Exactly one call can be expected because at most one load finishes per frame and the
        // wait ends with that frame.
        Assert.Single(calls);
        Assert.Empty(manager.QueuedLoadingOperations);
        // The fifth load took the free place in the same frame, so the count is back at four.
        Assert.Equal(4, manager.ActiveLoadingOperations.Count);
        Assert.Contains(manager.ActiveLoadingOperations, o => o.LevelData == levels[4] && o.LevelFileLoader != null);

        Assert.True(host.StepUntil(() => calls.Count == 5, Timeout));
        Assert.All(calls, c => Assert.True(c.Success));
        Assert.All(levels, l => Assert.NotNull(l.LevelFileData));
        Assert.Empty(manager.ActiveLoadingOperations);
    }

    [Fact]
    public void AtMostOneLoadFinishesPerFrame()
    {
        var levels = Start(4);
        foreach (var level in levels)
        {
            manager.Load(level, Record("grid"));
        }

        host.Step();
        // The host isn't stepped while waiting here, so all four parses are done before the next
        // frame and just the manager's own pace is left to measure.
        Assert.True(SpinUntil(() => manager.ActiveLoadingOperations.All(o => o.LevelFileLoader!.Worker?.Stopped == true)));
        for (var frame = 1; frame <= 4; frame++)
        {
            host.Step();
            Assert.Equal(frame, calls.Count);
        }

        // Loads that are ready together are reported in the order they were asked for.
        Assert.Equal(levels.Select(l => l.Id), calls.Select(c => c.Id));
    }

    [Fact]
    public void RequestsForOnePictureShareOneLoadAndAreCalledBackInOrder()
    {
        var levels = Start(1);
        // LoadLevel and Load draw ids from one sequence and join the same operation.
        var first = manager.LoadLevel(levels[0], Record("cell"));
        var second = manager.Load(levels[0], Record("popup"));
        Assert.True(first > 0 && second > first);
        Assert.Single(manager.ActiveLoadingOperations);
        Assert.True(host.StepUntil(() => calls.Count == 2, Timeout));
        Assert.Equal([("L0", "cell", true), ("L0", "popup", true)], calls);
    }

    [Fact]
    public void AParsedPictureAnswersZeroMovesToTheRecentEndAndNeverCallsBack()
    {
        var levels = Start(2);
        LoadAll(levels);
        calls.Clear();
        // LoadAll used ids 1 and 2, and this call uses up 3 although it answers 0, which is why
        // the next new request gets 4.
        Assert.Equal(0, manager.Load(levels[0], Record("again")));
        // The front of the queue is the picture asked for longest ago, so a repeated request
        // protects a picture from being dropped next.
        Assert.Equal([levels[1], levels[0]], manager.LoadedLevelsQueue);
        Assert.Empty(manager.ActiveLoadingOperations);
        host.StepFrames(5);
        Assert.Empty(calls);

        // The counter moved on even though 0 was answered.
        Assert.Equal(4, manager.Load(Level("L9"), Record("x")));
    }

    [Fact]
    public void CancellingOneOfTwoRequestsKeepsTheLoadForTheOther()
    {
        var levels = Start(1);
        var cell = manager.Load(levels[0], Record("cell"));
        manager.Load(levels[0], Record("popup"));
        manager.Cancel("L0", cell);
        // An id that no request holds is ignored and must not disturb the remaining one.
        manager.Cancel("L0", 999);
        Assert.True(host.StepUntil(() => calls.Count == 1, Timeout));
        // Extra frames give a wrongly kept callback the chance to show up.
        host.StepFrames(3);
        Assert.Equal([("L0", "popup", true)], calls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CancellingEveryRequestAbandonsTheLoadAndFreesItsPlace(bool allAtOnce)
    {
        var levels = Start(5);
        // Both requests share one place, so L0 to L3 fill the four places and L4 has to queue.
        var a = manager.Load(levels[0], Record("cell"));
        var b = manager.Load(levels[0], Record("popup"));
        foreach (var level in levels[1..])
        {
            manager.Load(level, Record("grid"));
        }

        // One frame first, so that the cancel meets a load already under way.
        host.Step();
        if (allAtOnce)
        {
            // The id -1 stands for all requests for that picture.
            manager.Cancel("L0", -1);
        }
        else
        {
            manager.Cancel("L0", a);
            manager.Cancel("L0", b);
        }

        Assert.DoesNotContain(manager.ActiveLoadingOperations, o => o.LevelData == levels[0]);
        // The queued load moves up within the cancel itself, before another frame runs.
        Assert.Contains(manager.ActiveLoadingOperations, o => o.LevelData == levels[4]);
        Assert.True(host.StepUntil(() => calls.Count == 4, Timeout));
        host.StepFrames(5);
        Assert.DoesNotContain(calls, c => c.Id == "L0");
        Assert.Null(levels[0].LevelFileData);

        // Cancelling what has already been called back, or was never asked for, does nothing.
        manager.Cancel("L1", 3);
        manager.Cancel("nothing", -1);
    }

    [Fact]
    public void CancellingAQueuedRequestRemovesItFromTheQueue()
    {
        var levels = Start(5);
        var ids = levels.Select(l => manager.Load(l, Record("grid"))).ToArray();
        manager.Cancel("L4", ids[4]);
        Assert.Empty(manager.QueuedLoadingOperations);
        Assert.True(host.StepUntil(() => calls.Count == 4, Timeout));
        host.StepFrames(3);
        Assert.Equal(4, calls.Count);
        Assert.Null(levels[4].LevelFileData);
    }

    [Fact]
    public void ACancelFromInsideAnotherRequestersCallbackIsHonoured()
    {
        var levels = Start(1);
        // The callback reads this variable when it runs, in a later frame, and by then it holds
        // the second request's id.
        var later = 0;
        manager.Load(levels[0], (l, s) =>
        {
            calls.Add((l.Id, "first", s));
            manager.Cancel(l.Id, later);
        });
        later = manager.Load(levels[0], Record("second"));
        Assert.True(host.StepUntil(() => calls.Count == 1, Timeout));
        host.StepFrames(3);
        // The manager must look again before each callback, because an earlier one may have
        // cancelled a later request.
        Assert.Equal([("L0", "first", true)], calls);
    }

    [Fact]
    public void TheBoundDropsTheLeastRecentlyRequestedPicture()
    {
        var levels = Start(3);
        manager.MaxLoadedLevels = 2;
        LoadAll(levels[..2]);
        var share = new Disposable();
        // A handle that records its disposal shows that dropping a picture also releases its share
        // texture.
        levels[0].ShareTexture = new Texture2D(2, 2) { BackendHandle = share };
        // The drop happens inside Load, so it can be checked before any frame runs.
        manager.Load(levels[2], Record("grid"));
        Assert.Null(levels[0].LevelFileData);
        Assert.Null(levels[0].ShareTexture);
        Assert.True(share.Disposed);
        Assert.Equal([levels[1], levels[2]], manager.LoadedLevelsQueue);
        Assert.True(host.StepUntil(() => levels[2].LevelFileData != null, Timeout));

        // A dropped picture loads again on request.
        manager.Load(levels[0], Record("grid"));
        Assert.True(host.StepUntil(() => levels[0].LevelFileData != null, Timeout));
        // With a bound of 2, bringing back the first picture pushed out levels[1], by then the
        // oldest.
        Assert.Equal([levels[2], levels[0]], manager.LoadedLevelsQueue);
    }

    [Fact]
    public void APictureStillLoadingIsNeverDroppedByTheBound()
    {
        var levels = Start(3);
        manager.MaxLoadedLevels = 1;
        manager.Load(levels[0], Record("grid"));
        manager.Load(levels[1], Record("grid"));
        manager.Load(levels[2], Record("grid"));
        // The queue may exceed the bound, here three against one, as long as its pictures are
        // still loading.
        Assert.Equal(levels, manager.LoadedLevelsQueue);
        Assert.True(host.StepUntil(() => calls.Count == 3, Timeout));
        Assert.All(calls, c => Assert.True(c.Success));
    }

    [Fact]
    public void LowMemoryLowersTheBoundForGoodAndDropsTheThreeOldest()
    {
        var levels = Start(11);
        using var log = new LogRecorder();
        // Nine pictures are loaded and a tenth is still loading, which gives the count of 10 in
        // the log message.
        LoadAll(levels[..9]);
        manager.Load(levels[9], Record("grid"));
        App.RaiseLowMemory();
        Assert.Equal(8, manager.MaxLoadedLevels);
        Assert.Contains("Low memory, setting maxLoadedLevels to 8 (Num loaded levels == 10)", log.Messages(LogLevel.Info));
        Assert.All(levels[..3], l => Assert.Null(l.LevelFileData));
        // Ten less the three oldest leaves seven, so the next request brings the queue to eight,
        // right at the new bound.
        Assert.Equal(levels[3..10], manager.LoadedLevelsQueue);

        // The loading picture kept its request and finishes.
        Assert.True(host.StepUntil(() => levels[9].LevelFileData != null, Timeout));
        manager.Load(levels[10], Record("grid"));
        Assert.Equal(8, manager.LoadedLevelsQueue.Count);
    }

    [Theory]
    [InlineData(3, 1)]
    [InlineData(1, 1)]
    public void LowMemoryWithFewPicturesDropsThemAll(int loaded, int bound)
    {
        var levels = Start(loaded);
        LoadAll(levels);
        App.RaiseLowMemory();
        // The bound doesn't fall below 1, even when a single picture was loaded.
        Assert.Equal(bound, manager.MaxLoadedLevels);
        Assert.Empty(manager.LoadedLevelsQueue);
        Assert.All(levels, l => Assert.Null(l.LevelFileData));
    }

    [Fact]
    public void APictureBeingPlayedKeepsItsDataThroughTheBoundAndLowMemory()
    {
        var levels = Start(6);
        // The manager takes the picture being played from this component's ActiveLevelData, so the
        // component has to be in the scene.
        var game = host.Scene.Find("Managers")!.AddComponent<GameManager>();
        manager.MaxLoadedLevels = 2;
        LoadAll(levels[..1]);
        game.ActiveLevelData = levels[0];
        foreach (var level in levels[1..4])
        {
            // Loading one at a time matters: a picture that is still loading can't be dropped, so
            // a batch would hide the effect of the bound.
            LoadAll([level]);
        }

        Assert.NotNull(levels[0].LevelFileData);
        Assert.Null(levels[1].LevelFileData);
        // Three pictures remain under a bound of 2, because the oldest is being played and is
        // spared; levels[1] went in its stead.
        Assert.Equal([levels[0], levels[2], levels[3]], manager.LoadedLevelsQueue);

        App.RaiseLowMemory();
        // Low memory drops the other two pictures and spares the played one too.
        Assert.NotNull(levels[0].LevelFileData);
        Assert.Equal([levels[0]], manager.LoadedLevelsQueue);

        // Once another picture is played, the old one is an ordinary picture again.
        game.ActiveLevelData = levels[4];
        LoadAll(levels[4..5]);
        Assert.Null(levels[0].LevelFileData);
        Assert.Equal([levels[4]], manager.LoadedLevelsQueue);
    }

    [Fact]
    public void AMissingOrMalformedBytesFileCallsEveryRequesterBackWithFalse()
    {
        world.AddLevel("gone", null);
        world.AddLevel("bad", LevelBytes.RedSquare()[..50]);
        // The two levels are registered before this call because it starts the host; a count of 0
        // adds no further ones.
        Start(0);
        using var log = new LogRecorder();
        var gone = Level("gone");
        var bad = Level("bad");
        manager.Load(gone, Record("cell"));
        manager.Load(gone, Record("popup"));
        manager.Load(bad, Record("cell"));
        Assert.True(host.StepUntil(() => calls.Count == 3, Timeout));
        // Requesters of one picture are called back together, before the next picture's result is
        // reported.
        Assert.Equal([("gone", "cell", false), ("gone", "popup", false), ("bad", "cell", false)], calls);
        Assert.Null(gone.LevelFileData);
        Assert.Null(bad.LevelFileData);
        Assert.Contains("[LevelLoadManager] Error loading level btyes file from resources. Id: gone, Resource path: Levels/gone_bytes", log.Messages(LogLevel.Error));
        Assert.Contains(log.Messages(LogLevel.Error), m => m.StartsWith("[LevelLoadManager] Error loading level file with Id bad. Error message: The file ends too early", StringComparison.Ordinal));
        // A failed picture keeps its place in the queue although it holds no data.
        Assert.Equal([gone, bad], manager.LoadedLevelsQueue);
    }

    [Fact]
    public void ALoadCancelledWhileItsBytesArePendingKeepsNoBytes()
    {
        var levels = Start(1);
        var id = manager.Load(levels[0], Record("cell"));
        // No frame has run since the request, so the bytes are still being fetched when it is
        // cancelled.
        manager.Cancel(levels[0].Id, id);
        for (var i = 0; i < 5; i++)
        {
            host.Step();
            // The sleeps give the abandoned read real time to finish, so that its bytes could be
            // released.
            Thread.Sleep(40);
        }

        // A cached copy would still answer with the old bytes after the file changed.
        world.WriteResource("Levels/L0_bytes.bytes", [1, 2, 3]);
        var fresh = host.Resources.Load("Levels/L0_bytes") as TextResource;
        Assert.Equal([1, 2, 3], fresh!.Bytes.ToArray());
        Assert.Empty(calls);
    }

    [Fact]
    public void ARequesterRetryingFromItsFailureStartsANewLoadOnALaterFrame()
    {
        world.AddLevel("gone", null);
        Start(0);
        var gone = Level("gone");
        var failures = 0;
        // Declared before it is assigned so that the callback can pass itself to Load.
        LoadComplete retry = null!;
        retry = (level, success) =>
        {
            // Bounded here so that the old behaviour, answering the retry in the same frame, ends the test.
            if (++failures < 50)
            {
                manager.Load(level, retry);
            }
        };
        manager.Load(gone, retry);
        Assert.True(host.StepUntil(() => failures > 0, Timeout));
        // Had the retry been answered in the same frame, the count would already be higher.
        Assert.Equal(1, failures);
        // The retry is a new operation and already holds a place.
        Assert.Single(manager.ActiveLoadingOperations);

        Assert.True(host.StepUntil(() => failures > 1, Timeout));
        Assert.Equal(2, failures);
    }

    [Fact]
    public void ACancelOfEveryRequestFromACallbackAlsoDropsARetry()
    {
        world.AddLevel("gone", null);
        Start(0);
        var gone = Level("gone");
        manager.Load(gone, (level, _) =>
        {
            manager.Load(level, Record("retry"));
            // This cancels both the retry just made and the second request, which is still waiting
            // for its callback.
            manager.Cancel(level.Id, -1);
        });
        manager.Load(gone, Record("second"));
        Assert.True(host.StepUntil(() => manager.ActiveLoadingOperations.Count == 0 && manager.QueuedLoadingOperations.Count == 0, Timeout));
        for (var i = 0; i < 5; i++)
        {
            host.Step();
        }

        // The first callback records nothing, so an empty list means that neither the retry nor
        // the second request was answered.
        Assert.Empty(calls);
    }

    /// <summary>
    /// Waits without stepping the host, so just background work moves on in the meantime.
    /// </summary>
    private static bool SpinUntil(Func<bool> condition) => SpinWait.SpinUntil(condition, Timeout);

    /// <summary>
    /// Makes a new object on each call; parsed data lands on the object that was passed to Load, so
    /// a test must keep hold of it.
    /// </summary>
    private static LevelData Level(string id) => new() { LevelFile = "Levels/" + id };

    private LevelData[] Start(int count)
    {
        for (var i = 0; i < count; i++)
        {
            world.AddLevel("L" + i, LevelBytes.Level(8, 8, [(i, 0, 0)], RegionRecord.Rectangle(0, 0, 0, 8, 8)));
        }

        host = world.Start();
        // The object's name matters, as one test finds it again by that name to add a GameManager.
        manager = host.Scene.CreateObject("Managers").AddComponent<LoadManager>();
        return Enumerable.Range(0, count).Select(i => Level("L" + i)).ToArray();
    }

    /// <summary>
    /// Works for pictures that are not loaded yet: a parsed one answers 0 without a callback, and
    /// the wait for one call per level would then run out.
    /// </summary>
    private void LoadAll(LevelData[] levels)
    {
        var before = calls.Count;
        foreach (var level in levels)
        {
            manager.Load(level, Record("setup"));
        }

        Assert.True(host.StepUntil(() => calls.Count == before + levels.Length, Timeout));
    }

    private LoadComplete Record(string requester) => (level, success) => calls.Add((level.Id, requester, success));

    private sealed class Disposable : IDisposable
    {
        public bool Disposed { get; private set; }

        public void Dispose() => Disposed = true;
    }
}
