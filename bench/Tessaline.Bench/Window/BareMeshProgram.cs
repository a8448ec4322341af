using System.Diagnostics;
using System.Numerics;
using Quorvel.Platform.Raylib;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Tessaline.Bench.Window;

/// <summary>The baseline: a bare Raylib program drawing the bench picture as GPU meshes, nothing else per frame.</summary>
internal static class BareMeshProgram
{
    public static FrameReport Run(int width, int height, int frames, string? screenshot)
    {
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        Rl.SetConfigFlags(ConfigFlags.ResizableWindow);
        Rl.InitWindow(width, height, "bare mesh baseline");
        Rl.SetTargetFPS(0);

        // The same vertices as the scene's graphics, in screen pixels with the canvas's upward y.
        var meshes = new Raylib_cs.Mesh[BenchGeometry.ChunkCount];
        var cpu = new Quorvel.Platform.Mesh();
        for (var i = 0; i < meshes.Length; i++)
        {
            cpu.Clear();
            BenchGeometry.FillChunk(cpu, i, 0, height, width, 0);
            var m = new Raylib_cs.Mesh { VertexCount = cpu.VertexCount, TriangleCount = cpu.IndexCount / 3 };
            m.AllocVertices();
            m.AllocTexCoords();
            m.AllocColors();
            m.AllocIndices();
            cpu.Positions.CopyTo(m.VerticesAs<Vector3>());
            cpu.Uvs.CopyTo(m.TexCoordsAs<Vector2>());
            cpu.Colors.CopyTo(m.ColorsAs<Quorvel.Platform.Color32>());
            cpu.Indices.CopyTo(m.IndicesAs<ushort>());
            Rl.UploadMesh(ref m, false);
            meshes[i] = m;
        }

        var material = Rl.LoadMaterialDefault();
        var report = new FrameReport();
        for (var f = 0; f < frames && !Rl.WindowShouldClose(); f++)
        {
            var start = Stopwatch.GetTimestamp();
            Rl.BeginDrawing();
            Rl.ClearBackground(Color.Black);
            Rlgl.DisableBackfaceCulling();
            foreach (var m in meshes)
            {
                Rl.DrawMesh(m, material, Matrix4x4.Identity);
            }

            var submitted = Stopwatch.GetTimestamp();
            if (screenshot != null && f == frames - 1)
            {
                Rlgl.DrawRenderBatchActive();
                var image = Rl.LoadImageFromScreen();
                Rl.ExportImage(image, screenshot);
                Rl.UnloadImage(image);
            }

            Rl.EndDrawing();
            var end = Stopwatch.GetTimestamp();
            report.Add((submitted - start) * 1000.0 / Stopwatch.Frequency, (end - start) * 1000.0 / Stopwatch.Frequency);
        }

        foreach (var m in meshes)
        {
            Rl.UnloadMesh(m);
        }

        Rl.CloseWindow();
        return report;
    }
}
