/*
 * Drives the completion panel through its click handlers and checks the notification line, the
 * gallery folder and the paths given to the opener. xUnit builds a new instance for each test
 * case, so the constructor loads the start scene, starts the picture and colours it to the end
 * before a test begins. Handlers return before their work is done, so tests step frames or call
 * Settle before they assert. The NativePlugin hooks and SaveSettings are static, so Dispose puts
 * them back for the tests that follow.
 */
using Quorvel;
using Quorvel.Platform;
using Quorvel.Tessaline;
using Tessaline.Tests.Picture;

namespace Tessaline.Tests.Sharing;

/// <summary>The shipped start scene's completion panel: save, share, replay and their notifications, run headless.</summary>
public sealed class GameScreenSharingTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("tess-screen-share-").FullName;
    private readonly HeadlessHost host;
    private readonly GameScreen screen;
    private readonly LevelData level;
    private readonly List<string> opened = [];
    /// <summary>
    /// Read by the opener lambda when it is called, so a test can still change it after the
    /// constructor has run.
    /// </summary>
    private bool openerStarts = true;

    public GameScreenSharingTests()
    {
        SaveSettings.Reset();
        // Goes into the data folder before the host is made, because the lookup by id below throws
        // if the level list lacks it.
        ColouringPicture.Install(Path.Combine(root, "data"));
        host = new HeadlessHost(new HostOptions { ResourcesPath = Path.Combine(AppContext.BaseDirectory, "Resources"), DataPath = Path.Combine(root, "data") });
        Assert.True(Launcher.LoadStartScene(host, null));
        host.StepFrames(2);
        NativePlugin.Gallery = new GalleryFolder(Path.Combine(root, "Pictures"));
        // Records the path before answering, so a refused opening is still listed. It never calls
        // exited; the return value is the only answer given.
        NativePlugin.Opener = (path, exited) =>
        {
            opened.Add(path);
            return openerStarts;
        };

        screen = host.Scene.FindComponent<GameScreen>()!;
        level = GameManager.Instance!.AllLevels.First(l => l.Id == ColouringPicture.Id);
        GameManager.Instance.StartLevel(level);
        // FinishByTapping reads the regions and taps through the session, so both must exist
        // first.
        Assert.True(host.StepUntil(() => level.LevelFileData != null && screen.Session != null, TimeSpan.FromSeconds(30)));
        host.StepFrames(30);
        FinishByTapping();
    }

    private static ShareManager Share => ShareManager.Instance!;

    public void Dispose()
    {
        // The host goes first, since the folder it uses is deleted at the end.
        host.Dispose();
        NativePlugin.UseDesktopDefaults();
        SaveSettings.Reset();
        Directory.Delete(root, true);
    }

    [Fact]
    public void SaveWritesThePictureToTheGalleryAndSaysSo()
    {
        Assert.True(screen.ShareButtonsContainer!.Active);
        screen.OnSaveToDevice();
        Settle();

        Assert.Single(Directory.GetFiles(Path.Combine(root, "Pictures", "Tessaline")));
        Assert.Equal("Picture saved to device!", screen.NotificationText!.Value);
    }

    [Fact]
    public void AGalleryThatCannotBeWrittenOpensThePermissionsPopupForStorage()
    {
        // Without a Pictures folder the save is refused as soon as the capture arrives and no
        // write starts, so two frames are enough here.
        NativePlugin.Gallery = new GalleryFolder(null);
        screen.OnSaveToDevice();
        host.StepFrames(2);

        Assert.Contains(PopupManager.Instance!.ActivePopups, p => p == PopupManager.Instance.GetPopupById("permissions"));
        Assert.NotEqual("Picture saved to device!", screen.NotificationText!.Value);
    }

    [Fact]
    public void AMissingOpenerIsToldOnTheNotificationLine()
    {
        openerStarts = false;
        screen.OnShareOtherButtonClicked();
        Settle();

        Assert.Equal([ShareManager.ShareImagePath], opened);
        Assert.Equal(ShareManager.NoOpenerMessage, screen.NotificationText!.Value);
    }

    [Fact]
    public void TwitterAndInstagramAreNotInstalled()
    {
        screen.OnTwitterButtonClicked();
        host.StepFrames(2);
        // The second click below must replace this text, as both answers go to the same line.
        Assert.Equal("Twitter is not installed", screen.NotificationText!.Value);
        screen.OnInstagramButtonClicked();
        host.StepFrames(2);
        Assert.Equal("Instagram is not installed", screen.NotificationText!.Value);
    }

    [Fact]
    public void ReplayFillsThePictureInAgainAndSaveReplayWritesTheAnimation()
    {
        var replay = host.Scene.FindComponent<PictureReplay>()!;
        screen.OnReplayButtonClicked();
        Assert.True(replay.IsPlaying);
        host.StepFrames(10);
        // The override is what the replay draws in place of the saved progress; it is null again
        // once the replay ends.
        Assert.NotNull(screen.PictureArea!.PictureCreator!.PictureImages[0].ColoredRegionsOverride);
        Assert.True(host.StepUntil(() => !replay.IsPlaying, 600));
        Assert.Null(screen.PictureArea.PictureCreator.PictureImages[0].ColoredRegionsOverride);

        screen.OnSaveReplayButtonClicked();
        Assert.True(host.StepUntil(() => screen.NotificationText!.Value == "Replay saved to device!", TimeSpan.FromSeconds(30)));
        Assert.StartsWith("Tessaline-replay-", Path.GetFileName(Assert.Single(Directory.GetFiles(Path.Combine(root, "Pictures", "Tessaline")))), StringComparison.Ordinal);
    }

    // The capture ends with the frame it was asked in; the write then runs on a worker.
    private void Settle()
    {
        // Without these frames the busy check could pass before the write has even begun.
        host.StepFrames(2);
        Assert.True(host.StepUntil(() => !Share.IsBusy, TimeSpan.FromSeconds(30)));
    }

    // Every region but the last by the record, the last by a tap through the screen, so the panel shows as in play.
    private void FinishByTapping()
    {
        // Regions with a negative colour index have no palette colour and are not there to be
        // coloured.
        var regions = level.LevelFileData!.Regions.Where(r => r.ColorIndex >= 0).ToList();
        foreach (var region in regions[..^1])
        {
            // The set says what is coloured and the record keeps the order, which the replay
            // needs.
            level.LevelSaveData.ColoredRegions.Add(region.Id);
            level.LevelSaveData.RecordColoring(region.Id);
        }

        var last = regions[^1];
        // The colour must be selected before the tap, and the tap lands on the region's number, a
        // point inside it.
        screen.ColorList!.OnColorListItemClicked(last.ColorIndex, null);
        screen.OnPixelClicked(last.NumberX, last.NumberY);
        host.StepFrames(40);
        Assert.True(screen.IsCompletionShown);
    }
}
