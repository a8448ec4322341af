using BenchmarkDotNet.Attributes;
using Quorvel;
using Quorvel.Platform;
using Quorvel.Tessaline;

namespace Tessaline.Bench;

/// <summary>One tap on a 5,000-region picture (hit test, colouring rule, completion check) against one pass over its regions' bounds.</summary>
/// <remarks>The tap hits the last region in file order, so the hit test walks the whole list.</remarks>
[MemoryDiagnoser]
public class ColorRegionBenchmarks
{
    private string folder = string.Empty;
    private HeadlessHost? host;
    private GameManager game = null!;
    private LevelData level = null!;
    private List<Region> regions = [];
    private int tapX;
    private int tapY;
    private int tapColor;
    private int tapId;

    /// <summary>Whether every other region is already coloured, so the tap finishes the picture.</summary>
    [Params(false, true)]
    public bool FinishingTap { get; set; }

    /// <summary>Starts a headless host with the game's managers and the parsed synthetic picture as the active level.</summary>
    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("tessaline-bench-").FullName;
        var resources = Path.Combine(folder, "Resources");
        Directory.CreateDirectory(Path.Combine(resources, "Levels"));
        File.WriteAllText(Path.Combine(resources, "Levels", "bench.txt"), "bench\nLevels/bench");
        Log.RemoveSinks<ConsoleLogSink>();
        host = new HeadlessHost(new HostOptions { ResourcesPath = resources, DataPath = Path.Combine(folder, "Data") });
        var managers = new SceneObject("Managers");
        managers.AddComponent<GameEventManager>();
        managers.AddComponent<CurrencyManager>();
        game = managers.AddComponent<GameManager>();
        host.Scene.Add(managers);
        host.Step();

        var worker = new LevelFileLoader.LoadWorker(SyntheticLevel.Create());
        worker.Run();
        level = new LevelData { LevelFile = "Levels/bench", CoinsToAward = 0 };
        level.LevelFileData = worker.Data!;
        regions = level.LevelFileData.Regions;
        game.Categories.Add(new CategoryData { Levels = [level] });
        game.ActiveLevelData = level;

        tapId = regions.Count - 1;
        (tapX, tapY) = SyntheticLevel.Centre(tapId);
        tapColor = regions[tapId].ColorIndex;
        var colored = level.LevelSaveData.ColoredRegions;
        for (var i = 0; i < tapId; i++)
        {
            if (FinishingTap || i % 2 == 0)
            {
                colored.Add(i);
            }
        }

        if (!game.TryColorRegion(tapX, tapY, tapColor, out _, out _, out _))
        {
            throw new InvalidOperationException("the tap missed its region");
        }

        Reset();
    }

    /// <summary>Ends the host and removes the temporary folder.</summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        host?.Dispose();
        Directory.Delete(folder, true);
    }

    /// <summary>One pass over the region list reading every region's bounds.</summary>
    [Benchmark(Baseline = true)]
    public int ReadAllBounds()
    {
        var sum = 0;
        foreach (var region in regions)
        {
            var b = region.Bounds;
            sum += b.MinX + b.MaxX + b.MinY + b.MaxY;
        }

        return sum;
    }

    /// <summary>The tap, then the region is uncoloured again for the next one.</summary>
    [Benchmark]
    public bool TryColorRegion()
    {
        var coloured = game.TryColorRegion(tapX, tapY, tapColor, out _, out _, out _);
        Reset();
        return coloured;
    }

    private void Reset()
    {
        level.LevelSaveData.ColoredRegions.Remove(tapId);
        level.LevelSaveData.IsCompleted = false;
    }
}
