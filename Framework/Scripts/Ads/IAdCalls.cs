namespace Quorvel;

/// <summary>The ad manager calls the UI makes: state queries, show requests and the notifications it listens to.</summary>
/// <remarks>The names follow the ad manager's own, so the manager can answer them directly once it is in the scene.</remarks>
public interface IAdCalls
{
    /// <summary>Whether the ad manager has initialised.</summary>
    bool IsInitialized { get; }

    /// <summary>Whether reward ads may run at all.</summary>
    bool AreRewardAdsEnabled { get; }

    /// <summary>Whether a reward ad is loaded and ready to show.</summary>
    bool IsRewardAdLoaded { get; }

    /// <summary>Raised once when the ad manager has initialised.</summary>
    event Action? OnInitialized;

    /// <summary>Raised when the player removed ads.</summary>
    event Action? OnAdsRemoved;

    /// <summary>Raised when a reward ad has loaded.</summary>
    event Action? OnRewardAdLoaded;

    /// <summary>Shows a reward ad; false when none could be shown.</summary>
    bool ShowRewardAd(Action? onClosed, Action<string, double>? onRewardGranted);

    /// <summary>Shows an interstitial if one is ready; true when one was shown.</summary>
    bool ShowInterstitialAd();
}
