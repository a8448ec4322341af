/*
 * Feeds damaged save files to the CurrencyManager and checks that each bad amount is replaced,
 * reported and kept in a copy. A test writes the save first, then calls Start, which loads it, and
 * stops the world to make the new save appear on disk. The last test covers a second manager in
 * the same scene, which must not disturb the save of the first.
 */
using Quorvel;
using Quorvel.Platform;
using Tessaline.Tests.Save;

namespace Tessaline.Tests.Currency;

public sealed class CurrencySaveFaultTests : IDisposable
{
    private readonly SaveTestWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Adds a manager to the running scene without configuring any currencies; it needs a host, so
    /// Start has to come first.
    /// </summary>
    private CurrencyManager AddCurrencies(string name = "Currencies")
    {
        var currencies = world.Host!.Scene.CreateObject(name).AddComponent<CurrencyManager>();
        return currencies;
    }

    private CurrencyManager Start()
    {
        world.Start();
        world.AddSaveManager();
        var o = new SceneObject("Currencies");
        var currencies = o.AddComponent<CurrencyManager>();
        currencies.CurrencyInfos = [new() { Id = "coins", StartingAmount = 5 }, new() { Id = "hints", StartingAmount = 3 }];
        world.Host!.Scene.Add(o);
        return currencies;
    }

    /// <summary>
    /// Amounts are judged one by one: in the first row 40 coins are kept while the list under hints
    /// falls back to 3. Text, fractions, booleans and numbers beyond the int range, such as
    /// 99999999999, count as not whole; a negative number has its own message.
    /// </summary>
    [Theory]
    [InlineData("{\"coins\":40,\"hints\":[3]}", 40, 3, "\"hints\" that is not a whole number ([3])")]
    [InlineData("{\"coins\":-5,\"hints\":1}", 5, 1, "\"coins\" below zero (-5)")]
    [InlineData("{\"coins\":\"250\",\"hints\":1}", 5, 1, "\"coins\" that is not a whole number (\"250\")")]
    [InlineData("{\"coins\":2.5,\"hints\":true}", 5, 3, "\"coins\" that is not a whole number (2.5)")]
    [InlineData("{\"coins\":99999999999,\"hints\":0}", 5, 0, "\"coins\" that is not a whole number (99999999999)")]
    public void AnAmountOfTheWrongTypeOrBelowZeroStartsFromItsStartingAmountAndTheFileIsKept(string amounts, int coins, int hints, string problem)
    {
        var original = "{\"currency_manager\":{\"amounts\":" + amounts + "}}";
        world.WriteSave(original);
        var currencies = Start();

        Assert.Equal((coins, hints), (currencies.GetAmount("coins"), currencies.GetAmount("hints")));
        Assert.Contains(world.Log.Messages(LogLevel.Warning), m => m.Contains(problem, StringComparison.Ordinal));
        world.Stop();

        var kept = Assert.Single(Directory.GetFiles(world.DataPath, "save.txt.invalid-*"));
        // The copy is stored in the same encrypted form as the save, so it is decoded before being
        // compared with the text that was written.
        Assert.Equal(original, Utilities.EncryptDecrypt(File.ReadAllText(kept), SaveTestWorld.TestKey));
        // The regular save now holds the corrected amounts, so the bad values survive only in the
        // copy.
        var written = JsonNode.Parse(world.ReadSave())!["currency_manager"]!["amounts"]!;
        Assert.Equal((coins, hints), (written["coins"]!.AsInt, written["hints"]!.AsInt));
    }

    [Fact]
    public void AWellFormedSaveKeepsNoCopy()
    {
        // Zero is a valid amount and must not be treated like one below zero: it is neither
        // replaced by the 5 from the configuration nor does it cause a copy.
        world.WriteSave("{\"currency_manager\":{\"amounts\":{\"coins\":0,\"hints\":7}}}");
        var currencies = Start();
        Assert.Equal((0, 7), (currencies.GetAmount("coins"), currencies.GetAmount("hints")));
        world.Stop();
        Assert.Empty(Directory.GetFiles(world.DataPath, "save.txt.invalid-*"));
    }

    [Fact]
    public void ASecondManagerIsNotTheInstanceAndLeavesEverySaveWhole()
    {
        var first = Start();
        var second = AddCurrencies("Second");
        Assert.Same(first, CurrencyManager.Instance);
        first.Give("coins", 10);
        // Pausing the app triggers a save while both managers are alive. The block must hold the
        // first one's 5 + 10 = 15 coins, with no complaint about two blocks under one key.
        App.RaisePaused(true);

        Assert.Equal("{\"currency_manager\":{\"amounts\":{\"coins\":15,\"hints\":3}}}", world.ReadSave());
        Assert.DoesNotContain(world.Log.Messages(LogLevel.Error), m => m.Contains("Two save blocks", StringComparison.Ordinal));
        Assert.True(second.Object.IsLive);
    }
}
