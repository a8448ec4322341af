using System.Diagnostics;
using Quorvel.Tessaline.Authoring.Levels;
using Quorvel.Tessaline.Authoring.Pipeline;

namespace Quorvel.Tessaline.Authoring.Vector;

/// <summary>Builds a picture from vector shapes: the planar partition, the style's cuts, then the level geometry.</summary>
internal static class VectorPipeline
{
    /// <summary>Whether a build in this style can keep the source's vector outlines.</summary>
    /// <remarks>The photo style smooths and clusters pixels, so it always goes through the pixel pipeline.</remarks>
    public static bool Supports(PictureStyle style) => style != PictureStyle.Photo;

    /// <summary>Builds the picture of shapes drawn on a canvas of the given size.</summary>
    public static LevelPicture Build(IReadOnlyList<VectorShape> shapes, int width, int height, BuildOptions options, Action<string, TimeSpan>? stage = null)
    {
        var clock = Stopwatch.StartNew();
        var pieces = PlanarPartition.Resolve(shapes, width, height);
        stage?.Invoke("partition", clock.Elapsed);
        clock.Restart();
        var styled = VectorStyles.Apply(pieces, width, height, options);
        stage?.Invoke("style", clock.Elapsed);
        return VectorBuilder.Build(styled, width, height, options, stage);
    }
}
