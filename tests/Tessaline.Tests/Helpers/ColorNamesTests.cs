/*
 * Checks how ColorNames turns a colour into a plain English name. Exact table colours must come
 * back with a distance of about zero, near ones with the closest name by Lab distance, and the
 * table itself must be free of ambiguity. The last test covers input outside the normal range,
 * which must still give a name.
 */
using Quorvel;
using Quorvel.Platform;

namespace Tessaline.Tests.Helpers;

public sealed class ColorNamesTests
{
    [Theory]
    [InlineData("#20B2AA", "light sea green")]
    [InlineData("#FAFAD2", "light goldenrod yellow")]
    [InlineData("#000000", "black")]
    [InlineData("#FFFFFF", "white")]
    [InlineData("#00FFFF", "aqua")]
    [InlineData("#FF00FF", "magenta")]
    [InlineData("#808080", "grey")]
    [InlineData("#663399", "rebecca purple")]
    public void ANamedColourGetsItsOwnName(string hex, string name)
    {
        Assert.True(Color.TryParseHex(hex, out var color));
        Assert.Equal(name, ColorNames.NameOf(color, out var distance));
        // Compared to three decimal places, so rounding in the colour conversion does not matter.
        Assert.Equal(0f, distance, 3);
    }

    [Theory]
    [InlineData("#21B3A9", "light sea green")]
    [InlineData("#FE0101", "red")]
    [InlineData("#7F7F7F", "grey")]
    [InlineData("#5A78E8", "royal blue")]
    [InlineData("#3DAA72", "medium sea green")]
    [InlineData("#F2B53A", "goldenrod")]
    [InlineData("#F5F1EA", "linen")]

    // Nearest in L*a*b*, not in RGB: by RGB distance these would be medium orchid, rebecca purple, medium sea green, silver.
    [InlineData("#BD6AC3", "orchid")]
    [InlineData("#4D1D98", "indigo")]
    [InlineData("#4DA172", "sea green")]
    [InlineData("#C7A5C9", "thistle")]
    public void ANearColourGetsTheNameOfTheNearestInLab(string hex, string name)
    {
        Assert.True(Color.TryParseHex(hex, out var color));
        Assert.Equal(name, ColorNames.NameOf(color, out var distance));
        // The lower bound shows that the colour is not itself a table entry, and the upper one
        // that the match is still close.
        Assert.InRange(distance, 0.01f, 12f);
    }

    [Fact]
    public void EveryNameIsPlainAndUniqueAndNamesItsOwnColour()
    {
        Assert.All(ColorNames.Entries, e =>
        {
            Assert.Matches("^[a-z]+( [a-z]+)*$", e.Name);
            // This also keeps two names from sharing one value: NameOf could return only one of
            // them, and the other entry would fail here.
            Assert.Equal(e.Name, ColorNames.NameOf(e.Value));
        });
        Assert.Equal(ColorNames.Entries.Count, ColorNames.Entries.Select(e => e.Name).Distinct().Count());
        Assert.Contains(ColorNames.Entries, e => e.Name == "light sea green" && e.Value == new Color32(0x20, 0xB2, 0xAA, 255));
    }

    [Fact]
    public void AlphaIsIgnoredAndChannelsOutOfRangeAreClamped()
    {
        Assert.Equal("red", ColorNames.NameOf(new Color(1f, 0f, 0f, 0f)));
        Assert.Equal("white", ColorNames.NameOf(new Color(3f, 2f, 9f)));
        // NaN and -1 must both end up as 0, just as 3, 2 and 9 above end up as 1.
        Assert.Equal("black", ColorNames.NameOf(new Color(float.NaN, -1f, 0f)));
        Assert.Equal("blue", ColorNames.NameOf(new Color32(0, 0, 254, 10)));
    }
}
