using Quorvel.Platform;
using static Window.Tests.WindowTestHost;

namespace Window.Tests;

/// <summary>The theme page in a real 540 x 960 window (canvas scale 0.5), checked by the pixels of its screenshot.</summary>
/// <remarks>
/// Positions follow Resources/Scenes/theme.json: the palette card spans x 15..525, y 110..240 with 18-pixel corners
/// and a shadow 5 pixels down and 20 wide; the icons card starts at y 530 with the settings icon at x 164..196,
/// y 582..614.
/// </remarks>
public sealed class ThemeWindowTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private static readonly Color32 Page = new(0xF5, 0xF1, 0xEA);
    private static readonly Color32 Panel = new(0xFF, 0xFF, 0xFF);
    private readonly TempFolder folder = new("tessaline-theme");

    public void Dispose() => folder.Dispose();

    [WindowFact]
    public void CardsHaveRoundCornersAndASoftShadowAndIconsAndTitlesAreDrawn()
    {
        var png = Path.Combine(folder.Path, "theme.png");
        var script = Path.Combine(folder.Path, "still.txt");
        File.WriteAllText(script, "1 move 3 950\n");
        var (code, output) = GameProcess.Run(Timeout, "--scene", "theme", "--size", "540x960", "--frames", "20", "--fps", "0",
            "--input", script, "--screenshot", png, "--data-dir", Path.Combine(folder.Path, "data"));
        Assert.True(code == 0, output);
        Assert.True(PngCodec.TryDecode(File.ReadAllBytes(png), out var w, out var h, out var pixels, out var error), error);

        // The card's corner pixel lies outside its rounded corner; the straight edges just inside are panel white.
        Assert.True(Near(Page, At(pixels, w, h, 15, 110), 6), $"card corner: {At(pixels, w, h, 15, 110)}");
        Assert.True(Near(Panel, At(pixels, w, h, 16, 128), 4), $"card left edge: {At(pixels, w, h, 16, 128)}");
        Assert.True(Near(Panel, At(pixels, w, h, 270, 111), 4), $"card top edge: {At(pixels, w, h, 270, 111)}");

        // Below the card the shadow fades out pixel by pixel: darker than the page, lighter with each row.
        var shadow = Enumerable.Range(241, 8).Select(y => (int)At(pixels, w, h, 270, y).R).ToArray();
        Assert.True(shadow[0] < Page.R - 12, $"shadow under the card: {string.Join(", ", shadow)}");
        Assert.True(shadow.Zip(shadow.Skip(1)).All(p => p.Second >= p.First), $"shadow rows: {string.Join(", ", shadow)}");
        Assert.True(shadow.Distinct().Count() >= 4, $"shadow rows: {string.Join(", ", shadow)}");

        // An icon is dark strokes in its box; the Quicksand title is dark glyphs in the header.
        Assert.InRange(Dark(pixels, w, h, 164, 582, 196, 614), 60, 700);
        Assert.InRange(Dark(pixels, w, h, 10, 15, 240, 70), 800, 8000);
    }

    [WindowFact]
    public void TheSearchFieldTakesAClickAndTypedTextAndShowsItsFocus()
    {
        // The field spans x 35..505, y 894..934 (its border's full row at y 895); its text starts at x 79.
        var still = Shot("still.txt", "1 move 3 950\n");
        var typed = Shot("typed.txt", "1 move 3 950\n3 click 300 915\n6 type Hello cat\n");
        var (w, h) = (540, 960);
        var accent = new Color32(0x5A, 0x78, 0xE8);
        Assert.False(Near(accent, At(still, w, h, 270, 895), 40), $"unfocused border: {At(still, w, h, 270, 895)}");
        Assert.True(Near(accent, At(typed, w, h, 270, 895), 8), $"focused border: {At(typed, w, h, 270, 895)}");

        // Before: only the muted placeholder, no dark glyphs. After: dark letters where the text begins.
        Assert.Equal(0, Dark(still, w, h, 79, 903, 250, 928));
        Assert.InRange(Dark(typed, w, h, 79, 903, 250, 928), 80, 2500);
    }

    private Color32[] Shot(string name, string script)
    {
        var png = Path.Combine(folder.Path, name + ".png");
        var file = Path.Combine(folder.Path, name);
        File.WriteAllText(file, script);
        var (code, output) = GameProcess.Run(Timeout, "--scene", "theme", "--size", "540x960", "--frames", "12", "--fps", "0",
            "--input", file, "--screenshot", png, "--data-dir", Path.Combine(folder.Path, "data"));
        Assert.True(code == 0, output);
        Assert.True(PngCodec.TryDecode(File.ReadAllBytes(png), out _, out _, out var pixels, out var error), error);
        return pixels;
    }

    private static int Dark(Color32[] pixels, int w, int h, int x0, int y0, int x1, int y1)
    {
        var dark = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                dark += At(pixels, w, h, x, y).R < 120 ? 1 : 0;
            }
        }

        return dark;
    }
}
