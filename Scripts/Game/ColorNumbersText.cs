using System.Numerics;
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
        var size = System.Math.Max(region.NumberSize, MinNumberSize);
        size = System.Math.Min(size, MaxNumberSize);
        if (size < MinSizeToShow || digits.Count == 0)
        {
            return;
        }

        if (stream.Count + (digits.Count * VertsPerGlyph) > Mesh.MaxVertices)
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
        for (var i = 0; i < digits.Count; i++)
        {
            var g = digits[i] * VertsPerGlyph;
            totalWidth += GlyphWidth(characterStream, g);
            maxHeight = MathF.Max(maxHeight, GlyphHeight(characterStream, g));
        }

        totalWidth += (digits.Count - 1) * LetterSpacing;
        var box = MathF.Max(totalWidth + (2f * Padding), maxHeight + (2f * Padding));
        var scale = box > 0f ? size / box : 0f;
        var cursor = region.NumberX - (totalWidth * scale / 2f);
        var centreY = (float)region.NumberY;
        for (var i = digits.Count - 1; i >= 0; i--)
        {
            var g = digits[i] * VertsPerGlyph;
            var w = GlyphWidth(characterStream, g) * scale;
            var h = GlyphHeight(characterStream, g) * scale;
            var left = cursor;
            var right = cursor + w;
            var top = centreY + (h / 2f);
            var bottom = centreY - (h / 2f);
            stream.Add(Moved(characterStream[g], left, top));
            stream.Add(Moved(characterStream[g + 1], right, top));
            stream.Add(Moved(characterStream[g + 2], right, bottom));
            stream.Add(Moved(characterStream[g + 3], right, bottom));
            stream.Add(Moved(characterStream[g + 4], left, bottom));
            stream.Add(Moved(characterStream[g + 5], left, top));
            cursor += w + (LetterSpacing * scale);
        }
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
                foreach (var region in regions)
                {
                    if (region.ColorIndex >= 0 && !colored.Contains(region.Id))
                    {
                        AddNumber(region, characterStream, stream);
                    }
                }
            }
        }

        mesh.AddTriangleStream(stream);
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

    private static float GlyphWidth(IReadOnlyList<Vertex> glyphs, int g) => MathF.Abs(glyphs[g].Position.X - glyphs[g + 1].Position.X) + 1f;

    private static float GlyphHeight(IReadOnlyList<Vertex> glyphs, int g) => MathF.Abs(glyphs[g].Position.Y - glyphs[g + 2].Position.Y) + 1f;

    private static Vertex Moved(Vertex v, float x, float y) => v with { Position = new Vector3(x, y, v.Position.Z) };
}
