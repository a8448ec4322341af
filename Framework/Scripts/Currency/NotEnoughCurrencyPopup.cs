using Quorvel.Platform;

namespace Quorvel;

/// <summary>The popup the currency manager opens when a spend cannot be paid; its input data is [the currency's settings].</summary>
/// <remarks>The reward-video offer needs the ad manager; until it is part of the scene the reward button stays hidden.</remarks>
public sealed class NotEnoughCurrencyPopup : Popup
{
    private Text? titleText;
    private Text? messageText;
    private Text? rewardAdButtonText;
    private Button? rewardAdButton;
    private Button? storeButton;
    private UIRect? buttonsContainer;
    private CurrencyManager.Settings? currencySettings;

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

    /// <inheritdoc/>
    protected override void OnShowing(object[]? inData)
    {
        currencySettings = inData is [CurrencyManager.Settings settings, ..] ? settings : null;
        if (currencySettings == null)
        {
            Logger.LogError("[NotEnoughCurrencyPopup] OnShowing | The popup needs the currency's settings as its input data.");
            return;
        }

        SetText(titleText, currencySettings.PopupTitleText);
        SetText(messageText, currencySettings.PopupMessageText);
        SetText(rewardAdButtonText, currencySettings.RewardButtonText);

        // Reward videos are never enabled without an ad manager, so the row is there only for the store button.
        var hasStore = currencySettings.PopupHasStoreButton;
        SetActive(storeButton, hasStore);
        SetActive(buttonsContainer, hasStore);
        SetActive(rewardAdButton, false);
    }

    private static void SetText(Text? target, string text)
    {
        if (target != null)
        {
            target.Value = text;
        }
    }

    private static void SetActive(Component? target, bool active)
    {
        if (target != null)
        {
            target.Object.Active = active;
        }
    }
}
