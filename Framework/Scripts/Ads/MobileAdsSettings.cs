namespace Quorvel;

/// <summary>The ad manager's settings: master switch, consent rule, network per ad kind and the networks' identifiers.</summary>
/// <remarks>Loaded from the resource "MobileAdSettings"; the desktop uses the Android values, as its store pages are Android's.</remarks>
public sealed class MobileAdsSettings : SingletonSettings<MobileAdsSettings>
{
    /// <summary>The id that turns an ad kind off.</summary>
    public const string DisabledNetworkId = "None";

    /// <summary>The AdMob network's id.</summary>
    public const string AdMobNetworkId = "AdMob";

    /// <summary>The Helio Ads network's id.</summary>
    public const string HelioAdsNetworkId = "HelioAds";

    /// <summary>The resource the settings are read from.</summary>
    public const string ResourceName = "MobileAdSettings";

    private static bool requested;

    /// <summary>Every network id a kind may select.</summary>
    public static IReadOnlyList<string> NetworkIds { get; } = [DisabledNetworkId, AdMobNetworkId, HelioAdsNetworkId];

    /// <summary>The settings, read from <see cref="ResourceName"/> on first use (defaults when it is missing).</summary>
    public static MobileAdsSettings Loaded
    {
        get
        {
            if (!requested)
            {
                requested = true;
                GetInstance(ResourceName);
            }

            return Instance;
        }
    }

    /// <summary>The master switch.</summary>
    public bool AdsEnabled { get; set; }

    /// <summary>When consent is needed.</summary>
    public ConsentSetting ConsentSetting { get; set; }

    /// <summary>The consent-configuration service asked whether the player is in the EEA.</summary>
    public string ConsentServiceAddress { get; set; } = "https://adservice.google.com/getconfig/pubvendors";

    /// <summary>Seconds the consent-configuration request may take before it counts as failed.</summary>
    public float ConsentRequestTimeout { get; set; } = 10f;

    /// <summary>The networks chosen on Android (and on the desktop).</summary>
    public PlatformSettings AndroidSettings { get; set; } = new();

    /// <summary>The networks chosen on iOS.</summary>
    public PlatformSettings IosSettings { get; set; } = new();

    /// <summary>AdMob's identifiers and options.</summary>
    public AdMobSettings AdMobConfig { get; set; } = new();

    /// <summary>Helio Ads' identifiers and options.</summary>
    public HelioAdsSettings HelioAdsConfig { get; set; } = new();

    /// <summary>The network choice of the running platform.</summary>
    public PlatformSettings CurrentPlatformSettings => OperatingSystem.IsIOS() ? IosSettings : AndroidSettings;

    /// <summary>The network chosen for banners.</summary>
    public string SelectedBannerAdNetworkId => CurrentPlatformSettings.BannerNetworkId;

    /// <summary>The network chosen for interstitials.</summary>
    public string SelectedInterstitialAdNetworkId => CurrentPlatformSettings.InterstitialNetworkId;

    /// <summary>The network chosen for reward ads.</summary>
    public string SelectedRewardAdNetworkId => CurrentPlatformSettings.RewardNetworkId;

    /// <summary>Whether banners select a network.</summary>
    public bool AreBannerAdsEnabled => SelectedBannerAdNetworkId != DisabledNetworkId;

    /// <summary>Whether interstitials select a network.</summary>
    public bool AreInterstitialAdsEnabled => SelectedInterstitialAdNetworkId != DisabledNetworkId;

    /// <summary>Whether reward ads select a network.</summary>
    public bool AreRewardAdsEnabled => SelectedRewardAdNetworkId != DisabledNetworkId;

    /// <summary>Forgets the loaded settings so the next use reads the resource again.</summary>
    public static void Forget()
    {
        requested = false;
        Reset();
    }

    /// <summary>The network chosen for each ad kind on one platform.</summary>
    public sealed class PlatformSettings
    {
        /// <summary>The banner network's id.</summary>
        public string BannerNetworkId { get; set; } = DisabledNetworkId;

        /// <summary>The interstitial network's id.</summary>
        public string InterstitialNetworkId { get; set; } = DisabledNetworkId;

        /// <summary>The reward network's id.</summary>
        public string RewardNetworkId { get; set; } = DisabledNetworkId;
    }

    /// <summary>AdMob's identifiers and options for one platform.</summary>
    public sealed class AdMobPlatformConfig
    {
        /// <summary>The app's AdMob id.</summary>
        public string AppId { get; set; } = "";

        /// <summary>The banner unit.</summary>
        public string BannerUnitId { get; set; } = "";

        /// <summary>The interstitial unit.</summary>
        public string InterstitialUnitId { get; set; } = "";

        /// <summary>The reward unit.</summary>
        public string RewardUnitId { get; set; } = "";

        /// <summary>Whether the banner shows at start.</summary>
        public bool ShowBannerOnStart { get; set; }

        /// <summary>Devices that get test ads.</summary>
        public List<string> DeviceTestIds { get; set; } = [];

        /// <summary>The banner's size.</summary>
        public BannerSize BannerSize { get; set; }

        /// <summary>The banner's position.</summary>
        public BannerPosition BannerPosition { get; set; } = BannerPosition.Bottom;
    }

    /// <summary>AdMob's options per platform; the getters answer for the running platform.</summary>
    public sealed class AdMobSettings
    {
        /// <summary>The Android (and desktop) values.</summary>
        public AdMobPlatformConfig AndroidConfig { get; set; } = new();

        /// <summary>The iOS values.</summary>
        public AdMobPlatformConfig IosConfig { get; set; } = new();

        /// <summary>Whether ads are for children.</summary>
        public bool IsChildDirected { get; set; }

        /// <summary>The running platform's app id.</summary>
        public string AppId => Current.AppId;

        /// <summary>The running platform's banner position.</summary>
        public BannerPosition BannerPosition => Current.BannerPosition;

        private AdMobPlatformConfig Current => OperatingSystem.IsIOS() ? IosConfig : AndroidConfig;
    }

    /// <summary>Helio Ads' identifiers and options for one platform.</summary>
    public sealed class HelioAdsPlatformConfig
    {
        /// <summary>The game's id.</summary>
        public string GameId { get; set; } = "";

        /// <summary>The banner placement.</summary>
        public string BannerPlacement { get; set; } = "";

        /// <summary>The interstitial placement.</summary>
        public string InterstitialPlacement { get; set; } = "";

        /// <summary>The reward placement.</summary>
        public string RewardPlacement { get; set; } = "";

        /// <summary>Whether the banner shows at start.</summary>
        public bool ShowBannerOnAppStart { get; set; }

        /// <summary>The banner's position.</summary>
        public BannerPosition BannerPosition { get; set; } = BannerPosition.Bottom;
    }

    /// <summary>Helio Ads' options per platform; the getters answer for the running platform.</summary>
    public sealed class HelioAdsSettings
    {
        /// <summary>The Android (and desktop) values.</summary>
        public HelioAdsPlatformConfig AndroidConfig { get; set; } = new();

        /// <summary>The iOS values.</summary>
        public HelioAdsPlatformConfig IosConfig { get; set; } = new();

        /// <summary>Whether the network serves test ads.</summary>
        public bool EnableTestAds { get; set; }

        /// <summary>The running platform's banner position.</summary>
        public BannerPosition BannerPosition => (OperatingSystem.IsIOS() ? IosConfig : AndroidConfig).BannerPosition;
    }
}
