using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quorvel.Platform;

namespace Tessaline.Bench.Platform;

/// <summary>Marking a 250,000-vertex graphic dirty and rebuilding it, against writing as many vertices into a flat array.</summary>
/// <remarks>
/// A mesh holds at most 65,535 vertices, so the graphic is five 50,000-vertex parts under one rectangle, as the
/// picture code splits large pictures. Each part writes a grid of vertices and one triangle per vertex.
/// </remarks>
[MemoryDiagnoser]
public class MeshRebuildBench
{
    /// <summary>Vertices in the whole graphic.</summary>
    public const int TotalVertices = 250_000;

    private const int Parts = 5;
    private const int PerPart = TotalVertices / Parts;

    private readonly Vertex[] flat = new Vertex[TotalVertices];
    private readonly List<GridPart> parts = [];
    private string dir = "";
    private HeadlessHost? host;

    /// <summary>Builds the scene and warms every mesh.</summary>
    [GlobalSetup]
    public void Setup()
    {
        dir = Directory.CreateTempSubdirectory("tess-bench-").FullName;
        host = new HeadlessHost(new HostOptions { DataPath = dir, ResourcesPath = dir });
        var root = host.Scene.CreateObject("Root");
        root.AddComponent<UIRect>();
        root.AddComponent<UIRoot>();
        for (var i = 0; i < Parts; i++)
        {
            var o = new SceneObject("part" + i);
            o.AddComponent<UIRect>().Stretch();
            parts.Add(o.AddComponent<GridPart>());
            o.SetParent(root);
        }

        host.StepFrames(2);
    }

    /// <summary>Frees the host.</summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        host?.Dispose();
        Directory.Delete(dir, true);
    }

    /// <summary>The same vertices written into one flat array.</summary>
    [Benchmark(Baseline = true)]
    public int FlatArrayWrite()
    {
        var color = new Color32(200, 100, 50, 255);
        var n = 0;
        for (var p = 0; p < Parts; p++)
        {
            for (var i = 0; i < PerPart; i++)
            {
                flat[n++] = new Vertex(GridPart.Position(p, i), color, GridPart.Uv(i));
            }
        }

        return n;
    }

    /// <summary>Every part marked dirty, then the UI's layout stage rebuilds them.</summary>
    [Benchmark]
    public int DirtyRebuild()
    {
        foreach (var part in parts)
        {
            part.SetDirty();
        }

        host!.UI.RunLayout();
        return parts[0].Mesh.VertexCount;
    }

    /// <summary>A mesh graphic writing a grid of vertices and one triangle per vertex.</summary>
    public sealed class GridPart : Graphic
    {
        private static int next;
        private readonly int part = next++ % Parts;

        /// <summary>The position of vertex i of a part.</summary>
        public static Vector3 Position(int part, int i) => new(i % 250, (i / 250) + (part * 200), 0f);

        /// <summary>The UV of vertex i.</summary>
        public static Vector2 Uv(int i) => new((i % 250) / 250f, (i / 250) / 200f);

        /// <inheritdoc/>
        protected override void OnPopulateMesh(Mesh mesh)
        {
            var color = new Color32(200, 100, 50, 255);
            mesh.Reserve(PerPart, PerPart * 3);
            for (var i = 0; i < PerPart; i++)
            {
                mesh.AddVertex(Position(part, i), color, Uv(i));
            }

            for (var i = 0; i + 2 < PerPart; i++)
            {
                mesh.AddTriangle(i, i + 1, i + 2);
            }
        }
    }
}
