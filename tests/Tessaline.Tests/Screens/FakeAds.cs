/*
 * Counts the ad requests made by the game and leaves their outcome to the test. ShowRewardAd keeps
 * its two callbacks until FinishReward invokes them, so a test can inspect the game while a video
 * is notionally playing.
 */
using Quorvel;

namespace Tessaline.Tests.Screens;

/// <summary>An ad manager stand-in whose reward video can be loaded, shown and granted by the test.</summary>
internal sealed class FakeAds : IAdCalls
{
    private Action? closed;
    private Action<string, double>? granted;

    public event Action? OnInitialized;

    public event Action? OnAdsRemoved;

    public event Action? OnRewardAdLoaded;

    public bool IsInitialized { get; set; }

    public bool AreRewardAdsEnabled { get; set; }

    public bool IsRewardAdLoaded { get; set; }

    public int Interstitials { get; private set; }

    /// <summary>Whether an asked-for interstitial shows; it is counted either way.</summary>
    public bool InterstitialReady { get; set; } = true;

    public int RewardShows { get; private set; }

    public bool ShowInterstitialAd()
    {
        Interstitials++;
        return InterstitialReady;
    }

    /// <summary>
    /// Reports success whether or not a video is loaded. A later call replaces the callbacks of the
    /// earlier one.
    /// </summary>
    public bool ShowRewardAd(Action? onClosed, Action<string, double>? onRewardGranted)
    {
        RewardShows++;
        closed = onClosed;
        granted = onRewardGranted;
        return true;
    }

    public void Initialize()
    {
        IsInitialized = true;
        OnInitialized?.Invoke();
    }

    public void LoadReward()
    {
        // The flag changes before the event is raised, so handlers that read it see the new state.
        IsRewardAdLoaded = true;
        OnRewardAdLoaded?.Invoke();
    }

    public void RemoveAds()
    {
        IsRewardAdLoaded = false;
        OnAdsRemoved?.Invoke();
    }

    public void FinishReward()
    {
        // The reward is granted before the close is reported.
        granted?.Invoke("reward", 1);
        closed?.Invoke();
    }
}
