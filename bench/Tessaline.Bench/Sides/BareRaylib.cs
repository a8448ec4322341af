using System.Diagnostics;
using System.Numerics;
using Quorvel.Platform.Raylib;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Tessaline.Bench.Sides;

/// <summary>What the bare Raylib baselines share: the window, mesh upload, the timed end of a frame, and closing.</summary>
internal static class BareRaylib
{
    /// <summary>Opens the window with no frame cap and only warnings logged.</summary>
    public static void OpenWindow(int width, int height, string title, bool resizable)
    {
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        if (resizable)
        {
            Rl.SetConfigFlags(ConfigFlags.ResizableWindow);
        }

        Rl.InitWindow(width, height, title);
        Rl.SetTargetFPS(0);
    }

    /// <summary>A GPU mesh holding a copy of the vertices and triangles.</summary>
    public static Raylib_cs.Mesh Upload(
        ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Quorvel.Platform.Color32> colors, ReadOnlySpan<ushort> indices)
    {
        var m = new Raylib_cs.Mesh { VertexCount = positions.Length, TriangleCount = indices.Length / 3 };
        m.AllocVertices();
        m.AllocTexCoords();
        m.AllocColors();
        m.AllocIndices();
        positions.CopyTo(m.VerticesAs<Vector3>());
        uvs.CopyTo(m.TexCoordsAs<Vector2>());
        colors.CopyTo(m.ColorsAs<Quorvel.Platform.Color32>());
        indices.CopyTo(m.IndicesAs<ushort>());
        Rl.UploadMesh(ref m, false);
        return m;
    }

    /// <summary>
    /// Ends a frame begun at timestamp <paramref name="start"/> once its draws are submitted, taking the screenshot
    /// first when one is due, and adds its CPU and whole-frame times to the report.
    /// </summary>
    public static void EndFrame(FrameReport report, long start, string? screenshot)
    {
        var submitted = Stopwatch.GetTimestamp();
        if (screenshot != null)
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

    /// <summary>Frees the meshes and closes the window.</summary>
    public static void Close(IEnumerable<Raylib_cs.Mesh> meshes)
    {
        foreach (var m in meshes)
        {
            Rl.UnloadMesh(m);
        }

        Rl.CloseWindow();
    }
}
