using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quorvel.Platform;

namespace Tessaline.Bench.Platform;

/// <summary>One headless frame of the theme scene: idle, against one in which button looks are easing.</summary>
/// <remarks>
/// The mouse moves between two rounded, shadowed buttons every few frames through the real input path, so one
/// button eases into its hover look while the other eases out: both rebuild their meshes every frame.
/// </remarks>
[MemoryDiagnoser]
public class ButtonFadeBench
{
    private string dir = "";
    private HeadlessHost? host;
    private Vector2 first;
    private Vector2 second;
    private int frame;

    /// <summary>Loads the theme scene and warms it up.</summary>
    [GlobalSetup]
    public void Setup()
    {
        dir = Directory.CreateTempSubdirectory("tess-bench-").FullName;
        var resources = Path.Combine(AppContext.BaseDirectory, "Resources");
        host = new HeadlessHost(new HostOptions { DataPath = dir, ResourcesPath = resources });
        var root = SceneLoader.Load(host.Scene, host.Resources, "Scenes/theme");
        host.StepFrames(3);
        first = root.Find("Column/Buttons/Play")!.GetComponent<UIRect>()!.LocalToScreen(Vector2.Zero);
        second = root.Find("Column/Buttons/Restart")!.GetComponent<UIRect>()!.LocalToScreen(Vector2.Zero);
        for (var i = 0; i < 200; i++)
        {
            FadingFrame();
        }
    }

    /// <summary>Frees the host.</summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        host?.Dispose();
        Directory.Delete(dir, true);
    }

    /// <summary>A frame in which nothing changes.</summary>
    [Benchmark(Baseline = true)]
    public void IdleFrame() => host!.Step();

    /// <summary>A frame in which two buttons ease between normal and hover.</summary>
    [Benchmark]
    public void FadingFrame()
    {
        // Four frames of a six-frame fade: the looks never settle, so both buttons rebuild every frame.
        frame++;
        if (frame % 4 == 0)
        {
            host!.Script.Move((frame / 4) % 2 == 0 ? first : second);
        }

        host!.Step();
    }
}
