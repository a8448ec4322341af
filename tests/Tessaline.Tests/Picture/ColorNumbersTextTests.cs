/*
 * Checks how ColorNumbersText turns a region's colour index into glyph quads: splitting digits,
 * scaling, centring, the size threshold and the choice of regions. Most tests call AddNumber with
 * a region from PictureFixture.Box and the quads from Glyphs, then read the vertices it appended.
 * The last test attaches the component to the fixture's scene and counts mesh vertices after a
 * step. The number shown is the colour index plus one, and each digit adds six vertices.
 */
using System.Numerics;
using Quorvel.Platform;
using Quorvel.Tessaline;

namespace Tessaline.Tests.Picture;

public sealed class ColorNumbersTextTests : IDisposable
{
    private readonly PictureFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Zero still gives one digit, while a negative number gives none.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 0 })]
    [InlineData(7, new[] { 7 })]
    [InlineData(123, new[] { 3, 2, 1 })]
    [InlineData(-4, new int[0])]
    public void DigitsComeLeastSignificantFirst(int number, int[] expected) =>
        Assert.Equal(expected, ColorNumbersText.GetDigits(number));

    [Fact]
    public void ColourIndexElevenShowsTwelveWithTheOneLeftOfTheTwoCentredOnTheNumberPoint()
    {
        // A threshold of 0 hides nothing, and the size of 60 lies within 10 to 100, so no clamping
        // disturbs the figures below.
        var numbers = Numbers(min: 10f, max: 100f, show: 0f);
        var glyphs = Glyphs();
        var stream = new List<Vertex>();
        var region = PictureFixture.Box(0, 11, 0, 0, 100, 100, numberSize: 60);
        // The number point lies outside the region's box, so centring on the box instead would
        // fail the test.
        region.NumberX = 200;
        region.NumberY = 300;

        numbers.AddNumber(region, glyphs, stream);

        Assert.Equal(12, stream.Count);

        // Glyph 1 is 9 units wide and glyph 2 is 19 (widths count |dx| + 1); the box is the 28-unit width.
        var scale = 60f / 28f;
        // Each glyph takes six vertices, so "1" starts at 6 and "2" at 12. The stream holds the
        // left digit first, although GetDigits returns the right one first.
        Assert.Equal(glyphs[6].Uv, stream[0].Uv);
        Assert.Equal(glyphs[12].Uv, stream[6].Uv);
        // With a scale of about 2.143 the number spans x 170 to 230, and "1" ends at about 189.3.
        // Its height of 21 units becomes 45, so y runs from 322.5 down to 277.5.
        Assert.Equal(200f - (14f * scale), stream[0].Position.X, 3);
        Assert.Equal(200f - (14f * scale) + (9f * scale), stream[1].Position.X, 3);
        Assert.Equal(200f + (14f * scale), stream[7].Position.X, 3);
        Assert.Equal(300f + (21f * scale / 2f), stream[0].Position.Y, 3);
        Assert.Equal(300f - (21f * scale / 2f), stream[2].Position.Y, 3);

        // The six corners come in the order top-left, top-right, bottom-right, bottom-right, bottom-left, top-left.
        var p = stream.Take(6).Select(v => new Vector2(v.Position.X, v.Position.Y)).ToArray();
        // The quad is two triangles, which repeat the two corners they share.
        Assert.Equal(p[2], p[3]);
        Assert.Equal(p[0], p[5]);
        Assert.True(p[1].X > p[0].X && p[2].Y < p[1].Y && p[4].X == p[0].X);
        Assert.Equal(glyphs[6].Color, stream[0].Color);
    }

    /// <summary>
    /// The size is clamped to 10 to 100 before the comparison: 150 becomes 100 and just reaches
    /// 100, while 5 becomes 10, which reaches 10 but not 11.
    /// </summary>
    [Theory]
    [InlineData(100f, 150, true)]
    [InlineData(100f, 100, true)]
    [InlineData(100f, 99, false)]
    [InlineData(10f, 5, true)]
    [InlineData(11f, 5, false)]
    public void ANumberIsDrawnOnlyWhenItsClampedSizeReachesTheThreshold(float minSizeToShow, int numberSize, bool drawn)
    {
        var numbers = Numbers(min: 10f, max: 100f, show: minSizeToShow);
        var stream = new List<Vertex>();

        numbers.AddNumber(PictureFixture.Box(0, 3, 0, 0, 10, 10, numberSize: numberSize), Glyphs(), stream);

        Assert.Equal(drawn ? 6 : 0, stream.Count);
    }

    [Fact]
    public void ASmallRegionIsDrawnAtTheMinimumSize()
    {
        // The size of 5 is raised to 10, which equals the threshold, so the number is still drawn.
        var numbers = Numbers(min: 10f, max: 100f, show: 10f);
        var stream = new List<Vertex>();

        numbers.AddNumber(PictureFixture.Box(0, 0, 0, 0, 10, 10, numberSize: 5), Glyphs(), stream);

        // Digit 1 alone: a box of side max(9, 21) = 21 scaled to 10.
        Assert.Equal(21f * (10f / 21f), stream[0].Position.Y - stream[2].Position.Y, 3);
    }

    [Fact]
    public void OneAndTwoDigitNumbersShareTheBoxSideSoTwoDigitsAreSmaller()
    {
        var numbers = Numbers(min: 10f, max: 100f, show: 0f);
        // Padding counts on both sides, hence the + 4 in the boxes below.
        numbers.Padding = 2f;
        var one = new List<Vertex>();
        var two = new List<Vertex>();

        numbers.AddNumber(PictureFixture.Box(0, 1, 0, 0, 10, 10, numberSize: 50), Glyphs(), one);
        numbers.AddNumber(PictureFixture.Box(0, 11, 0, 0, 10, 10, numberSize: 50), Glyphs(), two);

        // "2": box max(19, 21) + 4 = 25. "12": max(28, 21) + 4 = 32. Same side 50, so "12" is drawn smaller.
        var heightOne = one[0].Position.Y - one[2].Position.Y;
        // Vertex 6 starts the second glyph, so the same digit "2" is measured in both numbers: 42
        // units high alone, about 32.8 in "12".
        var heightTwo = two[6].Position.Y - two[8].Position.Y;
        Assert.Equal(21f * 50f / 25f, heightOne, 3);
        Assert.Equal(21f * 50f / 32f, heightTwo, 3);
    }

    [Fact]
    public void TheMeshHoldsTheNumbersOfUncolouredPaletteRegionsOnly()
    {
        var rect = PictureFixture.AddRect(fixture.Root, "numbers", 100f, 100f);
        var numbers = rect.Object.AddComponent<ColorNumbersText>();
        numbers.FontSize = 300f;
        numbers.MinNumberSize = 10f;
        numbers.MaxNumberSize = 100f;
        var level = PictureFixture.Level(
            100, 100, 12,
            PictureFixture.Box(0, 0, 0, 0, 50, 50),
            PictureFixture.Box(1, 11, 50, 0, 50, 50),
            PictureFixture.Box(2, -1, 0, 50, 50, 50),
            PictureFixture.Box(3, 2, 50, 50, 50, 50));
        numbers.LevelData = level;
        fixture.Host.Step();
        // Indexes 0, 11 and 2 show "1", "12" and "3", for 6, 12 and 6 vertices; the region with
        // index -1 has no colour and adds none.
        Assert.Equal(6 + 12 + 6, numbers.Mesh.VertexCount);

        level.LevelSaveData.ColoredRegions.Add(1);
        // After the change to the coloured set, SetDirty asks for a rebuild, which the next step
        // carries out; losing "12" takes 12 of the 24 vertices away.
        numbers.SetDirty();
        fixture.Host.Step();

        Assert.Equal(12, numbers.Mesh.VertexCount);
        Assert.NotNull(numbers.MainTexture);
    }

    /// <summary>
    /// Padding keeps its default, which adds nothing: the centring test relies on a box of exactly
    /// 28 units.
    /// </summary>
    private static ColorNumbersText Numbers(float min, float max, float show) => new()
    {
        MinNumberSize = min,
        MaxNumberSize = max,
        MinSizeToShow = show,
    };

    // Ten glyph quads laid out in a row, 20 units tall, each with its own colour and UV; "1" is 8 wide, "2" 18.
    private static List<Vertex> Glyphs()
    {
        // Drawn widths; the measured ones are one larger, so 8 counts as 9, 18 as 19 and the
        // height of 20 as 21.
        float[] widths = [12f, 8f, 18f, 14f, 14f, 14f, 14f, 14f, 14f, 14f];
        var list = new List<Vertex>();
        var x = 0f;
        for (var d = 0; d < 10; d++)
        {
            // The red value of 10 * d and the U of d / 10 mark each glyph, so a test can tell from
            // a vertex which digit it came from.
            var c = new Color32((byte)(10 * d), 0, 0, 255);
            var uv = new Vector2(d / 10f, 0f);
            var tl = new Vertex(new Vector3(x, 20f, 0f), c, uv);
            var tr = new Vertex(new Vector3(x + widths[d], 20f, 0f), c, uv);
            var br = new Vertex(new Vector3(x + widths[d], 0f, 0f), c, uv);
            var bl = new Vertex(new Vector3(x, 0f, 0f), c, uv);
            // The same corner order that AddNumber's output is checked for, with digit d starting
            // at index 6 * d.
            list.AddRange([tl, tr, br, br, bl, tl]);
            x += widths[d] + 2f;
        }

        return list;
    }
}
