using System.Diagnostics;
using System.Globalization;
using Quorvel.Platform.Raylib;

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
    private const int WarmUpFrames = 60;

    /// <summary>Whether the arguments pick a window benchmark.</summary>
    public static bool Handles(string[] args) => args.Length > 0 && args[0] is "window" or "window-bare" or "window-scene";

    /// <summary>Runs the picked mode; returns the exit code.</summary>
    public static int Run(string[] args)
    {
        var width = 540;
        var height = 960;
        var frames = 600;
        var rounds = 3;
        string? report = null;
        string? screenshot = null;
        var padHeap = true;
        for (var i = 1; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : string.Empty;
            switch (args[i])
            {
                case "--size":
                    var parts = value.Split('x');
                    width = int.Parse(parts[0], CultureInfo.InvariantCulture);
                    height = int.Parse(parts[1], CultureInfo.InvariantCulture);
                    i++;
                    break;
                case "--frames":
                    frames = int.Parse(value, CultureInfo.InvariantCulture);
                    i++;
                    break;
                case "--rounds":
                    rounds = int.Parse(value, CultureInfo.InvariantCulture);
                    i++;
                    break;
                case "--default-heap":
                    padHeap = false;
                    break;
                case "--screenshot":
                    screenshot = value;
                    i++;
                    break;
                case "--report":
                    report = value;
                    i++;
                    break;
                default:
                    Console.Error.WriteLine("unknown option: " + args[i]);
                    return 2;
            }
        }

        switch (args[0])
        {
            case "window-bare":
                BareMeshProgram.Run(width, height, frames, screenshot).Write(report ?? "bare.csv");
                return 0;
            case "window-scene":
                SceneMeshProgram.Run(width, height, frames, screenshot).Write(report ?? "scene.csv");
                return 0;
            default:
                return Compare(width, height, frames, rounds, padHeap);
        }
    }

    private static int Compare(int width, int height, int frames, int rounds, bool padHeap)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tessaline-window-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        var bare = new List<double>();
        var scene = new List<double>();
        var sceneCpu = new List<double>();
        for (var r = 0; r < rounds; r++)
        {
            foreach (var side in new[] { "window-bare", "window-scene" })
            {
                var csv = Path.Combine(folder, $"{side}-{r}.csv");
                if (!RunSide(side, width, height, frames, csv, padHeap))
                {
                    return 1;
                }

                var rows = Read(csv);
                var frameMs = rows.Select(x => x.Frame).ToList();
                (side == "window-bare" ? bare : scene).Add(Median(frameMs));
                if (side == "window-scene")
                {
                    sceneCpu.Add(Median(rows.Select(x => x.Cpu).ToList()));
                }

                Console.WriteLine($"round {r + 1} {side}: median frame {Median(frameMs):0.000} ms over {frameMs.Count} frames");
            }
        }

        var ratio = Median(scene) / Median(bare);
        Console.WriteLine();
        Console.WriteLine($"window {width}x{height}, {BenchGeometry.TotalVertices} vertices in {BenchGeometry.ChunkCount} meshes, {frames} frames ({WarmUpFrames} warm-up dropped), {rounds} rounds, heap {(padHeap ? "padded" : "default")}");
        Console.WriteLine($"bare Raylib median frame: {Median(bare):0.000} ms");
        Console.WriteLine($"scene median frame:       {Median(scene):0.000} ms (CPU {Median(sceneCpu):0.000} ms)");
        Console.WriteLine($"ratio scene / bare:       {ratio:0.000} (target at most 1.2)");
        Directory.Delete(folder, true);
        return 0;
    }

    private static bool RunSide(string side, int width, int height, int frames, string csv, bool padHeap)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet");

        // Mesa's software rasterizer takes and frees large scratch blocks every frame; with glibc's default heap
        // trimming, whether those pages go back to the system between frames depends on the process's allocation
        // history, which alone moved the bare side's frame by 1.6x. A fixed top pad takes that out of both sides.
        if (padHeap)
        {
            start.Environment["MALLOC_TOP_PAD_"] = "268435456";
        }

        if (Path.GetFileNameWithoutExtension(start.FileName) == "dotnet")
        {
            start.ArgumentList.Add(typeof(WindowBench).Assembly.Location);
        }

        foreach (var a in new[] { side, "--size", $"{width}x{height}", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--report", csv })
        {
            start.ArgumentList.Add(a);
        }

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
