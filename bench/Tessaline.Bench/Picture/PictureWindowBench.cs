using System.Numerics;
using Quorvel.Platform;
using Quorvel.Platform.Raylib;
using Tessaline.Bench.Sides;

namespace Tessaline.Bench.Picture;

/// <summary>
/// Frame time while panning and zooming the 250,000-vertex bench picture in the colouring view, against a bare
/// Raylib program drawing the same meshes with the same kind of motion. Each side runs in its own process,
/// alternately, several rounds.
/// </summary>
/// <remarks>
/// <c>picture-window [--size WxH] [--frames N] [--rounds R]</c> runs the comparison; <c>picture-bare</c> and
/// <c>picture-scene</c> (with <c>--report PATH</c> and <c>--screenshot PATH</c>) run one side. The scene side pans
/// and zooms through the real input path: a scripted mouse drag in circles and wheel notches in and out.
/// </remarks>
public static class PictureWindowBench
{
    /// <summary>Whether the arguments pick this benchmark.</summary>
    public static bool Handles(string[] args) => args.Length > 0 && args[0] is "picture-window" or "picture-bare" or "picture-scene" or "picture-colouring";

    /// <summary>Runs the picked mode; returns the exit code.</summary>
    public static int Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var options = SideOptions.Parse(args, allowDefaultHeap: false);
        if (options == null)
        {
            return 2;
        }

        switch (args[0])
        {
            case "picture-bare":
                PictureBareProgram.Run(options.Width, options.Height, options.Frames, options.Screenshot).Write(options.Report ?? "bare.csv");
                return 0;
            case "picture-scene":
                RunScene(options.Width, options.Height, options.Frames, options.Screenshot).Write(options.Report ?? "scene.csv");
                return 0;
            case "picture-colouring":
                return RunColouring(options.Width, options.Height, options.Frames, options.Report);
            default:
                var summary = $"window {options.Width}x{options.Height}, {BenchPicture.RegionCount} regions, {BenchPicture.TotalVertices} region vertices, " +
                    $"{options.Frames} frames ({SideBySide.WarmUpFrames} warm-up dropped), {options.Rounds} rounds";
                return SideBySide.Compare(options, "picture-bare", "picture-scene", "tessaline-picture-window-bench-", summary, showLongest: true);
        }
    }

    /// <summary>The zoom and pan of the bare side at a frame: the motion the scripted input gives the scene side.</summary>
    internal static (float Zoom, Vector2 Pan) Motion(int frame)
    {
        var zoom = 2.3f * MathF.Pow(1.15f, (frame / 60 % 2 == 0) ? 0f : 1f);
        var angle = frame * 0.05f;
        return (zoom, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 100f);
    }

    private static FrameReport RunScene(int width, int height, int frames, string? screenshot)
    {
        using var folder = new BenchFolder("tessaline-picture-bench-");
        var script = new ScriptedInput();
        var centre = new Vector2(width / 2f, height * 370f / 960f);

        // Zoom in six notches, then drag in circles with a wheel notch in or out every 60 frames.
        script.Move(centre).Scroll(new Vector2(0f, 6f)).NextFrame().Down(centre).NextFrame();
        for (var f = 2; f < frames; f++)
        {
            var angle = f * 0.05f;
            script.Move(centre + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 100f));
            if (f % 60 == 0)
            {
                script.Scroll(new Vector2(0f, f / 60 % 2 == 1 ? 1f : -1f));
            }

            script.NextFrame();
        }

        var options = new HostOptions { ResourcesPath = Path.Combine(AppContext.BaseDirectory, "Resources"), DataPath = Path.Combine(folder.Path, "data") };
        using var host = new RaylibHost(options, new RaylibWindowOptions { Width = width, Height = height, TargetFps = 0, Audio = false, Input = script });
        BenchPicture.BuildView(host.Scene, BenchPicture.Level());
        host.Report = new FrameReport();
        host.Run(frames, screenshot);
        return host.Report;
    }

    // Colours a region of the selected colour every tenth frame through real clicks and compares the longest frame
    // with the median one.
    private static int RunColouring(int width, int height, int frames, string? report)
    {
        using var folder = new BenchFolder("tessaline-picture-bench-");
        var script = new ScriptedInput();
        var options = new HostOptions { ResourcesPath = Path.Combine(AppContext.BaseDirectory, "Resources"), DataPath = Path.Combine(folder.Path, "data") };
        using var host = new RaylibHost(options, new RaylibWindowOptions { Width = width, Height = height, TargetFps = 0, Audio = false, Input = script });
        var level = BenchPicture.Level();
        var area = BenchPicture.BuildView(host.Scene, level);

        // What the game screen does with a tap: colour 0 is selected by Setup.
        area.OnPixelClicked = (x, y) =>
        {
            if (Quorvel.Tessaline.GameManager.Instance!.TryColorRegion(x, y, 0, out _, out _, out _))
            {
                area.NotifyRegionColored();
            }
        };
        host.RunFrame();
        var container = area.PictureContainer!;
        var half = container.SizeDelta / 2f;
        var targets = level.LevelFileData!.Regions.Where(r => r.ColorIndex == 0).ToList();
        var taps = 0;
        for (var f = SideBySide.WarmUpFrames; f + 10 < frames && taps < targets.Count; f += 10)
        {
            var r = targets[taps++];
            var screen = container.LocalToScreen(new Vector2(r.Bounds.MinX + 13 - half.X, r.Bounds.MinY + 8 - half.Y));
            script.At(f, s => s.Click(screen));
        }

        host.Report = new FrameReport();
        host.Run(frames);
        var csv = report ?? Path.Combine(folder.Path, "colouring.csv");
        host.Report.Write(csv);
        var frameMs = SideBySide.Read(csv).Select(x => x.Frame).ToList();
        var coloured = level.LevelSaveData.ColoredRegions.Count;
        var median = SideBySide.Median([.. frameMs]);
        Console.WriteLine($"window {width}x{height}, {frames} frames, {taps} taps, {coloured} regions coloured");
        Console.WriteLine($"median frame {median:0.000} ms, longest {frameMs.Max():0.000} ms, ratio {frameMs.Max() / median:0.000} (target at most 2)");
        return coloured == taps ? 0 : 1;
    }
}
