using System.Diagnostics;
using System.Numerics;
using Quorvel.Platform.Raylib;
using Raylib_cs;
using Tessaline.Bench.Sides;
using Rl = Raylib_cs.Raylib;

namespace Tessaline.Bench.Window;

/// <summary>The baseline: a bare Raylib program drawing the bench picture as GPU meshes, nothing else per frame.</summary>
internal static class BareMeshProgram
{
    public static FrameReport Run(int width, int height, int frames, string? screenshot)
    {
        BareRaylib.OpenWindow(width, height, "bare mesh baseline", resizable: true);

        // The same vertices as the scene's graphics, in screen pixels with the canvas's upward y.
        var meshes = new Raylib_cs.Mesh[BenchGeometry.ChunkCount];
        var cpu = new Quorvel.Platform.Mesh();
        for (var i = 0; i < meshes.Length; i++)
        {
            cpu.Clear();
            BenchGeometry.FillChunk(cpu, i, 0, height, width, 0);
            meshes[i] = BareRaylib.Upload(cpu.Positions, cpu.Uvs, cpu.Colors, cpu.Indices);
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

            BareRaylib.EndFrame(report, start, f == frames - 1 ? screenshot : null);
        }

        BareRaylib.Close(meshes);
        return report;
    }
}
