using BenchmarkDotNet.Attributes;
using Quorvel;
using Quorvel.Platform;
using Quorvel.Tessaline;

namespace Tessaline.Bench;

/// <summary>One tap (hit test, colouring rule, completion check) against one pass over the picture's region bounds.</summary>
/// <remarks>
/// Pictures: "grid", 5,000 round regions side by side, tapped on the last region; "rings", 5,000 concentric rings
/// whose bounds all hold the centre; and the shipped "mandala-05" and "mandala-04". Rings and shipped pictures are
/// tapped at the number of a region whose cell of the hit index lists the most triangles: the costliest tap.
/// </remarks>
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

    /// <summary>The picture tapped.</summary>
    [Params("grid", "rings", "mandala-05", "mandala-04")]
    public string Picture { get; set; } = "grid";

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

        var bytes = Picture switch
        {
            "grid" => SyntheticLevel.Create(),
            "rings" => SyntheticLevel.Rings(),
            _ => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Resources", "Levels", Picture + "_bytes.bytes")),
        };
        var worker = new LevelFileLoader.LoadWorker(bytes);
        worker.Run();
        level = new LevelData { LevelFile = "Levels/bench", CoinsToAward = 0 };
        level.LevelFileData = worker.Data!;
        regions = level.LevelFileData.Regions;
        game.Categories.Add(new CategoryData { Levels = [level] });
        game.ActiveLevelData = level;

        if (Picture == "grid")
        {
            tapId = regions.Count - 1;
            (tapX, tapY) = SyntheticLevel.Centre(tapId);
        }
        else
        {
            (tapX, tapY, tapId) = TapSurvey.Tap(game, level.LevelFileData) ?? throw new InvalidOperationException("no number of the picture lies in a region");
        }

        tapColor = regions[tapId].ColorIndex;
        var colored = level.LevelSaveData.ColoredRegions;
        for (var i = 0; i < regions.Count; i++)
        {
            if (i != tapId && regions[i].ColorIndex >= 0 && (FinishingTap || i % 2 == 0))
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
