using Quorvel.Platform;
using Quorvel.Platform.Raylib;

namespace Tessaline.Bench.Window;

/// <summary>The measured side: the same picture as scene graphics under a UI root, drawn by the Raylib host.</summary>
internal static class SceneMeshProgram
{
    public static FrameReport Run(int width, int height, int frames, string? screenshot)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tessaline-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var options = new HostOptions { ResourcesPath = Path.Combine(folder, "Resources"), DataPath = Path.Combine(folder, "data") };
            using var host = new RaylibHost(options, new RaylibWindowOptions { Width = width, Height = height, TargetFps = 0, Audio = false });
            var root = new SceneObject("Root");
            root.AddComponent<UIRoot>();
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
        finally
        {
            try
            {
                Directory.Delete(folder, true);
            }
            catch (IOException)
            {
            }
        }
    }
}
