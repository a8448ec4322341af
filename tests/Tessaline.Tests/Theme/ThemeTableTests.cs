using Quorvel;
using UIColor = Quorvel.Platform.Color;

namespace Tessaline.Tests.Theme;

/// <summary>The colour table's lookups: by use with the Any fallback, opacity kept for opaque rows, tints apart, both directions.</summary>
public sealed class ThemeTableTests
{
    private static readonly ThemeTable Table = new(
    [
        new ThemeColor { Name = "page", Light = C("#F5F1EA"), Night = C("#161A24") },
        new ThemeColor { Name = "panel", Light = C("#FFFFFF"), Night = C("#222736"), Use = ThemeUse.Fill },
        new ThemeColor { Name = "on accent", Light = C("#FFFFFF"), Night = C("#FFFFFF"), Use = ThemeUse.Ink },
        new ThemeColor { Name = "accent", Light = C("#5A78E8"), Night = C("#4F6BD6"), Use = ThemeUse.Fill },
        new ThemeColor { Name = "accent ink", Light = C("#5A78E8"), Night = C("#8FA3F7"), Use = ThemeUse.Ink },
        new ThemeColor { Name = "text", Light = C("#2F3347"), Night = C("#E6E8F0") },
        new ThemeColor { Name = "dim", Light = C("#2F334799"), Night = C("#05060AB3") },
        new ThemeColor { Name = "hover", Light = C("#EBEBEB"), Night = C("#DCDCDC"), Use = ThemeUse.Tint },
    ]);

    public static TheoryData<string, ThemeUse, bool, string?> Cases => new()
    {
        // A row for every use, and a use's own row before the Any row.
        { "#F5F1EA", ThemeUse.Fill, true, "#161A24FF" },
        { "#F5F1EA", ThemeUse.Ink, true, "#161A24FF" },
        { "#FFFFFF", ThemeUse.Fill, true, "#222736FF" },
        { "#FFFFFF", ThemeUse.Ink, true, "#FFFFFFFF" },
        { "#5A78E8", ThemeUse.Fill, true, "#4F6BD6FF" },
        { "#5A78E8", ThemeUse.Ink, true, "#8FA3F7FF" },

        // A translucent colour with a row of its own takes that row's opacity; one without keeps its own.
        { "#2F334799", ThemeUse.Fill, true, "#05060AB3" },
        { "#2F3347B0", ThemeUse.Fill, true, "#E6E8F0B0" },
        { "#F5F1EA00", ThemeUse.Fill, true, "#161A2400" },

        // Within the tolerance of a row (a colour that went through a tint and back), and just outside it.
        { "#F4F2E9", ThemeUse.Fill, true, "#161A24FF" },
        { "#F2F1EA", ThemeUse.Fill, true, null },

        // Tints take tint rows only, and colour rows never take a tint row.
        { "#EBEBEB", ThemeUse.Tint, true, "#DCDCDCFF" },
        { "#FFFFFF", ThemeUse.Tint, true, null },
        { "#EBEBEB", ThemeUse.Fill, true, null },

        // Back to the light theme by the same rows.
        { "#222736", ThemeUse.Fill, false, "#FFFFFFFF" },
        { "#FFFFFF", ThemeUse.Ink, false, "#FFFFFFFF" },
        { "#8FA3F7", ThemeUse.Ink, false, "#5A78E8FF" },
        { "#05060AB3", ThemeUse.Fill, false, "#2F334799" },
        { "#E6E8F0B0", ThemeUse.Ink, false, "#2F3347B0" },

        // A colour of no row, such as a picture's paint, stays as it is.
        { "#D03A2B", ThemeUse.Fill, true, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ColoursMapByUseAndDirection(string from, ThemeUse use, bool toNight, string? expected)
    {
        var found = Table.TryMap(C(from), use, toNight, out var mapped);
        Assert.Equal(expected != null, found);
        Assert.Equal(expected ?? Hex(C(from)), Hex(mapped));
    }

    [Fact]
    public void RowsThatMakeADirectionAmbiguousAreReported()
    {
        Assert.Empty(Table.Problems);
        var clash = new ThemeTable(
        [
            new ThemeColor { Light = C("#2F3347"), Night = C("#E6E8F0") },
            new ThemeColor { Light = C("#212529"), Night = C("#E6E8F0"), Use = ThemeUse.Ink },
            new ThemeColor { Light = C("#80859A"), Night = C("#9AA0B4"), Use = ThemeUse.Fill },
            new ThemeColor { Light = C("#80859A"), Night = C("#A0A0A0"), Use = ThemeUse.Fill },
        ]);

        // Ink text of #2F3347 would come back as #212529; Fill has two night colours for #80859A. Fill text is fine.
        Assert.Equal(
            [
                "#80859AFF has two night colours for Fill: #9AA0B4FF and #A0A0A0FF",
                "#2F3347FF and #212529FF both become #E6E8F0FF for Ink",
            ],
            clash.Problems);
    }

    internal static UIColor C(string hex) => UIColor.Parse(hex);

    internal static string Hex(UIColor c)
    {
        var b = c.ToColor32();
        return $"#{b.R:X2}{b.G:X2}{b.B:X2}{b.A:X2}";
    }
}
