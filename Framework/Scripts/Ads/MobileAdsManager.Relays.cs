using Quorvel.Platform;

namespace Quorvel;

/// <summary>The ad manager's load and show operations, its events and the relays from its handlers.</summary>
public sealed partial class MobileAdsManager
{
    private AdEvent? onInterstitialAdClosedCallback;
    private AdEvent? onRewardAdClosedCallback;
    private RewardAdGrantedEvent? onRewardGrantedCallback;
    private Routine? bannerRetryRoutine;
    private Routine? interstitialRetryRoutine;
    private Routine? rewardRetryRoutine;

    /// <summary>The handlers were created.</summary>
    public event AdEvent? OnInitialized;

    /// <summary>A banner load started.</summary>
    public event AdEvent? OnBannerAdLoading;

    /// <summary>A banner loaded.</summary>
    public event AdEvent? OnBannerAdLoaded;

    /// <summary>A banner failed to load.</summary>
    public event AdEvent? OnBannerAdFailedToLoad;

    /// <summary>The banner is on screen.</summary>
    public event AdEvent? OnBannerAdShown;

    /// <summary>The banner was hidden.</summary>
    public event AdEvent? OnBannerAdHidden;

    /// <summary>An interstitial load started.</summary>
    public event AdEvent? OnInterstitialAdLoading;

    /// <summary>An interstitial loaded.</summary>
    public event AdEvent? OnInterstitialAdLoaded;

    /// <summary>An interstitial failed to load.</summary>
    public event AdEvent? OnInterstitialAdFailedToLoad;

    /// <summary>An interstitial is about to show.</summary>
    public event AdEvent? OnInterstitialAdShowing;

    /// <summary>An interstitial is on screen.</summary>
    public event AdEvent? OnInterstitialAdShown;

    /// <summary>An interstitial closed.</summary>
    public event AdEvent? OnInterstitialAdClosed;

    /// <summary>A reward ad load started.</summary>
    public event AdEvent? OnRewardAdLoading;

    /// <summary>A reward ad loaded.</summary>
    public event AdEvent? OnRewardAdLoaded;

    /// <summary>A reward ad failed to load.</summary>
    public event AdEvent? OnRewardAdFailedToLoad;

    /// <summary>A reward ad is about to show.</summary>
    public event AdEvent? OnRewardAdShowing;

    /// <summary>A reward ad is on screen.</summary>
    public event AdEvent? OnRewardAdShown;

    /// <summary>A reward ad closed.</summary>
    public event AdEvent? OnRewardAdClosed;

    /// <summary>A reward ad earned its reward.</summary>
    public event RewardAdGrantedEvent? OnRewardAdGranted;

    /// <summary>Ads were removed.</summary>
    public event AdEvent? OnAdsRemoved;

    /// <summary>Whether a retry of a failed load is waiting, per kind: banner, interstitial, reward.</summary>
    internal (bool Banner, bool Interstitial, bool Reward) PendingRetries =>
        (bannerRetryRoutine?.IsRunning == true, interstitialRetryRoutine?.IsRunning == true, rewardRetryRoutine?.IsRunning == true);

    /// <summary>Loads a banner, replacing a pending retry.</summary>
    public void LoadBannerAd()
    {
        if (Usable(BannerAdHandler, "Banner ads are not enabled") is { } handler)
        {
            StopRetry(ref bannerRetryRoutine);
            handler.LoadBannerAd();
        }
    }

    /// <summary>Shows the banner.</summary>
    public void ShowBannerAd() => Usable(BannerAdHandler, "Banner ads are not enabled")?.ShowBannerAd();

    /// <summary>Hides the banner.</summary>
    public void HideBannerAd() => Usable(BannerAdHandler, "Banner ads are not enabled")?.HideBannerAd();

    /// <summary>Loads an interstitial, replacing a pending retry.</summary>
    public void LoadInterstitialAd()
    {
        if (Usable(InterstitialAdHandler, "Interstitial ads are not enabled") is { } handler)
        {
            StopRetry(ref interstitialRetryRoutine);
            handler.LoadInterstitialAd();
        }
    }

    /// <summary>Shows an interstitial with no callback.</summary>
    public void ShowInterstitialAd() => ShowInterstitialAd(null);

    /// <summary>Shows an interstitial; the callback runs when it closes. False when none could be shown.</summary>
    public bool ShowInterstitialAd(AdEvent? onFinished)
    {
        if (Usable(InterstitialAdHandler, "Interstitial ads are not enabled") is not { } handler)
        {
            return false;
        }

        onInterstitialAdClosedCallback = onFinished;
        return handler.ShowInterstitialAd();
    }

    /// <summary>Loads a reward ad, replacing a pending retry.</summary>
    public void LoadRewardAd()
    {
        if (Usable(RewardAdHandler, "Reward ads are not enabled") is { } handler)
        {
            StopRetry(ref rewardRetryRoutine);
            handler.LoadRewardAd();
        }
    }

    /// <summary>Shows a reward ad with no callbacks.</summary>
    public void ShowRewardAd() => ShowRewardAd(null, null);

    /// <summary>Shows a reward ad; the callbacks run when it closes and when it grants its reward. False when none could be shown.</summary>
    public bool ShowRewardAd(AdEvent? onClosed, RewardAdGrantedEvent? onRewardGranted)
    {
        if (Usable(RewardAdHandler, "Reward ads are not enabled") is not { } handler)
        {
            return false;
        }

        onRewardAdClosedCallback = onClosed;
        onRewardGrantedCallback = onRewardGranted;
        return handler.ShowRewardAd();
    }

    private AdNetworkHandler? Usable(AdNetworkHandler? handler, string notEnabled)
    {
        if (!isAdsInitialized || AdsRemoved)
        {
            return null;
        }

        if (handler == null)
        {
            Logger.LogWarning(Tag, notEnabled);
        }

        return handler;
    }

    private static void StopRetry(ref Routine? routine)
    {
        routine?.Stop();
        routine = null;
    }

    private void ScheduleRetry(ref Routine? routine, Func<AdState> state, Action forget, Action load)
    {
        if (!retryLoadIfFailed)
        {
            return;
        }

        StopRetry(ref routine);
        routine = StartRoutine(RetryLoad(retryWaitTime, state, forget, load));
    }

    private void ConnectBanner(AdNetworkHandler handler)
    {
        handler.OnBannerAdLoading += () => OnBannerAdLoading?.Invoke();
        handler.OnBannerAdLoaded += () => OnBannerAdLoaded?.Invoke();
        handler.OnBannerAdFailedToLoad += () =>
        {
            ScheduleRetry(ref bannerRetryRoutine, () => BannerAdState, () => bannerRetryRoutine = null, LoadBannerAd);
            OnBannerAdFailedToLoad?.Invoke();
        };
        handler.OnBannerAdShown += () => OnBannerAdShown?.Invoke();
        handler.OnBannerAdHidden += () => OnBannerAdHidden?.Invoke();
    }

    private void ConnectInterstitial(AdNetworkHandler handler)
    {
        handler.OnInterstitialAdLoading += () => OnInterstitialAdLoading?.Invoke();
        handler.OnInterstitialAdLoaded += () => OnInterstitialAdLoaded?.Invoke();
        handler.OnInterstitialAdFailedToLoad += () =>
        {
            ScheduleRetry(ref interstitialRetryRoutine, () => InterstitialAdState, () => interstitialRetryRoutine = null, LoadInterstitialAd);
            OnInterstitialAdFailedToLoad?.Invoke();
        };
        handler.OnInterstitialAdShowing += () => OnInterstitialAdShowing?.Invoke();
        handler.OnInterstitialAdShown += () => OnInterstitialAdShown?.Invoke();
        handler.OnInterstitialAdClosed += () =>
        {
            onInterstitialAdClosedCallback?.Invoke();
            OnInterstitialAdClosed?.Invoke();
        };
    }

    private void ConnectReward(AdNetworkHandler handler)
    {
        handler.OnRewardAdLoading += () => OnRewardAdLoading?.Invoke();
        handler.OnRewardAdLoaded += () => OnRewardAdLoaded?.Invoke();
        handler.OnRewardAdFailedToLoad += () =>
        {
            ScheduleRetry(ref rewardRetryRoutine, () => RewardAdState, () => rewardRetryRoutine = null, LoadRewardAd);
            OnRewardAdFailedToLoad?.Invoke();
        };
        handler.OnRewardAdShowing += () => OnRewardAdShowing?.Invoke();
        handler.OnRewardAdShown += () => OnRewardAdShown?.Invoke();
        handler.OnRewardAdClosed += () =>
        {
            onRewardAdClosedCallback?.Invoke();
            OnRewardAdClosed?.Invoke();
        };
        handler.OnRewardAdGranted += (rewardId, rewardAmount) =>
        {
            onRewardGrantedCallback?.Invoke(rewardId, rewardAmount);
            OnRewardAdGranted?.Invoke(rewardId, rewardAmount);
        };
    }
}
