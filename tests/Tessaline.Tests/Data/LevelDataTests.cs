/*
 * Covers the picture data without drawing anything: region bounds, colour completion, hint choice,
 * the level file and the saved progress. Most tests get a picture from Loaded, which builds
 * regions from two arrays, and then add ids to ColoredRegions to play the part of the player.
 * Refused queries are checked by both their return value and their logged message. The level file
 * tests need a started world, since they read a real resource.
 */
using Quorvel.Platform;
using Quorvel.Tessaline;
using Tessaline.Tests.Support;

namespace Tessaline.Tests.Data;

public sealed class LevelDataTests
{
    [Fact]
    public void BoundsTakeTheirCornersInConstructorOrder()
    {
        var b = new RegionBounds(2, 5, 4, 9);
        // Both corners belong to the region, so the size is the difference plus one: 4 - 2 + 1 = 3
        // wide and 9 - 5 + 1 = 5 high.
        Assert.Equal((2, 5, 4, 9, 3, 5), (b.MinX, b.MinY, b.MaxX, b.MaxY, b.Width, b.Height));
    }

    // Regions as (colour index, number size); the colour index of 2 has no regions at all.
    public static TheoryData<int[], int[], int, bool, int> ColourQueries => new()
    {
        // colours, coloured ids, queried colour, colour complete, hint target
        { [0, 1, 0], [], 0, false, 0 },
        { [0, 1, 0], [0], 0, false, 2 },
        { [0, 1, 0], [0, 2], 0, true, -1 },
        { [0, 1, 0], [], 2, true, -1 },
        { [1, 1, 0], [], 1, false, 1 },
    };

    [Theory]
    [MemberData(nameof(ColourQueries))]
    public void ColourCompletionAndHintTarget(int[] colours, int[] colored, int colour, bool complete, int hint)
    {
        // Region 1 gets size 3 and the others 5. With colours [1, 1, 0] the hint for colour 1 is
        // therefore region 1, although region 0 comes earlier. A finished colour, or one without
        // regions, counts as complete and gives -1.
        var sizes = colours.Select((_, i) => i == 1 ? 3 : 5).ToArray();
        var level = Loaded(colours, sizes);
        level.LevelSaveData.ColoredRegions.UnionWith(colored);
        Assert.Equal(complete, level.IsColorComplete(colour));
        Assert.Equal(hint, level.GetSmallestUncoloredRegion(colour));
    }

    [Fact]
    public void EqualSizesGiveTheEarlierRegionAsHint()
    {
        // Regions 1 and 2 tie at size 2 and both beat region 0, so the search must replace its
        // choice only for a strictly smaller size.
        var level = Loaded([0, 0, 0], [4, 2, 2]);
        Assert.Equal(1, level.GetSmallestUncoloredRegion(0));
    }

    [Fact]
    public void RegionsOfNoPaletteColourDoNotKeepAPictureUnfinished()
    {
        // Colour index -1 marks regions 1 and 3 as outside the palette. Only 0 and 2 have to be
        // coloured, so two ids finish a picture of four regions.
        var level = Loaded([0, -1, 1, -1], [1, 1, 1, 1]);
        Assert.False(level.AllRegionsColored());
        level.LevelSaveData.ColoredRegions.UnionWith([0, 2]);
        Assert.True(level.AllRegionsColored());
    }

    [Fact]
    public void CompletionIsDecidedByTheRegionsNotByHowManyIdsAreStored()
    {
        // Ids that match no palette region (an old save, a negative region) must not finish the picture.
        var level = Loaded([0, 0, -1], [1, 1, 1]);
        // Three ids are stored against a palette count of 2, so comparing counts would call the
        // picture finished. Region 1 is still open, and only adding it completes the picture.
        level.LevelFileData!.PaletteRegionCount = 2;
        level.LevelSaveData.ColoredRegions.UnionWith([0, 2, 40]);
        Assert.False(level.AllRegionsColored());
        level.LevelSaveData.ColoredRegions.Add(1);
        Assert.True(level.AllRegionsColored());
    }

    [Fact]
    public void ColourIndicesAreBoundedByTheRegionCountNotThePalette()
    {
        using var log = new LogRecorder();
        var level = Loaded([0, 0, 0], [1, 1, 1]);
        Assert.Single(level.LevelFileData!.Colors);

        // 2 is past the one-colour palette but inside the three regions: answered, not refused.
        Assert.True(level.IsColorComplete(2));
        Assert.Empty(log.Messages(LogLevel.Error));

        // With three regions the accepted indices run from 0 to 2, so 3 and -1 are refused. Here
        // false means the question was rejected, not that regions are left to colour; only the log
        // tells the two apart.
        Assert.False(level.IsColorComplete(3));
        // The logged message names GetRandomUncoloredRegion although GetSmallestUncoloredRegion
        // was called, so searching the code for the logged name alone can mislead.
        Assert.Equal(-1, level.GetSmallestUncoloredRegion(3));
        Assert.False(level.IsColorComplete(-1));
        Assert.Equal(
            [
                "[LevelData] IsColorComplete | Given colorIndex (3) is out of bounds for the regions list of size 3.",
                "[LevelData] GetRandomUncoloredRegion | Given colorRegionIndex (3) is out of bounds for the colorRegions list of size 3.",
                "[LevelData] IsColorComplete | Given colorIndex (-1) is out of bounds for the regions list of size 3.",
            ],
            log.Messages(LogLevel.Error));
    }

    [Fact]
    public void QueriesOnAnUnloadedPictureAreLoggedAndRefused()
    {
        using var log = new LogRecorder();
        // Without file data each query returns its negative answer, false or -1, and logs one
        // error; none of them throws.
        var level = new LevelData();
        Assert.False(level.IsColorComplete(0));
        Assert.False(level.AllRegionsColored());
        Assert.Equal(-1, level.GetSmallestUncoloredRegion(0));
        Assert.Equal(
            [
                "[LevelData] IsColorRegionComplete | LevelFileData has not been loaded.",
                "[LevelData] AllRegionsColored | LevelFileData has not been loaded.",
                "[LevelData] GetRandomUncoloredRegion | LevelFileData has not been loaded.",
            ],
            log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Lines are split at the newline alone, so a Windows line end leaves its carriage return in
    /// the id. Anything but two lines logs the file's path as an error, yet what is there is still
    /// used: a trailing newline makes a third, empty line and keeps both values, and a single line
    /// leaves the path empty.
    /// </summary>
    [Theory]
    [InlineData("cat\nLevels/cat", "cat", "Levels/cat", false)]
    [InlineData("cat\r\nLevels/cat", "cat\r", "Levels/cat", false)]
    [InlineData("cat\nLevels/cat\n", "cat", "Levels/cat", true)]
    [InlineData("cat", "cat", "", true)]
    public void TheLevelFileGivesIdAndPathUntrimmed(string text, string id, string path, bool logged)
    {
        using var world = new TestWorld();
        world.WriteResource("Levels/cat.txt", text);
        world.Start();
        using var log = new LogRecorder();
        var level = new LevelData { LevelFile = "Levels/cat" };
        // Creating the object does not read the file; the first request for Id does, and the same
        // pass fills ResourcesPath.
        Assert.False(level.LevelFileParsed);
        Assert.Equal(id, level.Id);
        Assert.Equal(path, level.ResourcesPath);
        Assert.True(level.LevelFileParsed);
        Assert.Equal(logged ? ["Levels/cat"] : [], log.Messages(LogLevel.Error));
    }

    [Fact]
    public void TheLevelFileIsReadOnce()
    {
        using var world = new TestWorld();
        world.WriteResource("Levels/cat.txt", "cat\nLevels/cat");
        world.Start();
        var level = new LevelData { LevelFile = "Levels/cat" };
        // This read loads the file. Afterwards the text on disk is changed and unused resources
        // are unloaded, so a second read would return "dog".
        _ = level.Id;
        File.WriteAllText(Path.Combine(world.ResourcesPath, "Levels/cat.txt"), "dog\nLevels/dog");
        App.UnloadUnusedResources();
        Assert.Equal("cat", level.Id);
    }

    [Theory]
    [InlineData(new[] { 3, 12 }, true)]
    [InlineData(new int[0], false)]
    [InlineData(new[] { 7 }, true)]
    public void ProgressRecordsSurviveTheirSaveForm(int[] colored, bool completed)
    {
        var record = new LevelSaveData { IsCompleted = completed, IsUnlocked = true };
        record.ColoredRegions.UnionWith(colored);
        var form = record.ToJson();
        // Only the coloured regions and the completed flag are saved. IsUnlocked is set to true
        // above to prove that it is left out, and it comes back as false at the end.
        Assert.Equal(["colored_regions", "is_completed"], form.Keys);
        var joined = (string)form["colored_regions"];
        // The ids are joined with semicolons, such as "3;12". They come from a set, so both sides
        // are sorted before comparing. An empty set gives an empty string, which has to be handled
        // apart because splitting it yields one empty piece that int.Parse rejects.
        Assert.Equal(colored.Order(), joined.Length == 0 ? [] : joined.Split(';').Select(int.Parse).Order());
        Assert.DoesNotContain(" ", joined);

        // Going through real JSON text makes FromJson read what a save file would hold, not the
        // objects that ToJson returned.
        var node = JsonNode.Parse(System.Text.Json.JsonSerializer.Serialize(form))!;
        var back = new LevelSaveData();
        back.FromJson(node);
        Assert.Equal(colored.Order(), back.ColoredRegions.Order());
        Assert.Equal(completed, back.IsCompleted);
        Assert.False(back.IsUnlocked);
    }

    /// <summary>
    /// Builds a loaded picture in which region i has id i, so ids in the tests are also positions.
    /// Both arrays need the same length. The palette has one colour whatever indices are used, and
    /// PaletteRegionCount is left for the test to set.
    /// </summary>
    private static LevelData Loaded(int[] colours, int[] sizes)
    {
        var data = new LevelFileData { Colors = [new Color(1, 0, 0, 1)] };
        for (var i = 0; i < colours.Length; i++)
        {
            data.Regions.Add(new Region { Id = i, ColorIndex = colours[i], NumberSize = sizes[i] });
        }

        return new LevelData { LevelFileData = data };
    }
}
