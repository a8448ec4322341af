using BenchmarkDotNet.Attributes;
using Quorvel.Platform;
using Quorvel.Tessaline;

namespace Tessaline.Bench.Picture;

/// <summary>The parts of one coloured region on the bench picture, timed alone: the tap, the image rebuilds, the numbers.</summary>
[MemoryDiagnoser]
public class ColorRegionPartsBench
{
    private string dir = "";
    private HeadlessHost? host;
    private PictureArea? area;
    private LevelData? level;
    private Region? target;

    /// <summary>Builds the view on the bench picture with every number shown.</summary>
    [GlobalSetup]
    public void Setup()
    {
        dir = Directory.CreateTempSubdirectory("tess-bench-").FullName;
        host = new HeadlessHost(new HostOptions { DataPath = dir, ResourcesPath = Path.Combine(AppContext.BaseDirectory, "Resources") });
        level = BenchPicture.Level();
        area = BenchPicture.BuildView(host.Scene, level);
        target = level.LevelFileData!.Regions[^1];
        area.SetSelectedRegion(target.ColorIndex);
        area.ScrollArea!.CurrentZoom = area.ScrollArea.MaxZoom;
        area.UpdateColorNumbersText();
        host.StepFrames(2);
    }

    /// <summary>Frees the host.</summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        host?.Dispose();
        Directory.Delete(dir, true);
    }

    /// <summary><see cref="GameManager.TryColorRegion"/> on the last region.</summary>
    [Benchmark]
    public bool Tap()
    {
        level!.LevelSaveData.ColoredRegions.Remove(target!.Id);
        return GameManager.Instance!.TryColorRegion(target.Bounds.MinX + 13, target.Bounds.MinY + 8, target.ColorIndex, out _, out _, out _);
    }

    /// <summary>Every picture image marked dirty and rebuilt.</summary>
    [Benchmark]
    public int Images()
    {
        area!.PictureCreator!.SetAllDirty();
        host!.UI.RunLayout();
        return 0;
    }

    /// <summary>The numbers marked dirty and rebuilt.</summary>
    [Benchmark]
    public int Numbers()
    {
        area!.ColorNumbersText!.SetDirty();
        host!.UI.RunLayout();
        return area.ColorNumbersText.Mesh.VertexCount;
    }
}
