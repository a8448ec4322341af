/*
 * Pins down the colour and palette arithmetic of the image tools: how pixels join palette entries,
 * how entries average their colours, how a palette becomes CSV text, and how colour distance and
 * downscaling are computed. Most tests build a small palette by hand and compare exact results,
 * while the distance functions are also compared over random colours. Only the export test touches
 * the disk, in a uniquely named folder that it removes again.
 */
using CsCheck;
using Quorvel.Platform;

namespace Quorvel.Tessaline.Authoring.Tests;

public sealed class ImageToolTests
{
    private static readonly Color Red = new(1, 0, 0, 1);
    private static readonly Color Blue = new(0, 0, 1, 1);

    [Fact]
    public void ColoursEqualWithinTheEpsilonMergeAtDistanceZeroEvenWithThresholdZero()
    {
        var palette = new List<PaletteItem>();
        TextureUtilities.AddColorToPalette(Red, 0, 0, palette, 0f);
        // Red differs by 0.000004, which counts as equal, so the pixel joins the first entry
        // although the threshold is 0.
        TextureUtilities.AddColorToPalette(Red with { R = 1f - 0.000004f }, 1, 0, palette, 0f);
        Assert.Single(palette);
        Assert.Equal(2, palette[0].PixelCount);

        // The lookup uses the same tolerance: a near match reports a distance of exactly 0, not a
        // tiny positive number.
        Assert.Same(palette[0], TextureUtilities.GetClosestPaletteItem(Red with { G = 0.000004f }, palette, out var diff));
        Assert.Equal(0f, diff);

        // Just outside the epsilon the colours are different entries at threshold 0.
        TextureUtilities.AddColorToPalette(Red with { G = 0.001f }, 2, 0, palette, 0f);
        Assert.Equal(2, palette.Count);
    }

    [Fact]
    public void NegativeThresholdStartsAnEntryForEveryPixelEvenEqualColours()
    {
        var palette = new List<PaletteItem>();
        // Even identical colours, at distance 0, are above a threshold of -1, so nothing merges
        // and three pixels give three entries.
        TextureUtilities.AddColorToPalette(Red, 0, 0, palette, -1f);
        TextureUtilities.AddColorToPalette(Red, 1, 0, palette, -1f);
        TextureUtilities.AddColorToPalette(Blue, 2, 0, palette, -1f);
        Assert.Equal(3, palette.Count);
        Assert.All(palette, p => Assert.Equal(1, p.PixelCount));
    }

    [Fact]
    public void MergingRedRedBlueGivesTheRunningMean()
    {
        var item = new PaletteItem(Red, 0, 0);
        item.Merge(Red, 1, 0);
        item.Merge(Blue, 2, 0);
        // Red is 1, 1 and 0 over three pixels, giving 2/3; blue is 0, 0 and 1, giving 1/3. Each
        // merge must weigh the old mean by the pixels it already holds.
        Assert.Equal(2f / 3f, item.color.R, 5);
        Assert.Equal(0f, item.color.G, 5);
        Assert.Equal(1f / 3f, item.color.B, 5);
        Assert.Equal(1f, item.color.A);
        Assert.Equal([0, 1, 2], item.xCoords);
        Assert.Equal([0, 0, 0], item.yCoords);
    }

    [Fact]
    public void MergingEntriesWeighsByPixelCountAndTheStaticMergeLeavesInputsAlone()
    {
        var a = new PaletteItem(Red, 0, 0);
        // AddCoords raises the pixel count without changing the colour, so a stands for three red
        // pixels. Merged with one blue pixel, red is 3/4 and blue 1/4.
        a.AddCoords(1, 0);
        a.AddCoords(2, 0);
        var b = new PaletteItem(Blue, 5, 5);
        var merged = PaletteItem.Merge(a, b);
        Assert.Equal(new Color(0.75f, 0, 0.25f, 1), merged.color);
        Assert.Equal(4, merged.PixelCount);
        Assert.Equal(Red, a.color);
        Assert.Equal(3, a.PixelCount);
        Assert.Equal(1, b.PixelCount);
    }

    [Fact]
    public void BlankIndexExportShiftsLaterEntriesAndDropsTheBlankColourLine()
    {
        var palette = new List<PaletteItem>
        {
            new(new Color(1, 0, 0, 1), 0, 0),
            new(new Color(1, 1, 1, 1), 1, 0),
            new(new Color(0, 0, 0.5f, 1), 2, 0),
        };
        var folder = Path.Combine(Path.GetTempPath(), "tessaline-csv-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Index 1 is the blank one: its pixel is written as -1, the entry after it moves from
            // 2 to 1, and its white colour line is left out. A switched-off option writes 0 in
            // place of its value, so false with 40 becomes "False,0".
            var text = TextureUtilities.ExportTextureToFile("pic", 3, 1, palette, folder, "", 1, true, 250, false, 40);
            Assert.Equal("1\npic\nTrue,250\nFalse,0\n3,1\n0,-1,1\n1,0,0\n0,0,0.5", text);
            Assert.Equal(text, File.ReadAllText(Path.Combine(folder, "pic.csv")));
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, true);
            }
        }
    }

    [Fact]
    public void EmptyFourByFourExportWritesZeroRowsAndNoColourLine()
    {
        var text = TextureUtilities.ComposeCsv("empty", 4, 4, [], -1, false, 10, true, 7);
        // Pixels that no entry claims are written as 0, the same text as index 0, so an empty
        // palette still fills the grid.
        Assert.Equal("1\nempty\nFalse,0\nTrue,7\n4,4\n0,0,0,0\n0,0,0,0\n0,0,0,0\n0,0,0,0", text);
    }

    [Fact]
    public void LaterEntriesOverwriteEarlierOnesAtTheSamePixel()
    {
        var palette = new List<PaletteItem> { new(Red, 1, 0), new(Blue, 1, 0) };
        var text = TextureUtilities.ComposeCsv("p", 2, 1, palette, -1, false, 0, false, 0);
        // Both entries claim x = 1, and the later one, index 1, wins. The 0 before it is the
        // unclaimed pixel at x = 0.
        Assert.Contains("\n0,1\n", text, StringComparison.Ordinal);
    }

    [Fact]
    public void PaletteIndexKeyIsXUnderscoreY() => Assert.Equal("3_7", TextureUtilities.PaletteIndexKey(3, 7));

    [Fact]
    public void LabDistanceMatchesKnownValuesAndColorUtilsAgrees()
    {
        // White has lightness 100 and black 0, with no colour part in either, so the distance is
        // the lightness difference.
        Assert.Equal(100f, TextureUtilities.GetColorDiff(new Color(1, 1, 1, 1), new Color(0, 0, 0, 1)), 2);
        TextureUtilities.RGBToLAB(Red, out var l, out var a, out var b);
        Assert.Equal(53.24f, l, 1);
        Assert.Equal(80.09f, a, 1);
        Assert.Equal(67.20f, b, 1);
        // This variant is a plain distance over the channels: red and blue differ by 1 in two of
        // them, hence the square root of 2.
        Assert.Equal(MathF.Sqrt(2f), TextureUtilities.GetColorDiff2(Red, Blue), 5);

        // Eight random numbers make two colours. Both implementations must agree to the last bit,
        // and changing alpha must not change the distance.
        Gen.Float[0f, 1f].Array[8].Sample(c =>
        {
            var x = new Color(c[0], c[1], c[2], c[3]);
            var y = new Color(c[4], c[5], c[6], c[7]);
            return TextureUtilities.GetColorDiff(x, y) == ColorUtils.GetColorDiff(x, y)
                && TextureUtilities.GetColorDiff(x, y) == TextureUtilities.GetColorDiff(x with { A = 0 }, y);
        });
    }

    [Fact]
    public void EmptyPaletteHasNoClosestEntryAndTheLargestDistance()
    {
        // With nothing to compare, the distance stays at the largest float, so a caller testing it
        // against a threshold finds no match.
        Assert.Null(TextureUtilities.GetClosestPaletteItem(Red, [], out var diff));
        Assert.Equal(float.MaxValue, diff);
    }

    [Fact]
    public void ScaleAveragesAlphaOverBlocks()
    {
        // 4 x 2 alpha: left half opaque, right half transparent; scaled to 2 x 1.
        var pixels = new Color[8];
        for (var i = 0; i < 8; i++)
        {
            pixels[i] = new Color(1, 1, 1, i % 4 < 2 ? 1f : 0f);
        }

        // Each target pixel averages a 2 x 2 block, so alpha is 1 on the left and 0 on the right.
        // The colour channels come out as 0 although the input is white: only alpha survives.
        var scaled = TextureUtilities.Scale(pixels, 4, 2, 2, 1);
        Assert.Equal([new Color(0, 0, 0, 1), new Color(0, 0, 0, 0)], scaled);
        // The block starts at x = 1 and so covers one opaque and one transparent column, which
        // averages to 0.5.
        Assert.Equal(new Color(0, 0, 0, 0.5f), TextureUtilities.GetColorAverage(pixels, 4, 2, 1, 0, 2, 2));
    }
}
