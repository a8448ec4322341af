using Quorvel.Platform;
using static Window.Tests.WindowTestHost;

namespace Window.Tests;

/// <summary>The shipped showcase scene in a real 540 x 960 window, checked by the pixels of its screenshot.</summary>
/// <remarks>
/// At this size the canvas scale is 0.5. Positions follow Resources/Scenes/showcase.json: the header (title) is
/// y 0..90, the star y 105..345 at x 15..255 with its centre near (135, 235), the info panel x 275..525 y 105..365,
/// the buttons y 380..450, and the clipped scroll view x 15..525 y 465..945.
/// </remarks>
public sealed class ShowcaseWindowTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    // A scripted mouse parked on the header, so the screen's real pointer cannot hover anything.
    private const string StillMouse = "1 move 3 3\n";
    private static readonly Color32 Background = new(0x20, 0x24, 0x2C);
    private static readonly Color32 Header = new(0x2E, 0x34, 0x40);
    private static readonly Color32 InfoPanel = new(0x3B, 0x42, 0x52);
    private readonly TempFolder folder = new("tessaline-showcase");

    public void Dispose() => folder.Dispose();

    [WindowFact]
    public void TheStarMeshAndTheTitleTextAreDrawnWhereTheSceneLaysThemOut()
    {
        var (w, h, pixels) = Shot("still", StillMouse);
        Assert.Equal((540, 960), (w, h));

        // The star is one mesh, lighter at its centre than at its points, over the background.
        var centre = At(pixels, w, h, 135, 235);
        Assert.True(centre.R > 200 && centre.G > 170 && centre.B < 170, $"star centre {centre}");
        var point = At(pixels, w, h, 135, 130);
        Assert.True(point.R > point.B + 40, $"star top {point}");
        Assert.True(Near(Background, At(pixels, w, h, 30, 125), 6), "beside the star is the background");

        // The title is light glyphs on the dark header: many light pixels in its band, none at its far edge.
        var light = 0;
        for (var y = 20; y < 70; y++)
        {
            for (var x = 60; x < 480; x++)
            {
                var c = At(pixels, w, h, x, y);
                light += c.R > 200 && c.G > 200 && c.B > 200 ? 1 : 0;
            }
        }

        Assert.InRange(light, 1500, 15000);
        Assert.True(Near(Header, At(pixels, w, h, 8, 45), 6), "the header's edge has no glyphs");
    }

    [WindowFact]
    public void TheScrolledGridStaysInsideItsClip()
    {
        var (w, h, still) = Shot("still", StillMouse);

        // Drag the grid up 300 pixels, then let it settle a little.
        var (_, _, scrolled) = Shot("scrolled", StillMouse + "5 drag 270 850 270 550 10\n");

        var changed = 0;
        for (var y = 470; y < 940; y += 4)
        {
            for (var x = 20; x < 520; x += 4)
            {
                changed += Near(At(still, w, h, x, y), At(scrolled, w, h, x, y), 8) ? 0 : 1;
            }
        }

        Assert.True(changed > 1000, $"the grid did not scroll ({changed} samples changed)");

        // Rows moved above the view's top would cover the info panel and the gap above the view without the clip.
        Assert.True(Near(InfoPanel, At(scrolled, w, h, 470, 340), 6), $"info panel at (470, 340): {At(scrolled, w, h, 470, 340)}");
        Assert.True(Near(Background, At(scrolled, w, h, 470, 457), 6), $"gap above the view: {At(scrolled, w, h, 470, 457)}");
        Assert.True(Near(Background, At(scrolled, w, h, 470, 953), 6), $"margin below the view: {At(scrolled, w, h, 470, 953)}");
    }

    [WindowFact]
    public void AfterAResizeTheLayoutFillsTheNewWindow()
    {
        var (w, h, pixels) = Shot("resized", StillMouse + "3 resize 800 600\n");

        // Landscape 800 x 600: the header still spans the top edge and the background the rest, corner to corner.
        Assert.Equal((800, 600), (w, h));
        Assert.True(Near(Header, At(pixels, w, h, 795, 5), 6), $"header at the top right: {At(pixels, w, h, 795, 5)}");
        Assert.True(Near(Header, At(pixels, w, h, 5, 5), 6), $"header at the top left: {At(pixels, w, h, 5, 5)}");
        Assert.True(Near(Background, At(pixels, w, h, 795, 595), 6), $"background at the bottom right: {At(pixels, w, h, 795, 595)}");
    }

    [WindowFact]
    public void EscapeOnTheHomeSceneQuits()
    {
        var script = Path.Combine(folder.Path, "escape.txt");
        File.WriteAllText(script, "4 key escape\n");
        var csv = Path.Combine(folder.Path, "escape.csv");
        var (code, output) = GameProcess.Run(Timeout, "--frames", "600", "--fps", "0", "--input", script, "--frame-report", csv, "--data-dir", Path.Combine(folder.Path, "data"));

        Assert.True(code == 0, output);
        Assert.InRange(File.ReadAllLines(csv).Length - 1, 4, 6);
    }

    private (int Width, int Height, Color32[] Pixels) Shot(string name, string input)
    {
        var png = Path.Combine(folder.Path, name + ".png");
        var args = new List<string> { "--scene", "showcase", "--size", "540x960", "--frames", "40", "--fps", "0", "--screenshot", png, "--data-dir", Path.Combine(folder.Path, "data") };
        var script = Path.Combine(folder.Path, name + ".txt");
        File.WriteAllText(script, input);
        args.Add("--input");
        args.Add(script);

        var (code, output) = GameProcess.Run(Timeout, [.. args]);
        Assert.True(code == 0, output);
        Assert.True(PngCodec.TryDecode(File.ReadAllBytes(png), out var w, out var h, out var pixels, out var error), error);
        return (w, h, pixels);
    }
}
