namespace Quorvel;

/// <summary>Opens a popup on start with [a currency's settings] as its input data, as the currency manager would.</summary>
public sealed class ShowCurrencyPopupOnStart : ShowPopupOnStart
{
    private string? currencyId = "coins";

    /// <summary>The currency whose settings are passed.</summary>
    public string CurrencyId { get => currencyId ?? string.Empty; set => currencyId = value; }

    /// <inheritdoc/>
    protected override object[]? BuildInData()
    {
        var info = CurrencyManager.Exists() ? CurrencyManager.Instance!.GetCurrencyInfo(CurrencyId) : null;
        return info == null ? null : [info.Settings];
    }
}
