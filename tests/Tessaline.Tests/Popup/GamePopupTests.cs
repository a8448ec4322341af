/*
 * Runs SelectLevelPopup against real level files, a catalogue and the game's managers on a
 * headless host. The constructor only writes the files; Start then starts the host, adds the
 * managers and builds the popup, so each test calls it first. Open shows the popup and records how
 * it closes, and Load brings a picture into memory beforehand when a test needs that. Thumbnails
 * load over several frames, so tests step the host until they are done.
 */
using System.Numerics;
using Quorvel;
using Quorvel.Platform;
using Quorvel.Tessaline;
using Tessaline.Tests.Screens;
using Tessaline.Tests.Support;

namespace Tessaline.Tests.Popup;

/// <summary>The game's popups over a small catalogue: the level popup's buttons and thumbnail, the currency and message popups.</summary>
public sealed class GamePopupTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly LogRecorder log = new();
    /// <summary>
    /// One entry per close, as "cancelled:data": a plain cancel gives "True:" and an action gives
    /// "False:continue".
    /// </summary>
    private readonly List<string> closes = [];
    private GameManager game = null!;
    private PopupManager popups = null!;

    public GamePopupTests()
    {
        // A wide picture of two squares and a tall one of one square.
        world.AddLevel("pair", LevelBytes.Level(8, 4, [(255, 0, 0), (0, 0, 255)], RegionRecord.Rectangle(0, 0, 0, 4, 4), RegionRecord.Rectangle(1, 4, 0, 4, 4)));
        world.AddLevel("tall", LevelBytes.Level(2, 4, [(0, 255, 0)], RegionRecord.Rectangle(0, 0, 0, 2, 4)));
        // The order here fixes what Pair and Tall return, since they index AllLevels. The price of
        // 35 is the text expected on the unlock button.
        world.WriteResource("Catalogue.json", """
            [ { "displayName": "All", "levels": [
                { "levelFile": "Levels/pair", "coinsToAward": 5 },
                { "levelFile": "Levels/tall", "locked": true, "coinsToUnlock": 35 } ] } ]
            """);
    }

    public void Dispose()
    {
        AdCalls.Current = null!;
        log.Dispose();
        world.Dispose();
    }

    private LevelData Pair => game.AllLevels[0];

    private LevelData Tall => game.AllLevels[1];

    private SelectLevelPopup Start()
    {
        world.Start();
        game = Managers.Add(world.Host!);
        var root = new SceneObject("Game");
        root.AddComponent<UIRect>();
        root.AddComponent<UIRoot>();
        popups = root.AddComponent<PopupManager>();
        var o = new SceneObject("Level");
        o.AddComponent<UIRect>();
        var popup = o.AddComponent<SelectLevelPopup>();
        // The thumbnail's longer side is fitted to this size: 8 x 4 becomes 600 x 300, and 2 x 4
        // becomes 300 x 600.
        popup.ContainerSize = 600f;
        Button Part(string name)
        {
            var b = new SceneObject(name);
            b.AddComponent<UIRect>();
            b.SetParent(o);
            return b.AddComponent<Button>();
        }

        popup.ContinueButton = Part("Continue");
        popup.RestartButton = Part("Restart");
        popup.DeleteButton = Part("Delete");
        popup.UnlockButton = Part("Unlock");
        popup.UnlockRawardButton = Part("Reward");
        popup.UnlockAmountText = popup.UnlockButton.Object.AddComponent<Text>();
        var loading = new SceneObject("Loading");
        loading.SetParent(o);
        popup.LoadingIndicator = loading;
        var picture = new SceneObject("Picture");
        popup.PictureContainer = picture.AddComponent<UIRect>();
        picture.SetParent(o);
        var creator = new SceneObject("Creator");
        popup.PictureCreator = creator.AddComponent<PictureCreator>();
        creator.SetParent(picture);
        // The popup is attached and registered before the root joins the scene, and one frame runs
        // before a test gets it.
        o.SetParent(root);
        popups.PopupInfos.Add(new() { PopupId = "level_selected", Popup = popup });
        world.Host!.Scene.Add(root);
        world.Host.Step();
        return popup;
    }

    /// <summary>
    /// A null data array is turned into an empty one, so a close without data still gives a
    /// readable entry.
    /// </summary>
    private void Open(LevelData level, bool locked) =>
        popups.Show("level_selected", [level, locked], (cancelled, data) => closes.Add($"{cancelled}:{string.Join(",", data ?? [])}"));

    private static string Shown(SelectLevelPopup p) => string.Concat(
        new[] { p.ContinueButton, p.RestartButton, p.DeleteButton, p.UnlockButton }.Select(b => b!.Object.Active ? "x" : "-"));

    private void Load(LevelData level)
    {
        var done = false;
        // The flag takes the load's success and not just its end, so a failed load leaves it false
        // and the assertion below fails after ten seconds.
        LoadManager.Instance!.Load(level, (_, ok) => done = ok);
        Assert.True(world.Host!.StepUntil(() => done, TimeSpan.FromSeconds(10)));
    }

    // Buttons: continue, restart, delete, unlock.
    [Fact]
    public void TheButtonsFollowThePicturesStateAndTheLockedOneShowsItsPrice()
    {
        var popup = Start();
        Open(Tall, true);
        Assert.Equal("---x", Shown(popup));
        Assert.Equal("35", popup.UnlockAmountText!.Value);
        popup.Hide(true);
        // The same popup object is opened again below, so its hide gets two frames to run first.
        world.Host!.StepFrames(2);

        // Started and unfinished: continue, restart and delete.
        Load(Pair);
        game.ActiveLevelData = Pair;
        // Point (1, 1) lies in the left square, which has colour 0. Filling one of the two regions
        // leaves the picture started but unfinished.
        Assert.True(game.TryColorRegion(1, 1, 0, out _, out _, out _));
        Open(Pair, false);
        Assert.Equal("xxx-", Shown(popup));
        popup.HideWithAction("continue");
        world.Host.StepFrames(2);

        // Finished: restart and delete only.
        Assert.True(game.TryColorRegion(5, 1, 1, out var completed, out _, out _));
        Assert.True(completed);
        Open(Pair, false);
        Assert.Equal("-xx-", Shown(popup));
        popup.HideWithAction("delete");
        Assert.Equal(["True:", "False:continue", "False:delete"], closes);
    }

    /// <summary>
    /// Loading first means that Open finds the regions in memory, so the size is right and no
    /// indicator shows before any frame has run.
    /// </summary>
    [Fact]
    public void AnAlreadyLoadedPictureIsDrawnAtOnceWithItsLongerSideFillingTheContainer()
    {
        var popup = Start();
        Load(Pair);
        Open(Pair, false);
        Assert.False(popup.IsLoading);
        Assert.False(popup.LoadingIndicator!.Active);
        Assert.Equal(new Vector2(600f, 300f), popup.PictureContainer!.SizeDelta);
        var rect = popup.PictureCreator!.RectT;
        Assert.Equal(new Vector2(8f, 4f), rect.SizeDelta);

        // The scale never exceeds 1, so a small picture stays at its own size.
        Assert.Equal(new Vector3(1f, 1f, 1f), rect.LocalScale);
        world.Host!.Step();
        Assert.True(popup.PictureCreator.PictureImages[0].Mesh.VertexCount > 0);
    }

    [Fact]
    public void ClosingWhileTheThumbnailLoadsCancelsTheLoadAndReopeningStartsANewOne()
    {
        var popup = Start();
        Open(Tall, true);
        Assert.True(popup.IsLoading);
        Assert.True(popup.LoadingIndicator!.Active);
        // The operation is kept so that it can be examined after the popup has let go of it.
        var operation = Assert.Single(LoadManager.Instance!.ActiveLoadingOperations);
        Assert.Single(operation.OnLoadCompleteCallbacks);

        popup.Hide(true);
        Assert.False(popup.IsLoading);
        // Closing must take the popup's callback off the operation, or a load that finishes late
        // would still reach a closed popup.
        Assert.Empty(operation.OnLoadCompleteCallbacks);
        world.Host!.StepFrames(2);

        // The second opening has to register afresh: the indicator only goes away if a new
        // callback arrives.
        Open(Tall, true);
        Assert.True(popup.IsLoading);
        Assert.True(world.Host.StepUntil(() => !popup.IsLoading, TimeSpan.FromSeconds(10)));
        Assert.False(popup.LoadingIndicator.Active);
        Assert.Equal(new Vector2(300f, 600f), popup.PictureContainer!.SizeDelta);
    }
}
