/*
 * Drives the game through a HeadlessHost with scripted clicks and key presses, then reads the
 * outcome from the screen, popup and sound managers. Open builds a fresh host over the shipped
 * resources and a temporary data directory, and Click, Escape and Find work on the scene it
 * loaded. The data directory lasts for the whole test, so a second Open acts as a restart on the
 * same save. Actions are followed by stepped frames so that input and fades can play out.
 */
using Quorvel;
using Quorvel.Platform;
using Quorvel.Tessaline;

namespace Tessaline.Tests.Scenes;

/// <summary>The shipped start scene and the test scenes of single popups and screens, headless.</summary>
public sealed class StartSceneTests : IDisposable
{
    private static readonly string Resources = Path.Combine(AppContext.BaseDirectory, "Resources");
    private readonly string dataDir = Directory.CreateTempSubdirectory("tess-start-").FullName;
    private readonly LogRecorder log = new();
    private HeadlessHost? host;

    public void Dispose()
    {
        // The host goes first because closing it saves into the data directory, which is deleted
        // last. The static settings are reset so that they do not carry over into another test.
        host?.Dispose();
        log.Dispose();
        SaveSettings.Reset();
        Directory.Delete(dataDir, true);
    }

    /// <summary>
    /// Replaces the current host with a new one on the same data directory. Managers, popups and
    /// screens fetched before the call belong to the closed host and have to be fetched again.
    /// </summary>
    private HeadlessHost Open(string? scene = null)
    {
        host?.Dispose();
        SaveSettings.Reset();
        host = new HeadlessHost(new HostOptions { ResourcesPath = Resources, DataPath = dataDir });
        Assert.True(Launcher.LoadStartScene(host, scene));
        host.StepFrames(2);
        return host;
    }

    private void Click(Component target)
    {
        // The click goes to the screen point at the centre of the rect, not to the component
        // itself, so a hidden or covered target does not receive it.
        var rect = target.GetComponent<UIRect>()!;
        host!.Script.Click(rect.LocalToScreen(rect.Rect.Center));
        host.StepFrames(2);
    }

    private void Escape()
    {
        host!.Script.Press(Key.Escape);
        host.StepFrames(2);
    }

    /// <summary>
    /// The null-forgiving operators check nothing: a wrong path fails here, while a missing
    /// component comes back as null and fails where the caller uses it.
    /// </summary>
    private static T Find<T>(string path) where T : class => App.Scene.Find(path)!.GetComponent<T>()!;

    [Fact]
    public void TheGameStartsOnTheMainScreensLibraryPageWithEveryPopupHidden()
    {
        Open();
        Assert.Equal("main", ScreenManager.Instance!.CurrentScreenId);
        var main = (MainScreen)ScreenManager.Instance.CurrentScreen!;
        Assert.Equal("library", main.CurrentSubScreen!.Screen!.Id);
        Assert.All(PopupManager.Instance!.PopupInfos, p => Assert.Equal(Quorvel.Popup.State.Hidden, p.Popup!.CurrentState));
        Assert.Equal(0f, Find<ScreenBackButton>("Game/BackButton").CG.Opacity);
        Assert.Empty(log.Messages(LogLevel.Error));

        Click(Find<Button>("Game/Screens/Main/Bar/Tabs/MyWorks"));
        host!.StepFrames(30);
        Assert.Equal("my_works", main.CurrentSubScreen.Screen.Id);
        // A tab changes the sub-screen inside the main screen and pushes nothing on the back
        // stack, which is why the Escape below quits instead of returning to the library.
        Assert.Empty(ScreenManager.Instance.BackStack);

        Escape();
        Assert.True(host.QuitRequested);
    }

    [Fact]
    public void TheSwitchesFlippedInTheSettingsPopupAreKeptAcrossARestart()
    {
        Open();
        Click(Find<Button>("Game/Screens/Main/Header/SettingsButton"));
        var popup = (SettingsPopup)PopupManager.Instance!.GetPopupById("settings")!;
        host!.StepFrames(20);
        Assert.Equal(Quorvel.Popup.State.Shown, popup.CurrentState);
        Assert.True(popup.MusicToggle!.IsOn && popup.SoundToggle!.IsOn);

        Click(popup.MusicToggle);
        Click(popup.SoundToggle);
        Assert.False(SoundManager.Instance!.IsMusicOn);
        Assert.False(SoundManager.Instance.IsSoundEffectsOn);
        Escape();
        host.StepFrames(20);
        Assert.Equal(Quorvel.Popup.State.Hidden, popup.CurrentState);
        // The popup used up that Escape, so the home screen beneath must not have taken it as a
        // request to quit.
        Assert.False(host.QuitRequested);

        // Reopening closes the first host and starts another on the same directory, so the
        // switched-off state can reach the new managers through the save alone. Both the settings
        // screen and the popup must show it.
        Open();
        Assert.False(SoundManager.Instance!.IsMusicOn);
        Assert.False(SoundManager.Instance.IsSoundEffectsOn);
        var screen = (SettingScreen)ScreenManager.Instance!.GetScreenById("settings")!;
        Assert.False(screen.MusicToggle!.IsOn || screen.SoundToggle!.IsOn);
        PopupManager.Instance!.Show("settings");
        host!.StepFrames(2);
        var reopened = (SettingsPopup)PopupManager.Instance.GetPopupById("settings")!;
        Assert.False(reopened.MusicToggle!.IsOn || reopened.SoundToggle!.IsOn);
        // The handle has to stand at its off position as well; the flag alone would not show a
        // switch drawn wrongly.
        Assert.Equal(-33f, reopened.MusicToggle.Handle!.AnchoredPosition.X);

        // Switched back on in the settings screen, the popup's switch follows.
        screen.MusicToggle.SetToggle(true, false);
        Assert.True(SoundManager.Instance.IsMusicOn);
        Assert.True(reopened.MusicToggle.IsOn);
    }

    [Fact]
    public void TheSettingsScreenOpensFromThePopupAndTheBackButtonAndEscapeLeaveIt()
    {
        Open();
        PopupManager.Instance!.Show("settings");
        host!.StepFrames(20);
        Click(Find<Button>("Game/Popups/Settings/Panel/About"));
        host.StepFrames(30);
        Assert.Equal("settings", ScreenManager.Instance!.CurrentScreenId);
        // The stack holds the screen to go back to, not the one being shown.
        Assert.Equal(["main"], ScreenManager.Instance.BackStack);
        Assert.Empty(PopupManager.Instance.ActivePopups);
        var back = Find<ScreenBackButton>("Game/BackButton");
        Assert.Equal(1f, back.CG.Opacity);

        Click(back);
        host.StepFrames(30);
        Assert.Equal("main", ScreenManager.Instance.CurrentScreenId);
        Assert.Equal(0f, back.CG.Opacity);

        // The faded-out button takes no clicks: the place it held shows the main screen's header beneath.
        Click(back);
        Assert.DoesNotContain(log.Messages(LogLevel.Warning), m => m.StartsWith("[ScreenController]", StringComparison.Ordinal));

        // Opens the settings screen a second time to leave it by Escape, which must step back as
        // the button did and not quit.
        ScreenManager.Instance.Show("settings");
        host.StepFrames(30);
        Escape();
        Assert.Equal("main", ScreenManager.Instance.CurrentScreenId);
        Assert.False(host.QuitRequested);
    }

    [Theory]
    [InlineData("Tests/popup-settings", "settings")]
    [InlineData("Tests/popup-level-selected", "level_selected")]
    [InlineData("Tests/popup-permissions", "permissions")]
    [InlineData("Tests/popup-not-enough-coins", "not_enough_coins")]
    [InlineData("Tests/popup-reward-granted", "reward_granted")]
    public void EachPopupsTestSceneOpensItWithSampleDataAndEscapeClosesItThenQuits(string scene, string popupId)
    {
        Open(scene);
        host!.StepFrames(20);
        var popup = PopupManager.Instance!.GetPopupById(popupId)!;
        Assert.Equal(Quorvel.Popup.State.Shown, popup.CurrentState);
        Assert.Empty(log.Messages(LogLevel.Error));
        var texts = popup.Object.GetComponentsInChildren<Text>(includeInactive: false);
        // The pattern covers both names before the surrounding conditions apply: a text counts as
        // a failure when it is active, is named Title or Message, and is empty.
        Assert.DoesNotContain(texts, t => t.Object.ActiveInHierarchy && t.Object.Name is "Title" or "Message" && t.Value.Length == 0);

        Escape();
        // Escape steps two frames, too few for the fade to finish. A popup on its way out no
        // longer takes the key, so the second press reaches the home screen and quits.
        Assert.Equal(Quorvel.Popup.State.Hidding, popup.CurrentState);
        Assert.False(host.QuitRequested);
        Escape();
        Assert.True(host.QuitRequested);
    }

    [Fact]
    public void TheLevelPopupOffersTheVideoUnlockOnlyBesideTheCoinUnlockWhileAVideoIsReady()
    {
        var ads = new Screens.FakeAds { AreRewardAdsEnabled = true };
        try
        {
            Open("Tests/popup-level-selected");
            // The ads are swapped in after the scene has opened, so the popup has to pick them up
            // while it is already running.
            AdCalls.Current = ads;
            host!.StepFrames(20);
            var buttons = "Test/Popups/LevelSelected/Panel/Buttons/";
            var reward = App.Scene.Find(buttons + "Reward")!;
            Assert.True(App.Scene.Find(buttons + "Unlock")!.Active);
            // Reward ads are enabled but no video is loaded yet, so the coin unlock stands alone.
            Assert.False(reward.Active);

            ads.LoadReward();
            host.StepFrames(2);
            Assert.True(reward.Active);
            Click(reward.GetComponent<Button>()!);
            Assert.Equal(1, ads.RewardShows);

            ads.RemoveAds();
            host.StepFrames(2);
            Assert.False(reward.Active);
        }
        finally
        {
            // The ad seam is static and would otherwise be seen by later tests.
            AdCalls.Current = null!;
        }
    }

    [Theory]
    [InlineData("Tests/screen-main", "main")]
    [InlineData("Tests/screen-settings", "settings")]
    public void EachScreensTestSceneShowsItAsTheHomeScreen(string scene, string screenId)
    {
        Open(scene);
        Assert.Equal(screenId, ScreenManager.Instance!.CurrentScreenId);
        Assert.Equal(1f, ScreenManager.Instance.CurrentScreen!.CG.Opacity);
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void ThePopupsShowTheirMessagesFromTheirInputData()
    {
        Open("Tests/popup-permissions");
        Assert.Equal(
            "The required permission has not been granted to this application.\n\nPlease open your device settings and give this application the required Storage permission. Thank you!",
            Find<Text>("Test/Popups/Permissions/Panel/Message").Value);

        Open("Tests/popup-reward-granted");
        Assert.Equal("Reward granted", Find<Text>("Test/Popups/RewardGranted/Panel/Title").Value);

        // Elements that are not strings show nothing.
        var popup = (RewardAdGrantedPopup)PopupManager.Instance!.GetPopupById("reward_granted")!;
        // The scene has already shown this popup, and one that is still fading refuses to be
        // shown, so the hide gets time to finish first.
        popup.Hide(true);
        host!.StepFrames(20);
        // Neither the number nor the null is a string, so both texts must be cleared instead of
        // keeping what the first showing left in them.
        PopupManager.Instance.Show("reward_granted", [3, null!]);
        Assert.Equal(("", ""), (popup.TitleText!.Value, popup.MessageText!.Value));
    }
}
