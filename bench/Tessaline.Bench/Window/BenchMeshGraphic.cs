using Quorvel.Platform;

namespace Tessaline.Bench.Window;

/// <summary>A scene graphic holding one chunk of the bench picture over its rectangle.</summary>
public sealed class BenchMeshGraphic : Graphic
{
    /// <summary>Which chunk of the picture this graphic holds.</summary>
    public int Chunk { get; set; }

    /// <inheritdoc/>
    protected override void OnPopulateMesh(Mesh mesh)
    {
        var r = RectT.Rect;
        BenchGeometry.FillChunk(mesh, Chunk, r.XMin, r.YMin, r.XMax, r.YMax);
    }
}
