using Quorvel.Platform;

/// <summary>The calls of the mediation ad service, answered by the desktop ad service of the running scene.</summary>
/// <remarks>Without one in the scene, calls are logged once and nothing loads, so the game runs without ads.</remarks>
public static class MaxSdk
{
    private static bool warned;

    /// <summary>Whether initialisation has finished.</summary>
    public static bool IsInitialized => MaxSdkStandIn.Current?.IsInitialized ?? false;

    /// <summary>Sets the key of the app's mediation account.</summary>
    public static void SetSdkKey(string key) => Service()?.SetSdkKey(key);

    /// <summary>Initialises the service; <see cref="MaxSdkCallbacks.OnSdkInitialized"/> follows.</summary>
    public static void InitializeSdk() => Service()?.InitializeSdk();

    /// <summary>Creates the banner of a unit at a position and starts loading it.</summary>
    public static void CreateBanner(string adUnitId, MaxBannerPosition position) => Service()?.CreateBanner(adUnitId, position);

    /// <summary>Sets the banner's background colour.</summary>
    public static void SetBannerBackgroundColor(string adUnitId, Color color) => Service()?.SetBannerBackgroundColor(adUnitId, color);

    /// <summary>Shows the banner.</summary>
    public static void ShowBanner(string adUnitId) => Service()?.SetBannerVisible(adUnitId, true);

    /// <summary>Hides the banner.</summary>
    public static void HideBanner(string adUnitId) => Service()?.SetBannerVisible(adUnitId, false);

    /// <summary>Loads an interstitial.</summary>
    public static void LoadInterstitial(string adUnitId) => Service()?.Load(MaxAdKind.Interstitial, adUnitId);

    /// <summary>Whether an interstitial is ready.</summary>
    public static bool IsInterstitialReady(string adUnitId) => Service()?.IsReady(MaxAdKind.Interstitial, adUnitId) ?? false;

    /// <summary>Shows the ready interstitial.</summary>
    public static void ShowInterstitial(string adUnitId) => Service()?.Show(MaxAdKind.Interstitial, adUnitId);

    /// <summary>Loads a rewarded ad.</summary>
    public static void LoadRewardedAd(string adUnitId) => Service()?.Load(MaxAdKind.Rewarded, adUnitId);

    /// <summary>Whether a rewarded ad is ready.</summary>
    public static bool IsRewardedAdReady(string adUnitId) => Service()?.IsReady(MaxAdKind.Rewarded, adUnitId) ?? false;

    /// <summary>Shows the ready rewarded ad.</summary>
    public static void ShowRewardedAd(string adUnitId) => Service()?.Show(MaxAdKind.Rewarded, adUnitId);

    /// <summary>Loads an app-open ad.</summary>
    public static void LoadAppOpenAd(string adUnitId) => Service()?.Load(MaxAdKind.AppOpen, adUnitId);

    /// <summary>Whether an app-open ad is ready.</summary>
    public static bool IsAppOpenAdReady(string adUnitId) => Service()?.IsReady(MaxAdKind.AppOpen, adUnitId) ?? false;

    /// <summary>Shows the ready app-open ad.</summary>
    public static void ShowAppOpenAd(string adUnitId) => Service()?.Show(MaxAdKind.AppOpen, adUnitId);

    private static MaxSdkStandIn? Service()
    {
        var service = MaxSdkStandIn.Current;
        if (service == null && !warned)
        {
            warned = true;
            Log.Warning("[MaxSdk] There is no ad service in the scene; no ads load.");
        }

        return service;
    }
}
