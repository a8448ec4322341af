using Quorvel.Platform;

namespace Quorvel;

/// <summary>A button that offers a rewarded video for an amount of a currency, optionally only while the player is short of it.</summary>
/// <remarks>
/// It gives its reward on every rewarded video the mediation service completes, whoever asked for it, and hides for
/// good once ads are removed.
/// </remarks>
public sealed class RewardAdButton : Component
{
    private string currencyId = "";
    private int amountToReward;
    private SceneObject? uiContainer;
    private bool showOnlyWhenCurrencyIsLow;
    private int currencyShowTheshold;
    private bool showRewardGrantedPopup;
    private string rewardGrantedPopupId = "";
    private string rewardGrantedPopupTitle = "";
    private string rewardGrantedPopupMessage = "";
    private bool showRewrdUI;
    private IRewardedVideoSource? listeningTo;
    private MobileAdsManager? adsManager;
    private CurrencyManager? currencies;
    private Button? button;

    /// <summary>The currency given.</summary>
    public string CurrencyId { get => currencyId; set => currencyId = value ?? ""; }

    /// <summary>The amount given per completed video.</summary>
    public int AmountToReward { get => amountToReward; set => amountToReward = value; }

    /// <summary>The object shown or hidden as a whole.</summary>
    public SceneObject? UIContainer { get => uiContainer; set => uiContainer = value; }

    /// <summary>Whether the button shows only while the player holds at most <see cref="CurrencyShowTheshold"/>.</summary>
    public bool ShowOnlyWhenCurrencyIsLow { get => showOnlyWhenCurrencyIsLow; set => showOnlyWhenCurrencyIsLow = value; }

    /// <summary>The amount at or below which the button shows.</summary>
    public int CurrencyShowTheshold { get => currencyShowTheshold; set => currencyShowTheshold = value; }

    /// <summary>Whether a popup confirms the reward.</summary>
    public bool ShowRewardGrantedPopup { get => showRewardGrantedPopup; set => showRewardGrantedPopup = value; }

    /// <summary>That popup's id.</summary>
    public string RewardGrantedPopupId { get => rewardGrantedPopupId; set => rewardGrantedPopupId = value ?? ""; }

    /// <summary>That popup's title.</summary>
    public string RewardGrantedPopupTitle { get => rewardGrantedPopupTitle; set => rewardGrantedPopupTitle = value ?? ""; }

    /// <summary>That popup's message.</summary>
    public string RewardGrantedPopupMessage { get => rewardGrantedPopupMessage; set => rewardGrantedPopupMessage = value ?? ""; }

    /// <summary>Whether the UI was shown by the last update.</summary>
    public bool IsShown => showRewrdUI;

    /// <summary>Recomputes whether the button shows; a shown button listens for rewards.</summary>
    public void UpdateUI()
    {
        var visible = !showOnlyWhenCurrencyIsLow
            || (CurrencyManager.Exists() && CurrencyManager.Instance!.GetAmount(currencyId) <= currencyShowTheshold);
        if (uiContainer != null)
        {
            uiContainer.Active = visible;
        }

        showRewrdUI = visible;
        if (visible && listeningTo == null && RewardedVideos.Source is { } source)
        {
            listeningTo = source;
            source.OnCustomRewardedVideoCompleted += HandleCustomRewardedVideoCompleted;
        }
    }

    /// <summary>The button's click: asks the mediation service for a rewarded video.</summary>
    public void OnClicked()
    {
        if (uiContainer != null)
        {
            uiContainer.Active = showRewrdUI;
        }

        Logger.Log("///////////////////" + (showRewrdUI ? "True" : "False"));
        RewardedVideos.Source?.ShowRewardAd();
    }

    /// <summary>A rewarded video completed: gives the reward and, when set, opens the reward-granted popup.</summary>
    public void HandleCustomRewardedVideoCompleted(string adUnitId, int rewardAmount, string rewardLabel)
    {
        Logger.Log("// Implement your custom reward logic here");
        if (CurrencyManager.Exists())
        {
            CurrencyManager.Instance!.Give(currencyId, amountToReward);
        }

        if (showRewardGrantedPopup)
        {
            if (PopupManager.Exists())
            {
                PopupManager.Instance!.Show(rewardGrantedPopupId, [rewardGrantedPopupTitle, rewardGrantedPopupMessage]);
            }

            StopListeningForRewards();
        }
    }

    /// <summary>Ads were removed: the button stops listening and stays hidden.</summary>
    public void OnAdsRemoved()
    {
        StopListeningForManagers();
        StopListeningForRewards();
        if (uiContainer != null)
        {
            uiContainer.Active = false;
        }

        showRewrdUI = false;
    }

    /// <inheritdoc/>
    protected override void OnStarted()
    {
        if (uiContainer != null)
        {
            uiContainer.Active = false;
        }

        adsManager = MobileAdsManager.Instance;
        if (adsManager is { AdsRemoved: true })
        {
            // Removed in an earlier run: the button never shows again.
            adsManager = null;
            OnAdsRemoved();
            return;
        }

        UpdateUI();
        if (adsManager != null)
        {
            adsManager.OnRewardAdLoaded += UpdateUI;
            adsManager.OnAdsRemoved += OnAdsRemoved;
        }

        if (CurrencyManager.Exists())
        {
            currencies = CurrencyManager.Instance;
            currencies!.OnCurrencyChanged += OnCurrencyChanged;
        }

        button = GetComponent<Button>();
        button?.OnClick.AddListener(OnClicked);
    }

    /// <inheritdoc/>
    protected override void OnDestroyed()
    {
        StopListeningForManagers();
        StopListeningForRewards();
    }

    private void OnCurrencyChanged(string id)
    {
        if (id == currencyId)
        {
            UpdateUI();
        }
    }

    private void StopListeningForRewards()
    {
        if (listeningTo != null)
        {
            listeningTo.OnCustomRewardedVideoCompleted -= HandleCustomRewardedVideoCompleted;
            listeningTo = null;
        }
    }

    private void StopListeningForManagers()
    {
        if (adsManager != null)
        {
            adsManager.OnRewardAdLoaded -= UpdateUI;
            adsManager.OnAdsRemoved -= OnAdsRemoved;
            adsManager = null;
        }

        if (currencies != null)
        {
            currencies.OnCurrencyChanged -= OnCurrencyChanged;
            currencies = null;
        }

        button?.OnClick.RemoveListener(OnClicked);
        button = null;
    }
}
