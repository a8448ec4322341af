/*
 * Reads the two shipped fonts and checks their outlines and metrics, first at the level of the
 * parsed file and then through the font object that text layout uses.
 */
using Quorvel.Platform;

namespace Platform.Tests.UI;

public sealed class TitleFontTests
{
    private static byte[] Bytes(string file) => File.ReadAllBytes(Path.Combine(UIFixture.ShippedResources, "Fonts", file));

    /// <summary>
    /// The count includes holes and separate parts: "B" has an outline and two holes, "i" a stem
    /// and a dot.
    /// </summary>
    [Theory]
    [InlineData("Quicksand-Bold.ttf", 'o', 2)]
    [InlineData("Quicksand-Bold.ttf", 'B', 3)]
    [InlineData("Quicksand-Bold.ttf", 'i', 2)]
    [InlineData("Quicksand-Bold.ttf", 'l', 1)]
    [InlineData("Quicksand-Bold.ttf", '8', 3)]
    [InlineData("DejaVuSans.ttf", 'o', 2)]
    [InlineData("DejaVuSans.ttf", 'B', 3)]
    public void GlyphOutlinesReadWithEitherGlyphIndexWidth(string file, char ch, int contourCount)
    {
        // The title font indexes its glyphs with 16-bit offsets, the body font with 32-bit ones.
        Assert.True(TrueTypeFile.TryParse(Bytes(file), out var font, out var error), error);
        var contours = new List<List<OutlinePoint>>();
        font!.GetOutline(font.GlyphIndex(ch), contours);
        Assert.Equal(contourCount, contours.Count);

        // Points of a letter lie within its advance and between descent and ascent.
        var advance = font.AdvanceWidth(font.GlyphIndex(ch));
        Assert.All(contours.SelectMany(c => c), p =>
        {
            // Curves may overshoot the advance by 5 percent on either side; vertically no margin
            // is allowed.
            Assert.InRange(p.X, -0.05f * advance, 1.05f * advance);
            Assert.InRange(p.Y, font.Descent, font.Ascent);
        });
    }

    [Fact]
    public void TheTitleFontLaysOutEveryPrintableCharacterOfATitle()
    {
        var font = Font.FromBytes(Bytes("Quicksand-Bold.ttf"), "Fonts/Quicksand-Bold");
        Assert.NotNull(font);
        foreach (var ch in "Tessaline — My Works, Library: 0123456789 coins! ?")
        {
            var glyph = font.GetGlyph(ch);
            // Whitespace must advance as well, but has no outline to measure, so the size check
            // skips it.
            Assert.True(glyph.Advance > 0f, $"'{ch}' has no advance");
            if (!char.IsWhiteSpace(ch))
            {
                Assert.True(glyph.Width > 0f && glyph.Height > 0f, $"'{ch}' has no outline");
                // Index 0 is the TrueType glyph for missing characters. It can have an outline of
                // its own, so the size check alone would not reveal a missing dash.
                Assert.NotEqual(0, font.File.GlyphIndex(ch));
            }
        }

        Assert.InRange(font.LineHeight, 1.1f, 1.4f);
    }
}
