using BenchmarkDotNet.Attributes;
using Quorvel.Platform;
using Quorvel.Tessaline;

namespace Tessaline.Bench.Picture;

/// <summary>One coloured region on a 250,000-vertex picture, against writing as many vertices into a flat array.</summary>
/// <remarks>
/// The measured side is what a tap costs the colouring view: <see cref="GameManager.TryColorRegion"/> on the last
/// region in file order (the hit test walks the whole list), then the rebuild of every <see cref="PictureImage"/>
/// and of <see cref="ColorNumbersText"/> by the UI's layout stage, with a colour selected so the pattern images
/// draw too and every number shown. The region is uncoloured again before each tap.
/// </remarks>
[MemoryDiagnoser]
public class ColorRegionRebuildBench
{
    private readonly Vertex[] flat = new Vertex[BenchPicture.TotalVertices];
    private string dir = "";
    private HeadlessHost? host;
    private PictureArea? area;
    private LevelData? level;
    private Region? target;

    /// <summary>Builds the view on the bench picture and warms every mesh.</summary>
    [GlobalSetup]
    public void Setup()
    {
        dir = Directory.CreateTempSubdirectory("tess-bench-").FullName;
        var resources = Path.Combine(AppContext.BaseDirectory, "Resources");
        host = new HeadlessHost(new HostOptions { DataPath = dir, ResourcesPath = resources });
        level = BenchPicture.Level();
        area = BenchPicture.BuildView(host.Scene, level);
        target = level.LevelFileData!.Regions[^1];
        area.SetSelectedRegion(target.ColorIndex);

        // Every number shown: the threshold at its lowest.
        area.ScrollArea!.CurrentZoom = area.ScrollArea.MaxZoom;
        area.UpdateColorNumbersText();
        host.StepFrames(2);
        if (!Tap())
        {
            throw new InvalidOperationException("the bench tap colours nothing");
        }
    }

    /// <summary>Frees the host.</summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        host?.Dispose();
        Directory.Delete(dir, true);
    }

    /// <summary>The picture's vertex count written into one flat array.</summary>
    [Benchmark(Baseline = true)]
    public int FlatArrayWrite()
    {
        var color = new Color32(200, 100, 50, 255);
        var n = 0;
        for (var i = 0; i < flat.Length; i++)
        {
            flat[n++] = new Vertex(new System.Numerics.Vector3(i & 1023, i >> 10, 0f), color, new System.Numerics.Vector2(i * 0.001f, 0f));
        }

        return n;
    }

    /// <summary>One tap that colours a region, and the rebuild of the picture's meshes and numbers.</summary>
    [Benchmark]
    public bool ColorRegionAndRebuild() => Tap();

    private bool Tap()
    {
        // Off the cell's centre, which lies on the fan's diagonal (an edge, outside both triangles).
        level!.LevelSaveData.ColoredRegions.Remove(target!.Id);
        var coloured = GameManager.Instance!.TryColorRegion(target.Bounds.MinX + 13, target.Bounds.MinY + 8, target.ColorIndex, out _, out _, out _);
        area!.NotifyRegionColored();
        host!.UI.RunLayout();
        return coloured;
    }
}
