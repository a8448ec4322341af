/*
 * Runs a RewardAdButton against a scripted ad world and checks when it shows, when it pays out and
 * when it stops listening. Start builds the managers and the button and fills the fields that the
 * tests read, so each test calls it first. Time moves only through ads.Wait and host steps, which
 * is how a video is cut short or played out. A reward is judged by the "hints" amount once the ad
 * has been closed, not by a callback.
 */
using Quorvel;
using Quorvel.Platform;

namespace Tessaline.Tests.Ads;

public sealed class RewardAdButtonTests : IDisposable
{
    private readonly AdWorld ads = new();
    private CurrencyManager currencies = null!;
    private MobileAdsManager adsManager = null!;
    private RewardAdButton button = null!;

    public void Dispose() => ads.Dispose();

    [Fact]
    public void ShownOnlyWhileThePlayerHasNoneAndHiddenByTheNextChange()
    {
        // The threshold is 0, so one hint is enough to hide the button. Spending it brings the
        // amount to 0 and shows the button without a further step, since the change event drives
        // the visibility.
        Start(hints: 1);
        Assert.False(button.Object.Active);

        currencies.TrySpend("hints", 1);
        Assert.True(button.Object.Active);

        // Coins are not the button's currency: hints stay at 0, so the button has to stay visible
        // through this change.
        currencies.Give("coins", 5);
        Assert.True(button.Object.Active);
        currencies.Give("hints", 1);
        Assert.False(button.Object.Active);
    }

    [Fact]
    public void AVideoWatchedToTheEndGivesTheRewardAndClosingEarlyGivesNothing()
    {
        Start(hints: 0);
        button.GetComponent<Button>()!.Click();
        Assert.Equal(MaxAdKind.Rewarded, ads.Service.ShowingKind);
        // Two seconds is too short to earn the reward, while the 5.1 seconds further down is
        // enough. The short wait after closing gives the next video time to be ready for the
        // second click.
        ads.Wait(2);
        ads.Service.CloseAd();
        ads.Wait(0.2);
        Assert.Equal(0, currencies.GetAmount("hints"));

        button.GetComponent<Button>()!.Click();
        ads.Wait(5.1);
        ads.Service.CloseAd();
        Assert.Equal(2, currencies.GetAmount("hints"));
    }

    [Fact]
    public void EveryCompletedVideoRewardsTheButtonWhoeverAskedForIt()
    {
        using var log = new LogRecorder();
        Start(hints: 0, amount: 1);
        // The videos are requested from the ad manager, not through the button, yet the button
        // pays out 1 each time: 0 + 1 + 1 = 2. It is already hidden after the first reward, so
        // being hidden does not by itself stop it listening.
        WatchToTheEnd(() => ApplovinMaxManager.Instance!.ShowRewardAd());
        WatchToTheEnd(() => ApplovinMaxManager.Instance!.ShowRewardAd());

        Assert.Equal(2, currencies.GetAmount("hints"));
        Assert.Equal(2, log.Messages(LogLevel.Info).Count(m => m == "// Implement your custom reward logic here"));
    }

    [Fact]
    public void WithTheGrantedPopupTheButtonStopsListeningUntilItsNextUpdate()
    {
        using var log = new LogRecorder();
        // No popup is registered under this id, so asking for it logs an error, but the hint is
        // still given. The second video leaves the amount at 1, unlike the same sequence without
        // the popup.
        Start(hints: 0, amount: 1, popup: true);
        WatchToTheEnd(() => button.OnClicked());
        Assert.Equal(1, currencies.GetAmount("hints"));
        Assert.Contains("[PopupController] Popup with id reward_granted does not exist", log.Messages(LogLevel.Error));

        // Holding one hint now, the button is hidden and does not listen.
        WatchToTheEnd(() => ApplovinMaxManager.Instance!.ShowRewardAd());
        Assert.Equal(1, currencies.GetAmount("hints"));
    }

    [Fact]
    public void RemovingAdsHidesTheButtonForGoodAndItStopsRewarding()
    {
        Start(hints: 0);
        Assert.True(button.Object.Active);
        adsManager.RemoveAds();
        Assert.False(button.Object.Active);

        // Giving zero leaves the amount at 0, the level at which the button would normally be
        // visible, so only the removal of ads can explain why it stays hidden and unpaid.
        currencies.Give("hints", 0);
        WatchToTheEnd(() => ApplovinMaxManager.Instance!.ShowRewardAd());
        Assert.False(button.Object.Active);
        Assert.Equal(0, currencies.GetAmount("hints"));
    }

    [Fact]
    public void AButtonStartedAfterAdsWereRemovedInAnEarlierRunNeverShows()
    {
        // Here ads are removed before the ad world starts and before the button exists, so the
        // button has to read the stored state and cannot rely on hearing the removal happen.
        Start(hints: 0, removedBefore: true);
        Assert.False(button.Object.Active);
        currencies.Give("hints", 0);
        Assert.False(button.Object.Active);
    }

    [Fact]
    public void AClickWithNoVideoReadyOnlyLogs()
    {
        using var log = new LogRecorder();
        // A fill rate of 0 means that no video gets loaded, so the click finds nothing to show.
        // The log is filtered down to the two lines that matter because startup writes others.
        Start(hints: 0, fill: 0f);
        button.OnClicked();
        Assert.Null(ads.Service.ShowingKind);
        Assert.Equal(["///////////////////True", "Ad not ready"], log.Messages(LogLevel.Info).Where(m => m.StartsWith("///", StringComparison.Ordinal) || m == "Ad not ready"));
        Assert.Equal(0, currencies.GetAmount("hints"));
    }

    /// <summary>
    /// Plays one rewarded video to its end. The first wait lets a video become ready, the assertion
    /// stops the test if none opened, and the ad is closed only after 5.1 seconds, so the caller
    /// can check the reward straight away.
    /// </summary>
    private void WatchToTheEnd(Action ask)
    {
        ads.Wait(0.2);
        ask();
        Assert.Equal(MaxAdKind.Rewarded, ads.Service.ShowingKind);
        ads.Wait(5.1);
        ads.Service.CloseAd();
    }

    /// <summary>
    /// Builds the scene in a fixed order: settings file, host, managers, optional removal of ads,
    /// ad service, then the button. Components are configured before their object joins the scene,
    /// so they start with these values and not with defaults.
    /// </summary>
    private void Start(int hints, int amount = 2, bool popup = false, float fill = 1f, bool removedBefore = false)
    {
        ads.World.WriteResource("Settings/MobileAdSettings.json", """{ "AdsEnabled": true, "ConsentSetting": "NotRequired" }""");
        ads.StartHost();
        AdWorld.Settings.FillRate = fill;
        var managers = new SceneObject("Managers");
        managers.AddComponent<SaveManager>();
        currencies = managers.AddComponent<CurrencyManager>();
        currencies.CurrencyInfos =
        [
            new CurrencyManager.CurrencyInfo { Id = "coins", StartingAmount = 0 },
            new CurrencyManager.CurrencyInfo { Id = "hints", StartingAmount = hints },
        ];
        managers.AddComponent<PopupManager>();
        adsManager = managers.AddComponent<MobileAdsManager>();
        ads.Host.Scene.Add(managers);
        if (removedBefore)
        {
            adsManager.RemoveAds();
        }

        ads.Start();
        var o = new SceneObject("WatchForHint");
        o.AddComponent<Button>();
        button = o.AddComponent<RewardAdButton>();
        button.CurrencyId = "hints";
        button.AmountToReward = amount;
        // With the threshold at 0 the button shows for an amount of 0 and hides for 1.
        button.ShowOnlyWhenCurrencyIsLow = true;
        button.CurrencyShowTheshold = 0;
        // The container is the button's own object, which lets the tests read visibility from
        // button.Object.Active.
        button.UIContainer = o;
        button.ShowRewardGrantedPopup = popup;
        button.RewardGrantedPopupId = "reward_granted";
        ads.Host.Scene.Add(o);
        // One step lets the new button start and settle its visibility before a test looks at it.
        ads.Host.Step();
    }
}
