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
public class ButtonFadeBench : SceneFrameBench
{
    private Vector2 first;
    private Vector2 second;
    private int frame;

    /// <summary>Loads the theme scene and warms it up.</summary>
    [GlobalSetup]
    public void Setup()
    {
        var root = LoadScene("Scenes/theme");
        first = root.Find("Column/Buttons/Play")!.GetComponent<UIRect>()!.LocalToScreen(Vector2.Zero);
        second = root.Find("Column/Buttons/Restart")!.GetComponent<UIRect>()!.LocalToScreen(Vector2.Zero);
        for (var i = 0; i < 200; i++)
        {
            FadingFrame();
        }
    }

    /// <summary>A frame in which two buttons ease between normal and hover.</summary>
    [Benchmark]
    public void FadingFrame()
    {
        // Four frames of a six-frame fade: the looks never settle, so both buttons rebuild every frame.
        frame++;
        if (frame % 4 == 0)
        {
            Host.Script.Move((frame / 4) % 2 == 0 ? first : second);
        }

        Host.Step();
    }
}
