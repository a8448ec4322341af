/*
 * Checks that a CurrencyText keeps a text component in step with one currency. The constructor
 * starts a manager with 5 coins and 3 hints, AddText attaches a display, and from then on the text
 * changes only through the manager's change events.
 */
using Quorvel;
using Quorvel.Platform;
using Tessaline.Tests.Save;

namespace Tessaline.Tests.Currency;

public sealed class CurrencyTextTests : IDisposable
{
    private readonly SaveTestWorld world = new();
    private readonly HeadlessHost host;
    private readonly CurrencyManager currencies;

    public CurrencyTextTests()
    {
        host = world.Start();
        var o = new SceneObject("Currencies");
        currencies = o.AddComponent<CurrencyManager>();
        currencies.CurrencyInfos = [new() { Id = "coins", StartingAmount = 5 }, new() { Id = "hints", StartingAmount = 3 }];
        host.Scene.Add(o);
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The id and zero settings are filled in before the object joins the scene. The step then lets
    /// it start and write the current amount, so callers can check the text at once.
    /// </summary>
    private (CurrencyText Currency, Text Text) AddText(string currencyId, bool displayZero)
    {
        var o = new SceneObject(currencyId + "Text");
        var text = o.AddComponent<Text>();
        var currency = o.AddComponent<CurrencyText>();
        currency.CurrencyId = currencyId;
        currency.DisplayZeroString = displayZero;
        currency.ZeroString = "none";
        host.Scene.Add(o);
        host.Step();
        return (currency, text);
    }

    [Fact]
    public void ShowsTheAmountOrTheZeroStringAndFollowsOnlyItsOwnCurrency()
    {
        var (_, hints) = AddText("hints", displayZero: true);
        var (_, plain) = AddText("hints", displayZero: false);
        Assert.Equal("3", hints.Value);

        currencies.TrySpend("hints", 3);
        Assert.Equal("none", hints.Value);
        Assert.Equal("0", plain.Value);

        // A marker written by hand reveals any rewrite: a change in coins must leave it alone,
        // while the next change in hints replaces it with 0 + 12 = 12.
        hints.Value = "untouched";
        currencies.Give("coins", 1);
        Assert.Equal("untouched", hints.Value);

        currencies.Give("hints", 12);
        Assert.Equal("12", hints.Value);
    }

    [Fact]
    public void ADestroyedTextStopsListening()
    {
        var (currency, text) = AddText("coins", displayZero: false);
        Assert.Equal("5", text.Value);
        currency.Object.Destroy();
        // The step lets the destruction take effect. The coins then go to 6, but the text keeps
        // the last value it was given, 5.
        host.Step();

        currencies.Give("coins", 1);
        Assert.Equal("5", text.Value);
    }
}
