/*
 * Checks what the game screen does on sharing, notifications, hints, tap sounds and a failed load,
 * by calling its handlers directly instead of scripting input. The constructor puts a FakeSharing
 * into the static PictureSharing seam before it loads the scene, and Dispose takes it out again.
 * Tests that need a picture call Start, which waits for the load and lets the screen settle. The
 * fake records each call and answers with its Works flag, so a test sets that flag before pressing
 * a button.
 */
using Quorvel;
using Quorvel.Platform;
using Quorvel.Tessaline;
using Tessaline.Tests.Picture;
using Tessaline.Tests.Support;

namespace Tessaline.Tests.Screens;

/// <summary>The game screen of the shipped start scene: sharing through its seam, notifications, hints and a failed load.</summary>
public sealed class GameScreenTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly LogRecorder log = new();
    private readonly FakeSharing sharing = new();
    private readonly HeadlessHost host;

    public GameScreenTests()
    {
        LaunchOptions.Current = null;
        // Set before the scene loads, because the screen decides in Initialize whether to show the
        // share row.
        PictureSharing.Current = sharing;
        ColouringPicture.Install(world.DataPath);
        host = new HeadlessHost(new HostOptions { ResourcesPath = RepositoryPaths.Resources, DataPath = world.DataPath });
        Assert.True(Launcher.LoadStartScene(host, null));
        host.StepFrames(3);
    }

    private GameScreen Game => host.Scene.FindComponent<GameScreen>()!;

    private GameManager Rules => GameManager.Instance!;

    public void Dispose()
    {
        // The seam is static, so the fake is taken out to keep it from reaching later tests.
        PictureSharing.Current = null!;
        host.Dispose();
        log.Dispose();
        world.Dispose();
    }

    [Fact]
    public void TheShareRowShowsOnlyWhereSharingExists()
    {
        Assert.True(Game.ShareButtonsContainer!.Active);
        PictureSharing.Current = null!;
        // Changing the seam does not update a screen that is already set up, so Initialize is run
        // again to read it.
        Game.Initialize();
        Assert.False(Game.ShareButtonsContainer.Active);
    }

    /// <summary>
    /// An empty notification in a row means that none may appear: the player is told of a failed
    /// share, or of a successful save.
    /// </summary>
    [Theory]
    [InlineData("twitter", false, "Twitter is not installed")]
    [InlineData("twitter", true, "")]
    [InlineData("instagram", false, "Instagram is not installed")]
    [InlineData("save", true, "Picture saved to device!")]
    public void ShareButtonsTellThePlayerWhatDidNotWorkAndDisposeTheTexture(string button, bool works, string notification)
    {
        Start(ColouringPicture.Id);
        sharing.Works = works;
        switch (button)
        {
            case "twitter":
                Game.OnTwitterButtonClicked();
                break;
            case "instagram":
                Game.OnInstagramButtonClicked();
                break;
            default:
                Game.OnSaveToDevice();
                break;
        }

        // Half a second at 60 frames a second: long enough for the notification to fade in and
        // well short of its three seconds.
        host.StepFrames(30);
        Assert.Equal([button], sharing.Calls);
        Assert.True(sharing.Disposed);
        // Without an expected notification this compares two empty strings, and the opacity check
        // below does the work.
        Assert.Equal(notification, notification.Length == 0 ? "" : Game.NotificationText!.Value);
        Assert.Equal(notification.Length == 0 ? 0f : 1f, Game.NotificationContainer!.Opacity, 3);
    }

    [Fact]
    public void AFailedSaveAsksForTheStoragePermissionAndShowsNoNotification()
    {
        Start(ColouringPicture.Id);
        // The fake then reports false to the save callback, which is what leads the screen to the
        // permissions popup.
        sharing.Works = false;
        Game.OnSaveToDevice();
        host.StepFrames(30);

        var permissions = PopupManager.Instance!.GetPopupById("permissions")!;
        Assert.Contains(permissions, PopupManager.Instance.ActivePopups);
        Assert.Equal(0f, Game.NotificationContainer!.Opacity);
    }

    [Fact]
    public void ASecondNotificationFadesWithTheFirstOnesTimerAndAgainWithItsOwn()
    {
        Game.ShowNotification("one");
        // Two of the first notification's three seconds at 60 frames a second. The next check
        // comes at 2.5 seconds and the last at 3.5, when only the first timer has run out; the
        // second would end at 5.
        host.StepFrames(120);
        Game.ShowNotification("two");
        host.StepFrames(30);
        Assert.Equal("two", Game.NotificationText!.Value);
        Assert.Equal(1f, Game.NotificationContainer!.Opacity, 3);

        // The first one's three seconds end one second after the second was shown.
        host.StepFrames(60);
        Assert.Equal(0f, Game.NotificationContainer.Opacity, 3);
    }

    [Fact]
    public void TheHintWithTheSelectedColourFinishedNeitherSpendsNorZooms()
    {
        Start(ColouringPicture.Id);
        var level = Rules.ActiveLevelData!;
        foreach (var region in level.LevelFileData!.Regions.Where(r => r.ColorIndex == 1))
        {
            // Written straight into the save data, so the colour counts as finished without the
            // steps that colouring through the rules would run.
            level.LevelSaveData.ColoredRegions.Add(region.Id);
        }

        Game.ColorList!.OnColorListItemClicked(1, null);
        var hints = CurrencyManager.Instance!.GetAmount("hints");
        Game.OnHintButtonClicked();
        // Gives a zoom animation time to show itself, so an unchanged zoom of 1 means that none
        // was started.
        host.StepFrames(40);
        Assert.Equal(hints, CurrencyManager.Instance.GetAmount("hints"));
        Assert.Equal(1f, Game.PictureArea!.ScrollArea!.CurrentZoom);
    }

    /// <summary>
    /// With colour 0 selected, the rows cover a tile it does not match, a tile it fills and a tile
    /// where the tap makes no sound at all.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "wrong-tap")]
    [InlineData(5, 0, "region-colored")]
    [InlineData(4, 0, "")]
    public void ATapPlaysTheSoundOfWhatItDid(int tile, int colour, string sound)
    {
        Start(ColouringPicture.Id);
        Game.ColorList!.OnColorListItemClicked(colour, null);
        var (x, y) = ColouringPicture.TileCentre(tile);
        // Sources that are already playing are counted first and skipped later: with 2 before the
        // tap, only the third onwards belong to it. No frame is stepped in between.
        var before = SoundManager.Instance!.PlayingAudioSources.Count;
        Game.OnPixelClicked(x + 30, y + 50);

        var played = SoundManager.Instance.PlayingAudioSources.Skip(before).Select(p => p.SoundInfo.Id).ToList();
        Assert.Equal(sound.Length == 0 ? [] : [sound], played);
    }

    [Fact]
    public void APictureThatCannotBeLoadedLeavesTheViewEmptyAndSaysSo()
    {
        var broken = new LevelData { LevelFile = "Levels/missing-picture" };
        Rules.StartLevel(broken);
        // The loading flag drops after a failure as well as a success, so the checks below are
        // what tell the two apart.
        Assert.True(host.StepUntil(() => !Rules.IsLevelLoading, TimeSpan.FromSeconds(10)));
        host.StepFrames(2);

        Assert.False(Game.LevelLoadingIndicator!.Active);
        Assert.True(Game.LoadFailedIndicator!.Active);
        Assert.Empty(Game.ColorList!.ColorListItems);
        Assert.False(Game.PictureArea!.PictureContainer!.Object.Active);
    }

    private void Start(string id)
    {
        var level = Rules.AllLevels.First(l => l.Id == id);
        Rules.StartLevel(level);
        Assert.True(host.StepUntil(() => !Rules.IsLevelLoading, TimeSpan.FromSeconds(10)));
        // Lets the screen finish appearing, so later opacity and zoom checks do not catch it
        // halfway.
        host.StepFrames(30);
    }

    private sealed class FakeSharing : IPictureSharing
    {
        public bool Works { get; set; } = true;

        public List<string> Calls { get; } = [];

        public bool Disposed { get; private set; }

        public bool Exists => true;

        /// <summary>
        /// Calls done before returning, so the handler under test receives its texture within the
        /// same call.
        /// </summary>
        public void GetShareableTexture(LevelData level, Action<Texture2D?> done)
        {
            Disposed = false;
            // The handle's Dispose sets the flag when the texture is released. The flag is cleared
            // just before, so true refers to this texture and not an earlier one.
            var texture = new Texture2D(4, 4) { BackendHandle = new OnDispose(() => Disposed = true) };
            done(texture);
        }

        public bool ShareToTwitter(Texture2D texture) => Record("twitter");

        public bool ShareToInstagram(Texture2D texture) => Record("instagram");

        public void ShareToOther(Texture2D texture) => Record("other");

        public void SaveImageToPhotos(Texture2D texture, Action<bool> done) => done(Record("save"));

        private sealed class OnDispose(Action action) : IDisposable
        {
            public void Dispose() => action();
        }

        private bool Record(string call)
        {
            // Recorded whatever the result, so a failed share still appears in Calls.
            Calls.Add(call);
            return Works;
        }
    }
}
