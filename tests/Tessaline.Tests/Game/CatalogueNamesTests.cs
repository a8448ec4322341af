/*
 * Starts a game on a written catalogue and checks how a level's optional name and tags are read.
 * Each Members row is spliced into the first level's JSON element, while a second level without
 * them serves as the control. Values of a wrong type must fall back without an error in the log.
 */
using Quorvel.Platform;
using Tessaline.Tests.Support;

namespace Tessaline.Tests.Game;

public sealed class CatalogueNamesTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Without a usable name the level shows "Red apple", in line with its file name red-apple;
    /// "Pomme" shows that a given name wins. In the mixed tags array only the strings stay, in
    /// order.
    /// </summary>
    public static TheoryData<string, string, string[]> Members => new()
    {
        // the level element's name and tags members, the name a player reads, the tags kept
        { """ "name": "Red apple", "tags": ["fruit", "food"] """, "Red apple", ["fruit", "food"] },
        { "", "Red apple", [] },
        { """ "name": 12, "tags": "fruit" """, "Red apple", [] },
        { """ "name": null, "tags": null """, "Red apple", [] },
        { """ "name": "  ", "tags": ["fruit", 3, null, {"a": 1}, ["b"], "food"] """, "Red apple", ["fruit", "food"] },
        { """ "name": {"text": "x"}, "tags": {"0": "fruit"} """, "Red apple", [] },
        { """ "name": "Pomme", "tags": [] """, "Pomme", [] },
    };

    [Theory]
    [MemberData(nameof(Members))]
    public void NamesAndTagsAreOptionalAndAWrongTypeFallsBack(string members, string displayName, string[] tags)
    {
        world.AddLevel("red-apple", null);
        world.AddLevel("pear", null);
        // The comma belongs to the inserted members, so that an empty row still leaves valid JSON.
        var extra = members.Length == 0 ? string.Empty : ", " + members;
        world.WriteResource("Catalogue.json", $$"""
            [ { "displayName": "Food", "levels": [
                { "levelFile": "Levels/red-apple", "coinsToAward": 5, "locked": false, "coinsToUnlock": 0{{extra}} },
                { "levelFile": "Levels/pear", "coinsToAward": 4 } ] } ]
            """);
        using var log = new LogRecorder();
        world.Start();
        var game = Managers.Add(world.Host!);
        world.Host!.Step();

        // The members around the optional ones are still read, and the document as a whole is accepted.
        Assert.Equal(2, game.AllLevels.Count);
        var level = game.AllLevels[0];
        Assert.Equal((displayName, 5, "Pear"), (level.DisplayName, level.CoinsToAward, game.AllLevels[1].DisplayName));
        Assert.Equal(tags, level.Tags);
        Assert.Empty(game.AllLevels[1].Tags);
        Assert.Empty(log.Messages(LogLevel.Error));
    }
}
