using System.Globalization;
using Quorvel;
using Quorvel.Platform;

namespace Window.Tests;

/// <summary>The settings popup in the real window: both switches flipped with clicks survive a restart of the game.</summary>
/// <remarks>
/// Positions follow Resources/Scenes/Screens/Main.json and Popups/Settings.json in a 540 x 960 window (canvas scale
/// 0.5): the settings button is centred on (492, 50), the popup's music switch on (423, 345) and its sound switch on
/// (423, 410); a switch is 75 wide and its knob rests 16 pixels left or right of the centre.
/// </remarks>
public sealed class SettingsWindowTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private static readonly Color32 Accent = new(0x5A, 0x78, 0xE8);
    private static readonly Color32 Off = new(0xCB, 0xC6, 0xBC);
    private readonly TempFolder folder = new("tessaline-settings");

    public void Dispose() => folder.Dispose();

    [WindowFact]
    public void SwitchesFlippedInThePopupAreShownAsLeftAfterARestartAndKeptInTheSave()
    {
        var data = Path.Combine(folder.Path, "data");

        // A fresh game shows both switches on.
        var fresh = Shot("fresh", Path.Combine(folder.Path, "fresh-data"), "20 click 492 50\n", 60);
        Assert.True(Near(Track(fresh, 345, true), Accent), $"music switch when new: {Track(fresh, 345, true)}");
        Assert.True(Near(Track(fresh, 410, true), Accent), $"sound switch when new: {Track(fresh, 410, true)}");

        // Both are clicked off, Escape closes the popup, and the game quits, saving.
        var first = Shot("first", data, "20 click 492 50\n50 click 423 345\n60 click 423 410\n80 key escape\n", 120);
        // The header between the title and the coins shows the page colour again, no longer dimmed by the popup.
        Assert.True(Near(WindowTestHost.At(first, 540, 960, 280, 50), new Color32(0xF5, 0xF1, 0xEA)), "the popup is still open after Escape");
        Assert.True(ReadSwitches(data, out var music, out var sound), "the save has no sound block");
        Assert.False(music);
        Assert.False(sound);

        // Restarted with the same data folder, the popup opens with both switches off, their knobs on the left.
        var second = Shot("second", data, "20 click 492 50\n", 60);
        Assert.True(Near(Track(second, 345, false), Off), $"music switch after the restart: {Track(second, 345, false)}");
        Assert.True(Near(Track(second, 410, false), Off), $"sound switch after the restart: {Track(second, 410, false)}");
        Assert.True(Near(WindowTestHost.At(second, 540, 960, 407, 345), Color32.White), "music knob is not on the left");
        Assert.True(Near(WindowTestHost.At(second, 540, 960, 407, 410), Color32.White), "sound knob is not on the left");
    }

    // The end of the track the knob has left: the left end when on, the right end when off.
    private static Color32 Track(Color32[] pixels, int y, bool on) => WindowTestHost.At(pixels, 540, 960, on ? 392 : 454, y);

    private static bool Near(Color32 a, Color32 b) => WindowTestHost.Near(a, b, 10);

    private Color32[] Shot(string name, string data, string input, int frames)
    {
        // The mouse rests at the bottom left first, so the real pointer hovers nothing; frames are paced at 60 per
        // second so the popup has finished opening (0.25 s) before the switches are clicked.
        var script = Path.Combine(folder.Path, name + ".txt");
        File.WriteAllText(script, "1 move 5 700\n" + input);
        var png = Path.Combine(folder.Path, name + ".png");
        var (code, output) = GameProcess.Run(
            Timeout, "--size", "540x960", "--fps", "60", "--frames", frames.ToString(CultureInfo.InvariantCulture),
            "--input", script, "--screenshot", png, "--data-dir", data);
        Assert.True(code == 0, output);
        Assert.True(PngCodec.TryDecode(File.ReadAllBytes(png), out var w, out var h, out var pixels, out var error), error);
        Assert.Equal((540, 960), (w, h));
        return pixels;
    }

    // The save read back through the game's own save manager and sound manager.
    private static bool ReadSwitches(string dataPath, out bool music, out bool sound)
    {
        var resources = Path.Combine(AppContext.BaseDirectory, "Resources");
        using var host = new HeadlessHost(new HostOptions { ResourcesPath = resources, DataPath = dataPath });
        var managers = new SceneObject("Managers");
        var save = managers.AddComponent<SaveManager>();
        var sounds = managers.AddComponent<SoundManager>();
        host.Scene.Add(managers);
        host.Step();
        music = sounds.IsMusicOn;
        sound = sounds.IsSoundEffectsOn;
        return save.LoadSave("sound_manager") != null;
    }
}
