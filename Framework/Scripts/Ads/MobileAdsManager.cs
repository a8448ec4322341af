using System.Collections;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>The network-neutral ad facade: whether ads may run, consent and the EEA check, one handler per ad kind.</summary>
/// <remarks>
/// Created on first use when the scene has none. It keeps "ads removed" and the consent choice in the save block
/// "mobile_ads_manager" as {"ads_removed":false,"consent_status":0}.
/// </remarks>
public sealed partial class MobileAdsManager : Component, ISaveable
{
    private const string Tag = "MobileAdsManager";

    // The consent service answers with a small JSON object; anything much larger is not its answer.
    private const int MaxConsentAnswerBytes = 64 * 1024;

    private static MobileAdsManager? instance;

    private bool retryLoadIfFailed = true;
    private float retryWaitTime = 3f;
    private bool showConsentPopup;
    private string consentPopupId = "";
    private bool isInstanceInitialized;
    private bool isAdsInitialized;
    private bool isSaveRegistered;
    private bool isDiscarded;
    private UserLocation userLocation = UserLocation.Unknown;
    private Dictionary<string, AdNetworkHandler> networkHandlers = [];

    /// <summary>The single manager: the registered one, else one found in the scene, else a new object "MobileAdsManager".</summary>
    /// <remarks>None only when no host is running.</remarks>
    public static MobileAdsManager? Instance
    {
        get
        {
            if (instance == null && App.IsRunning)
            {
                var found = App.Scene.FindComponent<MobileAdsManager>();
                if (found == null)
                {
                    var holder = new SceneObject("MobileAdsManager");
                    found = holder.AddComponent<MobileAdsManager>();
                    App.Scene.Add(holder);
                }

                found.SetUpInstance();
            }

            return instance;
        }
    }

    /// <summary>Whether a failed load is retried after <see cref="RetryWaitTime"/>.</summary>
    public bool RetryLoadIfFailed { get => retryLoadIfFailed; set => retryLoadIfFailed = value; }

    /// <summary>Seconds before a failed load is retried.</summary>
    public float RetryWaitTime { get => retryWaitTime; set => retryWaitTime = value; }

    /// <summary>Whether the consent popup opens when consent is needed and unknown.</summary>
    public bool ShowConsentPopup { get => showConsentPopup; set => showConsentPopup = value; }

    /// <summary>The consent popup's id.</summary>
    public string ConsentPopupId { get => consentPopupId; set => consentPopupId = value ?? ""; }

    /// <summary>Whether this object is the instance and its handlers have been created.</summary>
    public bool IsInitialized => isInstanceInitialized && isAdsInitialized;

    /// <summary>Where the EEA check placed the player.</summary>
    public UserLocation UserLocation => userLocation;

    /// <summary>Whether ads were removed for good; saved.</summary>
    public bool AdsRemoved { get; private set; }

    /// <summary>The player's consent; saved.</summary>
    public ConsentType ConsentStatus { get; private set; }

    /// <summary>Whether ads are neither removed nor switched off in the settings.</summary>
    public bool AreAdsEnabled => !AdsRemoved && Settings.AdsEnabled;

    /// <summary>Whether ads are enabled and banners select a network.</summary>
    public bool AreBannerAdsEnabled => AreAdsEnabled && Settings.AreBannerAdsEnabled;

    /// <summary>Whether ads are enabled and interstitials select a network.</summary>
    public bool AreInterstitialAdsEnabled => AreAdsEnabled && Settings.AreInterstitialAdsEnabled;

    /// <summary>Whether ads are enabled and reward ads select a network.</summary>
    public bool AreRewardAdsEnabled => AreAdsEnabled && Settings.AreRewardAdsEnabled;

    /// <summary>The handler of the banner's network, or none.</summary>
    public AdNetworkHandler? BannerAdHandler => networkHandlers.GetValueOrDefault(Settings.SelectedBannerAdNetworkId);

    /// <summary>The handler of the interstitial's network, or none.</summary>
    public AdNetworkHandler? InterstitialAdHandler => networkHandlers.GetValueOrDefault(Settings.SelectedInterstitialAdNetworkId);

    /// <summary>The handler of the reward ad's network, or none.</summary>
    public AdNetworkHandler? RewardAdHandler => networkHandlers.GetValueOrDefault(Settings.SelectedRewardAdNetworkId);

    /// <summary>The banner's state, None without a handler.</summary>
    public AdState BannerAdState => BannerAdHandler?.BannerAdState ?? AdState.None;

    /// <summary>The interstitial's state, None without a handler.</summary>
    public AdState InterstitialAdState => InterstitialAdHandler?.InterstitialAdState ?? AdState.None;

    /// <summary>The reward ad's state, None without a handler.</summary>
    public AdState RewardAdState => RewardAdHandler?.RewardAdState ?? AdState.None;

    /// <summary>The handlers by network id.</summary>
    public IReadOnlyDictionary<string, AdNetworkHandler> NetworkHandlers => networkHandlers;

    /// <inheritdoc/>
    public string SaveId => "mobile_ads_manager";

    /// <summary>Makes the handler of a network id instead of the built-in ones (tests plug scripted networks in here).</summary>
    internal static Func<string, AdNetworkHandler?>? HandlerFactory { get; set; }

    private static MobileAdsSettings Settings => MobileAdsSettings.Loaded;

    /// <summary>Removes ads for good: the handlers stop and <see cref="OnAdsRemoved"/> fires once.</summary>
    public void RemoveAds()
    {
        if (AdsRemoved)
        {
            Logger.Log(Tag, "RemoveAds: Ads already removed");
            return;
        }

        Logger.Log(Tag, "Removing ads");
        AdsRemoved = true;
        if (isAdsInitialized)
        {
            foreach (var handler in networkHandlers.Values)
            {
                handler.AdsRemoved();
            }
        }

        OnAdsRemoved?.Invoke();
    }

    /// <summary>The banner's height in pixels when its handler is initialised, else 0.</summary>
    public float GetBannerHeightInPixels() => BannerAdHandler is { IsInitialized: true } handler ? handler.GetBannerHeightInPixels() : 0f;

    /// <summary>Where the banner sits; Bottom without a banner handler.</summary>
    public BannerPosition GetBannerPosition() => BannerAdHandler?.GetBannerPosition() ?? BannerPosition.Bottom;

    /// <inheritdoc/>
    public Dictionary<string, object> Save() => new()
    {
        ["ads_removed"] = AdsRemoved,
        ["consent_status"] = (int)ConsentStatus,
    };

    /// <summary>Reads the save block back; a missing block or value keeps the default.</summary>
    public void LoadSave()
    {
        var block = SaveManager.Exists() ? SaveManager.Instance!.LoadSave(this) : null;
        if (block == null)
        {
            return;
        }

        if (block["ads_removed"] is { IsBoolean: true } removed)
        {
            AdsRemoved = removed.AsBool;
        }

        if (block["consent_status"] is { IsNumber: true } consent && Enum.IsDefined((ConsentType)consent.AsInt))
        {
            ConsentStatus = (ConsentType)consent.AsInt;
        }
    }

    /// <inheritdoc/>
    protected override void OnCreated() => SetUpInstance();

    /// <inheritdoc/>
    protected override void OnStarted()
    {
        if (!isInstanceInitialized)
        {
            return;
        }

        if (ConsentStatus == ConsentType.Unknown && Settings.ConsentSetting == ConsentSetting.RequireOnlyInEEA)
        {
            Logger.Log(Tag, "User consent is unknown and the consent setting is \"require only in EEA\", checking is user is in EEA now...");
            CheckUserLocation();
        }
        else
        {
            InitializeAds();
        }
    }

    /// <inheritdoc/>
    protected override void OnDestroyed()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    private void SetUpInstance()
    {
        if (isDiscarded)
        {
            return;
        }

        if (!isSaveRegistered)
        {
            isSaveRegistered = true;
            if (SaveManager.Exists())
            {
                SaveManager.Instance!.Register(this);
            }

            LoadSave();
        }

        if (isInstanceInitialized)
        {
            return;
        }

        if (instance != null && instance != this)
        {
            Logger.Log(Tag, "There is already an instance of MobileAdsManager in the scene, destroying second instance now.");
            isDiscarded = true;
            Destroy();
            return;
        }

        Logger.Log(Tag, "Initializing instance");
        instance = this;
        isInstanceInitialized = true;
        Object.KeepOnSceneChange = true;
    }

    private bool IsDestroyedOrGone() => Object == null || Object.IsDestroyed || instance != this;

    private void InitializeAds()
    {
        if (!isInstanceInitialized || isAdsInitialized)
        {
            return;
        }

        Logger.Log(Tag, "Initializing ads");
        if (AdsRemoved)
        {
            Logger.Log(Tag, "Ads have been removed, ads will not be initialized or requested");
            return;
        }

        if (!AreAdsEnabled)
        {
            Logger.Log(Tag, "Ads are not enabled in settings, ads will not be initialized or requested");
            return;
        }

        if (RequireUserConsent())
        {
            if (ConsentStatus == ConsentType.Unknown)
            {
                Logger.Log(Tag, "Consent is required and has not been given, ads will not be initialized or requested");
                if (showConsentPopup && PopupManager.Exists())
                {
                    PopupManager.Instance!.Show(consentPopupId);
                }

                return;
            }

            Logger.Log(Tag, "Consent type is set to: " + ConsentStatus);
        }

        CreateNetworkHandlers();
        isAdsInitialized = true;
        OnInitialized?.Invoke();
    }

    private void CreateNetworkHandlers()
    {
        networkHandlers = [];
        var settings = Settings;
        if (AreBannerAdsEnabled)
        {
            AddHandlerFor("banner", settings.SelectedBannerAdNetworkId, ConnectBanner);
        }

        if (AreInterstitialAdsEnabled)
        {
            AddHandlerFor("interstitial", settings.SelectedInterstitialAdNetworkId, ConnectInterstitial);
        }

        if (AreRewardAdsEnabled)
        {
            AddHandlerFor("reward", settings.SelectedRewardAdNetworkId, ConnectReward);
        }

        foreach (var handler in networkHandlers.Values)
        {
            handler.SetConsentStatus(ConsentStatus);
            handler.Initialize();
        }
    }

    private void AddHandlerFor(string kind, string networkId, Action<AdNetworkHandler> connect)
    {
        if (!networkHandlers.TryGetValue(networkId, out var handler))
        {
            handler = HandlerFactory?.Invoke(networkId) ?? networkId switch
            {
                MobileAdsSettings.AdMobNetworkId => new AdMobNetworkHandler(),
                MobileAdsSettings.HelioAdsNetworkId => new HelioAdsNetworkHandler(),
                _ => null,
            };
            if (handler == null)
            {
                Logger.LogError(Tag, $"Could not create {kind} AdNetworkHandler: Unknown ad network id: {networkId}");
                return;
            }

            networkHandlers.Add(networkId, handler);
        }

        connect(handler);
    }

    private IEnumerator RetryLoad(float wait, Func<AdState> state, Action forget, Action load)
    {
        yield return new WaitSeconds(wait);

        // The load stops a pending retry of its kind; this one is over, and must not be stopped from inside itself.
        forget();
        if (state() == AdState.None)
        {
            load();
        }
    }
}
