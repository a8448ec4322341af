namespace Quorvel.Tessaline.Authoring.Pipeline;

/// <summary>Settings of one picture build.</summary>
internal sealed record BuildOptions
{
    /// <summary>The most palette entries.</summary>
    public int Colors { get; init; } = 24;

    /// <summary>The longer side in pixels (raster images are scaled down to it, SVG is drawn at it).</summary>
    public int Size { get; init; } = 1024;

    /// <summary>Regions of fewer pixels are merged into a neighbour; 0 picks a value from the picture size.</summary>
    public int MinArea { get; init; }

    /// <summary>Width in pixels of the outline gap between regions; negative picks a value from the size.</summary>
    public float Gap { get; init; } = -1f;

    /// <summary>Largest distance in pixels an outline may move when simplified.</summary>
    public float Simplify { get; init; } = 1.0f;

    /// <summary>How areas are cut into regions.</summary>
    public PictureStyle Style { get; init; } = PictureStyle.Flat;

    /// <summary>The number of mosaic cells over the painted part of the image.</summary>
    public int Cells { get; init; } = 400;

    /// <summary>The seed of the mosaic's cell layout.</summary>
    public int Seed { get; init; }

    /// <summary>Whether near-white may be paint (a white subject); otherwise near-white areas stay unpainted paper.</summary>
    public bool White { get; init; }

    /// <summary>The interior distance in pixels a colourable region needs so that its number fits and it can be tapped.</summary>
    /// <remarks>The number square is inscribed in the circle left after the outline inset and the simplification.</remarks>
    public float EffectiveMinWidth(int width, int height)
    {
        var side = System.Math.Max(Levels.Playability.MinNumberSize, Levels.Playability.MinSide(width, height));
        return (side / MathF.Sqrt(2f)) + 0.71f - 0.5f + (EffectiveGap(width, height) / 2f) + (Simplify / 2f) + 0.3f;
    }

    /// <summary>The minimum area this build uses for a picture of the given size.</summary>
    public int EffectiveMinArea(int width, int height) =>
        MinArea > 0 ? MinArea : System.Math.Max(12, (int)((long)width * height / 15000));

    /// <summary>The gap this build uses for a picture of the given size.</summary>
    public float EffectiveGap(int width, int height) =>
        Gap >= 0 ? Gap : System.Math.Max(0.8f, System.Math.Max(width, height) / 500f);
}
