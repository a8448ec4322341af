/*
 * Turns a failed spend into an offer to earn or buy more of a currency. The currency manager
 * passes its settings object through the popup manager to OnShowing, which fills the texts and
 * picks the buttons. While a reward is on offer, ad events switch the reward button on or off
 * through Listen. A click starts the video and hides the popup, and Rewarded later pays out from
 * the settings captured at the click.
 */
using Quorvel.Platform;

namespace Quorvel;

/// <summary>The popup the currency manager opens when a spend cannot be paid; its input data is [the currency's settings].</summary>
/// <remarks>It offers a reward video (when the ad manager has one loaded) and a store button, as the settings say.</remarks>
public sealed class NotEnoughCurrencyPopup : Popup
{
    private Text? titleText;
    private Text? messageText;
    private Text? rewardAdButtonText;
    private Button? rewardAdButton;
    private Button? storeButton;
    private UIRect? buttonsContainer;
    private CurrencyManager.Settings? currencySettings;
    /// <summary>
    /// True while the ad handlers are attached; Listen compares against it so that repeated
    /// showings don't attach them twice.
    /// </summary>
    private bool listening;

    /// <summary>The title text.</summary>
    public Text? TitleText { get => titleText; set => titleText = value; }

    /// <summary>The message text.</summary>
    public Text? MessageText { get => messageText; set => messageText = value; }

    /// <summary>The reward button's label.</summary>
    public Text? RewardAdButtonText { get => rewardAdButtonText; set => rewardAdButtonText = value; }

    /// <summary>The reward-video button.</summary>
    public Button? RewardAdButton { get => rewardAdButton; set => rewardAdButton = value; }

    /// <summary>The store button.</summary>
    public Button? StoreButton { get => storeButton; set => storeButton = value; }

    /// <summary>The row holding the buttons.</summary>
    public UIRect? ButtonsContainer { get => buttonsContainer; set => buttonsContainer = value; }

    /// <summary>The settings the popup was opened with.</summary>
    public CurrencyManager.Settings? CurrencySettings => currencySettings;

    /// <summary>Starts the reward video, if one is loaded, and closes the popup without waiting for it.</summary>
    public void OnRewardAdButtonClick()
    {
        var ads = AdCalls.Current;
        if (!ads.IsRewardAdLoaded)
        {
            SetActive(rewardAdButton, false);
            Logger.LogError("[NotEnoughCurrencyPopup] The reward button was clicked but there is no ad loaded to show.");
            return;
        }

        // Captured in a local because the popup closes before the reward arrives, and a new
        // showing may by then have replaced the field.
        var settings = currencySettings;
        // The two values passed to the reward callback are ignored; the payout comes from the
        // settings.
        ads.ShowRewardAd(() => SetActive(rewardAdButton, false), (_, _) => Rewarded(settings));
        Hide(false);
    }

    /// <inheritdoc/>
    protected override void OnShowing(object[]? inData)
    {
        // Null, an empty array or a first element of another type all give null here; further
        // elements are ignored.
        currencySettings = inData is [CurrencyManager.Settings settings, ..] ? settings : null;
        if (currencySettings == null)
        {
            Logger.LogError("[NotEnoughCurrencyPopup] OnShowing | The popup needs the currency's settings as its input data.");
            return;
        }

        SetText(titleText, currencySettings.PopupTitleText);
        SetText(messageText, currencySettings.PopupMessageText);
        SetText(rewardAdButtonText, currencySettings.RewardButtonText);

        var ads = AdCalls.Current;
        var hasStore = currencySettings.PopupHasStoreButton;
        var showReward = currencySettings.PopupHasRewardAdButton && ads.AreRewardAdsEnabled;
        SetActive(storeButton, hasStore);
        // The row follows the offer, not the loaded state: with no store button and an enabled but
        // unloaded ad, the row is active and empty, so the reward button can appear once an ad
        // loads.
        SetActive(buttonsContainer, showReward || hasStore);
        if (showReward)
        {
            SetActive(rewardAdButton, ads.IsRewardAdLoaded);
            Listen(true);
        }
        else
        {
            SetActive(rewardAdButton, false);
            Listen(false);
        }
    }

    /// <inheritdoc/>
    protected override void OnDestroyed()
    {
        // Hiding doesn't detach the ad handlers, so they must go here at the latest, or the ad
        // events would keep calling a destroyed popup.
        Listen(false);
        base.OnDestroyed();
    }

    /// <summary>
    /// Static, so it can't read the popup's current settings by mistake. An unusable reward
    /// currency is logged by Give and adds nothing, yet the granted popup is still requested.
    /// </summary>
    private static void Rewarded(CurrencyManager.Settings? settings)
    {
        if (settings == null)
        {
            return;
        }

        if (CurrencyManager.Exists())
        {
            CurrencyManager.Instance!.Give(settings.RewardCurrencyId, settings.RewardAmount);
        }

        if (PopupManager.Exists())
        {
            PopupManager.Instance!.Show(settings.RewardAdGrantedPopupId, [settings.RewardAdGrantedPopupTitle, settings.RewardAdGrantedPopupMessage]);
        }
    }

    private static void SetText(Text? target, string text)
    {
        if (target != null)
        {
            target.Value = text;
        }
    }

    /// <summary>
    /// Switches the component's whole object, and skips controls that aren't set.
    /// </summary>
    private static void SetActive(Component? target, bool active)
    {
        if (target != null)
        {
            target.Object.Active = active;
        }
    }

    private void Listen(bool on)
    {
        if (on == listening)
        {
            return;
        }

        var ads = AdCalls.Current;
        if (on)
        {
            ads.OnRewardAdLoaded += RewardAdLoaded;
            ads.OnAdsRemoved += AdsRemoved;
        }
        else
        {
            ads.OnRewardAdLoaded -= RewardAdLoaded;
            ads.OnAdsRemoved -= AdsRemoved;
        }

        listening = on;
    }

    private void RewardAdLoaded() => SetActive(rewardAdButton, true);

    /// <summary>
    /// Once ads are removed, a later load must not bring the reward button back, so that handler
    /// goes first.
    /// </summary>
    private void AdsRemoved()
    {
        AdCalls.Current.OnRewardAdLoaded -= RewardAdLoaded;
        SetActive(rewardAdButton, false);
    }
}
