/*
 * Draws the bench picture through the scene: one stretched graphic per chunk under a UI root, run
 * by a Raylib host whose frame report is returned.
 */
using Quorvel.Platform;
using Quorvel.Platform.Raylib;
using Tessaline.Bench.Sides;

namespace Tessaline.Bench.Window;

/// <summary>The measured side: the same picture as scene graphics under a UI root, drawn by the Raylib host.</summary>
internal static class SceneMeshProgram
{
    public static FrameReport Run(int width, int height, int frames, string? screenshot)
    {
        using var folder = new BenchFolder("tessaline-bench-");
        var options = new HostOptions { ResourcesPath = Path.Combine(folder.Path, "Resources"), DataPath = Path.Combine(folder.Path, "data") };
        using var host = new RaylibHost(options, new RaylibWindowOptions { Width = width, Height = height, TargetFps = 0, Audio = false });
        var root = new SceneObject("Root");
        root.AddComponent<UIRoot>();
        // 250,000 vertices at 60,000 per chunk give five parts, the last with 10,000. Each part
        // stretches over the root because FillChunk places its quads within the whole grid's
        // rectangle.
        for (var i = 0; i < BenchGeometry.ChunkCount; i++)
        {
            var part = new SceneObject("Picture" + i);
            part.AddComponent<UIRect>().Stretch();
            part.AddComponent<BenchMeshGraphic>().Chunk = i;
            part.SetParent(root);
        }

        host.Scene.Add(root);
        host.Report = new FrameReport();
        host.Run(frames, screenshot);
        return host.Report;
    }
}
