using System.Globalization;
using Quorvel.Platform;

namespace Quorvel.Tessaline;

/// <summary>The hint button's label: the number of hints the player owns, kept up to date.</summary>
public sealed class HintButton : Component
{
    private const string HintsCurrencyId = "hints";

    private Text? hintAmountText;
    private CurrencyManager? listenedTo;

    /// <summary>The text showing the amount.</summary>
    public Text? HintAmountText
    {
        get => hintAmountText;
        set => hintAmountText = value;
    }

    /// <summary>Shows the current amount of hints.</summary>
    public void UpdateAmountText()
    {
        if (hintAmountText == null)
        {
            return;
        }

        var amount = CurrencyManager.Exists() ? CurrencyManager.Instance?.GetAmount(HintsCurrencyId) ?? 0 : 0;
        hintAmountText.Value = amount.ToString(CultureInfo.InvariantCulture);
    }

    /// <inheritdoc/>
    protected override void OnStarted()
    {
        UpdateAmountText();
        listenedTo = CurrencyManager.Exists() ? CurrencyManager.Instance : null;
        if (listenedTo != null)
        {
            listenedTo.OnCurrencyChanged += OnCurrencyChanged;
        }
    }

    /// <inheritdoc/>
    protected override void OnDestroyed()
    {
        if (listenedTo != null)
        {
            listenedTo.OnCurrencyChanged -= OnCurrencyChanged;
            listenedTo = null;
        }
    }

    // Any currency's change refreshes the label, as the amount shown is cheap to read.
    private void OnCurrencyChanged(string currencyId) => UpdateAmountText();
}
