using System.Globalization;
using Quorvel.Platform;

namespace Window.Tests;

/// <summary>The night theme in the real window: switched on in the settings popup with a click, seen on the main screen, kept after a restart.</summary>
/// <remarks>
/// Positions follow Resources/Scenes/Screens/Main.json and Popups/Settings.json in a 540 x 960 window (canvas scale
/// 0.5): the settings button is centred on (492, 50) and the popup's night switch on (423, 475); a click right of the
/// switch's centre turns it on. The header between the title and the coins, at (280, 50), shows the page colour.
/// </remarks>
public sealed class NightThemeWindowTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private static readonly Color32 LightPage = new(0xF5, 0xF1, 0xEA);
    private static readonly Color32 NightPage = new(0x16, 0x1A, 0x24);
    private readonly TempFolder folder = new("tessaline-night");

    public void Dispose() => folder.Dispose();

    [WindowFact]
    public void TheNightSwitchDarkensTheMainScreenAndARestartKeepsIt()
    {
        var data = Path.Combine(folder.Path, "data");
        var before = Shot("before", data, "", 30);
        Assert.True(Near(Page(before), LightPage), $"page before: {Page(before)}");

        var switched = Shot("switched", data, "20 click 492 50\n50 click 445 475\n80 key escape\n", 120);
        Assert.True(Near(Page(switched), NightPage), $"page after the switch: {Page(switched)}");

        var restarted = Shot("restarted", data, "", 30);
        Assert.True(Near(Page(restarted), NightPage), $"page after the restart: {Page(restarted)}");
    }

    [WindowFact]
    public void AFirstStartOnADarkDesktopIsAtNight()
    {
        var dark = Shot("dark", Path.Combine(folder.Path, "dark-data"), "", 30, "Adwaita:dark");
        Assert.True(Near(Page(dark), NightPage), $"page on a dark desktop: {Page(dark)}");
    }

    private static Color32 Page(Color32[] pixels) => WindowTestHost.At(pixels, 540, 960, 280, 50);

    private static bool Near(Color32 a, Color32 b) => WindowTestHost.Near(a, b, 10);

    // The desktop's preference is set for the game alone: a GTK theme, and a settings folder of our own with no files.
    private Color32[] Shot(string name, string data, string input, int frames, string gtkTheme = "Adwaita")
    {
        var environment = new Dictionary<string, string>
        {
            ["GTK_THEME"] = gtkTheme,
            ["XDG_CONFIG_HOME"] = Path.Combine(folder.Path, "config"),
        };
        // The mouse rests at the bottom left first, so the real pointer hovers nothing.
        var script = Path.Combine(folder.Path, name + ".txt");
        File.WriteAllText(script, "1 move 5 700\n" + input);
        var png = Path.Combine(folder.Path, name + ".png");
        var (code, output) = GameProcess.Run(
            Timeout, environment, "--size", "540x960", "--fps", "60", "--frames", frames.ToString(CultureInfo.InvariantCulture),
            "--input", script, "--screenshot", png, "--data-dir", data);
        Assert.True(code == 0, output);
        Assert.True(PngCodec.TryDecode(File.ReadAllBytes(png), out var w, out var h, out var pixels, out var error), error);
        Assert.Equal((540, 960), (w, h));
        return pixels;
    }
}
