using Quorvel.Tessaline.Authoring.Imaging;
using SkiaSharp;

namespace Quorvel.Tessaline.Authoring.Library;

/// <summary>Names and tags of drawn pictures, read from the same recipe that draws them.</summary>
internal static partial class ProceduralArt
{
    private static readonly string[] FoldWords = ["twelve", "sixteen", "twenty", "twenty-four"];
    private static readonly string[] SchemeWords = ["analogous", "complementary", "triadic"];
    private static readonly string[][] PatternMotifs =
    [
        ["hexagons", "honeycomb"],
        ["triangles"],
        ["fish scales", "waves"],
        ["checks", "diamonds"],
    ];

    /// <summary>A readable name and search tags for a drawn picture: its kind, motif and colours.</summary>
    public static (string Name, List<string> Tags) Describe(string kind, int seed)
    {
        var random = new Random(seed);
        var colors = KindPalette(kind, random, out var hue, out var scheme);
        var colourNames = colors.Select(HueName).Distinct().ToList();
        // A complementary or triadic scheme is named by its two leading hues, as a player sees them.
        var second = scheme switch { 1 => HueName(hue + 180), 2 => HueName(hue + 120), _ => HueName(hue) };
        var main = Capitalised(HueName(hue)) + (second == HueName(hue) ? "" : " and " + second);
        var tags = new List<string>();
        string name;
        switch (kind)
        {
            case "mandala":
                // The fold count is the next draw after the palette, as the mandala takes it.
                var folds = FoldWords[random.Next(4)];
                name = $"{main} {folds}-fold mandala";
                tags.AddRange(["mandala", "flower", "symmetry", $"{folds}-fold"]);
                break;
            case "glass":
                name = $"{main} stained glass window";
                tags.AddRange(["stained glass", "window", "arch", "mosaic"]);
                break;
            default:
                var motif = PatternMotifs[seed % 4];
                name = $"{main} {motif[0]}";
                tags.AddRange(["pattern", "tiles", .. motif]);
                break;
        }

        tags.Add(SchemeWords[scheme]);
        tags.AddRange(colourNames);
        return (name, tags);
    }

    /// <summary>The palette a kind draws with, from the start of its seeded sequence.</summary>
    private static SKColor[] KindPalette(string kind, Random random, out int hue, out int scheme)
    {
        switch (kind)
        {
            case "mandala":
                return Palette(random, 10 + random.Next(5), out hue, out scheme);
            case "glass":
                return Palette(random, 9 + random.Next(5), out hue, out scheme);
            case "pattern":
                return Palette(random, 6 + random.Next(6), out hue, out scheme);
            default:
                throw new AuthoringException($"unknown drawn picture kind \"{kind}\"");
        }
    }

    private static string HueName(SKColor color)
    {
        var lab = Levels.PaletteRules.Lab(color.Red, color.Green, color.Blue);
        var degrees = MathF.Atan2(lab.Z, lab.Y) * 180f / MathF.PI;
        return HueName((int)MathF.Round(degrees));
    }

    // Plain colour words for hue angles in CIE LCh (sRGB red is near 40 degrees, yellow 100, green 135, blue 305).
    private static string HueName(int degrees) => (((degrees % 360) + 360) % 360) switch
    {
        < 20 => "pink",
        < 55 => "red",
        < 85 => "orange",
        < 115 => "yellow",
        < 170 => "green",
        < 235 => "teal",
        < 315 => "blue",
        < 345 => "purple",
        _ => "pink",
    };

    private static string Capitalised(string word) => char.ToUpperInvariant(word[0]) + word[1..];
}
