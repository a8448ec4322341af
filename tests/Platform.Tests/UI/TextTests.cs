/*
 * Checks how a text component turns its string into quads, and how font loading copes with damaged
 * data. Most layout tests build a text with MakeText and call LayoutGlyphs directly, which fills a
 * vertex list without running a frame; the mesh is checked after a host step, which is when it is
 * built. They share one rule: each laid-out character takes six vertices, so character i starts at
 * index 6 * i.
 */
using System.Numerics;
using Quorvel.Platform;

namespace Platform.Tests.UI;

public sealed class TextTests : IDisposable
{
    private readonly UIFixture ui = new();

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Spaces and line breaks get their six vertices too, so "a b\nc" gives 30. Code that finds a
    /// character by its index in the stream depends on this.
    /// </summary>
    [Theory]
    [InlineData("0123456789")]
    [InlineData("a b\nc")]
    [InlineData("")]
    public void EveryCharacterYieldsSixVerticesInQuadOrder(string value)
    {
        var text = MakeText(value);
        var stream = new List<Vertex>();
        text.LayoutGlyphs(stream);
        Assert.Equal(6 * value.Length, stream.Count);
        ui.Host.Step();
        Assert.Equal(6 * value.Length, text.Mesh.VertexCount);
        Assert.Equal(6 * value.Length, text.Mesh.IndexCount);
        for (var i = 0; i < value.Length; i++)
        {
            if (char.IsWhiteSpace(value[i]))
            {
                continue;
            }

            // The two triangles run top left, top right, bottom right, then bottom right, bottom
            // left, top left, so entries 3 and 5 repeat 2 and 0. Y grows upward. Whitespace is
            // skipped above because its quad has no shape to test.
            var g = stream.GetRange(6 * i, 6).Select(v => new Vector2(v.Position.X, v.Position.Y)).ToArray();
            var (tl, tr, br, bl) = (g[0], g[1], g[2], g[4]);
            Assert.Equal(br, g[3]);
            Assert.Equal(tl, g[5]);
            Assert.True(tl.X < tr.X && tl.Y == tr.Y);
            Assert.True(br.Y < tr.Y && br.X == tr.X);
            Assert.True(bl.X == tl.X && bl.Y == br.Y);
        }
    }

    [Fact]
    public void GlyphsAdvanceByTheFontsWidthsScaledToTheSize()
    {
        var text = MakeText("0123456789");
        text.FontSize = 300;
        text.Alignment = TextAlignment.MiddleLeft;
        var stream = new List<Vertex>();
        text.LayoutGlyphs(stream);
        var font = text.Font!;
        // Stops at 8 because each round also reads the next digit.
        for (var d = 0; d < 9; d++)
        {
            var step = stream[6 * (d + 1)].Position.X - stream[6 * d].Position.X;
            // A quad begins at the pen position plus the glyph's left bearing, so the distance
            // between two quads is the first glyph's advance plus the difference of the bearings,
            // all scaled by the font size of 300.
            var expected = (font.GetGlyph('0' + d).Advance * 300) + ((font.GetGlyph('0' + d + 1).Left - font.GetGlyph('0' + d).Left) * 300);
            Assert.Equal(expected, step, 3);
        }

        // Colour and UVs come from the layout: the text colour and the digit's atlas area.
        var uv = font.GetGlyph('3').Uv;
        // Index 18 is 6 * 3, the top-left corner of the digit 3.
        Assert.Equal(new Vector2(uv.XMin, uv.YMax), stream[18].Uv);
        Assert.Equal(Color32.White, stream[18].Color);
    }

    [Theory]
    [InlineData(TextAlignment.UpperLeft, -1, 1)]
    [InlineData(TextAlignment.MiddleCenter, 0, 0)]
    [InlineData(TextAlignment.LowerRight, 1, -1)]
    public void AlignmentPlacesTheBlockInTheRectangle(TextAlignment alignment, int hx, int vy)
    {
        var text = MakeText("Hi");
        text.Alignment = alignment;
        var stream = new List<Vertex>();
        text.LayoutGlyphs(stream);
        var minX = stream.Min(v => v.Position.X);
        var maxX = stream.Max(v => v.Position.X);
        var minY = stream.Min(v => v.Position.Y);
        var maxY = stream.Max(v => v.Position.Y);
        var centre = new Vector2((minX + maxX) / 2, (minY + maxY) / 2);
        // Reduces the block's centre to left, middle or right: within about 50 units of the centre
        // it rounds to 0, and otherwise the sign gives the side. The 1000 x 600 rectangle leaves
        // small text far enough from the middle.
        Assert.Equal(hx, System.Math.Sign(System.Math.Round(centre.X / 100)));
        Assert.Equal(vy, System.Math.Sign(System.Math.Round(centre.Y / 100)));
    }

    [Fact]
    public void WordWrapBreaksBetweenWordsToFitTheWidth()
    {
        var text = MakeText("one two three four");
        // The width is taken from the unwrapped text, so at 60 percent of it one line cannot hold
        // all the words. The equal vertex counts show that a space at a break keeps its quad.
        text.RectT.SizeDelta = new Vector2(text.PreferredWidth * 0.6f, 400);
        var single = new List<Vertex>();
        text.LayoutGlyphs(single);
        text.WordWrap = true;
        var wrapped = new List<Vertex>();
        text.LayoutGlyphs(wrapped);
        Assert.Equal(single.Count, wrapped.Count);
        var lines = wrapped.Where((_, i) => i % 6 == 0).Select(v => System.Math.Round(v.Position.Y)).Distinct().Count();
        Assert.True(lines >= 2);
        Assert.True(wrapped.Max(v => v.Position.X) - wrapped.Min(v => v.Position.X) <= text.RectT.Width + 1);
    }

    [Fact]
    public void RichTextColoursTaggedSpansAndTagsYieldNoVertices()
    {
        var text = MakeText("a<color=#FF0000FF>b<color=#00FF00>c</color></color>d");
        text.RichText = true;
        var stream = new List<Vertex>();
        text.LayoutGlyphs(stream);
        Assert.Equal(24, stream.Count);
        // Closing the inner tag returns to the outer colour and closing that returns to white, as
        // "d" shows. Six hex digits leave alpha at 255.
        Assert.Equal(
            [Color32.White, new Color32(255, 0, 0, 255), new Color32(0, 255, 0, 255), Color32.White],
            Enumerable.Range(0, 4).Select(i => stream[6 * i].Color));

        text.RichText = false;
        stream.Clear();
        text.LayoutGlyphs(stream);
        Assert.Equal(6 * text.Value.Length, stream.Count);
    }

    [Fact]
    public void AMissingFontIsLoggedAndDrawsNothing()
    {
        using var log = new LogRecorder();
        var text = MakeText("abc");
        text.FontName = "Fonts/NoSuchFont";
        ui.Host.Step();
        Assert.Equal(0, text.Mesh.VertexCount);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("NoSuchFont", StringComparison.Ordinal));
    }

    /// <summary>
    /// The number is how many leading bytes of the file are kept, from an empty file up to a long
    /// part of it. A refusal must come with a logged error; a font that is accepted must survive
    /// glyph lookups.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(12)]
    [InlineData(4000)]
    [InlineData(200000)]
    [InlineData(600000)]
    public void DamagedFontFilesAreRefusedOrDrawBlanksButNeverThrow(int keep)
    {
        using var log = new LogRecorder();
        var bytes = File.ReadAllBytes(Path.Combine(UIFixture.ShippedResources, "Fonts", "DejaVuSans.ttf"))[..keep];
        var font = Font.FromBytes(bytes, "damaged");
        if (font != null)
        {
            foreach (var ch in "Hello, 0123456789 ÄÖÜ €")
            {
                _ = font.GetGlyph(ch);
            }
        }

        Assert.True(font != null || log.Messages(LogLevel.Error).Count > 0);
    }

    [Fact]
    public void FontsWithScrambledBytesNeverThrow()
    {
        using var log = new LogRecorder();
        var original = File.ReadAllBytes(Path.Combine(UIFixture.ShippedResources, "Fonts", "DejaVuSans.ttf"));
        // The fixed seed repeats the same damage in each run, so a failure can be reproduced. Each
        // round starts from a fresh copy. There is no assertion: an exception is the failure, and
        // a refused font is acceptable.
        var random = new Random(7);
        for (var round = 0; round < 25; round++)
        {
            var bytes = (byte[])original.Clone();
            for (var k = 0; k < 200; k++)
            {
                bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
            }

            var font = Font.FromBytes(bytes, "scrambled");
            foreach (var ch in "Az09,€")
            {
                _ = font?.GetGlyph(ch);
            }
        }
    }

    /// <summary>
    /// Adds an 80-unit text in a centred 1000 x 600 rectangle. No frame is run, so the mesh is not
    /// built yet.
    /// </summary>
    private Text MakeText(string value)
    {
        var r = ui.Rect("t", size: new Vector2(1000, 600));
        var text = r.Object.AddComponent<Text>();
        text.Value = value;
        text.FontSize = 80;
        return text;
    }
}
