namespace Quorvel;

/// <summary>The base of one ad network's adapter: per-kind states, checks before every load and show, and notifications.</summary>
/// <remarks>
/// A concrete handler sets <see cref="IsInitialized"/> and the served kinds, and reports what its SDK does through the
/// Notify methods; the base keeps the states and raises the events the ad manager relays.
/// </remarks>
public abstract partial class AdNetworkHandler
{
    private bool adsRemoved;
    private ConsentType consentStatus = ConsentType.Unknown;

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

    /// <summary>The banner's state; the base never changes it.</summary>
    public AdState BannerAdState { get; protected set; }

    /// <summary>The interstitial's state.</summary>
    public AdState InterstitialAdState { get; protected set; }

    /// <summary>The reward ad's state.</summary>
    public AdState RewardAdState { get; protected set; }

    /// <summary>Whether the SDK is ready; set by the concrete handler.</summary>
    public bool IsInitialized { get; protected set; }

    /// <summary>Whether this network serves banners; set by the concrete handler.</summary>
    protected bool BannerAdsEnabled { get; set; }

    /// <summary>Whether this network serves interstitials; set by the concrete handler.</summary>
    protected bool InterstitialAdsEnabled { get; set; }

    /// <summary>Whether this network serves reward ads; set by the concrete handler.</summary>
    protected bool RewardAdsEnabled { get; set; }

    /// <summary>Whether banners are loaded ahead of need.</summary>
    protected bool PreLoadBannerAds { get; set; } = true;

    /// <summary>Whether interstitials are loaded ahead of need.</summary>
    protected bool PreLoadInterstitialAds { get; set; } = true;

    /// <summary>Whether reward ads are loaded ahead of need.</summary>
    protected bool PreLoadRewardAds { get; set; } = true;

    /// <summary>The last consent passed in.</summary>
    protected ConsentType ConsentStatus => consentStatus;

    /// <summary>The tag this handler logs under.</summary>
    protected abstract string LogTag { get; }

    /// <summary>Starts the SDK unless it is already initialised.</summary>
    public void Initialize()
    {
        if (adsRemoved)
        {
            return;
        }

        if (!IsInitialized)
        {
            DoInitialize();
        }
    }

    /// <summary>Loads a banner; false (logged) when not initialised or banners are not served.</summary>
    public bool LoadBannerAd()
    {
        if (adsRemoved)
        {
            return false;
        }

        if (!IsInitialized)
        {
            LogError("Cannot show banner, network handler has not been initialized");
            return false;
        }

        if (!BannerAdsEnabled)
        {
            LogError("Cannot show banner, banner ads have not been selected for this ad network");
            return false;
        }

        DoLoadBannerAd();
        return true;
    }

    /// <summary>Shows the banner.</summary>
    public void ShowBannerAd()
    {
        if (adsRemoved)
        {
            return;
        }

        Log("Showing banner ad");
        if (!IsInitialized)
        {
            LogError("Cannot show banner, network handler has not been initialized");
        }
        else if (!BannerAdsEnabled)
        {
            LogError("Cannot show banner, banner ads have not been selected for this ad network");
        }
        else
        {
            DoShowBannerAd();
        }
    }

    /// <summary>Hides the banner.</summary>
    public void HideBannerAd()
    {
        if (adsRemoved)
        {
            return;
        }

        Log("Hiding banner ad");
        if (!IsInitialized)
        {
            LogError("Cannot show/hide banner, network handler has not been initialized");
        }
        else if (!BannerAdsEnabled)
        {
            LogError("Cannot show/hide banner, banner ads have not been selected for this ad network");
        }
        else
        {
            DoHideBannerAd();
        }
    }

    /// <summary>Loads an interstitial when none is loaded or loading; false (logged) otherwise.</summary>
    public bool LoadInterstitialAd() => LoadFullScreen(FullScreenKind.Interstitial);

    /// <summary>Shows the loaded interstitial; false (logged) when there is none to show, starting a load when idle.</summary>
    public bool ShowInterstitialAd() => ShowFullScreen(FullScreenKind.Interstitial);

    /// <summary>Loads a reward ad when none is loaded or loading; false (logged) otherwise.</summary>
    public bool LoadRewardAd() => LoadFullScreen(FullScreenKind.Reward);

    /// <summary>Shows the loaded reward ad; false (logged) when there is none to show, starting a load when idle.</summary>
    public bool ShowRewardAd() => ShowFullScreen(FullScreenKind.Reward);

    /// <summary>Stops all activity for good once the SDK is initialised.</summary>
    public void AdsRemoved()
    {
        if (IsInitialized)
        {
            adsRemoved = true;
            DoAdsRemoved();
        }
    }

    /// <summary>Passes the consent on; an initialised handler whose value changes tells its SDK.</summary>
    public void SetConsentStatus(ConsentType consent)
    {
        if (consentStatus == consent)
        {
            return;
        }

        consentStatus = consent;
        if (IsInitialized)
        {
            ConsentStatusUpdated();
        }
    }

    /// <summary>The banner's height in pixels, or 0 before initialisation.</summary>
    public float GetBannerHeightInPixels() => IsInitialized ? DoGetBannerHeightInPixels() : 0f;

    /// <summary>Where the banner sits.</summary>
    public BannerPosition GetBannerPosition() => DoGetBannerPosition();

    /// <summary>Loads a banner when banners are pre-loaded.</summary>
    public void PreLoadBannerAd()
    {
        if (PreLoadBannerAds)
        {
            LoadBannerAd();
        }
    }

    /// <summary>Loads an interstitial when interstitials are pre-loaded.</summary>
    public void PreLoadInterstitialAd()
    {
        if (PreLoadInterstitialAds)
        {
            LoadInterstitialAd();
        }
    }

    /// <summary>Loads a reward ad when reward ads are pre-loaded.</summary>
    public void PreLoadRewardAd()
    {
        if (PreLoadRewardAds)
        {
            LoadRewardAd();
        }
    }

    /// <summary>Starts the network's SDK.</summary>
    protected abstract void DoInitialize();

    /// <summary>Asks the SDK for a banner.</summary>
    protected abstract void DoLoadBannerAd();

    /// <summary>Shows the SDK's banner.</summary>
    protected abstract void DoShowBannerAd();

    /// <summary>Hides the SDK's banner.</summary>
    protected abstract void DoHideBannerAd();

    /// <summary>Asks the SDK for an interstitial.</summary>
    protected abstract void DoLoadInterstitialAd();

    /// <summary>Shows the SDK's loaded interstitial.</summary>
    protected abstract void DoShowInterstitialAd();

    /// <summary>Asks the SDK for a reward ad.</summary>
    protected abstract void DoLoadRewardAd();

    /// <summary>Shows the SDK's loaded reward ad.</summary>
    protected abstract void DoShowRewardAd();

    /// <summary>Tells the SDK that ads were removed.</summary>
    protected abstract void DoAdsRemoved();

    /// <summary>Tells the SDK the new consent.</summary>
    protected abstract void ConsentStatusUpdated();

    /// <summary>The SDK's banner height in pixels.</summary>
    protected abstract float DoGetBannerHeightInPixels();

    /// <summary>The SDK's banner position.</summary>
    protected abstract BannerPosition DoGetBannerPosition();

    // The interstitial and reward checks are the same but for the kind's name in the messages.
    private bool LoadFullScreen(FullScreenKind kind)
    {
        if (adsRemoved)
        {
            return false;
        }

        var (name, _, served, state) = Describe(kind);
        if (!IsInitialized)
        {
            LogError($"Cannot pre-load {name} ad, network handler has not been initialized");
            return false;
        }

        if (!served)
        {
            LogError($"Cannot pre-load {name} ad, {name} ads have not been selected for this ad network");
            return false;
        }

        if (state != AdState.None)
        {
            Log($"{Capitalised(name)} ad will not be pre-loaded because the AdState is not None, AdState: {state}");
            return false;
        }

        DoLoad(kind);
        return true;
    }

    private bool ShowFullScreen(FullScreenKind kind)
    {
        if (adsRemoved)
        {
            return false;
        }

        var (name, other, served, state) = Describe(kind);
        var title = Capitalised(name);
        Log($"Showing {name} ad");
        if (!IsInitialized)
        {
            LogError($"Cannot show {name} ad, network handler has not been initialized");
            return false;
        }

        if (!served)
        {
            LogError($"Cannot show {name} ad, {name} ads have not been selected for this ad network");
            return false;
        }

        var otherState = kind == FullScreenKind.Interstitial ? RewardAdState : InterstitialAdState;
        if (otherState is AdState.Showing or AdState.Shown)
        {
            Log($"{title} ad will not show because the {other} ad is showing");
            return false;
        }

        switch (state)
        {
            case AdState.None:
                Log($"{title} ad will not show because there is no loaded {name} ad to show, loading one now");
                DoLoad(kind);
                return false;
            case AdState.Loading:
                Log($"{title} ad will not show because there is no loaded {name} ad to show, the {name} ad is currently being loaded");
                return false;
            case AdState.Loaded:
                if (kind == FullScreenKind.Interstitial)
                {
                    DoShowInterstitialAd();
                }
                else
                {
                    DoShowRewardAd();
                }

                return true;
            case AdState.Showing:
                Log($"{title} ad is about to show");
                return false;
            case AdState.Shown:
                Log($"{title} ad is already showing");
                return false;
            default:
                Log($"{title} ad will not show because the AdState is set to Wait");
                return false;
        }
    }

    private (string Name, string Other, bool Served, AdState State) Describe(FullScreenKind kind) => kind == FullScreenKind.Interstitial
        ? ("interstitial", "reward", InterstitialAdsEnabled, InterstitialAdState)
        : ("reward", "interstitial", RewardAdsEnabled, RewardAdState);

    private void DoLoad(FullScreenKind kind)
    {
        if (kind == FullScreenKind.Interstitial)
        {
            DoLoadInterstitialAd();
        }
        else
        {
            DoLoadRewardAd();
        }
    }

    private static string Capitalised(string name) => char.ToUpperInvariant(name[0]) + name[1..];

    /// <summary>Logs an information message under this handler's tag.</summary>
    protected void Log(string message) => Logger.Log(LogTag, message);

    /// <summary>Logs an error under this handler's tag.</summary>
    protected void LogError(string message) => Logger.LogError(LogTag, message);

    private enum FullScreenKind
    {
        Interstitial,
        Reward,
    }
}
