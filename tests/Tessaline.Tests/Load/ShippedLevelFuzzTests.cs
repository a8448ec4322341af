/*
 * Feeds damaged copies of the shipped level files to LevelFileLoader.LoadWorker and checks that
 * each run ends in sound data or in a known reason. The single test loops: Mutate derives a
 * variant, Parse runs the worker on it inside Allocated, and the outcome goes to AssertWellFormed
 * or to the list of known reasons. The worst time and allocation over the loop go to Report and
 * are then held against one parse of the largest file. The fixed seed repeats the same variants
 * for the same files and case count.
 */
using System.Diagnostics;
using System.Globalization;
using Quorvel.Tessaline;
using Tessaline.Tests.Support;

namespace Tessaline.Tests.Load;

/// <summary>Random, truncated and bit-flipped variants of every shipped level bytes file through the game's parser.</summary>
/// <remarks>
/// TESSALINE_FUZZ_CASES sets the number of variants (2,000 by default; the reliability command runs 100,000), and
/// TESSALINE_RELIABILITY_REPORT names a file the figures are appended to.
/// </remarks>
public sealed class ShippedLevelFuzzTests
{
    /// <summary>
    /// Mutate writes these over four-byte slots to strain length and index checks: 1 &lt;&lt; 29
    /// four-byte elements, for one, take 2^31 bytes, one more than an int can hold.
    /// </summary>
    private static readonly int[] NastyInts = [-1, 0, 1, 3, int.MaxValue, int.MinValue, 1 << 29, 1 << 16, 65535, 100_000];

    [Fact]
    public void EveryVariantParsesWellFormedOrFailsWithAReasonAndAllocatesLittle()
    {
        // An unset or unreadable variable gives 2000. Very small counts can fail the test, as both
        // outcomes must occur at least once.
        var cases = int.TryParse(Environment.GetEnvironmentVariable("TESSALINE_FUZZ_CASES"), CultureInfo.InvariantCulture, out var n) ? n : 2000;
        // The directory order is not guaranteed, and the order decides which file meets which
        // mutation, so the paths are sorted to keep runs repeatable.
        var files = Directory.GetFiles(Path.Combine(RepositoryPaths.Resources, "Levels"), "*_bytes.bytes").Order(StringComparer.Ordinal).Select(File.ReadAllBytes).ToArray();
        Assert.NotEmpty(files);

        // The parsed size of the largest file: what one clean parse of it allocates.
        var largest = files.MaxBy(f => f.Length)!;
        var parsedSize = Allocated(() => Parse(largest));
        var random = new Random(20261224);
        long maxAllocated = 0;
        var slowest = TimeSpan.Zero;
        int complete = 0, failed = 0;
        for (var i = 0; i < cases; i++)
        {
            var variant = Mutate(files[i % files.Length], random);
            var watch = Stopwatch.StartNew();
            LevelFileLoader.LoadWorker? worker = null;
            // The lambda hands the worker out through the captured variable, so the checks below
            // stay outside the measured allocation.
            var allocated = Allocated(() => worker = Parse(variant));
            watch.Stop();
            slowest = watch.Elapsed > slowest ? watch.Elapsed : slowest;
            maxAllocated = System.Math.Max(maxAllocated, allocated);
            if (worker!.Error != null)
            {
                Assert.Null(worker.Data);
                // Only the first line of the error has to hold a known reason; text on later lines
                // cannot satisfy the check.
                Assert.Contains(LevelBytesFuzzTests.KnownReasons, r => worker.Error.Split('\n')[0].Contains(r, StringComparison.Ordinal));
                failed++;
            }
            else
            {
                AssertWellFormed(Assert.IsType<LevelFileData>(worker.Data));
                complete++;
            }
        }

        var ratio = maxAllocated / (double)parsedSize;
        // The 0 for crashes is literal: an exception escaping Parse ends the test before this
        // line. Reporting before the two assertions keeps the figures even when those fail.
        Report($"fuzz: {cases} variants of {files.Length} shipped files: {complete} parsed, {failed} refused with a reason, 0 crashes; " +
            $"slowest {slowest.TotalMilliseconds:F1} ms; largest allocation {maxAllocated / 1024} KB = {ratio:F2} x the largest file's parse ({parsedSize / 1024} KB)");
        Assert.True(complete > 0 && failed > 0, $"complete {complete}, failed {failed}");
        // Guards against a damaged size field asking for a huge buffer: if the largest file's
        // parse takes 500 KB, each variant must stay under 2000 KB.
        Assert.True(ratio < 4, $"a variant allocated {ratio:F2} times the largest file's parse");
    }

    internal static void Report(string line)
    {
        if (Environment.GetEnvironmentVariable("TESSALINE_RELIABILITY_REPORT") is { Length: > 0 } path)
        {
            File.AppendAllText(path, line + Environment.NewLine);
        }
    }

    private static LevelFileLoader.LoadWorker Parse(byte[] bytes)
    {
        var worker = new LevelFileLoader.LoadWorker(bytes);
        // Run must stay on the calling thread, because Allocated reads a counter that covers the
        // current thread only.
        worker.Run();
        return worker;
    }

    private static long Allocated(Action action)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>
    /// A ColorIndex has only an upper limit here, so negative values pass. A region without points
    /// passes only if it has no triangles, since the allowed range is then 0 to -1.
    /// </summary>
    private static void AssertWellFormed(LevelFileData data)
    {
        for (var i = 0; i < data.Regions.Count; i++)
        {
            var r = data.Regions[i];
            Assert.Equal(i, r.Id);
            Assert.True(r.ColorIndex < data.Colors.Count);
            Assert.Equal(0, r.Triangles.Count % 3);
            foreach (var t in r.Triangles)
            {
                Assert.InRange(t, 0, r.Points.Count - 1);
            }
        }

        Assert.NotNull(data.HitIndex);
    }

    private static byte[] Mutate(byte[] original, Random random)
    {
        // Mutates a copy, because the same original serves again every files.Length cases.
        var copy = original.ToArray();
        switch (random.Next(6))
        {
            case 0:
                // Next excludes its upper bound, so the + 1 lets the cut keep the whole file; a
                // length of 0 is possible too.
                return copy[..random.Next(copy.Length + 1)];
            case 1:
                for (var flips = random.Next(1, 17); flips > 0; flips--)
                {
                    copy[random.Next(copy.Length)] ^= (byte)(1 << random.Next(8));
                }

                return copy;
            case 2:
                for (var writes = random.Next(1, 4); writes > 0; writes--)
                {
                    // Picks a whole aligned slot so four bytes fit: a length of 10 gives 10 / 4 =
                    // 2 slots, at offsets 0 and 4.
                    var at = random.Next(copy.Length / 4) * 4;
                    BitConverter.TryWriteBytes(copy.AsSpan(at), random.Next(3) == 0 ? random.Next() : NastyInts[random.Next(NastyInts.Length)]);
                }

                return copy;
            case 3:
                var noise = new byte[random.Next(4097)];
                random.NextBytes(noise);
                return noise;
            case 4:
                // A piece of the file copied over another place, as a damaged copy might.
                var length = random.Next(1, System.Math.Min(4096, copy.Length) + 1);
                // The last start that still fits is copy.Length - length: a piece of 4 in a file
                // of 10 starts at 0 to 6.
                var from = random.Next(copy.Length - length + 1);
                var to = random.Next(copy.Length - length + 1);
                original.AsSpan(from, length).CopyTo(copy.AsSpan(to));
                return copy;
            default:
                var extra = new byte[random.Next(1, 65)];
                random.NextBytes(extra);
                // A prefix of any length, up to the full file, followed by 1 to 64 random bytes.
                return [.. copy[..random.Next(copy.Length + 1)], .. extra];
        }
    }
}
