/*
 * Loads the real start scene and resources into a headless host and plays through the two places
 * where ads appear. The constructor brings the game to a state where loading is finished and the
 * first ads are ready; the tests then advance it in frames, 60 to the second. The ad settings are
 * static, so they are reset both before the host is built and after it is gone.
 */
using Quorvel;
using Quorvel.Platform;
using Quorvel.Tessaline;
using Tessaline.Tests.Support;

namespace Tessaline.Tests.Ads;

/// <summary>The ads in the shipped start scene, headless: the paced interstitial on starting pictures and a hint from a rewarded video.</summary>
public sealed class ShippedAdFlowTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly HeadlessHost host;

    public ShippedAdFlowTests()
    {
        // Static state left by other tests would change the launch and the ad timing, so it is
        // cleared before the host reads any of it.
        LaunchOptions.Current = null;
        MaxSdkStandInSettings.Reset();
        ApplovinMaxSettings.Reset();
        MobileAdsSettings.Forget();
        host = new HeadlessHost(new HostOptions { ResourcesPath = RepositoryPaths.Resources, DataPath = world.DataPath });
        Assert.True(Launcher.LoadStartScene(host, null));
        host.StepFrames(3);
        Assert.True(host.StepUntil(() => LoadManager.Instance!.ActiveLoadingOperations.Count == 0, TimeSpan.FromSeconds(20)));

        // The service's settings as shipped: the first ads are ready two seconds in.
        host.StepFrames(150);
    }

    private static GameManager Rules => GameManager.Instance!;

    private static MaxSdkStandIn Service => MaxSdkStandIn.Current!;

    public void Dispose()
    {
        // The host goes first because it works in the data folder that belongs to the world.
        host.Dispose();
        world.Dispose();
        MaxSdkStandInSettings.Reset();
        ApplovinMaxSettings.Reset();
        MobileAdsSettings.Forget();
    }

    [Fact]
    public void TheInterstitialComesOnlyOnceMoreThanTheConfiguredNumberOfPicturesStarted()
    {
        var between = Rules.NumLevelsBetweenAds;
        // Guards the loop below: the shipped number must be small enough for the test to start
        // that many different pictures, and large enough to show the pacing.
        Assert.InRange(between, 2, 10);
        var unlocked = Rules.AllLevels.Where(l => !l.Locked).Take(between + 1).ToList();
        // With a setting of 2, pictures one and two open without an ad and the third brings it.
        // The 30 frames after each start give a premature ad time to appear.
        for (var i = 0; i < between; i++)
        {
            Rules.StartLevel(unlocked[i]);
            host.StepFrames(30);
            Assert.Null(Service.ShowingKind);
        }

        Rules.StartLevel(unlocked[between]);
        host.StepFrames(3);
        Assert.Equal(MaxAdKind.Interstitial, Service.ShowingKind);
        // The ad lies over the game and does not hold it back: the picture's screen has already
        // been reached.
        Assert.Equal("game", ScreenManager.Instance!.CurrentScreenId);
    }

    [Fact]
    public void OutOfHintsTheHintButtonOffersAVideoThatGivesOneOnlyWhenWatchedToTheEnd()
    {
        Rules.StartLevel(Rules.AllLevels.First(l => !l.Locked));
        // The picture loads over several frames, so the hint button is pressed only once its data
        // is there.
        Assert.True(host.StepUntil(() => !Rules.IsLevelLoading && Rules.ActiveLevelData?.LevelFileData != null, TimeSpan.FromSeconds(10)));
        host.StepFrames(30);
        var currencies = CurrencyManager.Instance!;
        // Spending exactly what is held leaves 0, whatever starting amount the scene configures.
        Assert.True(currencies.TrySpend("hints", currencies.GetAmount("hints")));

        var screen = host.Scene.FindComponent<GameScreen>()!;
        screen.OnHintButtonClicked();
        host.StepFrames(30);
        var popup = host.Scene.FindComponent<NotEnoughCurrencyPopup>()!;
        Assert.Equal(Quorvel.Popup.State.Shown, popup.CurrentState);
        Assert.True(popup.RewardAdButton!.Object.ActiveInHierarchy, "the popup offers no video");

        popup.RewardAdButton.Click();
        host.StepFrames(3);
        Assert.Equal(MaxAdKind.Rewarded, Service.ShowingKind);
        // 180 frames are three seconds, too short for the reward, so the hints stay at 0 after
        // closing.
        host.StepFrames(60 * 3);
        Service.CloseAd();
        host.StepFrames(3);
        Assert.Equal(0, currencies.GetAmount("hints"));

        // The next video is loaded a second later; this time it runs out before the card is closed.
        host.StepFrames(90);
        screen.OnHintButtonClicked();
        host.StepFrames(30);
        popup.RewardAdButton.Click();
        // 310 frames are a little over five seconds, enough to earn the reward. The 30 frames
        // after closing leave time for the granted popup to reach its Shown state.
        host.StepFrames(60 * 5 + 10);
        Service.CloseAd();
        host.StepFrames(30);
        Assert.Equal(1, currencies.GetAmount("hints"));
        Assert.Equal(Quorvel.Popup.State.Shown, host.Scene.FindComponent<RewardAdGrantedPopup>()!.CurrentState);
    }
}
