using Quorvel.Platform;

namespace Platform.Tests.Rendering;

public sealed class PixelReduceTests
{
    private static readonly Color32 White = new(255, 255, 255);
    private static readonly Color32 Black = new(0, 0, 0);

    private static Color32 Grey(byte v) => new(v, v, v);

    [Fact]
    public void AnIntegerRatioIsTheMeanOfEachBlockAndARenderedOutlineSurvivesAsGrey()
    {
        // An 8 x 4 block of white with a one-pixel black column at x = 1 and a black 2 x 2 square in the last block.
        var source = Enumerable.Repeat(White, 8 * 4).ToArray();
        for (var y = 0; y < 4; y++)
        {
            source[(y * 8) + 1] = Black;
        }

        source[(2 * 8) + 6] = source[(2 * 8) + 7] = source[(3 * 8) + 6] = source[(3 * 8) + 7] = Black;
        var result = new Color32[2 * 1];
        Assert.True(PixelReduce.Box(source, 8, 0, 0, 8, 4, result, 2, 1));

        // Each result pixel covers a 4 x 4 block holding four dark pixels: three quarters of white.
        Assert.Equal([Grey(191), Grey(191)], result);
    }

    [Theory]
    // Three source pixels into two: each result pixel covers one and a half of them.
    [InlineData(new byte[] { 0, 255, 255 }, new byte[] { 85, 255 })]
    [InlineData(new byte[] { 0, 0, 255 }, new byte[] { 0, 170 })]
    // Five into two: 2.5 each, the middle one shared half and half.
    [InlineData(new byte[] { 0, 0, 255, 255, 255 }, new byte[] { 51, 255 })]
    // A same-size reduction copies.
    [InlineData(new byte[] { 7, 200 }, new byte[] { 7, 200 })]
    public void AFractionalRatioWeighsTheSharedPixelsByHowMuchOfThemEachResultCovers(byte[] row, byte[] expected)
    {
        var source = row.Select(Grey).ToArray();
        var result = new Color32[expected.Length];
        Assert.True(PixelReduce.Box(source, row.Length, 0, 0, row.Length, 1, result, expected.Length, 1));
        Assert.Equal(expected.Select(Grey), result);
    }

    [Fact]
    public void OnlyTheBlockIsReadAndTransparentPixelsAddNoColour()
    {
        // A 4 x 2 source whose right half is the block: red with one transparent pixel, beside a black left half.
        var clear = new Color32(0, 0, 0, 0);
        var red = new Color32(255, 0, 0);
        Color32[] source = [Black, Black, red, clear, Black, Black, red, red];
        var result = new Color32[1];
        Assert.True(PixelReduce.Box(source, 4, 2, 0, 2, 2, result, 1, 1));
        Assert.Equal(new Color32(255, 0, 0, 191), result[0]);

        // All transparent stays transparent black.
        Assert.True(PixelReduce.Box([clear, clear], 2, 0, 0, 2, 1, result, 1, 1));
        Assert.Equal(clear, result[0]);
    }

    [Theory]
    [InlineData(0, 0, 4, 2, 0, 1)]   // no result width
    [InlineData(0, 0, 4, 2, 5, 1)]   // larger than the block
    [InlineData(1, 0, 4, 2, 2, 1)]   // the block runs past the row
    [InlineData(0, 1, 4, 2, 2, 1)]   // the block runs past the last row
    [InlineData(-1, 0, 2, 2, 1, 1)]  // before the first column
    public void ABlockOutsideTheSourceOrAResultLargerThanItIsRefused(int x, int y, int width, int height, int dw, int dh)
    {
        var source = Enumerable.Repeat(White, 4 * 2).ToArray();
        var result = Enumerable.Repeat(Grey(9), 8).ToArray();
        Assert.False(PixelReduce.Box(source, 4, x, y, width, height, result, dw, dh));
        Assert.All(result, p => Assert.Equal(Grey(9), p));
    }

    [Fact]
    public void WholeBlocksGiveWhatTheGeneralWeightsGive()
    {
        // The same 12 x 9 picture reduced by 3 (whole blocks) and by 12 / 5 (shared pixels), compared with a reference.
        var random = new Random(7);
        var source = Enumerable.Range(0, 12 * 9).Select(_ => new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(1, 256))).ToArray();
        foreach (var (dw, dh) in new[] { (4, 3), (5, 4) })
        {
            var result = new Color32[dw * dh];
            Assert.True(PixelReduce.Box(source, 12, 0, 0, 12, 9, result, dw, dh));
            for (var j = 0; j < dh; j++)
            {
                for (var i = 0; i < dw; i++)
                {
                    var expected = Reference(source, 12, 9, i, j, dw, dh);
                    var got = result[(j * dw) + i];
                    Assert.True(System.Math.Abs(got.R - expected.R) <= 1 && System.Math.Abs(got.G - expected.G) <= 1 &&
                        System.Math.Abs(got.B - expected.B) <= 1 && System.Math.Abs(got.A - expected.A) <= 1, $"({i}, {j}) of {dw} x {dh}: {got} for {expected}");
                }
            }
        }
    }

    // Coverage of each source pixel by result pixel (i, j), summed in doubles with premultiplied alpha.
    private static Color32 Reference(Color32[] source, int width, int height, int i, int j, int dw, int dh)
    {
        double sx = (double)width / dw, sy = (double)height / dh, r = 0, g = 0, b = 0, a = 0;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var cover = System.Math.Max(0, System.Math.Min(x + 1, (i + 1) * sx) - System.Math.Max(x, i * sx)) *
                    System.Math.Max(0, System.Math.Min(y + 1, (j + 1) * sy) - System.Math.Max(y, j * sy));
                var p = source[(y * width) + x];
                r += p.R * p.A * cover;
                g += p.G * p.A * cover;
                b += p.B * p.A * cover;
                a += p.A * cover;
            }
        }

        return new Color32((byte)System.Math.Round(r / a), (byte)System.Math.Round(g / a), (byte)System.Math.Round(b / a), (byte)System.Math.Round(a / (sx * sy)));
    }
}
