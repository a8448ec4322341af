using System.Diagnostics;
using System.Globalization;
using Quorvel;
using Quorvel.Platform;
using Quorvel.Tessaline;

namespace Tessaline.Bench;

/// <summary>The costliest tap of every shipped picture (and of the synthetic grid and rings) against one pass over its bounds.</summary>
/// <remarks>
/// <c>dotnet run -c Release -- tap-survey</c>. For each picture the tap is at the region number whose cell of the hit
/// index lists the most triangles, on a half-coloured picture; each figure is the fastest of several rounds of many
/// repetitions, taps and bounds passes alternating, so both see the same machine.
/// </remarks>
public static class TapSurvey
{
    private const int Rounds = 7;

    /// <summary>Whether the arguments ask for the survey.</summary>
    public static bool Handles(string[] args) => args.Length >= 1 && args[0] == "tap-survey";

    /// <summary>Runs the survey and prints one line per picture, costliest last, and the largest ratio.</summary>
    public static int Run(string[] args)
    {
        var folder = Directory.CreateTempSubdirectory("tessaline-survey-").FullName;
        try
        {
            Log.RemoveSinks<ConsoleLogSink>();
            using var host = new HeadlessHost(new HostOptions { ResourcesPath = Path.Combine(folder, "Resources"), DataPath = Path.Combine(folder, "Data") });
            var managers = new SceneObject("Managers");
            managers.AddComponent<GameEventManager>();
            managers.AddComponent<CurrencyManager>();
            var game = managers.AddComponent<GameManager>();
            host.Scene.Add(managers);
            host.Step();

            var pictures = new List<(string Name, byte[] Bytes)> { ("grid (synthetic)", SyntheticLevel.Create()), ("rings (synthetic)", SyntheticLevel.Rings()) };
            var levels = Path.Combine(AppContext.BaseDirectory, "Resources", "Levels");
            pictures.AddRange(Directory.GetFiles(levels, "*_bytes.bytes").Order(StringComparer.Ordinal)
                .Select(f => (Path.GetFileName(f)[..^"_bytes.bytes".Length], File.ReadAllBytes(f))));
            var rows = new List<(string Name, int Regions, long Cell, int Entries, double Bounds, double Tap)>();
            foreach (var (name, bytes) in pictures)
            {
                var worker = new LevelFileLoader.LoadWorker(bytes);
                worker.Run();
                var data = worker.Data ?? throw new InvalidOperationException(name + ": " + worker.Error);
                var level = new LevelData { LevelFile = "Levels/" + name, LevelFileData = data };
                game.ActiveLevelData = level;
                if (Tap(game, data) is not { } tap)
                {
                    continue;
                }

                // Every other palette region coloured, and always one besides the tapped one left, so the tap never finishes.
                var colored = level.LevelSaveData.ColoredRegions;
                colored.Clear();
                var palette = data.Regions.Where(r => r.ColorIndex >= 0 && r.Id != tap.Id).Select(r => r.Id).ToList();
                if (palette.Count == 0)
                {
                    continue;
                }

                colored.UnionWith(palette.Where((_, i) => i % 2 == 1));

                var repeat = System.Math.Max(200, 2_000_000 / System.Math.Max(1, data.Regions.Count));
                double bounds = double.MaxValue, taps = double.MaxValue;
                for (var round = 0; round < Rounds; round++)
                {
                    bounds = System.Math.Min(bounds, Time(repeat, () => BoundsPass(data.Regions)));
                    taps = System.Math.Min(taps, Time(repeat, () =>
                    {
                        game.TryColorRegion(tap.X, tap.Y, data.Regions[tap.Id].ColorIndex, out _, out _, out _);
                        colored.Remove(tap.Id);
                        level.LevelSaveData.IsCompleted = false;
                        return 0;
                    }));
                }

                data.HitIndex!.GetCell(tap.X, tap.Y, out var tapCell, out _);
                if (Environment.GetEnvironmentVariable("SURVEY_DEBUG") != null)
                {
                    Console.WriteLine($"{name}: tap ({tap.X},{tap.Y}) region {tap.Id}, {tapCell.Length} entries in its cell");
                }

                rows.Add((name, data.Regions.Count, data.HitIndex!.CellSize, data.HitIndex.EntryCount, bounds, taps));
            }

            foreach (var r in rows.OrderBy(r => r.Tap / r.Bounds))
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{r.Name,-22} {r.Regions,6} regions  cell {r.Cell,4} px  {r.Entries,8} entries  bounds {r.Bounds * 1e9,9:F0} ns  tap {r.Tap * 1e9,8:F0} ns  ratio {r.Tap / r.Bounds,5:F2}"));
            }

            var worst = rows.MaxBy(r => r.Tap / r.Bounds);
            var shipped = rows.Where(r => !r.Name.Contains("synthetic", StringComparison.Ordinal)).ToList();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{rows.Count} pictures; largest ratio {worst.Tap / worst.Bounds:F2} ({worst.Name}); shipped pictures: median {Median(shipped.Select(r => r.Tap / r.Bounds)):F2}, largest {shipped.Max(r => r.Tap / r.Bounds):F2}"));
            return 0;
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>The region number whose cell of the hit index lists the most triangles, among those whose tap colours a region.</summary>
    /// <returns>The tap's pixel and the region it colours, or none when no number lies in a region of a palette colour.</returns>
    public static (int X, int Y, int Id)? Tap(GameManager game, LevelFileData data)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(data);
        var index = data.GetHitIndex();
        (int X, int Y, int Id)? best = null;
        var most = -1;
        foreach (var region in data.Regions)
        {
            index.GetCell(region.NumberX, region.NumberY, out var ids, out _);
            if (ids.Length > most && game.GetRegionAt(region.NumberX, region.NumberY) is { ColorIndex: >= 0 } hit)
            {
                most = ids.Length;
                best = (region.NumberX, region.NumberY, hit.Id);
            }
        }

        return best;
    }

    private static int BoundsPass(List<Region> regions)
    {
        var sum = 0;
        foreach (var region in regions)
        {
            var b = region.Bounds;
            sum += b.MinX + b.MaxX + b.MinY + b.MaxY;
        }

        return sum;
    }

    // Seconds per call.
    private static double Time(int repeat, Func<int> body)
    {
        var sink = 0;
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < repeat; i++)
        {
            sink += body();
        }

        watch.Stop();
        GC.KeepAlive(sink);
        return watch.Elapsed.TotalSeconds / repeat;
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? 0 : sorted[sorted.Length / 2];
    }
}
