using System.Diagnostics;
using System.Globalization;

namespace Tessaline.Bench.Sides;

/// <summary>
/// Runs the bare and the scene side of a window benchmark in their own processes, alternately, several rounds, and
/// prints the ratio of their median frames.
/// </summary>
internal static class SideBySide
{
    /// <summary>Frames at the start of each side's report left out of the figures.</summary>
    public const int WarmUpFrames = 60;

    /// <summary>Runs the comparison in a folder named after <paramref name="folderPrefix"/>; returns the exit code.</summary>
    /// <param name="summary">The line that describes the run, printed above the figures.</param>
    /// <param name="showLongest">Whether each round's line also gives its longest frame.</param>
    public static int Compare(SideOptions options, string bareSide, string sceneSide, string folderPrefix, string summary, bool showLongest)
    {
        var folder = Path.Combine(Path.GetTempPath(), folderPrefix + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        var bare = new List<double>();
        var scene = new List<double>();
        var sceneCpu = new List<double>();
        for (var r = 0; r < options.Rounds; r++)
        {
            foreach (var side in new[] { bareSide, sceneSide })
            {
                var csv = Path.Combine(folder, $"{side}-{r}.csv");
                if (!RunSide(side, options, csv))
                {
                    return 1;
                }

                var rows = Read(csv);
                var frameMs = rows.Select(x => x.Frame).ToList();
                (side == bareSide ? bare : scene).Add(Median(frameMs));
                if (side == sceneSide)
                {
                    sceneCpu.Add(Median(rows.Select(x => x.Cpu).ToList()));
                }

                var longest = showLongest ? $", longest {frameMs.Max():0.000} ms" : string.Empty;
                Console.WriteLine($"round {r + 1} {side}: median frame {Median(frameMs):0.000} ms{longest} over {frameMs.Count} frames");
            }
        }

        var ratio = Median(scene) / Median(bare);
        Console.WriteLine();
        Console.WriteLine(summary);
        Console.WriteLine($"bare Raylib median frame: {Median(bare):0.000} ms");
        Console.WriteLine($"scene median frame:       {Median(scene):0.000} ms (CPU {Median(sceneCpu):0.000} ms)");
        Console.WriteLine($"ratio scene / bare:       {ratio:0.000} (target at most 1.2)");
        Directory.Delete(folder, true);
        return 0;
    }

    /// <summary>The CPU and whole-frame milliseconds of a frame report, warm-up frames dropped.</summary>
    public static List<(double Cpu, double Frame)> Read(string csv) =>
        File.ReadAllLines(csv).Skip(1 + WarmUpFrames)
            .Select(l => l.Split(','))
            .Select(c => (double.Parse(c[1], CultureInfo.InvariantCulture), double.Parse(c[2], CultureInfo.InvariantCulture)))
            .ToList();

    /// <summary>The median of the values (sorting them in place); NaN when there are none.</summary>
    public static double Median(List<double> values)
    {
        if (values.Count == 0)
        {
            return double.NaN;
        }

        values.Sort();
        var mid = values.Count / 2;
        return values.Count % 2 == 1 ? values[mid] : (values[mid - 1] + values[mid]) / 2;
    }

    private static bool RunSide(string side, SideOptions options, string csv)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet");

        // Mesa's software rasterizer takes and frees large scratch blocks every frame; with glibc's default heap
        // trimming, whether those pages go back to the system between frames depends on the process's allocation
        // history, which alone moved the bare side's frame by 1.6x. A fixed top pad takes that out of both sides.
        if (options.PadHeap)
        {
            start.Environment["MALLOC_TOP_PAD_"] = "268435456";
        }

        if (Path.GetFileNameWithoutExtension(start.FileName) == "dotnet")
        {
            start.ArgumentList.Add(typeof(SideBySide).Assembly.Location);
        }

        var size = $"{options.Width}x{options.Height}";
        foreach (var a in new[] { side, "--size", size, "--frames", options.Frames.ToString(CultureInfo.InvariantCulture), "--report", csv })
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
}
