/*
 * Drives picture selection in the game manager on a headless host and checks the screen, the
 * events, the popups, the coins and the ad requests that result. The constructor writes three
 * levels and a catalogue, installs the fake ads, then calls Start, which builds the managers,
 * screens and popups and begins recording. xUnit makes a new instance for each test, so the
 * recorded lists start empty. Start sets MaxLoadNowBytes to 0, which sends loads to the
 * background, and these finish only while the host is stepped. Tests of the immediate parse raise
 * that limit first.
 */
using Quorvel;
using Quorvel.Platform;
using Quorvel.Tessaline;
using Tessaline.Tests.Support;

namespace Tessaline.Tests.Game;

/// <summary>Picking a picture: the level popup's answers, starting and loading, leaving the game screen, interstitial pacing.</summary>
public sealed class LevelSelectionTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly LogRecorder log = new();
    /// <summary>
    /// With no interstitial ready, requests are still counted but none is shown, so a test can tell
    /// asking from showing.
    /// </summary>
    private readonly Screens.FakeAds ads = new() { IsInitialized = true, InterstitialReady = false };
    private readonly List<string> events = [];
    private HeadlessHost host = null!;
    private GameManager game = null!;
    private ScreenManager screens = null!;
    private Quorvel.Popup popup = null!;
    /// <summary>
    /// Created in Start, before a popup can add to it; holds the data passed at each showing, in
    /// order.
    /// </summary>
    private List<object[]?> popupInputs = null!;

    public LevelSelectionTests()
    {
        // Two 4 x 4 halves side by side in an 8 x 4 picture: pixel (1, 1) belongs to region 0 and
        // (5, 2) to region 1.
        world.AddLevel("free", LevelBytes.Level(8, 4, [(255, 0, 0), (0, 0, 255)], RegionRecord.Rectangle(0, 0, 0, 4, 4), RegionRecord.Rectangle(1, 4, 0, 4, 4)));
        world.AddLevel("second", LevelBytes.RedSquare());
        world.AddLevel("locked", LevelBytes.RedSquare());
        world.WriteResource("Catalogue.json", """
            [ { "displayName": "One", "levels": [
                { "levelFile": "Levels/free", "coinsToAward": 5 },
                { "levelFile": "Levels/second" },
                { "levelFile": "Levels/locked", "locked": true, "coinsToUnlock": 60 } ] } ]
            """);
        AdCalls.Current = ads;
        Start();
    }

    /// <summary>
    /// The indexes follow the order of the levels in the catalogue above.
    /// </summary>
    private LevelData Free => game.AllLevels[0];

    private LevelData Second => game.AllLevels[1];

    private LevelData Locked => game.AllLevels[2];

    public void Dispose()
    {
        // Static, so it would outlive this test if it were not cleared.
        AdCalls.Current = null!;
        log.Dispose();
        world.Dispose();
    }

    [Fact]
    public void AnUnlockedUnplayedPictureStartsAtOnceOnTheGameScreenAndLoads()
    {
        game.LevelSelected(Free);
        Assert.Same(Free, game.ActiveLevelData);
        Assert.Equal("game", screens.CurrentScreenId);
        // No frame has run since the tap, so the background load cannot have reported back yet.
        Assert.True(game.IsLevelLoading);
        Assert.Equal(["LevelLoading"], events);
        Assert.Empty(popupInputs);

        Assert.True(host.StepUntil(() => !game.IsLevelLoading, TimeSpan.FromSeconds(10)));
        Assert.Equal(["LevelLoading", "LevelLoadFinished True"], events);
        Assert.NotNull(Free.LevelFileData);
    }

    [Fact]
    public void AShippedPictureIsParsedOnTheTapPlayableAtOnceAndItsHitIndexFollowsOffTheMainThread()
    {
        // 1 << 20 is 1,048,576 bytes, far above this tiny file, so the parse happens inside
        // LevelSelected and the checks below need no step.
        LoadManager.Instance!.MaxLoadNowBytes = 1 << 20;
        game.LevelSelected(Free);

        // No load and no loading: the game screen had the picture before the screen switch.
        Assert.Same(Free, game.ActiveLevelData);
        Assert.NotNull(Free.LevelFileData);
        Assert.False(game.IsLevelLoading);
        Assert.Equal(["LevelLoadFinished True"], events);
        Assert.Equal("game", screens.CurrentScreenId);
        Assert.Empty(LoadManager.Instance.ActiveLoadingOperations);
        Assert.Contains(Free, LoadManager.Instance.LoadedLevelsQueue);

        // A tap before the index is built is answered by walking every region, and after it by the index, alike.
        var data = Free.LevelFileData!;
        Assert.Null(data.HitIndex);
        Assert.Equal(1, game.GetRegionAt(5, 2)?.Id);
        // The index arrives from another thread at no fixed frame, so the test polls with a time
        // limit instead of counting steps.
        Assert.True(host.StepUntil(() => !data.IsHitIndexPending && data.HitIndex != null, TimeSpan.FromSeconds(10)));
        Assert.True(data.HitIndex!.IsFor(data.Regions));
        Assert.Equal(1, game.GetRegionAt(5, 2)?.Id);
        Assert.Equal(0, game.GetRegionAt(1, 1)?.Id);
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void LeavingAtOnceAfterAnImmediateStartClearsTheActivePictureAndLeavesNothingPending()
    {
        LoadManager.Instance!.MaxLoadNowBytes = 1 << 20;
        game.LevelSelected(Free);
        // Leaves before a single frame has run, while the hit index may still be in the making.
        screens.Back();
        Assert.Null(game.ActiveLevelData);
        host.StepFrames(30);

        Assert.Null(game.ActiveLevelData);
        Assert.False(game.IsLevelLoading);
        Assert.Empty(LoadManager.Instance.ActiveLoadingOperations);
        Assert.Empty(LoadManager.Instance.QueuedLoadingOperations);

        // A hit index already on its way off the main thread ends there; nothing waits for it.
        Assert.True(host.StepUntil(() => !(Free.LevelFileData?.IsHitIndexPending ?? false), TimeSpan.FromSeconds(10)));

        // Started again, it is still parsed and starts as before.
        events.Clear();
        game.LevelSelected(Free);
        Assert.Same(Free, game.ActiveLevelData);
        Assert.Equal(["LevelLoadFinished True"], events);
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void APictureWithALoadAlreadyPendingJoinsItInsteadOfParsingAgain()
    {
        var asked = 0;
        LoadManager.Instance!.Load(Free, (_, _) => asked++);
        LoadManager.Instance.MaxLoadNowBytes = 1 << 20;
        // The size limit now allows an immediate parse, yet the load already pending for this
        // picture makes it refuse.
        Assert.False(LoadManager.Instance.TryLoadNow(Free));
        game.LevelSelected(Free);
        Assert.True(game.IsLevelLoading);
        Assert.True(host.StepUntil(() => !game.IsLevelLoading, TimeSpan.FromSeconds(10)));
        // The first caller's callback still runs, and just once, although the game joined the same
        // load.
        Assert.Equal(1, asked);
        Assert.Equal(["LevelLoading", "LevelLoadFinished True"], events);
    }

    [Fact]
    public void StartingAPictureAlreadyLoadedReportsTheLoadBeforeTheGameScreenShowsAndSendsNoLoading()
    {
        Load(Free);
        var screenWhenFinished = "";
        // Captures the screen at the moment of the event; reading it after StartLevel returns
        // would give "game" in either order.
        GameEventManager.Instance!.RegisterEventHandler(GameEventManager.LevelLoadFinishedEvent, (_, _) => screenWhenFinished = screens.CurrentScreenId);

        game.StartLevel(Free);
        Assert.Equal(["LevelLoadFinished True"], events);
        Assert.Equal("main", screenWhenFinished);
        Assert.Equal("game", screens.CurrentScreenId);
        Assert.False(game.IsLevelLoading);
    }

    [Theory]
    [InlineData("locked", true)]
    [InlineData("started", false)]
    public void ALockedOrStartedPictureOpensTheLevelPopupWithThePictureAndItsLock(string which, bool isLocked)
    {
        var level = which == "locked" ? Locked : Free;
        if (which == "started")
        {
            Colour(Free, 0);
            // Drops whatever colouring raised, so the final check sees only what the selection
            // itself raises.
            events.Clear();
        }

        game.LevelSelected(level);
        var input = Assert.Single(popupInputs);
        // The popup receives the level first and its lock state second, so the order matters to
        // whoever reads the data.
        Assert.Equal([level, isLocked], input!);
        Assert.Equal("main", screens.CurrentScreenId);
        Assert.Empty(events);
    }

    /// <summary>
    /// Unlocking costs 60: 100 coins leave 40, while 59 are one short and leave picture and balance
    /// untouched. A reward unlocks without payment. "dance" is an answer the game does not know and
    /// must act like a cancel. The progress column counts only in rows that were started before.
    /// </summary>
    public static TheoryData<string, bool, int, string, bool, bool, int, int> PopupAnswers => new()
    {
        // answer, started before, coins, expected screen, progress kept, unlocked, coins after, interstitials asked
        { "continue", true, 100, "game", true, false, 100, 1 },
        { "restart", true, 100, "game", false, false, 100, 1 },
        { "delete", true, 100, "main", false, false, 100, 1 },
        { "unlock", false, 100, "game", true, true, 40, 0 },
        { "unlock", false, 59, "main", true, false, 59, 0 },
        { "reward", false, 100, "game", true, true, 100, 0 },
        { "cancelled", true, 100, "main", true, false, 100, 0 },
        { "dance", true, 100, "main", true, false, 100, 0 },
    };

    [Theory]
    [MemberData(nameof(PopupAnswers))]
    public void EachAnswerOfTheLevelPopupDoesWhatItSays(string answer, bool started, int coins, string screen, bool kept, bool unlocked, int coinsAfter, int interstitials)
    {
        var level = started ? Free : Locked;
        SetCoins(coins);
        if (started)
        {
            Colour(Free, 0);
        }
        else
        {
            // Parsed beforehand, so a successful unlock starts from loaded data.
            Load(Locked);
        }

        game.LevelSelected(level);
        Assert.Single(popupInputs);
        if (answer == "cancelled")
        {
            popup.Cancel();
        }
        else
        {
            popup.HideWithAction(answer);
        }

        host.StepFrames(2);
        Assert.Equal(screen, screens.CurrentScreenId);
        Assert.Equal(screen == "game" ? level : null, game.ActiveLevelData);
        // Rows for the locked picture say "kept" but have no progress to keep, hence the extra
        // test on started.
        Assert.Equal(kept && started, game.IsLevelPlaying(level.Id));
        Assert.Equal(kept && started ? 1 : 0, level.LevelSaveData.ColoredRegions.Count);
        Assert.Equal(unlocked, level.LevelSaveData.IsUnlocked);
        Assert.Equal(coinsAfter, CurrencyManager.Instance!.GetAmount("coins"));
        Assert.Equal(interstitials, ads.Interstitials);
        Assert.Equal(answer == "reward", log.Contains(LogLevel.Info, "Show reward video to unlock level //////////////////////////////////////////:"));
    }

    [Fact]
    public void UnlockingWithTooFewCoinsOffersTheNotEnoughCoinsPopupAndStartsNothing()
    {
        SetCoins(10);
        game.LevelSelected(Locked);
        popup.HideWithAction("unlock");
        host.StepFrames(30);

        Assert.Null(game.ActiveLevelData);
        Assert.False(Locked.LevelSaveData.IsUnlocked);
        // The level popup came first and the coin popup second, so the last recorded id is the one
        // to check.
        Assert.Equal(2, popupInputs.Count);
        Assert.Equal("not_enough_coins", popupIds[^1]);

        // Unlocked for good: the next pick starts it without the popup.
        SetCoins(100);
        // The failed attempt left the picture locked, so this pick opens the level popup again;
        // now 100 covers the price of 60.
        game.LevelSelected(Locked);
        popup.HideWithAction("unlock");
        host.StepFrames(30);
        screens.Back();
        host.StepFrames(30);
        // Forgets the earlier showings, so the check below speaks for the next pick alone.
        popupInputs.Clear();
        game.LevelSelected(Locked);
        Assert.Empty(popupInputs);
        Assert.Same(Locked, game.ActiveLevelData);
    }

    [Fact]
    public void DeletingAStartedPictureForgetsItsProgressAndCancelsItsLoads()
    {
        Colour(Free, 0);
        var loads = LoadManager.Instance!;
        // This load is still pending when the progress of Second is deleted. Its callback must
        // then never run, even in the 30 frames stepped below.
        loads.Load(Second, (_, _) => events.Add("second loaded"));
        game.DeleteLevelSaveData(Second);
        game.LevelSelected(Free);
        popup.HideWithAction("delete");
        host.StepFrames(30);

        Assert.False(game.IsLevelPlaying(Free.Id));
        Assert.Empty(Free.LevelSaveData.ColoredRegions);
        Assert.False(Free.LevelSaveData.IsCompleted);
        Assert.DoesNotContain("second loaded", events);
        Assert.Contains("LevelProgressDeleted free", events);
    }

    [Fact]
    public void TheInterstitialIsTriedOnlyWhenStartsExceedThePacingAndTheCountRestartsOnceOneIsShown()
    {
        // The request needs more than two starts. Starts 1 and 2 ask for nothing, and start 3
        // asks; as nothing is ready, the count stays at 3.
        game.NumLevelsBetweenAds = 2;
        ads.InterstitialReady = false;
        game.StartLevel(Free);
        game.StartLevel(Second);
        Assert.Equal(0, ads.Interstitials);

        game.StartLevel(Free);
        Assert.Equal(1, ads.Interstitials);
        Assert.Equal(3, game.NumLevelsStarted);

        // The fourth start asks again, the ad is shown and the count falls to 0. The two starts
        // after it reach only 2, so the total of requests stays at 2.
        ads.InterstitialReady = true;
        game.StartLevel(Second);
        Assert.Equal(2, ads.Interstitials);
        Assert.Equal(0, game.NumLevelsStarted);

        game.StartLevel(Free);
        game.StartLevel(Second);
        Assert.Equal(2, ads.Interstitials);
    }

    [Fact]
    public void ContinueAsksForAnInterstitialItselfAndCountsAsAStartForThePacing()
    {
        game.NumLevelsBetweenAds = 0;
        // A shown interstitial would reset the count of starts, and the last check could not see
        // the 1.
        ads.InterstitialReady = false;
        Colour(Free, 0);
        game.LevelSelected(Free);
        popup.HideWithAction("continue");

        // One request from the answer, one from the pacing (1 start > 0).
        Assert.Equal(2, ads.Interstitials);
        Assert.Equal(1, game.NumLevelsStarted);
    }

    [Fact]
    public void LeavingTheGameScreenDuringALoadCancelsItAndClearsTheActivePicture()
    {
        game.LevelSelected(Free);
        Assert.True(game.IsLevelLoading);
        screens.Back();
        host.StepFrames(30);

        Assert.Null(game.ActiveLevelData);
        Assert.False(game.IsLevelLoading);
        // The finished event must not follow, as the picture it would report has been left.
        Assert.Equal(["LevelLoading"], events);
        // An operation may still be running after the cancel; what counts is that none has a
        // callback left to call.
        Assert.DoesNotContain(LoadManager.Instance!.ActiveLoadingOperations, o => o.OnLoadCompleteCallbacks.Count > 0);
    }

    [Fact]
    public void StartingAnotherPictureDuringALoadDropsTheFirstLoadsCallback()
    {
        game.StartLevel(Free);
        game.StartLevel(Second);
        // Waits for Second to finish loading and for Free to hold no data; the extra frames then
        // give a late callback of the first load time to show itself.
        Assert.True(host.StepUntil(() => !game.IsLevelLoading && Free.LevelFileData == null, TimeSpan.FromSeconds(10)));
        host.StepFrames(30);

        Assert.Same(Second, game.ActiveLevelData);
        Assert.Equal(["LevelLoading", "LevelLoading", "LevelLoadFinished True"], events);
    }

    /// <summary>
    /// Filled together with popupInputs, one id for each showing. A test that clears only
    /// popupInputs leaves the two lists out of step.
    /// </summary>
    private readonly List<string> popupIds = [];

    /// <summary>
    /// Builds the world in a fixed order: the host, then the managers whose Instance properties are
    /// used next, then the UI. The UI tree is completed before it joins the scene, and one step
    /// runs before the event handlers are registered, so events raised during that step are not
    /// recorded.
    /// </summary>
    private void Start()
    {
        host = world.Start();
        game = Managers.Add(host);

        // These tests follow the background load, which pictures too large to parse on the spot take.
        LoadManager.Instance!.MaxLoadNowBytes = 0;
        var coins = CurrencyManager.Instance!.CurrencyInfos.First(c => c.Id == "coins").Settings;
        coins.ShowNotEnoughCurrencyPopup = true;
        coins.NotEnoughCurrencyPopupId = "not_enough_coins";
        // High enough that pacing asks for no ad in these short tests; those about pacing lower it
        // themselves.
        game.NumLevelsBetweenAds = 100;
        var ui = new SceneObject("UI");
        ui.AddComponent<UIRect>();
        ui.AddComponent<UIRoot>();
        screens = ui.AddComponent<ScreenManager>();
        screens.HomeScreenId = "main";
        foreach (var id in new[] { "main", "game" })
        {
            var o = new SceneObject(id);
            o.AddComponent<UIRect>();
            var screen = o.AddComponent<Quorvel.Screen>();
            screen.Id = id;
            o.SetParent(ui);
            screens.Screens.Add(screen);
        }

        var popups = ui.AddComponent<PopupManager>();
        popupInputs = [];
        foreach (var id in new[] { "level_selected", "not_enough_coins" })
        {
            var o = new SceneObject(id);
            o.AddComponent<UIRect>();
            var p = o.AddComponent<RecordingPopup>();
            p.Shown = data =>
            {
                // Both lists are written in the same callback, which keeps their positions
                // matched.
                popupInputs.Add(data);
                popupIds.Add(id);
            };
            o.SetParent(ui);
            popups.PopupInfos.Add(new() { PopupId = id, Popup = p });
            if (id == "level_selected")
            {
                popup = p;
            }
        }

        host.Scene.Add(ui);
        host.Step();
        var bus = GameEventManager.Instance!;
        foreach (var id in new[] { "LevelLoading", "LevelLoadFinished", "LevelPlayed", "LevelCompleted", "LevelProgressDeleted", "LevelUnlocked" })
        {
            // Records the event name, followed by its first argument if there is one, with a level
            // written as its id: "LevelLoading", "LevelLoadFinished True" or "LevelProgressDeleted
            // free".
            bus.RegisterEventHandler(id, (e, data) => events.Add(data.Length == 0 ? e : e + " " + (data[0] is LevelData l ? l.Id : data[0])));
        }
    }

    /// <summary>
    /// Spends the whole balance before giving the new amount, so the result does not depend on what
    /// the player started with.
    /// </summary>
    private void SetCoins(int coins)
    {
        var currencies = CurrencyManager.Instance!;
        currencies.TrySpend("coins", currencies.GetAmount("coins"));
        currencies.Give("coins", coins);
    }

    /// <summary>
    /// Loads through the manager directly, without selecting the picture, and steps the host until
    /// the callback runs; the test fails after ten seconds.
    /// </summary>
    private void Load(LevelData level)
    {
        var done = false;
        LoadManager.Instance!.Load(level, (_, _) => done = true);
        Assert.True(host.StepUntil(() => done, TimeSpan.FromSeconds(10)));
    }

    // Colours one region of the picture, as a tap on the game screen would, and leaves the game screen again.
    private void Colour(LevelData level, int colorIndex)
    {
        Load(level);
        // Set directly instead of through StartLevel, so no screen change, start count or ad
        // request disturbs the test.
        game.ActiveLevelData = level;
        var region = level.LevelFileData!.Regions.First(r => r.ColorIndex == colorIndex);
        // One pixel in from the corner of the bounds lies inside these rectangles: region 0 starts
        // at (0, 0) and is tapped at (1, 1).
        Assert.True(game.TryColorRegion(region.Bounds.MinX + 1, region.Bounds.MinY + 1, colorIndex, out _, out _, out _));
        game.ActiveLevelData = null;
    }

    /// <summary>
    /// Hands the data of each showing to a callback set by Start; without a callback it does
    /// nothing.
    /// </summary>
    private sealed class RecordingPopup : Quorvel.Popup
    {
        public Action<object[]?>? Shown { get; set; }

        protected override void OnShowing(object[]? inData) => Shown?.Invoke(inData);
    }
}
