using System.Globalization;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>Holds the amounts of the game's named integer currencies, spends and gives them, and saves them.</summary>
/// <remarks>The amounts are kept in the save block "currency_manager" as {"amounts":{"coins":250,"hints":3}}.</remarks>
public sealed class CurrencyManager : SingletonComponent<CurrencyManager>, ISaveable
{
    private List<CurrencyInfo>? currencyInfos = [];
    private Dictionary<string, int> currencyAmounts = [];

    /// <summary>The known currencies, set up with the scene.</summary>
    public List<CurrencyInfo> CurrencyInfos
    {
        get => currencyInfos ??= [];
        set => currencyInfos = value;
    }

    /// <summary>Called with the currency id after every change of an amount; listeners add themselves.</summary>
    public Action<string>? OnCurrencyChanged { get; set; }

    /// <inheritdoc/>
    public string SaveId => "currency_manager";

    /// <summary>The amount of a currency, or 0 (logged) for one that is not usable.</summary>
    public int GetAmount(string currencyId) => CheckCurrencyExists(currencyId) ? currencyAmounts[currencyId] : 0;

    /// <summary>Spends the amount if there is enough; otherwise offers the currency's not-enough popup when it asks for one.</summary>
    public bool TrySpend(string currencyId, int amount)
    {
        if (!CheckCurrencyExists(currencyId))
        {
            return false;
        }

        if (currencyAmounts[currencyId] >= amount)
        {
            ChangeCurrency(currencyId, -amount);
            return true;
        }

        var settings = GetCurrencyInfo(currencyId)!.Settings;
        if (settings.ShowNotEnoughCurrencyPopup && PopupManager.Exists())
        {
            PopupManager.Instance!.Show(settings.NotEnoughCurrencyPopupId, [settings]);
        }

        return false;
    }

    /// <summary>Adds the amount, of any sign, to a usable currency.</summary>
    public void Give(string currencyId, int amount)
    {
        if (CheckCurrencyExists(currencyId))
        {
            ChangeCurrency(currencyId, amount);
        }
    }

    /// <summary>Gives from one text "id;amount"; for controls set up in the scene.</summary>
    public void Give(string data)
    {
        var pieces = data.Trim().Split(';');
        if (pieces.Length != 2)
        {
            Logger.LogError(string.Format(CultureInfo.InvariantCulture, "[CurrencyManager] Give(string data) : Data format incorrect: \"{0}\", should be \"id;amount\"", data));
            return;
        }

        if (!int.TryParse(pieces[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var amount))
        {
            Logger.LogError(string.Format(CultureInfo.InvariantCulture, "[CurrencyManager] Give(string data) : Amount must be an integer, given data: \"{0}\"", data));
            return;
        }

        if (CheckCurrencyExists(pieces[0]))
        {
            ChangeCurrency(pieces[0], amount);
        }
    }

    /// <summary>The first configured currency with that id, or none.</summary>
    public CurrencyInfo? GetCurrencyInfo(string currencyId)
    {
        foreach (var info in CurrencyInfos)
        {
            if (info.Id == currencyId)
            {
                return info;
            }
        }

        return null;
    }

    /// <inheritdoc/>
    public Dictionary<string, object> Save() => new()
    {
        ["amounts"] = new Dictionary<string, int>(currencyAmounts),
    };

    /// <summary>Restores the amounts from the save block.</summary>
    /// <returns>Whether there was a block; without one the caller sets the starting amounts.</returns>
    /// <remarks>An amount that is not a whole number, or is below zero, gets the currency's starting amount and is reported.</remarks>
    public bool LoadSave()
    {
        var saves = SaveManager.Instance;
        var block = saves?.LoadSave(this);
        if (block == null)
        {
            return false;
        }

        var invalid = new List<string>();
        var amounts = block["amounts"];
        if (amounts is not { IsObject: true })
        {
            invalid.Add("\"amounts\" that is not an object");
        }

        var saved = new HashSet<string>();
        foreach (var (currencyId, amount) in amounts?.Members ?? [])
        {
            if (GetCurrencyInfo(currencyId) == null)
            {
                continue;
            }

            if (!amount.IsNumber || !int.TryParse(amount.Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
            {
                invalid.Add($"\"{currencyId}\" that is not a whole number ({amount})");
                continue;
            }

            if (value < 0)
            {
                invalid.Add($"\"{currencyId}\" below zero ({value})");
                continue;
            }

            currencyAmounts[currencyId] = value;
            saved.Add(currencyId);
        }

        // A currency configured after the save was written would otherwise stay unusable for good.
        foreach (var info in CurrencyInfos)
        {
            if (!saved.Contains(info.Id))
            {
                currencyAmounts[info.Id] = info.StartingAmount;
            }
        }

        if (invalid.Count > 0)
        {
            saves!.ReportInvalidValues(SaveId, string.Join(", ", invalid));
        }

        return true;
    }

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        base.OnCreated();

        // A second manager is not the instance; its block would clash with the instance's and stop every save.
        if (!Exists() || !ReferenceEquals(Instance, this))
        {
            return;
        }

        currencyAmounts = [];
        SaveManager.Instance?.Register(this);
        if (!LoadSave())
        {
            SetStartingValues();
        }
    }

    private void SetStartingValues()
    {
        foreach (var info in CurrencyInfos)
        {
            currencyAmounts[info.Id] = info.StartingAmount;
        }
    }

    private bool CheckCurrencyExists(string currencyId)
    {
        if (GetCurrencyInfo(currencyId) != null && currencyAmounts.ContainsKey(currencyId))
        {
            return true;
        }

        Logger.LogError(string.Format(CultureInfo.InvariantCulture, "[CurrencyManager] TrySpend : The given currencyId \"{0}\" does not exist", currencyId));
        return false;
    }

    private void ChangeCurrency(string currencyId, int amount)
    {
        currencyAmounts[currencyId] += amount;
        OnCurrencyChanged?.Invoke(currencyId);
    }

    /// <summary>One currency: its id, the amount it starts with when there is no save, and its popup options.</summary>
    public sealed class CurrencyInfo
    {
        private string? id = string.Empty;
        private int startingAmount;
        private Settings? settings = new();

        /// <summary>The currency's name, such as "coins".</summary>
        public string Id
        {
            get => id ?? string.Empty;
            set => id = value;
        }

        /// <summary>The amount given when there is no save.</summary>
        public int StartingAmount
        {
            get => startingAmount;
            set => startingAmount = value;
        }

        /// <summary>Options of the not-enough popup and the reward offer.</summary>
        public Settings Settings
        {
            get => settings ??= new Settings();
            set => settings = value;
        }
    }

    /// <summary>Per-currency options of the not-enough popup and its reward offer; the manager reads only the first two.</summary>
    public sealed class Settings
    {
        private bool showNotEnoughCurrencyPopup;
        private string? notEnoughCurrencyPopupId = string.Empty;
        private string? popupTitleText = string.Empty;
        private string? popupMessageText = string.Empty;
        private bool popupHasStoreButton;
        private bool popupHasRewardAdButton;
        private string? rewardButtonText = string.Empty;
        private string? rewardCurrencyId = string.Empty;
        private int rewardAmount;
        private bool showRewardAdGrantedPopup;
        private string? rewardAdGrantedPopupId = string.Empty;
        private string? rewardAdGrantedPopupTitle = string.Empty;
        private string? rewardAdGrantedPopupMessage = string.Empty;

        /// <summary>Whether a failed spend of this currency shows a popup.</summary>
        public bool ShowNotEnoughCurrencyPopup { get => showNotEnoughCurrencyPopup; set => showNotEnoughCurrencyPopup = value; }

        /// <summary>The id of that popup.</summary>
        public string NotEnoughCurrencyPopupId { get => notEnoughCurrencyPopupId ?? string.Empty; set => notEnoughCurrencyPopupId = value; }

        /// <summary>The popup's title.</summary>
        public string PopupTitleText { get => popupTitleText ?? string.Empty; set => popupTitleText = value; }

        /// <summary>The popup's message.</summary>
        public string PopupMessageText { get => popupMessageText ?? string.Empty; set => popupMessageText = value; }

        /// <summary>Whether the popup shows a store button.</summary>
        public bool PopupHasStoreButton { get => popupHasStoreButton; set => popupHasStoreButton = value; }

        /// <summary>Whether the popup offers a reward video.</summary>
        public bool PopupHasRewardAdButton { get => popupHasRewardAdButton; set => popupHasRewardAdButton = value; }

        /// <summary>The reward button's label.</summary>
        public string RewardButtonText { get => rewardButtonText ?? string.Empty; set => rewardButtonText = value; }

        /// <summary>The currency given when the reward video is watched.</summary>
        public string RewardCurrencyId { get => rewardCurrencyId ?? string.Empty; set => rewardCurrencyId = value; }

        /// <summary>The amount given then.</summary>
        public int RewardAmount { get => rewardAmount; set => rewardAmount = value; }

        /// <summary>Whether a popup confirms the reward.</summary>
        public bool ShowRewardAdGrantedPopup { get => showRewardAdGrantedPopup; set => showRewardAdGrantedPopup = value; }

        /// <summary>The id of that popup.</summary>
        public string RewardAdGrantedPopupId { get => rewardAdGrantedPopupId ?? string.Empty; set => rewardAdGrantedPopupId = value; }

        /// <summary>Its title.</summary>
        public string RewardAdGrantedPopupTitle { get => rewardAdGrantedPopupTitle ?? string.Empty; set => rewardAdGrantedPopupTitle = value; }

        /// <summary>Its message.</summary>
        public string RewardAdGrantedPopupMessage { get => rewardAdGrantedPopupMessage ?? string.Empty; set => rewardAdGrantedPopupMessage = value; }
    }
}
