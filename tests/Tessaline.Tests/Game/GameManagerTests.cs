/*
 * Covers the normal rules of play: reading the catalogue, colouring a region, awarding coins and
 * hints, listing works, unlocking, deleting progress and restoring it after a restart. A test
 * calls StartGame, which builds the manager and subscribes to its events, then Play to make a
 * picture active and loaded, then Tap to colour. Outcomes are read from the level records, the
 * currency amounts and the shared event list. Tests that restart call StartGame a second time on
 * the same world, so the save on disk is the link between the two runs.
 */
using Quorvel;
using Quorvel.Platform;
using Quorvel.Tessaline;
using Tessaline.Tests.Support;

namespace Tessaline.Tests.Game;

public sealed class GameManagerTests : IDisposable
{
    private readonly TestWorld world = new();
    /// <summary>
    /// Filled by the handlers StartGame registers, in the order raised. Tests clear it when they
    /// want to look at one stretch of play only.
    /// </summary>
    private readonly List<(string Event, string Level)> events = [];
    private GameManager game = null!;

    /// <summary>
    /// In "pair", colour 0 covers x 0 to 3 and colour 1 covers x 4 to 7, both at y 0 to 3, while
    /// the region with index -1 fills y 4 to 7. Tapping (2, 1) with 0 and (6, 1) with 1 therefore
    /// finishes the picture.
    /// </summary>
    public GameManagerTests()
    {
        // Two squares of colours 0 and 1 side by side, a region of no palette colour on top, and a second picture.
        world.AddLevel("pair", LevelBytes.Level(
            8, 8, [(255, 0, 0), (0, 0, 255)],
            RegionRecord.Rectangle(0, 0, 0, 4, 4),
            RegionRecord.Rectangle(1, 4, 0, 4, 4),
            RegionRecord.Rectangle(-1, 0, 4, 8, 4)));
        world.AddLevel("solo", LevelBytes.Level(4, 4, [(0, 255, 0)], RegionRecord.Rectangle(0, 0, 0, 4, 4)));
        world.AddLevel("other", LevelBytes.Level(4, 4, [(0, 255, 0)], RegionRecord.Rectangle(0, 0, 0, 4, 4)));
        world.WriteResource("Catalogue.json", """
            // Comments are allowed.
            [
              { "displayName": "First", "levels": [
                { "levelFile": "Levels/pair", "coinsToAward": 7, "locked": false, "coinsToUnlock": 0 },
                { "levelFile": "Levels/solo", "coinsToAward": 0 } ] },
              { "displayName": "Second", "levels": [ { "levelFile": "Levels/other", "coinsToAward": 3, "locked": true, "coinsToUnlock": 20 } ] }
            ]
            """);
    }

    /// <summary>
    /// Looked up by catalogue position on each use, so after a restart it gives the new manager's
    /// level and not the old one. Reordering the catalogue above would break these three
    /// properties.
    /// </summary>
    private LevelData Pair => game.AllLevels[0];

    private LevelData Solo => game.AllLevels[1];

    private LevelData Other => game.AllLevels[2];

    public void Dispose() => world.Dispose();

    [Fact]
    public void TheCatalogueComesFromTheNamedResource()
    {
        StartGame();
        Assert.Equal(["First", "Second"], game.Categories.Select(c => c.DisplayName));
        Assert.Equal(["pair", "solo", "other"], game.AllLevels.Select(l => l.Id));
        // Two reads must give the same list object, so the flattened list is not rebuilt on each
        // access.
        Assert.Same(game.AllLevels, game.AllLevels);
        Assert.Equal((7, false, 3, true, 20), (Pair.CoinsToAward, Pair.Locked, Other.CoinsToAward, Other.Locked, Other.CoinsToUnlock));
    }

    [Theory]
    [InlineData("Missing", "[GameManager] The catalogue resource \"Missing\" does not exist.")]
    [InlineData("Broken", "[ResourceStore] Settings resource Broken could not be read as List`1")]
    public void AMissingOrMalformedCatalogueIsLoggedAndLeavesItEmpty(string resource, string message)
    {
        // The misspelt "levelz" is what makes this resource unreadable: an unknown member fails
        // the whole read instead of being ignored. "Missing" is simply not written.
        world.WriteResource("Broken.json", """[ { "displayName": "x", "levelz": [] } ]""");
        using var log = new LogRecorder();
        StartGame(resource);
        Assert.Empty(game.Categories);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.StartsWith(message, StringComparison.Ordinal));
    }

    [Fact]
    public void TheColouringRuleColoursOnlyTheRightUncolouredRegion()
    {
        StartGame();
        // Has to come before Play, while no picture is active.
        Assert.False(Tap(2, 1, 0), "no active picture");
        Play(Pair);

        Assert.False(Tap(20, 20, 0), "outside every region");
        Assert.False(Tap(2, 1, 1), "wrong colour");
        // The tapped colour equals the region's own index of -1 and is still refused, so matching
        // indexes alone are not enough.
        Assert.False(Tap(1, 6, -1), "region of no palette colour");
        Assert.Empty(events);

        Assert.True(Tap(2, 1, 0, out var completed));
        Assert.False(completed);
        Assert.Equal([0], Pair.LevelSaveData.ColoredRegions);
        Assert.True(game.IsLevelPlaying("pair"));
        // The first coloured region of a picture raises LevelPlayed. The rejected taps before it
        // raised nothing.
        Assert.Equal([("LevelPlayed", "pair")], events);

        Assert.False(Tap(3, 1, 0), "already coloured");
        Assert.Equal([("LevelPlayed", "pair")], events);
    }

    [Fact]
    public void FinishingAwardsOnceForTheLifeOfTheSave()
    {
        StartGame(awardHints: true);
        Play(Pair);
        Assert.True(Tap(2, 1, 0));
        // This second tap completes the picture although the region with index -1 stays
        // uncoloured, so such regions do not count towards completion.
        Assert.True(Tap(6, 1, 1, out var completed, out var hint, out var coins));
        Assert.True(completed && hint && coins);
        // The balances start at 100 coins and 2 hints; the catalogue's 7 coins and one hint bring
        // them to 107 and 3.
        Assert.Equal((107, 3), (Amount("coins"), Amount("hints")));
        Assert.True(Pair.LevelSaveData.IsCompleted);
        Assert.Equal([("LevelPlayed", "pair"), ("LevelCompleted", "pair")], events);

        var record = Pair.LevelSaveData;
        game.DeleteLevelSaveData(Pair);
        // Deletion empties the existing record instead of replacing it, so code that already holds
        // the reference sees the reset state.
        Assert.Same(record, Pair.LevelSaveData);
        Assert.Empty(record.ColoredRegions);
        Assert.False(record.IsCompleted);
        Assert.False(game.IsLevelPlaying("pair"));
        Assert.Equal(("LevelProgressDeleted", "pair"), events[^1]);

        events.Clear();
        // With the record empty again, this tap counts as a first one and raises LevelPlayed a
        // second time.
        Assert.True(Tap(2, 1, 0));
        Assert.True(Tap(6, 1, 1, out completed, out hint, out coins));
        Assert.True(completed);
        // Completion is reported again, but the award is remembered apart from the progress and is
        // not repeated, so the amounts stay at 107 and 3.
        Assert.False(hint || coins);
        Assert.Equal((107, 3), (Amount("coins"), Amount("hints")));
        Assert.Equal([("LevelPlayed", "pair"), ("LevelCompleted", "pair")], events);
    }

    [Fact]
    public void APictureWithNoCoinsAndNoHintAwardsOnlyCompletion()
    {
        StartGame(awardHints: false);
        Play(Solo);
        Assert.True(Tap(1, 2, 0, out var completed, out var hint, out var coins));
        Assert.True(completed);
        Assert.False(hint || coins);
        // The starting balances are untouched: "solo" is worth 0 coins and hints are switched off
        // for this run.
        Assert.Equal((100, 2), (Amount("coins"), Amount("hints")));
    }

    // The strict test leaves pixels whose corner lies on a triangle edge outside; the hit test then tries the
    // pixel's centre, so the square's diagonal and corner still colour it.
    [Theory]
    [InlineData(2, 2, false, true)] // on the diagonal shared by the square's two triangles
    [InlineData(0, 0, false, true)] // the bounding box's corner is a triangle corner
    [InlineData(3, 1, true, true)] // on the bounding box's last column, inside a triangle
    [InlineData(1, 3, true, true)]
    [InlineData(4, 1, false, false)] // beyond the bounds
    public void TrianglesDecideHitsInsideTheBounds(int x, int y, bool strictly, bool hit)
    {
        StartGame();
        Play(Pair);
        Assert.Equal(strictly, game.IsPixelInRegion(Pair.LevelFileData!.Regions[0], x, y));
        // At (4, 1) a region is found, but it is the neighbour with id 1, so the comparison with 0
        // is false as the row expects.
        Assert.Equal(hit, game.GetRegionAt(x, y)?.Id == 0);
    }

    [Fact]
    public void APixelOnASharedEdgeFallsToALaterRegionThatContainsIt()
    {
        // The second region's points are relative to its bounds, which start at (1, 1). Pixel (2,
        // 2) is thus (1, 1) in its triangle and strictly inside, as 1 + 1 is less than 3, while in
        // the first region it lies on the diagonal.
        world.AddLevel("layered", LevelBytes.Level(
            4, 4, [(1, 1, 1)], RegionRecord.Rectangle(0, 0, 0, 4, 4), RegionRecord.Rectangle(0, 1, 1, 2, 2) with { Points = [new(0, 0), new(3, 0), new(0, 3)], Triangles = [0, 1, 2] }));
        StartGame();
        var level = new LevelData { LevelFile = "Levels/layered" };
        // The level is not in the catalogue file, so it is added to the running manager by hand.
        game.Categories.Add(new CategoryData { Levels = [level] });
        Play(level);
        Assert.Equal(1, game.GetRegionAt(2, 2)?.Id);
        // Pixel (3, 1) is strictly inside the first region and outside the second one's bounds,
        // which end at x 2.
        Assert.Equal(0, game.GetRegionAt(3, 1)?.Id);
    }

    [Fact]
    public void MyWorksListsFinishedPicturesFirstEachGroupInCatalogueOrder()
    {
        StartGame();
        Play(Pair);
        Tap(2, 1, 0);
        Play(Solo);
        Tap(1, 2, 0);
        Play(Other);
        Tap(1, 2, 0);
        game.GetMyWorksLevelDatas(out var works);
        // Solo and Other are finished by their single region and keep catalogue order; Pair has
        // one of two regions coloured, so it comes last although it was played first.
        Assert.Equal([Solo, Other, Pair], works);

        game.DeleteLevelSaveData(Solo);
        game.GetMyWorksLevelDatas(out works);
        Assert.Equal([Other, Pair], works);
    }

    [Fact]
    public void DeletingDropsThePicturesPendingLoads()
    {
        StartGame();
        var loads = world.Host!.Scene.Find("Managers")!.GetComponent<LoadManager>()!;
        var called = false;
        loads.Load(Other, (_, _) => called = true);
        game.DeleteLevelSaveData(Other);
        Assert.Empty(loads.ActiveLoadingOperations);
        // Enough frames are run for a load that had survived the deletion to have a chance to call
        // back.
        world.Host.StepFrames(10);
        Assert.False(called);
    }

    [Fact]
    public void UnlockingMarksTheRecordAndIsKeptByDeletion()
    {
        StartGame();
        game.UnlockLevel(Other);
        // A repeated unlock raises the event again, yet the saved text below holds "other" only
        // once.
        game.UnlockLevel(Other);
        Assert.True(Other.LevelSaveData.IsUnlocked);
        Assert.Equal([("LevelUnlocked", "other"), ("LevelUnlocked", "other")], events);
        game.DeleteLevelSaveData(Other);
        Assert.True(Other.LevelSaveData.IsUnlocked);
        // The lookup by id reports the same unlock as the level's own record; for "pair", which
        // was not unlocked, it answers false.
        Assert.True(game.GetLevelSaveData("other").IsUnlocked);
        Assert.False(game.GetLevelSaveData("pair").IsUnlocked);
        Assert.Equal("other", (string)game.Save()["unlocked"]);
    }

    [Fact]
    public void AnEmptyBlockIsWrittenAndReadBackIdentically()
    {
        StartGame();
        Assert.Equal("""{"levels":[],"awarded":"","unlocked":""}""", Utilities.ConvertToJsonString(game.Save(), false));
        world.Stop();

        // Starts a new manager on the same data folder, so this one reads the block that the stop
        // left behind.
        StartGame();
        Assert.DoesNotContain(game.AllLevels, l => game.IsLevelPlaying(l.Id));
        Assert.Equal("""{"levels":[],"awarded":"","unlocked":""}""", Utilities.ConvertToJsonString(game.Save(), false));
    }

    [Fact]
    public void ProgressAwardsAndUnlocksSurviveARestart()
    {
        StartGame(awardHints: true);
        Play(Pair);
        Tap(2, 1, 0);
        Play(Solo);
        Tap(1, 2, 0);
        game.UnlockLevel(Other);
        var block = Utilities.ConvertToJsonString(game.Save(), false);
        // The level entries follow catalogue order. Pair is stored with region 0 coloured and not
        // completed, Solo as completed.
        Assert.StartsWith("""{"levels":[{"key":"pair","data":{"colored_regions":"0","is_completed":false,"coloring_order":"0"}},{"key":"solo","data":{"colored_regions":"0","is_completed":true,"coloring_order":"0"}}],""", block);
        // "solo" is listed as awarded although it is worth no coins, since hints are on; the
        // unfinished "pair" is not.
        Assert.EndsWith(""","awarded":"solo","unlocked":"other"}""", block);
        world.Stop();

        StartGame(awardHints: true);
        Assert.True(game.IsLevelPlaying("pair"));
        Assert.Equal([0], Pair.LevelSaveData.ColoredRegions);
        Assert.False(Pair.LevelSaveData.IsCompleted);
        Assert.True(Solo.LevelSaveData.IsCompleted);
        Assert.True(Other.LevelSaveData.IsUnlocked);
        // Saving what was loaded must give the same text, so nothing is lost or reordered on the
        // way.
        Assert.Equal(block, Utilities.ConvertToJsonString(game.Save(), false));

        // The restored record is the one the level holds: progress continues on it, and the award is not given again.
        game.DeleteLevelSaveData(Solo);
        Play(Solo);
        Assert.True(Tap(1, 2, 0, out var completed, out var hint, out var coins));
        Assert.True(completed);
        Assert.False(hint || coins);
        Play(Pair);
        Assert.True(Tap(6, 1, 1, out completed, out hint, out coins));
        // Pair was unfinished when saved, so its award was still open and is paid here, after the
        // restart.
        Assert.True(completed && hint && coins);
    }

    private bool Tap(int x, int y, int colour) => Tap(x, y, colour, out _, out _, out _);

    private bool Tap(int x, int y, int colour, out bool completed) => Tap(x, y, colour, out completed, out _, out _);

    /// <summary>
    /// The shorter overloads end up here, so a tap in these tests is one call of TryColorRegion on
    /// the current manager.
    /// </summary>
    private bool Tap(int x, int y, int colour, out bool completed, out bool hint, out bool coins) =>
        game.TryColorRegion(x, y, colour, out completed, out hint, out coins);

    private int Amount(string currency) => CurrencyManager.Instance!.GetAmount(currency);

    /// <summary>
    /// Makes the level active and waits until its file data is present, which a tap needs in order
    /// to find regions. Data already loaded is used as it is.
    /// </summary>
    private void Play(LevelData level)
    {
        var loads = LoadManager.Instance!;
        game.ActiveLevelData = level;
        if (level.LevelFileData == null)
        {
            var done = false;
            // Takes the reported success as the end of the wait, so a failed load shows up as a
            // timeout on the next line rather than as a puzzling missed tap.
            loads.Load(level, (_, ok) => done = ok);
            Assert.True(world.Host!.StepUntil(() => done, TimeSpan.FromSeconds(10)));
        }
    }

    /// <summary>
    /// The catalogue argument is the resource name without ".json". The managers get one step
    /// before the handlers are registered, so events raised during startup are not recorded.
    /// </summary>
    private void StartGame(string catalogue = "Catalogue", bool awardHints = false)
    {
        world.Start();
        game = Managers.Add(world.Host!, catalogue, awardHints);
        world.Host!.Step();
        var bus = GameEventManager.Instance!;
        foreach (var id in new[] { "LevelPlayed", "LevelCompleted", "LevelProgressDeleted", "LevelUnlocked" })
        {
            // Each of the four subscribed events carries its level as the first item; the cast
            // would throw if one did not.
            bus.RegisterEventHandler(id, (e, data) => events.Add((e, ((LevelData)data[0]).Id)));
        }
    }
}
