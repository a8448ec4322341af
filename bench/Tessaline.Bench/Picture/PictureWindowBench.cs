using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Quorvel.Platform;
using Quorvel.Platform.Raylib;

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
    private const int WarmUpFrames = 60;

    /// <summary>Whether the arguments pick this benchmark.</summary>
    public static bool Handles(string[] args) => args.Length > 0 && args[0] is "picture-window" or "picture-bare" or "picture-scene" or "picture-colouring";

    /// <summary>Runs the picked mode; returns the exit code.</summary>
    public static int Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var width = 540;
        var height = 960;
        var frames = 600;
        var rounds = 3;
        string? report = null;
        string? screenshot = null;
        for (var i = 1; i + 1 < args.Length; i += 2)
        {
            var value = args[i + 1];
            switch (args[i])
            {
                case "--size":
                    var parts = value.Split('x');
                    width = int.Parse(parts[0], CultureInfo.InvariantCulture);
                    height = int.Parse(parts[1], CultureInfo.InvariantCulture);
                    break;
                case "--frames":
                    frames = int.Parse(value, CultureInfo.InvariantCulture);
                    break;
                case "--rounds":
                    rounds = int.Parse(value, CultureInfo.InvariantCulture);
                    break;
                case "--screenshot":
                    screenshot = value;
                    break;
                case "--report":
                    report = value;
                    break;
                default:
                    Console.Error.WriteLine("unknown option: " + args[i]);
                    return 2;
            }
        }

        switch (args[0])
        {
            case "picture-bare":
                PictureBareProgram.Run(width, height, frames, screenshot).Write(report ?? "bare.csv");
                return 0;
            case "picture-scene":
                RunScene(width, height, frames, screenshot).Write(report ?? "scene.csv");
                return 0;
            case "picture-colouring":
                return RunColouring(width, height, frames, report);
            default:
                return Compare(width, height, frames, rounds);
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
        var folder = Path.Combine(Path.GetTempPath(), "tessaline-picture-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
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

            var options = new HostOptions { ResourcesPath = Path.Combine(AppContext.BaseDirectory, "Resources"), DataPath = Path.Combine(folder, "data") };
            using var host = new RaylibHost(options, new RaylibWindowOptions { Width = width, Height = height, TargetFps = 0, Audio = false, Input = script });
            BenchPicture.BuildView(host.Scene, BenchPicture.Level());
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

    // Colours a region of the selected colour every tenth frame through real clicks and compares the longest frame
    // with the median one.
    private static int RunColouring(int width, int height, int frames, string? report)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tessaline-picture-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var script = new ScriptedInput();
            var options = new HostOptions { ResourcesPath = Path.Combine(AppContext.BaseDirectory, "Resources"), DataPath = Path.Combine(folder, "data") };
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
            for (var f = WarmUpFrames; f + 10 < frames && taps < targets.Count; f += 10)
            {
                var r = targets[taps++];
                var screen = container.LocalToScreen(new Vector2(r.Bounds.MinX + 13 - half.X, r.Bounds.MinY + 8 - half.Y));
                script.At(f, s => s.Click(screen));
            }

            host.Report = new FrameReport();
            host.Run(frames);
            var csv = report ?? Path.Combine(folder, "colouring.csv");
            host.Report.Write(csv);
            var frameMs = Read(csv).Select(x => x.Frame).ToList();
            var coloured = level.LevelSaveData.ColoredRegions.Count;
            var median = Median([.. frameMs]);
            Console.WriteLine($"window {width}x{height}, {frames} frames, {taps} taps, {coloured} regions coloured");
            Console.WriteLine($"median frame {median:0.000} ms, longest {frameMs.Max():0.000} ms, ratio {frameMs.Max() / median:0.000} (target at most 2)");
            return coloured == taps ? 0 : 1;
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

    private static int Compare(int width, int height, int frames, int rounds)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tessaline-picture-window-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        var bare = new List<double>();
        var scene = new List<double>();
        var sceneCpu = new List<double>();
        for (var r = 0; r < rounds; r++)
        {
            foreach (var side in new[] { "picture-bare", "picture-scene" })
            {
                var csv = Path.Combine(folder, $"{side}-{r}.csv");
                if (!RunSide(side, width, height, frames, csv))
                {
                    return 1;
                }

                var rows = Read(csv);
                var frameMs = rows.Select(x => x.Frame).ToList();
                (side == "picture-bare" ? bare : scene).Add(Median(frameMs));
                if (side == "picture-scene")
                {
                    sceneCpu.Add(Median(rows.Select(x => x.Cpu).ToList()));
                }

                Console.WriteLine($"round {r + 1} {side}: median frame {Median(frameMs):0.000} ms, longest {frameMs.Max():0.000} ms over {frameMs.Count} frames");
            }
        }

        var ratio = Median(scene) / Median(bare);
        Console.WriteLine();
        Console.WriteLine($"window {width}x{height}, {BenchPicture.RegionCount} regions, {BenchPicture.TotalVertices} region vertices, {frames} frames ({WarmUpFrames} warm-up dropped), {rounds} rounds");
        Console.WriteLine($"bare Raylib median frame: {Median(bare):0.000} ms");
        Console.WriteLine($"scene median frame:       {Median(scene):0.000} ms (CPU {Median(sceneCpu):0.000} ms)");
        Console.WriteLine($"ratio scene / bare:       {ratio:0.000} (target at most 1.2)");
        Directory.Delete(folder, true);
        return 0;
    }

    private static bool RunSide(string side, int width, int height, int frames, string csv)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet");
        if (Path.GetFileNameWithoutExtension(start.FileName) == "dotnet")
        {
            start.ArgumentList.Add(typeof(PictureWindowBench).Assembly.Location);
        }

        foreach (var a in new[] { side, "--size", $"{width}x{height}", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--report", csv })
        {
            start.ArgumentList.Add(a);
        }

        // As in the platform's window bench: a fixed heap top pad keeps Mesa's per-frame scratch blocks from being
        // trimmed and refetched differently in the two processes (see bench/README.md).
        start.Environment["MALLOC_TOP_PAD_"] = "268435456";
        using var process = Process.Start(start);
        if (process == null)
        {
            Console.Error.WriteLine("could not start " + side);
            return false;
        }

        process.WaitForExit();
        if (process.ExitCode != 0 || !File.Exists(csv))
        {
            Console.Error.WriteLine($"{side} failed (exit {process.ExitCode})");
            return false;
        }

        return true;
    }

    private static List<(double Cpu, double Frame)> Read(string csv) =>
        File.ReadAllLines(csv).Skip(1 + WarmUpFrames)
            .Select(l => l.Split(','))
            .Select(c => (double.Parse(c[1], CultureInfo.InvariantCulture), double.Parse(c[2], CultureInfo.InvariantCulture)))
            .ToList();

    private static double Median(List<double> values)
    {
        if (values.Count == 0)
        {
            return double.NaN;
        }

        values.Sort();
        var mid = values.Count / 2;
        return values.Count % 2 == 1 ? values[mid] : (values[mid - 1] + values[mid]) / 2;
    }
}
