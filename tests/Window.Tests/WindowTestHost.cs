using System.Numerics;
using Quorvel.Platform;
using Quorvel.Platform.Raylib;

namespace Window.Tests;

/// <summary>A real window on a temporary data and resource folder, with helpers to build meshes and read pixels.</summary>
internal sealed class WindowTestHost : IDisposable
{
    private readonly TempFolder folder = new("tessaline-window");

    public WindowTestHost(int width = 200, int height = 200)
    {
        Directory.CreateDirectory(Path.Combine(folder.Path, "Resources"));
        Host = new RaylibHost(
            new HostOptions { ResourcesPath = Path.Combine(folder.Path, "Resources"), DataPath = Path.Combine(folder.Path, "data") },
            new RaylibWindowOptions { Width = width, Height = height, TargetFps = 0, Audio = false });
    }

    public RaylibHost Host { get; }

    public RaylibRenderer Renderer => Host.WindowRenderer;

    public string Folder => folder.Path;

    /// <summary>A quad from (x0, y0) to (x1, y1) in mesh units, y downward; its top edge samples v = 1.</summary>
    public static void AddQuad(Mesh mesh, float x0, float y0, float x1, float y1, Color32 color)
    {
        var a = mesh.AddVertex(new Vector3(x0, y0, 0f), color, new Vector2(0f, 1f));
        var b = mesh.AddVertex(new Vector3(x1, y0, 0f), color, new Vector2(1f, 1f));
        var c = mesh.AddVertex(new Vector3(x1, y1, 0f), color, new Vector2(1f, 0f));
        var d = mesh.AddVertex(new Vector3(x0, y1, 0f), color, new Vector2(0f, 0f));
        mesh.AddTriangle(a, b, c);
        mesh.AddTriangle(a, c, d);
        mesh.MarkChanged();
    }

    /// <summary>The pixel at (x, y) counted from the top-left, in pixels stored bottom row first.</summary>
    public static Color32 At(Color32[] pixels, int width, int height, int x, int yFromTop) =>
        pixels[((height - 1 - yFromTop) * width) + x];

    /// <summary>Whether two colours match within a small tolerance per channel (GPU rounding).</summary>
    public static bool Near(Color32 a, Color32 b, int tolerance = 3) =>
        System.Math.Abs(a.R - b.R) <= tolerance && System.Math.Abs(a.G - b.G) <= tolerance &&
        System.Math.Abs(a.B - b.B) <= tolerance && System.Math.Abs(a.A - b.A) <= tolerance;

    public void Dispose()
    {
        Host.Dispose();
        folder.Dispose();
    }
}
