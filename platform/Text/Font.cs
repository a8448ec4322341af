namespace Quorvel.Platform;

/// <summary>A TrueType font with its glyph atlas: glyphs are rasterised on first use into one shared texture.</summary>
/// <remarks>
/// Layout reads only the font file and the atlas, both managed, so text lays out identically with and without a
/// window. The atlas is white with coverage in alpha; glyphs are drawn at <see cref="AtlasPixelSize"/> pixels per em
/// and scaled to the text's size.
/// </remarks>
public sealed class Font
{
    /// <summary>Pixels per em in the atlas.</summary>
    public const int AtlasPixelSize = 64;

    /// <summary>Transparent border around each glyph, in atlas pixels (room for sampling and outlines).</summary>
    public const int Padding = 3;

    private const int AtlasSize = 1024;

    private readonly Dictionary<int, GlyphInfo> glyphs = [];
    private readonly GlyphRasterizer rasterizer = new();
    private readonly List<List<OutlinePoint>> contours = [];
    private float[] coverage = [];
    private int cursorX;
    private int cursorY;
    private int shelfHeight;
    private bool warnedFull;
    private bool warnedBroken;

    private Font(TrueTypeFile file, string name)
    {
        File = file;
        Name = name;
        Atlas = new Texture2D(AtlasSize, AtlasSize) { Name = "font atlas " + name };
        Atlas.Fill(new Color32(255, 255, 255, 0));
        for (var c = 32; c < 127; c++)
        {
            GetGlyph(c);
        }

        Atlas.Apply();
    }

    /// <summary>The parsed font file.</summary>
    public TrueTypeFile File { get; }

    /// <summary>The font's name (its resource name).</summary>
    public string Name { get; }

    /// <summary>The glyph atlas.</summary>
    public Texture2D Atlas { get; }

    /// <summary>Height above the baseline in em.</summary>
    public float Ascent => File.Ascent / (float)File.UnitsPerEm;

    /// <summary>Depth below the baseline in em (negative).</summary>
    public float Descent => File.Descent / (float)File.UnitsPerEm;

    /// <summary>Baseline-to-baseline distance in em.</summary>
    public float LineHeight => (File.Ascent - File.Descent + File.LineGap) / (float)File.UnitsPerEm;

    /// <summary>A font from TrueType bytes, or none (logged) when they are not a usable font.</summary>
    public static Font? FromBytes(byte[] bytes, string name)
    {
        if (!TrueTypeFile.TryParse(bytes, out var file, out var error))
        {
            Log.Error($"[Font] {name} is not a usable TrueType font: {error}");
            return null;
        }

        return new Font(file!, name);
    }

    /// <summary>A font from a TrueType file, or none (logged).</summary>
    public static Font? FromFile(string path, string? name = null)
    {
        try
        {
            return FromBytes(System.IO.File.ReadAllBytes(path), name ?? System.IO.Path.GetFileNameWithoutExtension(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Font] {path} could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>The glyph of a character, rasterised into the atlas the first time.</summary>
    public GlyphInfo GetGlyph(int codepoint)
    {
        if (glyphs.TryGetValue(codepoint, out var info))
        {
            return info;
        }

        info = Rasterize(File.GlyphIndex(codepoint));
        glyphs[codepoint] = info;
        return info;
    }

    private GlyphInfo Rasterize(int glyph)
    {
        var em = (float)File.UnitsPerEm;
        float advance;
        contours.Clear();
        try
        {
            advance = File.AdvanceWidth(glyph) / em;
            File.GetOutline(glyph, contours);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or InvalidDataException)
        {
            // A damaged glyph table costs the glyph, not the frame.
            if (!warnedBroken)
            {
                warnedBroken = true;
                Log.Error($"[Font] {Name} has damaged glyph data; such characters are left blank.");
            }

            return default;
        }

        if (contours.Count == 0)
        {
            return new GlyphInfo(advance, 0, 0, 0, 0, default);
        }

        var s = AtlasPixelSize / em;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var c in contours)
        {
            foreach (var p in c)
            {
                minX = MathF.Min(minX, p.X);
                minY = MathF.Min(minY, p.Y);
                maxX = MathF.Max(maxX, p.X);
                maxY = MathF.Max(maxY, p.Y);
            }
        }

        var x0 = (int)MathF.Floor(minX * s) - Padding;
        var y0 = (int)MathF.Floor(minY * s) - Padding;
        var w = (int)MathF.Ceiling(maxX * s) + Padding - x0;
        var h = (int)MathF.Ceiling(maxY * s) + Padding - y0;
        if (w <= 0 || h <= 0 || w > AtlasSize || h > AtlasSize)
        {
            return new GlyphInfo(advance, 0, 0, 0, 0, default);
        }

        if (cursorX + w > AtlasSize)
        {
            cursorX = 0;
            cursorY += shelfHeight + 1;
            shelfHeight = 0;
        }

        if (cursorY + h > AtlasSize)
        {
            if (!warnedFull)
            {
                warnedFull = true;
                Log.Warning($"[Font] The glyph atlas of {Name} is full; further characters are left blank.");
            }

            return new GlyphInfo(advance, 0, 0, 0, 0, default);
        }

        rasterizer.Begin(w, h);
        var top = y0 + h;
        foreach (var c in contours)
        {
            Trace(c, s, x0, top);
        }

        if (coverage.Length < w * h)
        {
            coverage = new float[w * h];
        }

        rasterizer.End(coverage);
        var pixels = Atlas.Pixels;
        for (var row = 0; row < h; row++)
        {
            // Bitmap rows run downward; atlas rows run upward.
            var ay = cursorY + (h - 1 - row);
            for (var col = 0; col < w; col++)
            {
                pixels[(ay * AtlasSize) + cursorX + col] = new Color32(255, 255, 255, (byte)MathF.Round(coverage[(row * w) + col] * 255f));
            }
        }

        var uv = new Rect(cursorX / (float)AtlasSize, cursorY / (float)AtlasSize, w / (float)AtlasSize, h / (float)AtlasSize);
        cursorX += w + 1;
        shelfHeight = System.Math.Max(shelfHeight, h);
        Atlas.Apply();
        return new GlyphInfo(advance, x0 / (float)AtlasPixelSize, y0 / (float)AtlasPixelSize, w / (float)AtlasPixelSize, h / (float)AtlasPixelSize, uv);
    }

    private void Trace(List<OutlinePoint> c, float s, int x0, int top)
    {
        (float X, float Y) P(OutlinePoint p) => ((p.X * s) - x0, top - (p.Y * s));
        var n = c.Count;

        // Start on an on-curve point, or between two control points when there is none.
        var startIndex = c.FindIndex(p => p.OnCurve);
        (float X, float Y) start;
        if (startIndex < 0)
        {
            var a = P(c[0]);
            var b = P(c[1]);
            start = ((a.X + b.X) / 2, (a.Y + b.Y) / 2);
            startIndex = 0;
        }
        else
        {
            start = P(c[startIndex]);
        }

        var current = start;
        (float X, float Y)? control = null;
        for (var k = 1; k <= n; k++)
        {
            var p = c[(startIndex + k) % n];
            var pt = P(p);
            if (p.OnCurve)
            {
                if (control is { } ctl)
                {
                    rasterizer.Quad(current.X, current.Y, ctl.X, ctl.Y, pt.X, pt.Y);
                }
                else
                {
                    rasterizer.Line(current.X, current.Y, pt.X, pt.Y);
                }

                current = pt;
                control = null;
            }
            else
            {
                if (control is { } ctl)
                {
                    var mid = ((ctl.X + pt.X) / 2, (ctl.Y + pt.Y) / 2);
                    rasterizer.Quad(current.X, current.Y, ctl.X, ctl.Y, mid.Item1, mid.Item2);
                    current = mid;
                }

                control = pt;
            }
        }

        if (control is { } last)
        {
            rasterizer.Quad(current.X, current.Y, last.X, last.Y, start.X, start.Y);
        }
        else if (current != start)
        {
            rasterizer.Line(current.X, current.Y, start.X, start.Y);
        }
    }
}
