using BenchmarkDotNet.Attributes;
using Quorvel;
using Quorvel.Platform;
using Quorvel.Tessaline;

namespace Tessaline.Bench.Game;

/// <summary>From the library's tap to the playable picture, for the largest shipped picture, against the parse of its level bytes alone.</summary>
/// <remarks>
/// The tap is the grid cell's handler (<see cref="GameManager.LevelSelected"/>) in the shipped start scene, run headless;
/// it ends once the game screen has set up the picture and its palette and the frame that builds their meshes has run.
/// The picture is found by the library's search, so its cell is on screen and its thumbnail drawn before the taps, as
/// a player reaches it. The picture is dropped from memory before each tap, so every tap parses and builds it afresh;
/// the cold tap also drops the level file's bytes the grid keeps, so it reads the file as well. The hit index, which a
/// start leaves to a pool thread, is not part of either: taps before it is ready walk every region instead.
/// No full collection is forced before each iteration: a player's tap follows frames of the library, not a blocking
/// collection of the whole heap, which leaves every object of the scene out of the CPU's caches (and would weigh on
/// the one-tap iterations but hardly on the parse's many-call ones).
/// </remarks>
[MemoryDiagnoser]
[GcForce(false)]
public class StartPictureBench
{
    private string dir = "";
    private HeadlessHost? host;
    private LevelData? level;
    private GameScreen? game;
    private byte[] bytes = [];
    private string file = "";

    /// <summary>Loads the start scene, finds the largest shipped picture and warms the tap after its cell was drawn.</summary>
    [GlobalSetup(Targets = [nameof(Parse), nameof(ParseWithHitIndex), nameof(TapToPlayable)])]
    public void Setup() => Setup(cold: false);

    /// <summary>As <see cref="Setup()"/>, warming the tap that reads the file.</summary>
    [GlobalSetup(Target = nameof(TapToPlayableCold))]
    public void SetupCold() => Setup(cold: true);

    /// <summary>Frees the host.</summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        host?.Dispose();
        Directory.Delete(dir, true);
    }

    private void Setup(bool cold)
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
        file = App.Resources.BundledFileOf(level.ResourcesPath + "_bytes")!;

        // A locked picture would open the level popup; unlocked, the tap starts it as it does any new picture.
        GameManager.Instance.UnlockLevel(level);
        Console.WriteLine($"// largest picture: {id}, {bytes.Length} bytes");

        // The player finds the picture by name: its cell is shown and its thumbnail drawn from the file.
        host.Scene.FindComponent<LibraryScreen>()!.OnSearchChanged(level.DisplayName);
        host.StepFrames(60);
        if (!LoadManager.Instance!.RecentFiles.Contains(file))
        {
            throw new InvalidOperationException("the grid did not draw the picture's cell");
        }

        // The start runs once per iteration; it is warmed here as the parse is by its own many calls, so both are
        // measured with their code fully optimised (the runtime recompiles a method after 30 calls, on a background
        // thread and only once the start-up's compiling has calmed down, hence the pause).
        for (var round = 0; round < 3; round++)
        {
            for (var i = 0; i < 40; i++)
            {
                if (cold)
                {
                    BackToLibraryCold();
                }
                else
                {
                    BackToLibrary();
                }

                Tap();
            }

            Thread.Sleep(500);
        }
    }

    /// <summary>Goes back to the library and drops the picture, so the next tap starts from nothing.</summary>
    [IterationSetup(Target = nameof(TapToPlayable))]
    public void BackToLibrary() => BackToLibrary(cold: false);

    /// <summary>As <see cref="BackToLibrary()"/>, and drops the level bytes the grid keeps, so the tap reads the file.</summary>
    [IterationSetup(Target = nameof(TapToPlayableCold))]
    public void BackToLibraryCold() => BackToLibrary(cold: true);

    /// <summary>The parse of the picture's level bytes alone, as a start parses them (the hit index is built later, off the main thread).</summary>
    [Benchmark(Baseline = true)]
    public LevelFileData Parse() => LevelFileLoader.LoadWorker.Parse(bytes);

    /// <summary>The load worker's whole job: the parse and the hit index, which a background load builds with it.</summary>
    [Benchmark]
    public LevelFileData? ParseWithHitIndex()
    {
        var worker = new LevelFileLoader.LoadWorker(bytes);
        worker.Run();
        return worker.Data ?? throw new InvalidOperationException(worker.Error);
    }

    /// <summary>The tap on the picture's cell, frames until the picture is set up, and the frame that builds its meshes.</summary>
    [Benchmark]
    public int TapToPlayable() => Tap();

    /// <summary>The same tap when the grid no longer keeps the picture's level bytes, so the tap reads the file.</summary>
    [Benchmark]
    public int TapToPlayableCold() => Tap();

    private void BackToLibrary(bool cold)
    {
        if (ScreenManager.Instance!.CurrentScreenId == GameManager.GameScreenId)
        {
            ScreenManager.Instance.Back();
        }

        host!.StepFrames(30);

        // The previous start's hit index is built on a pool thread; it is done long before a player's next start.
        SpinWait.SpinUntil(() => level!.LevelFileData?.IsHitIndexPending != true, TimeSpan.FromSeconds(10));
        LoadManager.Instance!.UnLoadLevel(level!);
        host.StepFrames(2);
        if (cold)
        {
            LoadManager.Instance.RecentFiles.Remove(file);
        }
        else if (!LoadManager.Instance.RecentFiles.Contains(file))
        {
            throw new InvalidOperationException("the grid no longer keeps the picture's level bytes");
        }
    }

    private int Tap()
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
        if (game.PictureArea!.PictureCreator!.PictureImages[0].Mesh.VertexCount == 0)
        {
            throw new InvalidOperationException("the picture's meshes were not built in the measured frames");
        }

        return frames;
    }
}
