using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quorvel.Platform;

namespace Tessaline.Bench.Platform;

/// <summary>One headless frame of the showcase scene: idle, against its 500-cell scroll view dragged every frame.</summary>
/// <remarks>
/// The drag goes through the real input path: the mouse stays pressed on the grid and moves 24 pixels every frame,
/// back and forth, so the content, its 1,000 rectangles and the draw list change each frame.
/// </remarks>
[MemoryDiagnoser]
public class ScrollFrameBench
{
    private string dir = "";
    private HeadlessHost? host;
    private Vector2 anchor;
    private int frame;

    /// <summary>Loads the showcase and warms it up (drag started, caches filled).</summary>
    [GlobalSetup]
    public void Setup()
    {
        dir = Directory.CreateTempSubdirectory("tess-bench-").FullName;
        var resources = Path.Combine(AppContext.BaseDirectory, "Resources");
        host = new HeadlessHost(new HostOptions { DataPath = dir, ResourcesPath = resources });
        var root = SceneLoader.Load(host.Scene, host.Resources, "Scenes/showcase");
        host.StepFrames(3);
        var view = root.Find("Scroll")!.GetComponent<UIRect>()!;
        anchor = view.LocalToScreen(Vector2.Zero);

        // Start a drag well past the threshold so every later move is a drag step.
        host.Script.Down(anchor).NextFrame().Move(anchor + new Vector2(0, -300)).NextFrame();
        host.StepFrames(3);
        for (var i = 0; i < 200; i++)
        {
            DraggedFrame();
        }
    }

    /// <summary>Releases the drag and frees the host.</summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        host?.Dispose();
        Directory.Delete(dir, true);
    }

    /// <summary>A frame in which nothing changes.</summary>
    [Benchmark(Baseline = true)]
    public void IdleFrame() => host!.Step();

    /// <summary>A frame in which the scroll view is dragged.</summary>
    [Benchmark]
    public void DraggedFrame()
    {
        frame++;
        var offset = ((frame / 10) % 2 == 0 ? -1f : 1f) * 24f * (frame % 10);
        host!.Script.Move(anchor + new Vector2(0, -300 + offset));
        host.Step();
    }
}
