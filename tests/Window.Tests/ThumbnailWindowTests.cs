using Quorvel.Platform;
using Quorvel.Tessaline;

namespace Window.Tests;

/// <summary>The library grid in the real window: its thumbnails' outlines are smooth grey lines, with no black specks and no line along their edges.</summary>
/// <remarks>Where the cells lie is worked out by the start scene run headless at the window's size.</remarks>
public sealed class ThumbnailWindowTests : IDisposable
{
    private const int Width = 540;
    private const int Height = 960;
    private readonly TempFolder folder = new("tessaline-thumbnails");

    public void Dispose() => folder.Dispose();

    [WindowFact]
    public void TheFirstRowsThumbnailsShowGreyOutlinesWithoutBlackSpecksOrALineAtTheirEdges()
    {
        var boxes = ThumbnailBoxes();
        var png = Path.Combine(folder.Path, "library.png");
        var (code, output) = GameProcess.Run(
            TimeSpan.FromSeconds(90), "--size", $"{Width}x{Height}", "--fps", "0", "--frames", "150", "--screenshot", png,
            "--data-dir", Path.Combine(folder.Path, "data"));
        Assert.True(code == 0, output);
        Assert.True(PngCodec.TryDecode(File.ReadAllBytes(png), out var w, out var h, out var pixels, out var error), error);
        Assert.Equal((Width, Height), (w, h));

        foreach (var (x0, y0, x1, y1) in boxes)
        {
            // Outlines thinner than a pixel come out as shades of grey; drawn from the live meshes they were black dots.
            int dark = 0, grey = 0;
            for (var y = y0 + 1; y < y1 - 1; y++)
            {
                for (var x = x0 + 1; x < x1 - 1; x++)
                {
                    var v = Darkest(WindowTestHost.At(pixels, Width, Height, x, y));
                    dark += v < 60 ? 1 : 0;
                    grey += v is >= 60 and < 235 ? 1 : 0;
                }
            }

            Assert.True(grey > 300 && dark * 25 < grey, $"thumbnail at ({x0}, {y0}): {dark} near-black and {grey} grey pixels");

            // Each side, one pixel in: the regions' white, not the picture's background showing as a line.
            var sides = new[]
            {
                Enumerable.Range(y0 + 2, y1 - y0 - 4).Select(y => (x0 + 1, y)),
                Enumerable.Range(y0 + 2, y1 - y0 - 4).Select(y => (x1 - 2, y)),
                Enumerable.Range(x0 + 2, x1 - x0 - 4).Select(x => (x, y0 + 1)),
                Enumerable.Range(x0 + 2, x1 - x0 - 4).Select(x => (x, y1 - 2)),
            };
            foreach (var side in sides)
            {
                var mean = side.Average(p => Darkest(WindowTestHost.At(pixels, Width, Height, p.Item1, p.Item2)));
                Assert.True(mean > 225, $"an edge of the thumbnail at ({x0}, {y0}) averages {mean:0}");
            }
        }
    }

    private static int Darkest(Color32 c) => System.Math.Min(c.R, System.Math.Min(c.G, c.B));

    // The screen boxes (pixels, whole ones inside) of the first row's thumbnails once they are drawn.
    private List<(int X0, int Y0, int X1, int Y1)> ThumbnailBoxes()
    {
        var resources = Path.Combine(AppContext.BaseDirectory, "Resources");
        using var host = new HeadlessHost(new HostOptions { ResourcesPath = resources, DataPath = Path.Combine(folder.Path, "plan") });
        Assert.Equal((Width, Height), (host.Screen.Width, host.Screen.Height));
        Assert.True(Launcher.LoadStartScene(host, null));
        host.StepFrames(3);
        var library = host.Scene.FindComponent<LibraryScreen>()!;
        var cells = Enumerable.Range(0, 3).Select(i => library.LevelListHandler!.Placeholders[i].Object.Children[0].GetComponent<LevelListItem>()!).ToList();
        Assert.True(host.StepUntil(() => cells.All(c => c.Thumbnail!.Texture != null), TimeSpan.FromSeconds(30)));
        host.StepFrames(2);
        return cells.Select(c =>
        {
            var b = c.Thumbnail!.RectT.ScreenBounds();
            return ((int)MathF.Ceiling(b.XMin), (int)MathF.Ceiling(b.YMin), (int)MathF.Floor(b.XMax), (int)MathF.Floor(b.YMax));
        }).ToList();
    }
}
