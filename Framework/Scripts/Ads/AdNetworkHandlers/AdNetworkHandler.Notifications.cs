namespace Quorvel;

/// <summary>The notifications a concrete handler reports its SDK's doings with: each logs, moves the kind's state and raises its event.</summary>
/// <remarks>After ads were removed only the closed and granted notifications are still handled.</remarks>
public abstract partial class AdNetworkHandler
{
    /// <summary>Reports that a banner load started.</summary>
    protected void NotifyBannerAdLoading()
    {
        if (!adsRemoved)
        {
            Log("Banner Ad loading");
            OnBannerAdLoading?.Invoke();
        }
    }

    /// <summary>Reports that a banner loaded.</summary>
    protected void NotifyBannerAdLoaded()
    {
        if (!adsRemoved)
        {
            Log("Banner Ad loaded");
            OnBannerAdLoaded?.Invoke();
        }
    }

    /// <summary>Reports that a banner failed to load.</summary>
    protected void NotifyBannerAdFailedToLoad(string error)
    {
        if (!adsRemoved)
        {
            LogError(WithError("Banner Ad failed to load", error));
            OnBannerAdFailedToLoad?.Invoke();
        }
    }

    /// <summary>Reports that the banner is on screen.</summary>
    protected void NotifyBannerAdShown()
    {
        if (!adsRemoved)
        {
            Log("Banner Ad shown");
            OnBannerAdShown?.Invoke();
        }
    }

    /// <summary>Reports that the banner was hidden.</summary>
    protected void NotifyBannerAdHidden()
    {
        if (!adsRemoved)
        {
            Log("Banner Ad hidden");
            OnBannerAdHidden?.Invoke();
        }
    }

    /// <summary>Reports that an interstitial load started.</summary>
    protected void NotifyInterstitialAdLoading() => Change(false, "Interstitial Ad loading", AdState.Loading, OnInterstitialAdLoading);

    /// <summary>Reports that an interstitial loaded.</summary>
    protected void NotifyInterstitialAdLoaded() => Change(false, "Interstitial Ad loaded", AdState.Loaded, OnInterstitialAdLoaded);

    /// <summary>Reports that an interstitial failed to load.</summary>
    protected void NotifyInterstitialAdFailedToLoad(string error)
    {
        if (!adsRemoved)
        {
            LogError(WithError("Interstitial Ad failed to load", error));
            InterstitialAdState = AdState.None;
            OnInterstitialAdFailedToLoad?.Invoke();
        }
    }

    /// <summary>Reports that an interstitial is about to show.</summary>
    protected void NotifyInterstitialAdShowing() => Change(false, "Interstitial Ad showing", AdState.Showing, OnInterstitialAdShowing);

    /// <summary>Reports that an interstitial is on screen.</summary>
    protected void NotifyInterstitialAdShown() => Change(false, "Interstitial Ad shown", AdState.Shown, OnInterstitialAdShown);

    /// <summary>Reports that an interstitial closed; handled also after ads were removed.</summary>
    protected void NotifyInterstitialAdClosed()
    {
        Log("Interstitial Ad closed");
        InterstitialAdState = AdState.None;
        OnInterstitialAdClosed?.Invoke();
    }

    /// <summary>Reports that a reward ad load started.</summary>
    protected void NotifyRewardAdLoading() => Change(true, "Reward Ad loading", AdState.Loading, OnRewardAdLoading);

    /// <summary>Reports that a reward ad loaded.</summary>
    protected void NotifyRewardAdLoaded() => Change(true, "Reward Ad loaded", AdState.Loaded, OnRewardAdLoaded);

    /// <summary>Reports that a reward ad failed to load.</summary>
    protected void NotifyRewardAdFailedToLoad(string error)
    {
        if (!adsRemoved)
        {
            LogError(WithError("Reward Ad failed to load", error));
            RewardAdState = AdState.None;
            OnRewardAdFailedToLoad?.Invoke();
        }
    }

    /// <summary>Reports that a reward ad is about to show.</summary>
    protected void NotifyRewardAdShowing() => Change(true, "Reward Ad showing", AdState.Showing, OnRewardAdShowing);

    /// <summary>Reports that a reward ad is on screen.</summary>
    protected void NotifyRewardAdShown() => Change(true, "Reward Ad shown", AdState.Shown, OnRewardAdShown);

    /// <summary>Reports that a reward ad closed; handled also after ads were removed.</summary>
    protected void NotifyRewardAdClosed()
    {
        Log("Reward Ad closed");
        if (RewardAdState is AdState.Showing or AdState.Shown)
        {
            RewardAdState = AdState.None;
        }

        OnRewardAdClosed?.Invoke();
    }

    /// <summary>Reports that a reward ad earned its reward; handled also after ads were removed.</summary>
    protected void NotifyRewardAdGranted(string rewardId, double rewardAmount)
    {
        Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Reward Ad reward granted, rewardId: {0}, rewardAmount: {1}", rewardId, rewardAmount));
        OnRewardAdGranted?.Invoke(rewardId, rewardAmount);
    }

    private static string WithError(string message, string error) => string.IsNullOrEmpty(error) ? message : message + ", error: " + error;

    private void Change(bool reward, string message, AdState state, AdEvent? handlers)
    {
        if (adsRemoved)
        {
            return;
        }

        Log(message);
        if (reward)
        {
            RewardAdState = state;
        }
        else
        {
            InterstitialAdState = state;
        }

        handlers?.Invoke();
    }
}
