using System.Numerics;

namespace Quorvel.Tessaline.Authoring.Pipeline;

/// <summary>The rules the shaded and mosaic styles follow on pixels and on vector pieces alike, so both kinds of
/// picture look the same in either style.</summary>
internal static class StyleRules
{
    /// <summary>An area gets bands only when its widest inner distance reaches this many minimum region widths.</summary>
    public const double ShadedWidest = 3.2;

    /// <summary>A band is at least this many minimum region widths wide...</summary>
    public const double BandMinWidths = 2.2;

    /// <summary>... or this share of its area's widest inner distance, whichever is wider.</summary>
    public const double BandOfWidest = 0.42;

    /// <summary>The shadow band covers the rim past this share of the area's extent away from the light.</summary>
    public const double ShadowFrom = 0.12;

    /// <summary>The highlight band covers the rim past this share of the area's extent toward the light.</summary>
    public const double HighlightFrom = 0.45;

    /// <summary>The shadow tone's change of L*, and the factor on its chroma.</summary>
    public const float ShadowLightness = -15f;

    /// <inheritdoc cref="ShadowLightness"/>
    public const float ShadowChroma = 1.08f;

    /// <summary>The highlight tone's change of L*, and the factor on its chroma.</summary>
    public const float HighlightLightness = 13f;

    /// <inheritdoc cref="HighlightLightness"/>
    public const float HighlightChroma = 0.85f;

    /// <summary>The mosaic's seeds: one per square of a grid over the canvas, jittered within the square's middle
    /// 70 %, the squares sized so that about <see cref="BuildOptions.Cells"/> of them cover the painted area.</summary>
    public static Vector2[] MosaicSeeds(int width, int height, float paintedArea, BuildOptions options, out int columns, out int rows, out float spacing)
    {
        var cellsWanted = System.Math.Max(4, options.Cells);
        spacing = System.Math.Max(4f, MathF.Sqrt(paintedArea / cellsWanted));
        columns = System.Math.Max(1, (int)MathF.Ceiling(width / spacing));
        rows = System.Math.Max(1, (int)MathF.Ceiling(height / spacing));
        var random = new Random(options.Seed);
        var seeds = new Vector2[columns * rows];
        for (var gy = 0; gy < rows; gy++)
        {
            for (var gx = 0; gx < columns; gx++)
            {
                seeds[(gy * columns) + gx] = new Vector2((gx + 0.15f + (0.7f * random.NextSingle())) * spacing, (gy + 0.15f + (0.7f * random.NextSingle())) * spacing);
            }
        }

        return seeds;
    }
}
