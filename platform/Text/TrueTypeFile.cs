/*
 * Parses the bytes of a TrueType font into header metrics and then answers glyph lookups, advance
 * widths and outlines straight from those bytes. TryParse runs the private constructor, which
 * finds the tables, reads the metrics and picks one character map; the offsets it stores are what
 * later calls read through. A caller normally turns a character into a glyph number with
 * GlyphIndex, then passes that number to AdvanceWidth or GetOutline. Outlines go through
 * ReadGlyph, which calls itself for the parts of composites and hands plain glyphs to ReadSimple.
 */
using System.Buffers.Binary;

namespace Quorvel.Platform;

/// <summary>Reads what layout and rasterising need from a TrueType file: metrics, character map and glyph outlines.</summary>
/// <remarks>Outlines are quadratic contours (glyf table); composite glyphs are flattened into their parts.</remarks>
public sealed class TrueTypeFile
{
    /// <summary>
    /// Kept by reference, not copied, and read again on each lookup, so the array must not change
    /// while this object is in use.
    /// </summary>
    private readonly byte[] data;
    /// <summary>
    /// This and the other table fields are absolute byte offsets into data, not offsets within a
    /// table.
    /// </summary>
    private readonly int glyf;
    private readonly int loca;
    private readonly int hmtx;
    private readonly bool longLoca;
    private readonly int numberOfHMetrics;
    private readonly int cmapTable;
    private readonly int cmapFormat;
    /// <summary>
    /// Maps a character to its final glyph number; characters the font lacks are stored too, as 0,
    /// so the map search isn't repeated for them.
    /// </summary>
    private readonly Dictionary<int, int> glyphCache = [];

    private TrueTypeFile(byte[] data)
    {
        this.data = data;
        var tables = ReadTables();
        int Table(string tag) => tables.TryGetValue(tag, out var o) ? o : throw new InvalidDataException($"missing table {tag}");
        var head = Table("head");
        UnitsPerEm = U16(head + 18);
        longLoca = I16(head + 50) != 0;
        var hhea = Table("hhea");
        Ascent = I16(hhea + 4);
        Descent = I16(hhea + 6);
        LineGap = I16(hhea + 8);
        numberOfHMetrics = U16(hhea + 34);
        GlyphCount = U16(Table("maxp") + 4);
        hmtx = Table("hmtx");
        loca = Table("loca");
        glyf = Table("glyf");
        (cmapTable, cmapFormat) = FindCharacterMap(Table("cmap"));
        // AdvanceWidth clamps to numberOfHMetrics - 1, so a count of zero would index before the
        // start of hmtx.
        if (UnitsPerEm == 0 || numberOfHMetrics == 0)
        {
            throw new InvalidDataException("bad font header");
        }
    }

    /// <summary>Font units per em.</summary>
    public int UnitsPerEm { get; }

    /// <summary>Height above the baseline, in font units.</summary>
    public int Ascent { get; }

    /// <summary>Depth below the baseline (negative), in font units.</summary>
    public int Descent { get; }

    /// <summary>Extra gap between lines, in font units.</summary>
    public int LineGap { get; }

    /// <summary>Number of glyphs.</summary>
    public int GlyphCount { get; }

    /// <summary>Parses a font; false with a reason when the bytes are not a usable TrueType font.</summary>
    public static bool TryParse(byte[] bytes, out TrueTypeFile? font, out string error)
    {
        font = null;
        try
        {
            // Truncated data surfaces as a range exception from the span or array reads, which the
            // filter below turns into a false result with the message as reason.
            font = new TrueTypeFile(bytes);
            error = "";
            return true;
        }
        catch (Exception e) when (e is InvalidDataException or IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>The glyph of a character, or 0 (the missing-glyph box) when the font has none.</summary>
    public int GlyphIndex(int codepoint)
    {
        if (glyphCache.TryGetValue(codepoint, out var g))
        {
            return g;
        }

        // A damaged map can point past the end of the data; the character then counts as missing
        // instead of failing the caller.
        try
        {
            g = cmapFormat == 4 ? Format4(codepoint) : cmapFormat == 12 ? Format12(codepoint) : 0;
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            g = 0;
        }

        if (g >= GlyphCount)
        {
            g = 0;
        }

        glyphCache[codepoint] = g;
        return g;
    }

    /// <summary>The advance width of a glyph in font units.</summary>
    public int AdvanceWidth(int glyph)
    {
        // Glyphs beyond the last full entry share its advance. With 3 entries, glyphs 2, 3 and 4
        // all read entry 2, at hmtx + 8; each entry is 4 bytes, the advance first.
        var i = System.Math.Min(glyph, numberOfHMetrics - 1);
        return U16(hmtx + (i * 4));
    }

    /// <summary>Appends a glyph's outline: contours as point lists (font units, y upward) with on-curve flags.</summary>
    public void GetOutline(int glyph, List<List<OutlinePoint>> contours) => ReadGlyph(glyph, contours, 1, 0, 0, 1, 0, 0, 0);

    /// <summary>
    /// Maps each table tag to its offset. Records of 16 bytes follow a 12-byte header, so record 2
    /// starts at byte 44; if a tag occurs twice, the later record wins.
    /// </summary>
    private Dictionary<string, int> ReadTables()
    {
        var count = U16(4);
        var tables = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var rec = 12 + (i * 16);
            var tag = System.Text.Encoding.ASCII.GetString(data, rec, 4);
            var offset = (int)U32(rec + 8);
            // An offset above int.MaxValue turns negative in the cast, hence the test below zero.
            if (offset < 0 || offset >= data.Length)
            {
                throw new InvalidDataException($"table {tag} lies outside the file");
            }

            tables[tag] = offset;
        }

        return tables;
    }

    /// <summary>
    /// Chooses the subtable for lookups: format 12 beats format 4 in whatever order they appear,
    /// because format 4 stops at 0xFFFF. Between two of the same format the later one wins, and
    /// other formats are passed over.
    /// </summary>
    private (int Offset, int Format) FindCharacterMap(int cmap)
    {
        var n = U16(cmap + 2);
        int best = -1, bestFormat = 0;
        for (var i = 0; i < n; i++)
        {
            var rec = cmap + 4 + (i * 8);
            var platform = U16(rec);
            var encoding = U16(rec + 2);
            var sub = cmap + (int)U32(rec + 4);
            var format = U16(sub);
            var unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode)
            {
                continue;
            }

            if (format == 12 || (format == 4 && bestFormat != 12))
            {
                best = sub;
                bestFormat = format;
            }
        }

        return best < 0 ? throw new InvalidDataException("no Unicode character map") : (best, bestFormat);
    }

    /// <summary>
    /// Segments are sorted by end code, so the first one ending at or after the character decides:
    /// if it starts later, the character lies in a gap and the glyph is 0.
    /// </summary>
    private int Format4(int c)
    {
        if (c > 0xFFFF)
        {
            return 0;
        }

        var t = cmapTable;
        // Twice the segment count, which is also the byte length of each parallel array; i
        // therefore steps by 2 and serves directly as a byte offset.
        var segX2 = U16(t + 6);
        var ends = t + 14;
        // The extra 2 skips a padding word between the end codes and the start codes.
        var starts = ends + segX2 + 2;
        var deltas = starts + segX2;
        var ranges = deltas + segX2;
        for (var i = 0; i < segX2; i += 2)
        {
            if (U16(ends + i) < c)
            {
                continue;
            }

            var start = U16(starts + i);
            if (start > c)
            {
                return 0;
            }

            var delta = I16(deltas + i);
            var range = U16(ranges + i);
            if (range == 0)
            {
                // The sum wraps at 16 bits: character 65 with delta -29 gives glyph 36.
                return (c + delta) & 0xFFFF;
            }

            // The range offset counts from the position of its own entry in the ranges array, so
            // that address is part of the sum.
            var g = U16(ranges + i + range + ((c - start) * 2));
            return g == 0 ? 0 : (g + delta) & 0xFFFF;
        }

        return 0;
    }

    /// <summary>
    /// Each 12-byte group maps a run of characters to consecutive glyphs: a group starting at
    /// 0x1F600 with glyph 500 gives 502 for 0x1F602.
    /// </summary>
    private int Format12(int c)
    {
        var groups = (int)U32(cmapTable + 12);
        for (var i = 0; i < groups; i++)
        {
            var g = cmapTable + 16 + (i * 12);
            var start = U32(g);
            var end = U32(g + 4);
            if (c >= start && c <= end)
            {
                return (int)(U32(g + 8) + (c - start));
            }
        }

        return 0;
    }

    /// <summary>
    /// Maps a point to (x*a + y*c + dx, x*b + y*d + dy). A part scaled by 0.5 and offset by 100
    /// inside a parent scaled by 2 ends up with scale 1 and offset 200. The depth limit ends the
    /// recursion when composites refer to each other in a circle.
    /// </summary>
    private void ReadGlyph(int glyph, List<List<OutlinePoint>> contours, float a, float b, float c, float d, float dx, float dy, int depth)
    {
        if (glyph < 0 || glyph >= GlyphCount || depth > 8)
        {
            return;
        }

        // The next entry marks the end of this glyph. Short entries hold half the offset, so 50
        // and 80 mean bytes 100 to 160; equal entries mean a glyph without outline, such as a
        // space.
        var start = longLoca ? (int)U32(loca + (glyph * 4)) : U16(loca + (glyph * 2)) * 2;
        var end = longLoca ? (int)U32(loca + (glyph * 4) + 4) : U16(loca + (glyph * 2) + 2) * 2;
        if (end <= start)
        {
            return;
        }

        var g = glyf + start;
        var contourCount = I16(g);
        if (contourCount >= 0)
        {
            ReadSimple(g, contourCount, contours, a, b, c, d, dx, dy);
            return;
        }

        // Skips the contour count and the four bounding box values; a negative count marks a
        // composite, whose part records start here.
        var p = g + 10;
        const int ArgsAreWords = 1, ArgsAreXy = 2, HasScale = 8, MoreComponents = 32, HasXyScale = 64, HasTwoByTwo = 128;
        int flags;
        do
        {
            flags = U16(p);
            var component = U16(p + 2);
            p += 4;
            float ox, oy;
            if ((flags & ArgsAreWords) != 0)
            {
                ox = I16(p);
                oy = I16(p + 2);
                p += 4;
            }
            else
            {
                ox = (sbyte)data[p];
                oy = (sbyte)data[p + 1];
                p += 2;
            }

            if ((flags & ArgsAreXy) == 0)
            {
                ox = 0;
                oy = 0;
            }

            // Stays the identity when no scale flag is set. Each branch must advance p by exactly
            // what it read, or the next part record is read from the wrong place.
            float ca = 1, cb = 0, cc = 0, cd = 1;
            if ((flags & HasScale) != 0)
            {
                ca = cd = F2Dot14(p);
                p += 2;
            }
            else if ((flags & HasXyScale) != 0)
            {
                ca = F2Dot14(p);
                cd = F2Dot14(p + 2);
                p += 4;
            }
            else if ((flags & HasTwoByTwo) != 0)
            {
                ca = F2Dot14(p);
                cb = F2Dot14(p + 2);
                cc = F2Dot14(p + 4);
                cd = F2Dot14(p + 6);
                p += 8;
            }

            // Compose the part's transform with the parent's.
            ReadGlyph(component, contours, (ca * a) + (cb * c), (ca * b) + (cb * d), (cc * a) + (cd * c), (cc * b) + (cd * d), (ox * a) + (oy * c) + dx, (ox * b) + (oy * d) + dy, depth + 1);
        }
        while ((flags & MoreComponents) != 0);
    }

    /// <summary>
    /// The data is packed in sequence: contour ends, instructions, flags, x values, y values. No
    /// later section has a stored offset, so p has to pass through each in that order.
    /// </summary>
    private void ReadSimple(int g, int contourCount, List<List<OutlinePoint>> contours, float a, float b, float c, float d, float dx, float dy)
    {
        var endPts = g + 10;
        // Contour ends are point indices, so the last one plus one is the total: ends 3 and 7 mean
        // 8 points.
        var pointCount = contourCount == 0 ? 0 : U16(endPts + ((contourCount - 1) * 2)) + 1;
        var instructionLength = U16(endPts + (contourCount * 2));
        var p = endPts + (contourCount * 2) + 2 + instructionLength;
        var flags = new byte[pointCount];
        for (var i = 0; i < pointCount;)
        {
            var f = data[p++];
            flags[i++] = f;
            if ((f & 8) != 0)
            {
                // Counts the extra copies: a repeat of 3 fills four entries in all. The bound on i
                // keeps an overlong run inside the array.
                var repeat = data[p++];
                for (var r = 0; r < repeat && i < pointCount; r++)
                {
                    flags[i++] = f;
                }
            }
        }

        var xs = new int[pointCount];
        var ys = new int[pointCount];
        var v = 0;
        for (var i = 0; i < pointCount; i++)
        {
            var f = flags[i];
            // Coordinates are stored as differences, summed in v. Bit 2 means a one-byte
            // difference with its sign in bit 16; without bit 2, bit 16 means the value is
            // unchanged and no bytes are stored, otherwise a signed word follows.
            if ((f & 2) != 0)
            {
                v += (f & 16) != 0 ? data[p] : -data[p];
                p++;
            }
            else if ((f & 16) == 0)
            {
                v += I16(p);
                p += 2;
            }

            xs[i] = v;
        }

        // The y values restart from 0 but continue at p, where the x values ended; bits 4 and 32
        // play the roles that 2 and 16 had for x.
        v = 0;
        for (var i = 0; i < pointCount; i++)
        {
            var f = flags[i];
            if ((f & 4) != 0)
            {
                v += (f & 32) != 0 ? data[p] : -data[p];
                p++;
            }
            else if ((f & 32) == 0)
            {
                v += I16(p);
                p += 2;
            }

            ys[i] = v;
        }

        var first = 0;
        for (var k = 0; k < contourCount; k++)
        {
            var last = U16(endPts + (k * 2));
            var contour = new List<OutlinePoint>(last - first + 1);
            for (var i = first; i <= last && i < pointCount; i++)
            {
                contour.Add(new OutlinePoint((xs[i] * a) + (ys[i] * c) + dx, (xs[i] * b) + (ys[i] * d) + dy, (flags[i] & 1) != 0));
            }

            // A lone point encloses no area, so it is left out of the outline.
            if (contour.Count > 1)
            {
                contours.Add(contour);
            }

            first = last + 1;
        }
    }

    /// <summary>
    /// Multi-byte values are big-endian. The slice throws when it leaves the data; TryParse and
    /// GlyphIndex catch that, while AdvanceWidth and GetOutline let it reach their caller.
    /// </summary>
    private int U16(int o) => BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(o, 2));

    private int I16(int o) => BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(o, 2));

    private uint U32(int o) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(o, 4));

    /// <summary>
    /// Signed fixed point with 14 fraction bits: 0x4000 is 1 and 0x6000 is 1.5.
    /// </summary>
    private float F2Dot14(int o) => I16(o) / 16384f;
}
