namespace Quorvel;

/// <summary>Where the UI reaches the ad manager; until one is plugged in every answer is "no ad".</summary>
public static class AdCalls
{
    private static IAdCalls current = new NoAds();

    /// <summary>The ad manager answering the calls; setting none restores the "no ad" answers.</summary>
    public static IAdCalls Current
    {
        get => current;
        set => current = value ?? new NoAds();
    }

    /// <summary>Answers that there are no ads: nothing initialises, loads or shows.</summary>
    private sealed class NoAds : IAdCalls
    {
        public event Action? OnInitialized
        {
            add { }
            remove { }
        }

        public event Action? OnAdsRemoved
        {
            add { }
            remove { }
        }

        public event Action? OnRewardAdLoaded
        {
            add { }
            remove { }
        }

        public bool IsInitialized => false;

        public bool AreRewardAdsEnabled => false;

        public bool IsRewardAdLoaded => false;

        public bool ShowRewardAd(Action? onClosed, Action<string, double>? onRewardGranted) => false;

        public bool ShowInterstitialAd() => false;
    }
}
