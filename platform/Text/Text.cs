using System.Numerics;

namespace Quorvel.Platform;

/// <summary>A text graphic: the string laid out in a TrueType font as one quad (six vertices) per character.</summary>
/// <remarks>
/// Every character of <see cref="Value"/>, in string order, yields exactly six vertices: top-left, top-right,
/// bottom-right, bottom-right, bottom-left, top-left (two triangles, no shared indices). Blank characters and
/// line breaks yield six vertices at the pen position, so glyph i always starts at vertex 6i. Vertices carry
/// <see cref="Graphic.Color"/> and atlas UVs; the mesh is drawn with the font's atlas. With <see cref="RichText"/>,
/// "&lt;color=#RRGGBB(AA)&gt;...&lt;/color&gt;" tags colour their span and yield no vertices themselves.
/// </remarks>
public class Text : Graphic
{
    private readonly List<Vertex> scratch = [];
    private readonly List<(int Start, int End, float Width)> lines = [];
    private readonly List<Color32> shownColors = [];
    private readonly System.Text.StringBuilder shownBuilder = new();
    private readonly Stack<Color32> colorStack = new();
    private string shown = "";
    private bool richText;
    private string value = "";
    private Font? font;
    private string fontName = DefaultFontName;
    private float fontSize = 36f;
    private TextAlignment alignment = TextAlignment.MiddleCenter;
    private bool wordWrap;
    private float lineSpacing = 1f;

    /// <summary>The font used when none is named.</summary>
    public const string DefaultFontName = "Fonts/DejaVuSans";

    /// <summary>The string shown.</summary>
    public string Value
    {
        get => value;
        set
        {
            value ??= "";
            if (this.value != value)
            {
                this.value = value;
                SetDirty();
            }
        }
    }

    /// <summary>Resource name of the TrueType font (a file under Resources/ without its extension).</summary>
    public string FontName
    {
        get => fontName;
        set
        {
            if (fontName != value)
            {
                fontName = value;
                font = null;
                SetDirty();
            }
        }
    }

    /// <summary>The font; by default loaded from <see cref="FontName"/>.</summary>
    public Font? Font
    {
        get => font ??= App.IsRunning ? App.Host.UI.LoadFont(fontName) : null;
        set
        {
            font = value;
            SetDirty();
        }
    }

    /// <summary>The em size in UI units.</summary>
    public float FontSize
    {
        get => fontSize;
        set
        {
            if (fontSize != value)
            {
                fontSize = value;
                SetDirty();
            }
        }
    }

    /// <summary>Where the text block sits in the rectangle.</summary>
    public TextAlignment Alignment
    {
        get => alignment;
        set
        {
            if (alignment != value)
            {
                alignment = value;
                SetDirty();
            }
        }
    }

    /// <summary>Whether lines break between words to fit the rectangle's width.</summary>
    public bool WordWrap
    {
        get => wordWrap;
        set
        {
            if (wordWrap != value)
            {
                wordWrap = value;
                SetDirty();
            }
        }
    }

    /// <summary>Multiplier of the font's line height.</summary>
    public float LineSpacing
    {
        get => lineSpacing;
        set
        {
            if (lineSpacing != value)
            {
                lineSpacing = value;
                SetDirty();
            }
        }
    }

    /// <summary>Whether colour tags in <see cref="Value"/> are applied instead of shown.</summary>
    public bool RichText
    {
        get => richText;
        set
        {
            if (richText != value)
            {
                richText = value;
                SetDirty();
            }
        }
    }

    /// <inheritdoc/>
    public override Texture2D? MainTexture => Font?.Atlas;

    /// <summary>The width of the widest line without wrapping, in UI units.</summary>
    public float PreferredWidth
    {
        get
        {
            var f = Font;
            if (f == null)
            {
                return 0f;
            }

            float widest = 0f, current = 0f;
            foreach (var ch in value)
            {
                if (ch == '\n')
                {
                    widest = MathF.Max(widest, current);
                    current = 0f;
                    continue;
                }

                current += f.GetGlyph(ch).Advance * fontSize;
            }

            return MathF.Max(widest, current);
        }
    }

    /// <summary>Lays the text out in the current rectangle and appends six vertices per character.</summary>
    public void LayoutGlyphs(List<Vertex> stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        var f = Font;
        if (f == null || value.Length == 0)
        {
            return;
        }

        var rect = RectT.Rect;
        var color = Color.ToColor32();
        PrepareShown(color);
        BreakLines(f, rect.Width);
        var lineHeight = f.LineHeight * fontSize * lineSpacing;
        var blockHeight = lineHeight * lines.Count;
        var column = (int)alignment % 3;
        var row = (int)alignment / 3;
        var top = row switch
        {
            0 => rect.YMax,
            1 => rect.Center.Y + (blockHeight / 2f),
            _ => rect.YMin + blockHeight,
        };

        // Share the gap between the glyph box and the line height evenly above and below.
        var glyphBox = (f.Ascent - f.Descent) * fontSize;
        var firstBaseline = top - ((lineHeight - glyphBox) / 2f) - (f.Ascent * fontSize);
        for (var li = 0; li < lines.Count; li++)
        {
            var (start, end, width) = lines[li];
            var baseline = firstBaseline - (li * lineHeight);
            var x = column switch
            {
                0 => rect.XMin,
                1 => rect.Center.X - (width / 2f),
                _ => rect.XMax - width,
            };
            for (var i = start; i < end; i++)
            {
                var ch = shown[i];
                if (richText)
                {
                    color = shownColors[i];
                }

                if (ch == '\n' || char.IsControl(ch))
                {
                    AddBlank(stream, x, baseline, color);
                    continue;
                }

                var g = f.GetGlyph(ch);
                if (g.Width <= 0f)
                {
                    AddBlank(stream, x, baseline, color);
                }
                else
                {
                    var left = x + (g.Left * fontSize);
                    var right = left + (g.Width * fontSize);
                    var bottom = baseline + (g.Bottom * fontSize);
                    var topY = bottom + (g.Height * fontSize);
                    var uv = g.Uv;
                    var tl = new Vertex(new Vector3(left, topY, 0f), color, new Vector2(uv.XMin, uv.YMax));
                    var tr = new Vertex(new Vector3(right, topY, 0f), color, new Vector2(uv.XMax, uv.YMax));
                    var br = new Vertex(new Vector3(right, bottom, 0f), color, new Vector2(uv.XMax, uv.YMin));
                    var bl = new Vertex(new Vector3(left, bottom, 0f), color, new Vector2(uv.XMin, uv.YMin));
                    stream.Add(tl);
                    stream.Add(tr);
                    stream.Add(br);
                    stream.Add(br);
                    stream.Add(bl);
                    stream.Add(tl);
                }

                x += g.Advance * fontSize;
            }
        }
    }

    /// <inheritdoc/>
    protected override void OnPopulateMesh(Mesh mesh)
    {
        scratch.Clear();
        LayoutGlyphs(scratch);
        mesh.AddTriangleStream(scratch);
    }

    private static void AddBlank(List<Vertex> stream, float x, float baseline, Color32 color)
    {
        var v = new Vertex(new Vector3(x, baseline, 0f), color, Vector2.Zero);
        for (var k = 0; k < 6; k++)
        {
            stream.Add(v);
        }
    }

    // The characters that get vertices: the value itself, or with rich text its tags stripped and their colours noted.
    private void PrepareShown(Color32 baseColor)
    {
        if (!richText || value.IndexOf('<', StringComparison.Ordinal) < 0)
        {
            shown = value;
            shownColors.Clear();
            for (var i = 0; richText && i < value.Length; i++)
            {
                shownColors.Add(baseColor);
            }

            return;
        }

        shownBuilder.Clear();
        shownColors.Clear();
        colorStack.Clear();
        var current = baseColor;
        for (var i = 0; i < value.Length; i++)
        {
            if (value[i] == '<')
            {
                var close = value.IndexOf('>', i);
                if (close > i)
                {
                    var tag = value.AsSpan(i + 1, close - i - 1);
                    if (tag.StartsWith("color=", StringComparison.Ordinal) && Color.TryParseHex(tag[6..].Trim('"').ToString(), out var c))
                    {
                        colorStack.Push(current);
                        current = c.ToColor32();
                        i = close;
                        continue;
                    }

                    if (tag.SequenceEqual("/color"))
                    {
                        current = colorStack.Count > 0 ? colorStack.Pop() : baseColor;
                        i = close;
                        continue;
                    }
                }
            }

            shownBuilder.Append(value[i]);
            shownColors.Add(current);
        }

        shown = shownBuilder.ToString();
    }

    private void BreakLines(Font f, float maxWidth)
    {
        lines.Clear();
        var start = 0;
        var width = 0f;
        var lastSpace = -1;
        var widthAtSpace = 0f;
        var value = shown;
        for (var i = 0; i < value.Length; i++)
        {
            var ch = value[i];
            if (ch == '\n')
            {
                lines.Add((start, i + 1, width));
                start = i + 1;
                width = 0f;
                lastSpace = -1;
                continue;
            }

            var advance = f.GetGlyph(ch).Advance * fontSize;
            if (ch == ' ')
            {
                lastSpace = i;
                widthAtSpace = width;
            }
            else if (wordWrap && maxWidth > 0f && width + advance > maxWidth && lastSpace > start)
            {
                // Break after the last space; the space stays at the end of the first line, unmeasured.
                lines.Add((start, lastSpace + 1, widthAtSpace));
                start = lastSpace + 1;
                width = 0f;
                for (var k = start; k < i; k++)
                {
                    width += f.GetGlyph(value[k]).Advance * fontSize;
                }

                lastSpace = -1;
            }

            width += advance;
        }

        lines.Add((start, value.Length, width));
    }
}
