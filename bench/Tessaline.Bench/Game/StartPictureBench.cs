using BenchmarkDotNet.Attributes;
using Quorvel;
using Quorvel.Platform;
using Quorvel.Tessaline;

namespace Tessaline.Bench.Game;

/// <summary>From the library's tap to the playable picture, for the largest shipped picture, against the parse of its level bytes alone.</summary>
/// <remarks>
/// The tap is the grid cell's handler (<see cref="GameManager.LevelSelected"/>) in the shipped start scene, run headless;
/// it ends once the game screen has set up the picture and its palette and the frame that builds their meshes has run.
/// The picture is dropped from memory before each tap, so every tap reads, parses and builds it afresh.
/// </remarks>
[MemoryDiagnoser]
public class StartPictureBench
{
    private string dir = "";
    private HeadlessHost? host;
    private LevelData? level;
    private GameScreen? game;
    private byte[] bytes = [];

    /// <summary>Loads the start scene and finds the largest shipped picture.</summary>
    [GlobalSetup]
    public void Setup()
    {
        dir = Directory.CreateTempSubdirectory("tess-bench-").FullName;
        var resources = Path.Combine(AppContext.BaseDirectory, "Resources");
        host = new HeadlessHost(new HostOptions { DataPath = dir, ResourcesPath = resources });
        if (!Launcher.LoadStartScene(host, null))
        {
            throw new InvalidOperationException("the start scene did not load");
        }

        host.StepFrames(60);
        game = host.Scene.FindComponent<GameScreen>();
        var largest = Directory.GetFiles(Path.Combine(resources, "Levels"), "*_bytes.bytes").OrderByDescending(f => new FileInfo(f).Length).First();
        bytes = File.ReadAllBytes(largest);
        var id = Path.GetFileName(largest)[..^"_bytes.bytes".Length];
        level = GameManager.Instance!.AllLevels.First(l => l.Id == id);

        // A locked picture would open the level popup; unlocked, the tap starts it as it does any new picture.
        GameManager.Instance.UnlockLevel(level);
        Console.WriteLine($"// largest picture: {id}, {bytes.Length} bytes");
    }

    /// <summary>Frees the host.</summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        host?.Dispose();
        Directory.Delete(dir, true);
    }

    /// <summary>Goes back to the library and drops the picture, so the next tap starts from nothing.</summary>
    [IterationSetup(Target = nameof(TapToPlayable))]
    public void BackToLibrary()
    {
        if (ScreenManager.Instance!.CurrentScreenId == GameManager.GameScreenId)
        {
            ScreenManager.Instance.Back();
        }

        host!.StepFrames(30);
        LoadManager.Instance!.UnLoadLevel(level!);
        host.StepFrames(2);
    }

    /// <summary>The parse of the picture's level bytes alone (the load worker's job, run synchronously).</summary>
    [Benchmark(Baseline = true)]
    public LevelFileData? Parse()
    {
        var worker = new LevelFileLoader.LoadWorker(bytes);
        worker.Run();
        return worker.Data ?? throw new InvalidOperationException(worker.Error);
    }

    /// <summary>The tap on the picture's cell, frames until the picture is set up, and the frame that builds its meshes.</summary>
    [Benchmark]
    public int TapToPlayable()
    {
        GameManager.Instance!.LevelSelected(level!);
        var frames = 0;
        while (game!.ColorList!.ColorListItems.Count == 0)
        {
            host!.Step(0f);
            frames++;
            if (frames > 100_000)
            {
                throw new InvalidOperationException("the picture never became playable");
            }
        }

        host!.Step(0f);
        return frames;
    }
}
