/*
 * Checks the colouring order through real taps, through the save record's JSON and through
 * ReplayOrder, which reconciles the order with the coloured regions. The tests that play use a
 * one-picture world made in the constructor and call StartGame, then Play, then Tap, since taps go
 * to the active level. The others work on a LevelSaveData directly and start no game.
 */
using Quorvel;
using Quorvel.Platform;
using Quorvel.Tessaline;
using Tessaline.Tests.Support;

namespace Tessaline.Tests.Sharing;

/// <summary>The order regions were coloured in, kept in the picture's save record for the replay.</summary>
public sealed class ColoringOrderTests : IDisposable
{
    private readonly TestWorld world = new();
    /// <summary>
    /// Set by StartGame and replaced on a restart; it is null until then.
    /// </summary>
    private GameManager game = null!;

    public ColoringOrderTests()
    {
        // Four squares in a row: colours 0, 1, 0, 1.
        world.AddLevel("row", LevelBytes.Level(
            16, 4, [(255, 0, 0), (0, 0, 255)],
            RegionRecord.Rectangle(0, 0, 0, 4, 4),
            RegionRecord.Rectangle(1, 4, 0, 4, 4),
            RegionRecord.Rectangle(0, 8, 0, 4, 4),
            RegionRecord.Rectangle(1, 12, 0, 4, 4)));
        world.WriteResource("Catalogue.json", """[ { "displayName": "Only", "levels": [ { "levelFile": "Levels/row" } ] } ]""");
    }

    /// <summary>
    /// Read from the current game each time, so after a restart it gives the reloaded level and not
    /// the old object.
    /// </summary>
    private LevelData Row => game.AllLevels[0];

    public void Dispose() => world.Dispose();

    [Fact]
    public void TheOrderOfTapsIsKeptAcrossASaveAndARestart()
    {
        StartGame();
        Play();
        // Squares are four wide, so x / 4 is the region: 9 is region 2 and 13 is region 3.
        Tap(9, 1, 0);
        Tap(13, 1, 1);
        // Region 2 is already coloured, so this tap adds nothing; nor does the later one on region
        // 0 with colour 1.
        Tap(9, 1, 0);
        Tap(1, 1, 0);
        Tap(1, 1, 1);
        Assert.Equal([2, 3, 0], Row.LevelSaveData.ColoringOrder);
        world.Stop();

        StartGame();
        Assert.Equal([2, 3, 0], Row.LevelSaveData.ColoringOrder);
        Assert.Equal([2, 3, 0], Row.LevelSaveData.ReplayOrder());
        Play();
        Tap(5, 1, 1);
        // The new tap at x 5, region 1, goes after the restored entries.
        Assert.Equal([2, 3, 0, 1], Row.LevelSaveData.ReplayOrder());
    }

    [Fact]
    public void AnOldSaveWithoutTheOrderLoadsWithNoneAndReplaysInIdOrder()
    {
        var record = new LevelSaveData();
        record.FromJson(JsonNode.Parse("""{"colored_regions":"12;3;40","is_completed":true}""")!);

        Assert.Empty(record.ColoringOrder);
        Assert.True(record.IsCompleted);
        // The ids are sorted as numbers; sorted as text, 12 would come before 3.
        Assert.Equal([3, 12, 40], record.ReplayOrder());
    }

    [Fact]
    public void TheSaveFormKeepsItsTwoFieldsFirstAndAddsTheOrderOnlyWhenThereIsOne()
    {
        var record = new LevelSaveData();
        Assert.Equal(["colored_regions", "is_completed"], record.ToJson().Keys);

        foreach (var id in new[] { 7, 2, 5 })
        {
            // The set and the order are filled separately, so a caller has to update both.
            record.ColoredRegions.Add(id);
            record.RecordColoring(id);
        }

        var json = record.ToJson();
        Assert.Equal(["colored_regions", "is_completed", "coloring_order"], json.Keys);
        Assert.Equal("7;2;5", json["coloring_order"]);

        var back = new LevelSaveData();
        back.FromJson(JsonNode.Parse(Utilities.ConvertToJsonString(json, false))!);
        Assert.Equal([7, 2, 5], back.ColoringOrder);
        Assert.True(back.ColoredRegions.SetEquals([7, 2, 5]));
    }

    // An order that names regions no longer coloured, twice, or not at all (a save edited by hand or by an older game).
    [Theory]
    [InlineData("1;2;3", "3;1;9;3", new[] { 3, 1, 2 })]
    [InlineData("1;2", "x;2;;1", new[] { 2, 1 })]
    [InlineData("5", "", new[] { 5 })]
    public void TheReplayOrderNamesEveryColouredRegionOnce(string colored, string order, int[] expected)
    {
        var record = new LevelSaveData();
        record.FromJson(JsonNode.Parse($$"""{"colored_regions":"{{colored}}","is_completed":false,"coloring_order":"{{order}}"}""")!);
        // In the first row 9 is dropped as not coloured, the second 3 as a repeat, and the missing
        // 2 is added at the end. In the second row the unreadable and empty entries are skipped.
        Assert.Equal(expected, record.ReplayOrder());
    }

    [Fact]
    public void ColouringAgainAfterTheProgressWasDeletedStartsANewOrder()
    {
        StartGame();
        Play();
        Tap(1, 1, 0);
        Tap(9, 1, 0);
        game.DeleteLevelSaveData(Row);
        Play();
        Tap(9, 1, 0);
        Tap(5, 1, 1);

        // Region 0 was coloured before the deletion and must not reappear at the front.
        Assert.Equal([2, 1], Row.LevelSaveData.ColoringOrder);
    }

    private void Tap(int x, int y, int colour) => game.TryColorRegion(x, y, colour, out _, out _, out _);

    private void Play()
    {
        game.ActiveLevelData = Row;
        // A level that is already loaded is used as it is. Otherwise frames are stepped until the
        // callback reports success; a failed load leaves done false and ends in the timeout.
        if (Row.LevelFileData == null)
        {
            var done = false;
            LoadManager.Instance!.Load(Row, (_, ok) => done = ok);
            Assert.True(world.Host!.StepUntil(() => done, TimeSpan.FromSeconds(10)));
        }
    }

    private void StartGame()
    {
        world.Start();
        game = Managers.Add(world.Host!);
        // The added managers need a frame to start before a test uses them.
        world.Host!.Step();
    }
}
