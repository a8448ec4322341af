/*
 * Checks the amounts that a CurrencyManager keeps: spending, giving, parsing from text, saving and
 * the popup offered when a spend fails. Start builds a fresh host with a save manager, an optional
 * popup manager and the currencies, then records each change event in a list. Tests compare that
 * list and the error log next to the amounts, because a refused operation must leave no event and
 * an accepted one must leave exactly its own. The save tests go through Start twice on one world,
 * so that the second manager reads what the first one wrote.
 */
using Quorvel;
using Quorvel.Platform;
using Tessaline.Tests.Save;

namespace Tessaline.Tests.Currency;

public sealed class CurrencyManagerTests : IDisposable
{
    private const string PopupId = "not_enough_coins";

    private readonly SaveTestWorld world = new();
    /// <summary>
    /// Ids in the order they were announced, one entry per event. The list is not emptied by Start,
    /// so a test that starts twice sees both runs in it.
    /// </summary>
    private readonly List<string> changes = [];
    /// <summary>
    /// Set only by a Start with popups; a later Start without them leaves the earlier objects in
    /// these fields.
    /// </summary>
    private NotEnoughCurrencyPopup? popup;
    private PopupManager? popups;

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Returns a new list on each call, so a test may extend it without affecting another. Only
    /// coins ask for a popup; hints carry no settings.
    /// </summary>
    private static List<CurrencyManager.CurrencyInfo> Infos() =>
    [
        new()
        {
            Id = "coins",
            StartingAmount = 5,
            Settings = new() { ShowNotEnoughCurrencyPopup = true, NotEnoughCurrencyPopupId = PopupId, PopupTitleText = "Not enough coins" },
        },
        new() { Id = "hints", StartingAmount = 3 },
    ];

    /// <summary>
    /// Pass infos to replace the default currencies, or withPopups false to leave out the popup
    /// manager altogether.
    /// </summary>
    private CurrencyManager Start(bool withPopups = true, List<CurrencyManager.CurrencyInfo>? infos = null)
    {
        var host = world.Start();
        world.AddSaveManager();
        if (withPopups)
        {
            var popupObject = new SceneObject("NotEnough");
            popup = popupObject.AddComponent<NotEnoughCurrencyPopup>();
            // The title needs a text component of its own, parented under the popup, so that the
            // test can read what the popup writes there.
            popup.TitleText = new SceneObject("Title").AddComponent<Text>();
            popup.TitleText.Object.SetParent(popupObject);
            var managerObject = new SceneObject("Popups");
            popups = managerObject.AddComponent<PopupManager>();
            popups.PopupInfos = [new() { PopupId = PopupId, Popup = popup }];
            host.Scene.Add(popupObject);
            host.Scene.Add(managerObject);
        }

        var o = new SceneObject("Currencies");
        var currencies = o.AddComponent<CurrencyManager>();
        // Must be set before the object joins the scene, since the manager takes its starting
        // amounts from this list when it starts.
        currencies.CurrencyInfos = infos ?? Infos();
        host.Scene.Add(o);
        // Subscribed after the manager has joined the scene, so the list holds what the test
        // itself causes.
        currencies.OnCurrencyChanged += changes.Add;
        return currencies;
    }

    /// <summary>
    /// GetAmount, TrySpend and Give share this message, so the name TrySpend in it does not tell
    /// which of them was called.
    /// </summary>
    private static string DoesNotExist(string id) => $"[CurrencyManager] TrySpend : The given currencyId \"{id}\" does not exist";

    [Fact]
    public void SpendingWhatIsHeldSucceedsAndOneMoreFailsAndOffersThePopup()
    {
        var currencies = Start();

        // 6 is one more than the 5 held: nothing is taken and no change is announced. The popup
        // receives the currency's own settings object, which the Same check below relies on.
        Assert.False(currencies.TrySpend("coins", 6));
        Assert.Equal(5, currencies.GetAmount("coins"));
        Assert.Empty(changes);
        Assert.Same(popup, Assert.Single(popups!.ActivePopups));
        Assert.Same(currencies.GetCurrencyInfo("coins")!.Settings, popup!.CurrencySettings);
        Assert.Equal("Not enough coins", popup.TitleText!.Value);

        // The open popup does not block a spend that can be paid: 5 - 5 = 0.
        Assert.True(currencies.TrySpend("coins", 5));
        Assert.Equal(0, currencies.GetAmount("coins"));
        Assert.Equal(["coins"], changes);
        Assert.Empty(world.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void AFailedSpendIsSilentWhenTheSettingsDoNotAskOrThereIsNoPopupManager()
    {
        var currencies = Start();
        // 4 is more than the 3 held, but hints have no popup settings. The second half has the
        // settings and no manager to show them; both cases fail without an error.
        Assert.False(currencies.TrySpend("hints", 4));
        Assert.Empty(popups!.ActivePopups);

        currencies = Start(withPopups: false);
        Assert.False(currencies.TrySpend("coins", 6));
        Assert.Empty(world.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void SpendingNothingAlwaysSucceedsAndIsAnnounced()
    {
        var currencies = Start();
        // Brings hints from 3 to 0, and the list is then cleared so that only the spend of zero is
        // counted.
        currencies.Give("hints", -3);
        changes.Clear();
        Assert.True(currencies.TrySpend("hints", 0));
        Assert.Equal(["hints"], changes);
    }

    [Fact]
    public void GivingMayTakeAnAmountBelowZeroButSpendingCannot()
    {
        var currencies = Start();
        // Give does no lower check: 5 - 8 = -3. A spend compares the cost with what is held, and 0
        // is more than -3, so even a free spend is refused and announces nothing.
        currencies.Give("coins", -8);
        Assert.Equal(-3, currencies.GetAmount("coins"));
        Assert.False(currencies.TrySpend("coins", 0));
        Assert.Equal(["coins"], changes);
    }

    /// <summary>
    /// Space around the whole text and around the number is accepted, so "  coins;-3 " gives 5 - 3
    /// = 2. Space before the semicolon belongs to the id, which makes "coins " an unknown currency.
    /// Exactly two parts are required, and the error quotes the text as it was given, outer spaces
    /// included.
    /// </summary>
    [Theory]
    [InlineData("coins;10", 15, null)]
    [InlineData("  coins;-3 ", 2, null)]
    [InlineData("coins; +7 ", 12, null)]
    [InlineData("coins;ten", 5, "[CurrencyManager] Give(string data) : Amount must be an integer, given data: \"coins;ten\"")]
    [InlineData("coins;", 5, "[CurrencyManager] Give(string data) : Amount must be an integer, given data: \"coins;\"")]
    [InlineData("coins", 5, "[CurrencyManager] Give(string data) : Data format incorrect: \"coins\", should be \"id;amount\"")]
    [InlineData(" coins;1;2 ", 5, "[CurrencyManager] Give(string data) : Data format incorrect: \" coins;1;2 \", should be \"id;amount\"")]
    [InlineData("coins ;1", 5, "[CurrencyManager] TrySpend : The given currencyId \"coins \" does not exist")]
    [InlineData("gems;4", 5, "[CurrencyManager] TrySpend : The given currencyId \"gems\" does not exist")]
    public void GivingFromTextReadsIdAndAmount(string data, int coins, string? error)
    {
        var currencies = Start();
        currencies.Give(data);

        Assert.Equal(error == null ? ["coins"] : [], changes);
        Assert.Equal(error == null ? [] : [error], world.Log.Messages(LogLevel.Error));
        Assert.Equal(coins, currencies.GetAmount("coins"));
    }

    [Fact]
    public void AnUnknownCurrencyIsRefusedByEveryOperation()
    {
        var currencies = Start();
        Assert.Equal(0, currencies.GetAmount("gems"));
        Assert.False(currencies.TrySpend("gems", 0));
        currencies.Give("gems", 1);

        // One error for each of the three calls, so even reading an unknown amount is logged,
        // although it returns 0.
        Assert.Equal([DoesNotExist("gems"), DoesNotExist("gems"), DoesNotExist("gems")], world.Log.Messages(LogLevel.Error));
        Assert.Empty(changes);
    }

    [Fact]
    public void TheAmountsAreSavedAsTheirBlockAndReadBackAfterARestart()
    {
        var currencies = Start();
        currencies.Give("coins", 245);
        // 5 + 245 = 250. Stopping the world writes the same block to disk under the manager's key.
        Assert.Equal("{\"amounts\":{\"coins\":250,\"hints\":3}}", Utilities.ConvertToJsonString(currencies.Save(), false));
        world.Stop();
        Assert.Equal("{\"currency_manager\":{\"amounts\":{\"coins\":250,\"hints\":3}}}", world.ReadSave());

        // The second manager is configured with 5 and 3 again, so 250 coins can only come from the
        // save, and 3 + 1 = 4 hints shows that loaded amounts can still change.
        currencies = Start();
        currencies.Give("hints", 1);
        Assert.Equal(250, currencies.GetAmount("coins"));
        Assert.Equal(4, currencies.GetAmount("hints"));
    }

    [Fact]
    public void ASavedAmountWinsAndAConfiguredCurrencyMissingFromTheSaveStartsFromItsStartingAmount()
    {
        // The save has no hints and one currency that is not configured. Hints fall back to 3,
        // while gems are dropped.
        world.WriteSave("{\"currency_manager\":{\"amounts\":{\"coins\":42,\"gems\":9}}}");
        var currencies = Start();

        Assert.Equal(42, currencies.GetAmount("coins"));
        Assert.Equal(3, currencies.GetAmount("hints"));
        Assert.True(currencies.TrySpend("hints", 1));
        Assert.Equal(0, currencies.GetAmount("gems"));
        // The single error comes from the GetAmount call just above; dropping gems while loading
        // logs none. They are also absent from the next save.
        Assert.Equal([DoesNotExist("gems")], world.Log.Messages(LogLevel.Error));
        Assert.DoesNotContain("gems", Utilities.ConvertToJsonString(currencies.Save(), false), StringComparison.Ordinal);
    }

    [Fact]
    public void ARepeatedIdStartsFromItsLastAmountButTheFirstEntryIsItsInfo()
    {
        var infos = Infos();
        // The list now has coins twice, with 5 and then 9. Amounts are taken entry by entry, so 9
        // stands at the end, but a lookup of the info returns the first match.
        infos.Add(new() { Id = "coins", StartingAmount = 9 });
        var currencies = Start(infos: infos);

        Assert.Equal(9, currencies.GetAmount("coins"));
        Assert.Same(infos[0], currencies.GetCurrencyInfo("coins"));
    }
}
