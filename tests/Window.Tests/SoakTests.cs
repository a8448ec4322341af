/*
 * Plays a seeded random input script in the game's window and checks that the process ends
 * cleanly. The test picks the largest level file, has Script write the whole input up front, and
 * runs the game at 60 frames a second while a callback samples its resident memory through Rss.
 * Exit code and output decide pass or fail. Frame times and memory growth are only worked out and
 * reported, so a slow or growing run still passes.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Window.Tests;

/// <summary>Random play in the window on the largest shipped picture: clicks, drags, wheel turns, keys and resizes.</summary>
/// <remarks>
/// TESSALINE_SOAK_FRAMES sets the length (600 frames by default; the reliability command plays 36,000, ten minutes at
/// 60 frames a second). The test fails on an error or a crash; the figures (memory from minute 2 to the end, frame
/// times against the median) go to the file named by TESSALINE_RELIABILITY_REPORT.
/// </remarks>
public sealed class SoakTests : IDisposable
{
    private readonly TempFolder folder = new("tessaline-soak");

    public void Dispose() => folder.Dispose();

    [WindowFact]
    public void RandomPlayOnTheLargestPictureEndsCleanly()
    {
        // An unset or unparsable value falls back to 600 frames.
        var frames = int.TryParse(Environment.GetEnvironmentVariable("TESSALINE_SOAK_FRAMES"), CultureInfo.InvariantCulture, out var n) ? n : 600;
        var levels = Path.Combine(AppContext.BaseDirectory, "Resources", "Levels");
        // The level name is the file name without its suffix, so "cat_bytes.bytes" becomes "cat".
        var largest = new DirectoryInfo(levels).GetFiles("*_bytes.bytes").MaxBy(f => f.Length)!.Name[..^"_bytes.bytes".Length];
        var script = Path.Combine(folder.Path, "soak.txt");
        // The fixed seed gives the same script for the same frame count, so a failing run can be
        // repeated.
        File.WriteAllText(script, Script(new Random(7), frames));
        var csv = Path.Combine(folder.Path, "frames.csv");
        var memory = new List<(double Seconds, long Bytes)>();
        // The time limit is a minute plus one second per 20 frames: 90 s for 600 frames, 1860 s
        // for 36,000, which take 600 s at full speed.
        var (code, output) = GameProcess.Run(
            TimeSpan.FromSeconds(60 + (frames / 20)),
            process =>
            {
                var watch = Stopwatch.StartNew();
                // WaitForExit returns false after two seconds while the game still runs, which
                // paces the samples and ends the loop once it exits.
                while (!process.WaitForExit(2000))
                {
                    if (Rss(process.Id) is { } rss)
                    {
                        memory.Add((watch.Elapsed.TotalSeconds, rss));
                    }
                }
            },
            (IReadOnlyDictionary<string, string?>?)null,
            null,
            "--scene", "colouring", "--level", largest, "--fps", "60", "--frames", frames.ToString(CultureInfo.InvariantCulture),
            "--input", script, "--frame-report", csv, "--data-dir", Path.Combine(folder.Path, "data"));

        Assert.True(code == 0, output);
        Assert.DoesNotContain(output.Split('\n'), l => l.StartsWith("error: ", StringComparison.Ordinal));
        Assert.DoesNotContain("Exception", output, StringComparison.Ordinal);

        // Skips the header row and the first 120 frames, two seconds at full speed, so start-up
        // does not skew the figures. The third column is the frame time; the run must leave rows
        // after the skip.
        var times = File.ReadAllLines(csv).Skip(1 + 120).Select(l => double.Parse(l.Split(',')[2], CultureInfo.InvariantCulture)).ToArray();
        var median = times.Order().ElementAt(times.Length / 2);
        // A default run lasts about ten seconds, so this list stays empty and the report says
        // memory was not sampled.
        var warm = memory.Where(m => m.Seconds >= 120).ToList();
        // Growth compares the last warm sample with the first: 200 MB rising to 210 MB gives 0.05,
        // reported as 5.0 %. With fewer than two samples there is nothing to compare.
        var growth = warm.Count > 1 ? (warm[^1].Bytes / (double)warm[0].Bytes) - 1 : double.NaN;
        KillTests.Report(string.Create(CultureInfo.InvariantCulture, $"soak: {frames} frames on {largest} in the window, exit 0, no error or exception; " +
            $"frame median {median:F2} ms, longest {times.Max():F2} ms ({times.Max() / median:F2} x the median), {times.Count(t => t > 4 * median)} frames over 4 x the median; " +
            $"resident memory {(warm.Count > 1 ? $"{warm[0].Bytes >> 20} MB at {warm[0].Seconds:F0} s, {warm[^1].Bytes >> 20} MB at {warm[^1].Seconds:F0} s ({growth * 100:F1} % growth)" : "not sampled past minute 2")}"));
    }

    // One action every few frames; Escape (which leaves the colouring scene) is never pressed.
    private static string Script(Random random, int frames)
    {
        string[] keys = ["digit1", "digit2", "digit3", "digit4", "digit5", "digit6", "digit7", "digit8", "digit9", "left", "right", "plus", "minus"];
        (int W, int H)[] sizes = [(540, 960), (1280, 800), (800, 600), (600, 1000)];
        var text = new StringBuilder();
        // The run passes no size option, so this first entry has to match the game's default
        // window of 540 x 960.
        var size = sizes[0];
        // Each branch moves the frame on. Stopping 40 frames early lets the last action finish: a
        // drag of at most 29 frames starting at frames - 41 ends before the run does. With 45
        // frames or fewer the script is empty.
        for (var frame = 5; frame < frames - 40;)
        {
            // X and Y read the current size when called, so positions after a resize stay at least
            // 10 pixels inside the new window.
            int X() => random.Next(10, size.W - 10);
            int Y() => random.Next(10, size.H - 10);
            // The thresholds give 40 % clicks, 20 % drags, 20 % wheel turns, 16 % keys and 4 %
            // resizes.
            var roll = random.Next(100);
            if (roll < 40)
            {
                text.Append(CultureInfo.InvariantCulture, $"{frame} click {X()} {Y()}\n");
                frame += 2 + random.Next(6);
            }
            else if (roll < 60)
            {
                var length = random.Next(4, 30);
                text.Append(CultureInfo.InvariantCulture, $"{frame} drag {X()} {Y()} {X()} {Y()} {length}\n");
                // The next action waits until the drag is over, so two actions never overlap on
                // the pointer.
                frame += length + 2;
            }
            else if (roll < 80)
            {
                text.Append(CultureInfo.InvariantCulture, $"{frame} wheel {X()} {Y()} {random.Next(-3, 4)}\n");
                frame += 1 + random.Next(4);
            }
            else if (roll < 96)
            {
                text.Append(CultureInfo.InvariantCulture, $"{frame} key {keys[random.Next(keys.Length)]}\n");
                frame += 1 + random.Next(4);
            }
            else
            {
                size = sizes[random.Next(sizes.Length)];
                text.Append(CultureInfo.InvariantCulture, $"{frame} resize {size.W} {size.H}\n");
                frame += 10;
            }
        }

        return text.ToString();
    }

    /// <summary>
    /// Reads the resident size from the process's status file under /proc. The second field is in
    /// kB, so 204800 becomes 209715200 bytes. Null means no sample: the file or its line is
    /// missing, as when the process has just ended.
    /// </summary>
    private static long? Rss(int pid)
    {
        try
        {
            var line = File.ReadLines($"/proc/{pid}/status").FirstOrDefault(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
            return line == null ? null : long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
        }
        catch (IOException)
        {
            return null;
        }
    }
}
