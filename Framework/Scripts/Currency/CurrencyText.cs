using System.Globalization;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>Shows one currency's amount in the text component on its own object and keeps it up to date.</summary>
public sealed class CurrencyText : Component
{
    private string? currencyId = string.Empty;
    private bool displayZeroString;
    private string? zeroString = string.Empty;
    private Text? uiText;
    private CurrencyManager? listenedTo;

    /// <summary>The currency shown.</summary>
    public string CurrencyId
    {
        get => currencyId ?? string.Empty;
        set => currencyId = value;
    }

    /// <summary>Whether a zero amount shows <see cref="ZeroString"/> instead of "0".</summary>
    public bool DisplayZeroString
    {
        get => displayZeroString;
        set => displayZeroString = value;
    }

    /// <summary>The text shown for a zero amount.</summary>
    public string ZeroString
    {
        get => zeroString ?? string.Empty;
        set => zeroString = value;
    }

    /// <summary>Writes the currency's current amount into the text.</summary>
    public void UpdateAmountText()
    {
        if (uiText == null)
        {
            return;
        }

        var amount = CurrencyManager.Instance?.GetAmount(CurrencyId) ?? 0;
        uiText.Value = amount == 0 && displayZeroString ? ZeroString : amount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Refreshes the text when its own currency changed.</summary>
    public void OnCurrencyChanged(string id)
    {
        if (id == CurrencyId)
        {
            UpdateAmountText();
        }
    }

    /// <inheritdoc/>
    protected override void OnStarted()
    {
        uiText = GetComponent<Text>();
        UpdateAmountText();
        listenedTo = CurrencyManager.Instance;
        if (listenedTo != null)
        {
            listenedTo.OnCurrencyChanged += OnCurrencyChanged;
        }
    }

    /// <inheritdoc/>
    protected override void OnDestroyed()
    {
        // A destroyed text must not keep receiving changes.
        if (listenedTo != null)
        {
            listenedTo.OnCurrencyChanged -= OnCurrencyChanged;
            listenedTo = null;
        }
    }
}
