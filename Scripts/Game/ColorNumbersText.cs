using System.Numerics;
using System.Runtime.InteropServices;
using Quorvel.Platform;

namespace Quorvel.Tessaline;

/// <summary>Draws the palette number of every uncoloured region as one mesh, assembled from the ten laid-out digit glyphs.</summary>
/// <remarks>
/// The component's own text is "0123456789"; each mesh build lays it out once and copies the digit quads, scaled
/// and moved, to the regions' number positions. Its pivot sits at the picture's lower-left corner, so its local
/// units are picture pixels with y upward.
/// </remarks>
public class ColorNumbersText : Text
{
    /// <summary>The text laid out: the ten digits in order.</summary>
    public const string Digits = "0123456789";

    private const int VertsPerGlyph = 6;

    private readonly List<Vertex> characterStream = [];
    private readonly List<Vertex> stream = [];
    private readonly List<int> digits = [];
    private readonly float[] glyphWidths = new float[10];
    private readonly float[] glyphHeights = new float[10];
    private bool reportedFull;

    /// <summary>The picture whose regions get numbers.</summary>
    public LevelData? LevelData { get; set; }

    /// <summary>Gap between two digits of one number, in laid-out glyph units.</summary>
    public float LetterSpacing { get; set; }

    /// <summary>Largest side, in picture pixels, of a number's box.</summary>
    public float MaxNumberSize { get; set; } = 100f;

    /// <summary>Smallest side, in picture pixels, of a number's box.</summary>
    public float MinNumberSize { get; set; } = 10f;

    /// <summary>Margin added on each side of the digits before they are fitted into the box, in glyph units.</summary>
    public float Padding { get; set; }

    /// <summary>Numbers whose box side is smaller than this are not drawn.</summary>
    public float MinSizeToShow { get; set; }

    /// <summary>The decimal digits of a number, least significant first; empty for a negative number.</summary>
    public static List<int> GetDigits(int number)
    {
        var result = new List<int>();
        AppendDigits(number, result);
        return result;
    }

    /// <summary>Adds one region's number (its colour index + 1).</summary>
    public void AddNumber(Region region, IReadOnlyList<Vertex> characterStream, List<Vertex> stream)
    {
        ArgumentNullException.ThrowIfNull(region);
        digits.Clear();
        AppendDigits(region.ColorIndex + 1, digits);
        AddVerticies(region, digits, characterStream, stream);
    }

    /// <summary>Places the glyphs of the digits (least significant first) centred on the region's number position.</summary>
    public void AddVerticies(Region region, IReadOnlyList<int> digits, IReadOnlyList<Vertex> characterStream, List<Vertex> stream)
    {
        ArgumentNullException.ThrowIfNull(region);
        ArgumentNullException.ThrowIfNull(digits);
        ArgumentNullException.ThrowIfNull(characterStream);
        ArgumentNullException.ThrowIfNull(stream);
        var glyphs = new Vertex[characterStream.Count];
        for (var i = 0; i < glyphs.Length; i++)
        {
            glyphs[i] = characterStream[i];
        }

        Measure(glyphs);
        Span<int> span = stackalloc int[digits.Count];
        for (var i = 0; i < span.Length; i++)
        {
            span[i] = digits[i];
        }

        AddDigits(region, span, glyphs, stream);
    }

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        base.OnCreated();
        Value = Digits;
    }

    /// <inheritdoc/>
    protected override void OnPopulateMesh(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        characterStream.Clear();
        LayoutGlyphs(characterStream);
        var level = LevelData;
        if (characterStream.Count == 0 || level == null)
        {
            mesh.AddTriangleStream(characterStream);
            return;
        }

        stream.Clear();
        reportedFull = false;
        if (characterStream.Count >= Digits.Length * VertsPerGlyph)
        {
            var regions = level.LevelFileData?.Regions;
            var colored = level.LevelSaveData.ColoredRegions;
            if (regions != null)
            {
                var glyphs = CollectionsMarshal.AsSpan(characterStream);
                Measure(glyphs);
                Span<int> number = stackalloc int[10];
                foreach (var region in CollectionsMarshal.AsSpan(regions))
                {
                    if (region.ColorIndex >= 0 && !colored.Contains(region.Id))
                    {
                        var count = WriteDigits(region.ColorIndex + 1, number);
                        AddDigits(region, number[..count], glyphs, stream);
                    }
                }
            }
        }

        mesh.AddTriangleStream(stream);
    }

    // Reads the width and height of the ten digit glyphs: |g0.x - g1.x| + 1 and |g0.y - g2.y| + 1.
    private void Measure(ReadOnlySpan<Vertex> glyphs)
    {
        for (var d = 0; d < Digits.Length; d++)
        {
            var g = d * VertsPerGlyph;
            var ok = g + 2 < glyphs.Length;
            glyphWidths[d] = ok ? MathF.Abs(glyphs[g].Position.X - glyphs[g + 1].Position.X) + 1f : 0f;
            glyphHeights[d] = ok ? MathF.Abs(glyphs[g].Position.Y - glyphs[g + 2].Position.Y) + 1f : 0f;
        }
    }

    // Places digits (least significant first) with the measured glyphs; see AddVerticies.
    private void AddDigits(Region region, ReadOnlySpan<int> number, ReadOnlySpan<Vertex> glyphs, List<Vertex> into)
    {
        var size = System.Math.Max(region.NumberSize, MinNumberSize);
        size = System.Math.Min(size, MaxNumberSize);
        if (size < MinSizeToShow || number.Length == 0)
        {
            return;
        }

        if (into.Count + (number.Length * VertsPerGlyph) > Mesh.MaxVertices)
        {
            // Past the mesh's vertex limit the remaining numbers are left out rather than failing the whole build.
            if (!reportedFull)
            {
                reportedFull = true;
                Log.Warning("[ColorNumbersText] AddVerticies | Too many numbers for one mesh; the rest are not drawn.");
            }

            return;
        }

        var totalWidth = 0f;
        var maxHeight = 0f;
        for (var i = 0; i < number.Length; i++)
        {
            totalWidth += glyphWidths[number[i]];
            maxHeight = MathF.Max(maxHeight, glyphHeights[number[i]]);
        }

        totalWidth += (number.Length - 1) * LetterSpacing;
        var box = MathF.Max(totalWidth + (2f * Padding), maxHeight + (2f * Padding));
        var scale = box > 0f ? size / box : 0f;
        var cursor = region.NumberX - (totalWidth * scale / 2f);
        var centreY = (float)region.NumberY;
        var start = into.Count;
        CollectionsMarshal.SetCount(into, start + (number.Length * VertsPerGlyph));
        var output = CollectionsMarshal.AsSpan(into)[start..];
        var k = 0;
        for (var i = number.Length - 1; i >= 0; i--)
        {
            var d = number[i];
            var g = d * VertsPerGlyph;
            var w = glyphWidths[d] * scale;
            var h = glyphHeights[d] * scale;
            var left = cursor;
            var right = cursor + w;
            var top = centreY + (h / 2f);
            var bottom = centreY - (h / 2f);
            output[k++] = Moved(glyphs[g], left, top);
            output[k++] = Moved(glyphs[g + 1], right, top);
            output[k++] = Moved(glyphs[g + 2], right, bottom);
            output[k++] = Moved(glyphs[g + 3], right, bottom);
            output[k++] = Moved(glyphs[g + 4], left, bottom);
            output[k++] = Moved(glyphs[g + 5], left, top);
            cursor += w + (LetterSpacing * scale);
        }
    }

    // The decimal digits of a non-negative number, least significant first; returns how many.
    private static int WriteDigits(int number, Span<int> into)
    {
        if (number < 0)
        {
            return 0;
        }

        var n = 0;
        do
        {
            into[n++] = number % 10;
            number /= 10;
        }
        while (number > 0 && n < into.Length);
        return n;
    }

    private static void AppendDigits(int number, List<int> into)
    {
        if (number < 0)
        {
            return;
        }

        if (number == 0)
        {
            into.Add(0);
            return;
        }

        while (number > 0)
        {
            into.Add(number % 10);
            number /= 10;
        }
    }



    private static Vertex Moved(Vertex v, float x, float y) => v with { Position = new Vector3(x, y, v.Position.Z) };
}
