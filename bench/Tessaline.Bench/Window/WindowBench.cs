using Tessaline.Bench.Sides;

namespace Tessaline.Bench.Window;

/// <summary>
/// Frame time of a static 250,000-vertex picture drawn through the scene, against a bare Raylib program drawing the
/// same meshes in a window of the same size. Each side runs in its own process, alternately, several rounds.
/// </summary>
/// <remarks>
/// <c>window [--size WxH] [--frames N] [--rounds R] [--default-heap]</c> runs the comparison; <c>window-bare</c> and
/// <c>window-scene</c> (with <c>--report PATH</c> and <c>--screenshot PATH</c>) run one side and write its frame report.
/// </remarks>
public static class WindowBench
{
    /// <summary>Whether the arguments pick a window benchmark.</summary>
    public static bool Handles(string[] args) => args.Length > 0 && args[0] is "window" or "window-bare" or "window-scene";

    /// <summary>Runs the picked mode; returns the exit code.</summary>
    public static int Run(string[] args)
    {
        var options = SideOptions.Parse(args, allowDefaultHeap: true);
        if (options == null)
        {
            return 2;
        }

        switch (args[0])
        {
            case "window-bare":
                BareMeshProgram.Run(options.Width, options.Height, options.Frames, options.Screenshot).Write(options.Report ?? "bare.csv");
                return 0;
            case "window-scene":
                SceneMeshProgram.Run(options.Width, options.Height, options.Frames, options.Screenshot).Write(options.Report ?? "scene.csv");
                return 0;
            default:
                var summary = $"window {options.Width}x{options.Height}, {BenchGeometry.TotalVertices} vertices in {BenchGeometry.ChunkCount} meshes, " +
                    $"{options.Frames} frames ({SideBySide.WarmUpFrames} warm-up dropped), {options.Rounds} rounds, heap {(options.PadHeap ? "padded" : "default")}";
                return SideBySide.Compare(options, "window-bare", "window-scene", "tessaline-window-bench-", summary, showLongest: false);
        }
    }
}
