using System.Numerics;
using Quorvel.Platform;

namespace Tessaline.Bench.Window;

/// <summary>The static picture both window benchmarks draw: a grid of coloured quads split into meshes of 60,000 vertices.</summary>
internal static class BenchGeometry
{
    /// <summary>Vertices in the whole picture.</summary>
    public const int TotalVertices = 250_000;

    /// <summary>Vertices per mesh, as the picture code splits them.</summary>
    public const int ChunkVertices = 60_000;

    /// <summary>Quads per grid side: 250 x 250 quads of 4 vertices make 250,000 vertices.</summary>
    public const int Side = 250;

    /// <summary>The number of meshes the picture is split into.</summary>
    public static int ChunkCount => (TotalVertices + ChunkVertices - 1) / ChunkVertices;

    /// <summary>Fills one chunk's quads, laid over the rectangle (x0, y0)-(x1, y1).</summary>
    public static void FillChunk(Mesh mesh, int chunk, float x0, float y0, float x1, float y1)
    {
        var quadsPerChunk = ChunkVertices / 4;
        var first = chunk * quadsPerChunk;
        var last = System.Math.Min(Side * Side, first + quadsPerChunk);
        var cw = (x1 - x0) / Side;
        var ch = (y1 - y0) / Side;
        mesh.Reserve((last - first) * 4, (last - first) * 6);
        for (var q = first; q < last; q++)
        {
            var col = q % Side;
            var row = q / Side;
            var ax = x0 + (col * cw);
            var ay = y0 + (row * ch);

            // A small gap keeps quad edges visible, like region outlines.
            var bx = ax + (cw * 0.85f);
            var by = ay + (ch * 0.85f);
            var h = (uint)(q * 2654435761u);
            var color = new Color32((byte)(h >> 24), (byte)(h >> 16), (byte)(h >> 8));
            var a = mesh.AddVertex(new Vector3(ax, ay, 0f), color, Vector2.Zero);
            var b = mesh.AddVertex(new Vector3(bx, ay, 0f), color, Vector2.Zero);
            var c = mesh.AddVertex(new Vector3(bx, by, 0f), color, Vector2.Zero);
            var d = mesh.AddVertex(new Vector3(ax, by, 0f), color, Vector2.Zero);
            mesh.AddTriangle(a, b, c);
            mesh.AddTriangle(a, c, d);
        }
    }
}
