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
public class ScrollFrameBench : SceneFrameBench
{
    private Vector2 anchor;
    private int frame;

    /// <summary>Loads the showcase and warms it up (drag started, caches filled).</summary>
    [GlobalSetup]
    public void Setup()
    {
        var root = LoadScene("Scenes/showcase");
        var view = root.Find("Scroll")!.GetComponent<UIRect>()!;
        anchor = view.LocalToScreen(Vector2.Zero);

        // Start a drag well past the threshold so every later move is a drag step.
        Host.Script.Down(anchor).NextFrame().Move(anchor + new Vector2(0, -300)).NextFrame();
        Host.StepFrames(3);
        for (var i = 0; i < 200; i++)
        {
            DraggedFrame();
        }
    }

    /// <summary>A frame in which the scroll view is dragged.</summary>
    [Benchmark]
    public void DraggedFrame()
    {
        frame++;
        var offset = ((frame / 10) % 2 == 0 ? -1f : 1f) * 24f * (frame % 10);
        Host.Script.Move(anchor + new Vector2(0, -300 + offset));
        Host.Step();
    }
}
