/*
 * Lets a test stand on both sides of an AdNetworkHandler. Requests from the base class arrive in
 * the Do overrides, which only append a line to Calls, while the public methods pass the test's
 * events on to the protected Notify methods. The two sides are not connected: a load request is
 * followed by no loaded event until the test raises one.
 */
using Quorvel;

namespace Tessaline.Tests.Ads;

/// <summary>A network whose SDK is the test: it initialises at once, serves every kind, and reports what the test says.</summary>
internal sealed class ScriptedNetworkHandler : AdNetworkHandler
{
    /// <summary>
    /// One switch covers banner, interstitial and reward ads together. With initializes false the
    /// request is still recorded, but IsInitialized stays false, which plays an SDK that does not
    /// come up.
    /// </summary>
    public ScriptedNetworkHandler(bool initializes = true, bool serves = true)
    {
        Initializes = initializes;
        BannerAdsEnabled = serves;
        InterstitialAdsEnabled = serves;
        RewardAdsEnabled = serves;
    }

    public bool Initializes { get; }

    /// <summary>
    /// Holds the requests in the order they arrived, so a test can compare the whole sequence and
    /// not just the presence of a call.
    /// </summary>
    public List<string> Calls { get; } = [];

    public ConsentType Consent => ConsentStatus;

    protected override string LogTag => "Scripted";

    public void InterstitialLoading() => NotifyInterstitialAdLoading();

    public void InterstitialLoaded() => NotifyInterstitialAdLoaded();

    public void InterstitialFailed(string error) => NotifyInterstitialAdFailedToLoad(error);

    public void InterstitialShowing() => NotifyInterstitialAdShowing();

    public void InterstitialShown() => NotifyInterstitialAdShown();

    public void InterstitialClosed() => NotifyInterstitialAdClosed();

    public void RewardLoaded() => NotifyRewardAdLoaded();

    public void RewardFailed(string error) => NotifyRewardAdFailedToLoad(error);

    public void RewardShowing() => NotifyRewardAdShowing();

    public void RewardClosed() => NotifyRewardAdClosed();

    public void RewardGranted(string id, double amount) => NotifyRewardAdGranted(id, amount);

    public void BannerFailed() => NotifyBannerAdFailedToLoad("");

    protected override void DoInitialize()
    {
        // Recorded before the flag is set, so an unsuccessful initialisation leaves its entry as
        // well.
        Calls.Add("initialize");
        IsInitialized = Initializes;
    }

    protected override void DoLoadBannerAd() => Calls.Add("load banner");

    protected override void DoShowBannerAd() => Calls.Add("show banner");

    protected override void DoHideBannerAd() => Calls.Add("hide banner");

    protected override void DoLoadInterstitialAd() => Calls.Add("load interstitial");

    protected override void DoShowInterstitialAd() => Calls.Add("show interstitial");

    protected override void DoLoadRewardAd() => Calls.Add("load reward");

    protected override void DoShowRewardAd() => Calls.Add("show reward");

    protected override void DoAdsRemoved() => Calls.Add("ads removed");

    /// <summary>
    /// The entry carries the status as it stands at the time of the call, so successive changes can
    /// be told apart in Calls.
    /// </summary>
    protected override void ConsentStatusUpdated() => Calls.Add("consent " + ConsentStatus);

    protected override float DoGetBannerHeightInPixels() => 90f;

    protected override BannerPosition DoGetBannerPosition() => BannerPosition.Top;
}
