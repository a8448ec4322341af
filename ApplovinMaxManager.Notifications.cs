// The mediation manager keeps the global namespace of the mediation classes.
#pragma warning disable CA1050
using System.Collections;
using Quorvel;
using Quorvel.Platform;

/// <summary>The mediation manager's answers to the ad service's notifications: set-up, back-off, reloads and the reward.</summary>
public sealed partial class ApplovinMaxManager
{
    /// <summary>
    /// OnStarted subscribes this before it calls InitializeSdk, so every first ad request waits
    /// until the SDK reports that it is ready.
    /// </summary>
    private void OnSdkInitialized()
    {
        Logger.Log("MAX SDK Initialized");
        MaxSdkCallbacks.AppOpen.OnAdHidden += OnAppOpenHidden;
        // Shows an app-open ad only if one is ready and FullScreenAllowed agrees; with none ready
        // it just requests one for a later return from the background.
        AppOpenStep();
        InitializeInterstitialAds();
        InitializeRewardedAds();
        InitializeBannerAds();
    }

    private void InitializeInterstitialAds()
    {
        var c = MaxSdkCallbacks.Interstitial;
        c.OnAdLoaded += OnInterstitialLoaded;
        c.OnAdLoadFailed += OnInterstitialLoadFailed;
        c.OnAdDisplayFailed += OnInterstitialDisplayFailed;
        c.OnAdHidden += OnInterstitialHidden;
        c.OnAdRevenuePaid += OnInterstitialRevenuePaid;
        // Requested after the handlers are attached, so the outcome of this first load reaches
        // them; from then on the failure and hidden handlers request each next ad.
        LoadInterstitial();
    }

    private void InitializeRewardedAds()
    {
        var c = MaxSdkCallbacks.Rewarded;
        c.OnAdLoaded += OnRewardedLoaded;
        c.OnAdLoadFailed += OnRewardedLoadFailed;
        c.OnAdDisplayFailed += OnRewardedDisplayFailed;
        c.OnAdDisplayed += OnRewardedDisplayed;
        c.OnAdClicked += OnRewardedClicked;
        c.OnAdHidden += OnRewardedHidden;
        c.OnAdReceivedReward += OnRewardedReceivedReward;
        c.OnAdRevenuePaid += OnRewardedRevenuePaid;
        LoadRewardedAd();
    }

    private void InitializeBannerAds()
    {
        var c = MaxSdkCallbacks.Banner;
        c.OnAdLoaded += OnBannerLoaded;
        c.OnAdClicked += OnBannerClicked;
        c.OnAdRevenuePaid += OnBannerRevenuePaid;
        MaxSdk.CreateBanner(BannerAdUnitId, MaxBannerPosition.BottomCenter);
        // Opaque black. The banner is only created here; OnBannerLoaded shows it.
        MaxSdk.SetBannerBackgroundColor(BannerAdUnitId, new Color(0f, 0f, 0f, 1f));
    }

    private void OnInterstitialLoaded(string adUnitId)
    {
        Logger.Log("Interstitial loaded");
        // The next run of failures starts again from the 2-second delay.
        interstitialRetryAttempt = 0;
    }

    private void OnInterstitialLoadFailed(string adUnitId, MaxErrorCode code)
    {
        // Counted before the delay is worked out, so the first failure waits 2^1 = 2 seconds and
        // the third 8; from the sixth on the wait stays at 64.
        interstitialRetryAttempt++;
        var delay = RetryDelay(interstitialRetryAttempt);
        Logger.Log("Load failed: " + code + "\nRetrying in " + delay.ToString(System.Globalization.CultureInfo.InvariantCulture) + "s...");
        Logger.Log("Interstitial failed to load with error code: " + code);
        StartRoutine(After(delay, LoadInterstitial));
    }

    private void OnInterstitialDisplayFailed(string adUnitId, MaxErrorCode code)
    {
        Logger.Log("Interstitial failed to display with error code: " + code);
        // Reloads at once, without back-off, and leaves lastFullScreenClosedAt alone, because no
        // card closed and the pacing interval should not restart.
        LoadInterstitial();
    }

    private void OnInterstitialHidden(string adUnitId)
    {
        Logger.Log("Interstitial dismissed");
        // FullScreenAllowed measures from this moment: with the default 60 seconds, a card closed
        // at 100 blocks interstitials and app-open ads until 160.
        lastFullScreenClosedAt = App.Time.Time;
        LoadInterstitial();
    }

    private void OnInterstitialRevenuePaid(string adUnitId) => Logger.Log("Interstitial revenue paid");

    private void OnRewardedLoaded(string adUnitId)
    {
        Logger.Log("Rewarded ad loaded");
        rewardedRetryAttempt = 0;
    }

    private void OnRewardedLoadFailed(string adUnitId, MaxErrorCode code)
    {
        // Counted apart from interstitial failures, so trouble with one format does not lengthen
        // the other's wait.
        rewardedRetryAttempt++;
        var delay = RetryDelay(rewardedRetryAttempt);
        Logger.Log("Rewarded ad failed to load with error code: " + code);
        StartRoutine(After(delay, LoadRewardedAd));
    }

    private void OnRewardedDisplayFailed(string adUnitId, MaxErrorCode code)
    {
        Logger.Log("Rewarded ad failed to display with error code: " + code);
        LoadRewardedAd();
    }

    private void OnRewardedDisplayed(string adUnitId) => Logger.Log("Rewarded ad displayed");

    private void OnRewardedClicked(string adUnitId) => Logger.Log("Rewarded ad clicked");

    private void OnRewardedHidden(string adUnitId)
    {
        Logger.Log("Rewarded ad dismissed");
        // A rewarded video is not paced itself, but its closing still delays the next interstitial
        // or app-open ad.
        lastFullScreenClosedAt = App.Time.Time;
        LoadRewardedAd();
    }

    private void OnRewardedReceivedReward(string adUnitId, MaxReward reward)
    {
        Logger.Log("Rewarded ad received rewardaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa");
        // The reward is passed on here and not in OnRewardedHidden, so closing the video grants
        // nothing by itself.
        OnCustomRewardedVideoCompleted?.Invoke(adUnitId, reward.Amount, reward.Label);
    }

    private void OnRewardedRevenuePaid(string adUnitId) => Logger.Log("Rewarded ad revenue paid");

    private void OnBannerLoaded(string adUnitId)
    {
        ShowBannerAd();
        // Also sets bannerLifted, after which OnUpdate repeats the lift every frame and
        // RegisterLiftTarget lifts new bars at once. On a 320 dpi phone the lift is 50 * 320 / 160
        // = 100 pixels, or 50 units at a scale factor of 2.
        AdjustUIPosition(ColorList, BottomNavigation);
        Logger.Log("Banner ad loaded");
    }

    private void OnBannerClicked(string adUnitId) => Logger.Log("Banner ad clicked");

    private void OnBannerRevenuePaid(string adUnitId) => Logger.Log("Banner ad revenue paid");

    private void OnAppOpenHidden(string adUnitId)
    {
        lastFullScreenClosedAt = App.Time.Time;
        // Loads directly because AppOpenStep could show a ready ad instead of only requesting one.
        MaxSdk.LoadAppOpenAd(AppOpenAdUnitId);
    }

    /// <summary>
    /// Runs only when driven by StartRoutine; the call is made once, after the wait.
    /// </summary>
    private static IEnumerator After(double seconds, Action call)
    {
        yield return new WaitSeconds((float)seconds);
        call();
    }
}
