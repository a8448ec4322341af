using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quorvel;
using Quorvel.Platform;
using Quorvel.Tessaline;

namespace Tessaline.Bench.Game;

/// <summary>One frame of a paint stroke over the synthetic 5,000-region picture against one tap on it, both through the colouring session.</summary>
/// <remarks>
/// The stroke frame walks every pixel of a segment along the picture's last row of regions (the last in file order,
/// so each full hit test walks the whole list) and colours the regions of its colour that it crosses; the tap colours
/// the last region of colour 0. Both are undone after each call. Mesh rebuilds are left out: a frame rebuilds once however many
/// regions it coloured.
/// </remarks>
[MemoryDiagnoser]
public class PaintStrokeBench
{
    private string folder = string.Empty;
    private HeadlessHost? host;
    private ColoringSession session = null!;
    private LevelData level = null!;
    private PixelClickedHandler paint = null!;
    private Vector2 from;
    private Vector2 to;
    private int width;
    private int height;
    private int tapX;
    private int tapY;
    private int tapId;
    private int[] rowIds = [];

    /// <summary>Length of the frame's segment in picture pixels: a brisk stroke at the fitted zoom, a fling, the whole width.</summary>
    [Params(40, 400, 2000)]
    public int SegmentPixels { get; set; }

    /// <summary>Starts a headless host with the game's managers and the synthetic picture active, and a session over a bare palette and picture area.</summary>
    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("tessaline-bench-").FullName;
        Log.RemoveSinks<ConsoleLogSink>();
        host = new HeadlessHost(new HostOptions { ResourcesPath = folder, DataPath = Path.Combine(folder, "Data") });
        var managers = new SceneObject("Managers");
        managers.AddComponent<GameEventManager>();
        managers.AddComponent<CurrencyManager>();
        var game = managers.AddComponent<GameManager>();
        var palette = managers.AddComponent<ColorList>();
        var area = managers.AddComponent<PictureArea>();
        host.Scene.Add(managers);
        host.Step();

        var worker = new LevelFileLoader.LoadWorker(SyntheticLevel.Create());
        worker.Run();
        level = new LevelData { LevelFile = "Levels/bench", CoinsToAward = 0 };
        level.LevelFileData = worker.Data!;
        game.Categories.Add(new CategoryData { Levels = [level] });
        game.ActiveLevelData = level;
        width = level.LevelFileData.ImageWidth;
        height = level.LevelFileData.ImageHeight;

        // Colour 0 is selected; the stroke runs along the middle of the last row, from its first region of that colour.
        var regions = level.LevelFileData.Regions;
        tapId = regions.Last(r => r.ColorIndex == 0).Id;
        (tapX, tapY) = SyntheticLevel.Centre(tapId);
        var y = tapY;
        var start = (regions.First(r => r.Id >= regions.Count - SyntheticLevel.Columns && r.ColorIndex == 0).Id % SyntheticLevel.Columns) * SyntheticLevel.Cell;
        from = new Vector2(start + 0.5f, y);
        to = new Vector2(System.Math.Min(start + 0.5f + SegmentPixels - 1, width - 0.5f), y);
        rowIds = [.. regions.Where(r => r.Id >= regions.Count - SyntheticLevel.Columns && r.ColorIndex == 0).Select(r => r.Id)];
        session = new ColoringSession(area, palette);
        paint = (px, py) => session.StrokePixel(px, py, out _, out _);
        if (StrokeFrame() == 0 || !Tap())
        {
            throw new InvalidOperationException("the stroke or the tap coloured nothing");
        }
    }

    /// <summary>Ends the host and removes the temporary folder.</summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        host?.Dispose();
        Directory.Delete(folder, true);
    }

    /// <summary>One tap on the last region of colour 0 in file order, then it is uncoloured again.</summary>
    [Benchmark(Baseline = true)]
    public bool Tap()
    {
        var outcome = session.Tap(tapX, tapY, out _, out _);
        Uncolour(tapId);
        return outcome >= ColoringSession.TapOutcome.Colored;
    }

    /// <summary>One frame's segment of a stroke with colour 0, then the regions it coloured are uncoloured again.</summary>
    [Benchmark]
    public int StrokeFrame()
    {
        session.BeginStroke();
        PixelLine.Visit(from, to, width, height, paint);
        var fills = session.StrokeFills;
        session.EndStroke();
        foreach (var id in rowIds)
        {
            Uncolour(id);
        }

        return fills;
    }

    private void Uncolour(int id)
    {
        level.LevelSaveData.ColoredRegions.Remove(id);
        level.LevelSaveData.IsCompleted = false;
    }
}
