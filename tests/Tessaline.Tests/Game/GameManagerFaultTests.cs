/*
 * Checks how the game manager copes with bad input: null or incomplete catalogue entries, a second
 * manager in the scene, and a save block whose fields have the wrong type. The catalogue and the
 * save must be on disk before Start runs, because the manager reads them while the host starts.
 * The tests then compare the surviving levels, the logged text and the decrypted save file.
 */
using Quorvel;
using Quorvel.Platform;
using Quorvel.Tessaline;
using Tessaline.Tests.Support;

namespace Tessaline.Tests.Game;

public sealed class GameManagerFaultTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly LogRecorder log = new();

    public GameManagerFaultTests()
    {
        world.AddLevel("a", LevelBytes.Level(4, 4, [(0, 255, 0)], RegionRecord.Rectangle(0, 0, 0, 4, 4)));
        world.AddLevel("b", LevelBytes.Level(4, 4, [(0, 255, 0)], RegionRecord.Rectangle(0, 0, 0, 4, 4)));
    }

    public void Dispose()
    {
        log.Dispose();
        world.Dispose();
    }

    private string SavePath => Path.Combine(world.DataPath, "save.txt");

    /// <summary>
    /// Returns after one host step, so the manager has already read the catalogue and the save by
    /// the time a test sees it.
    /// </summary>
    private GameManager Start()
    {
        world.Start();
        var game = Managers.Add(world.Host!);
        world.Host!.Step();
        return game;
    }

    /// <summary>
    /// EncryptDecrypt serves both directions: applying it again with the same key gives the text
    /// back, which is how ReadSave and the kept-copy check recover the JSON. No byte order mark is
    /// written.
    /// </summary>
    private void WriteSave(string json) =>
        File.WriteAllText(SavePath, Utilities.EncryptDecrypt(json, TestWorld.SaveKey), new System.Text.UTF8Encoding(false));

    private string ReadSave() => Utilities.EncryptDecrypt(File.ReadAllText(SavePath), TestWorld.SaveKey);

    [Theory]
    [InlineData("[ null ]", new string[0], "category 0 is null")]
    [InlineData("""[ { "displayName": "A", "levels": null }, { "displayName": "B", "levels": [ { "levelFile": "Levels/b" } ] } ]""", new[] { "b" }, "category 0 has no \"levels\" list")]
    [InlineData("""[ { "displayName": "A", "levels": [ null, { "levelFile": "Levels/a" } ] } ]""", new[] { "a" }, "level 0 of category 0 is null")]
    [InlineData("""[ { "displayName": "A", "levels": [ { "levelFile": "Levels/a" }, { "levelFile": null } ] } ]""", new[] { "a" }, "level 1 of category 0 has no \"levelFile\"")]
    [InlineData("""[ { "displayName": null, "levels": [ { "coinsToAward": 3 } ] } ]""", new string[0], "level 0 of category 0 has no \"levelFile\"")]
    public void NullEntriesOfTheCatalogueAreLoggedAndSkipped(string catalogue, string[] ids, string problem)
    {
        world.WriteResource("Catalogue.json", catalogue);
        var game = Start();

        // Good neighbours of a bad entry survive: with category 0 lacking its list, "b" from
        // category 1 is still there.
        Assert.Equal(ids, game.AllLevels.Select(l => l.Id));
        game.GetMyWorksLevelDatas(out var works);
        Assert.Empty(works);
        Assert.All(game.Categories, c => Assert.NotNull(c.DisplayName));
        // The whole message is compared, so the indexes in it count from zero and its wording is
        // fixed by this test.
        Assert.Contains(log.Messages(LogLevel.Error), m => m == $"[GameManager] The catalogue \"Catalogue\": {problem}; it is skipped.");
    }

    [Fact]
    public void ASecondGameManagerIsNotTheInstanceAndLeavesEverySaveWhole()
    {
        world.WriteResource("Catalogue.json", """[ { "displayName": "A", "levels": [ { "levelFile": "Levels/a" } ] } ]""");
        var game = Start();
        var second = world.Host!.Scene.CreateObject("Second").AddComponent<GameManager>();
        Assert.Same(game, GameManager.Instance);
        game.UnlockLevel(game.AllLevels[0]);
        // The pause is what makes the manager write the save, and ReadSave on the next line
        // depends on it.
        App.RaisePaused(true);

        // The block still carries the first manager's unlock of "a", so the second manager neither
        // replaced nor emptied it.
        Assert.Contains("\"game_manager\":{\"levels\":[],\"awarded\":\"\",\"unlocked\":\"a\"}", ReadSave(), StringComparison.Ordinal);
        Assert.DoesNotContain(log.Messages(LogLevel.Error), m => m.Contains("Two save blocks", StringComparison.Ordinal));
        Assert.True(second.Object.IsLive);
    }

    [Theory]
    [InlineData("{\"levels\":{\"a\":1},\"awarded\":\"a\",\"unlocked\":\"\"}", "\"levels\" that is not a list")]
    [InlineData("{\"levels\":[{\"key\":3,\"data\":{}}],\"awarded\":\"\",\"unlocked\":\"\"}", "a level entry of the wrong shape")]
    [InlineData("{\"levels\":[{\"key\":\"a\",\"data\":{\"colored_regions\":[0]}}],\"awarded\":\"\",\"unlocked\":\"\"}", "a level entry of the wrong shape")]
    [InlineData("{\"levels\":[],\"awarded\":[\"a\"],\"unlocked\":\"\"}", "\"awarded\" that is not a text")]
    public void ABlockOfTheWrongShapeIsReadAsFarAsItGoesAndTheFileIsKept(string block, string problem)
    {
        world.WriteResource("Catalogue.json", """[ { "displayName": "A", "levels": [ { "levelFile": "Levels/a" } ] } ]""");
        var original = "{\"game_manager\":" + block + "}";
        WriteSave(original);
        var game = Start();

        Assert.False(game.IsLevelPlaying("a"));
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains(problem, StringComparison.Ordinal));
        // The world is stopped before looking for the copy, so the check also covers whatever a
        // shutdown writes to the save.
        world.Stop();
        var kept = Assert.Single(Directory.GetFiles(world.DataPath, "save.txt.invalid-*"));
        // The copy must hold the exact text that was written, including the parts that could not
        // be read.
        Assert.Equal(original, Utilities.EncryptDecrypt(File.ReadAllText(kept), TestWorld.SaveKey));
    }
}
