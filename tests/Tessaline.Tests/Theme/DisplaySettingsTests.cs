/*
 * Runs a theme manager and a save manager in a headless world and checks what reaches the save,
 * the theme and the UI roots. Each test goes through Start, which begins a session over the
 * world's data, so calling Stop and then Start again acts as a restart. Saved JSON is either read
 * back after Stop or written before Start, because the session takes its settings from it while
 * starting.
 */
using Quorvel;
using Quorvel.Platform;
using Quorvel.Tessaline;
using Tessaline.Tests.Save;

namespace Tessaline.Tests.Theme;

/// <summary>The display settings: kept in the save across restarts, the desktop's preference on a first start, the scale clamped and set on every root.</summary>
public sealed class DisplaySettingsTests : IDisposable
{
    private readonly SaveTestWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The desktop preference is set and the save manager added before the theme object enters the
    /// scene, so both are in place when the step starts the theme manager.
    /// </summary>
    private ThemeManager Start(ColorSchemePreference desktop = ColorSchemePreference.Unknown)
    {
        var host = world.Start();
        host.DesktopPreference = desktop;
        world.AddSaveManager();
        var o = new SceneObject("Display");
        var theme = o.AddComponent<ThemeManager>();
        host.Scene.Add(o);
        host.Step();
        return theme;
    }

    /// <summary>
    /// Works on the current App.Scene, so Start must have run first.
    /// </summary>
    private static UIRoot AddRoot(string name)
    {
        var o = App.Scene.CreateObject(name);
        o.AddComponent<UIRect>();
        return o.AddComponent<UIRoot>();
    }

    public static TheoryData<ColorSchemePreference, bool> Desktops => new()
    {
        { ColorSchemePreference.Dark, true },
        { ColorSchemePreference.Light, false },
        { ColorSchemePreference.Unknown, false },
    };

    [Theory]
    [MemberData(nameof(Desktops))]
    public void AFirstStartFollowsTheDesktopAndTheSavedChoiceWinsAfterwards(ColorSchemePreference desktop, bool night)
    {
        var theme = Start(desktop);
        Assert.Equal(night, theme.IsNight);
        Assert.Equal(100, theme.ScalePercent);

        // The player picks the other theme; the next start keeps it whatever the desktop says.
        theme.SetNight(!night);
        world.Stop();
        // The save is read after Stop, once the session has ended. Both values are stored,
        // although only the theme was changed.
        Assert.Contains($"\"display_settings\":{{\"night_theme\":{(!night ? "true" : "false")},\"ui_scale\":100}}", world.ReadSave(), StringComparison.Ordinal);
        Assert.Equal(!night, Start(desktop).IsNight);
    }

    [Fact]
    public void TheScaleIsKeptAcrossARestartAndSetOnEveryRootIncludingOnesAddedLater()
    {
        var theme = Start();
        var first = AddRoot("Screens");
        // Two steps of ten points each take the scale from 100 to 120 percent.
        theme.StepScale(2);
        Assert.Equal(120, theme.ScalePercent);
        Assert.Equal(1.2f, first.UserScale);
        world.Stop();

        theme = Start();
        Assert.Equal(120, theme.ScalePercent);
        var root = AddRoot("Screens");
        var overlay = AddRoot("Overlay");
        world.Host!.Step();
        Assert.Equal([1.2f, 1.2f], new[] { root.UserScale, overlay.UserScale });
        // The user scale multiplies the root's own factor, here 0.5, which gives 0.6.
        Assert.Equal(0.5f * 1.2f, root.ScaleFactor, 4);
    }

    /// <summary>
    /// Steps count from 100 percent in tens: 4 gives 140, while 9 would give 190 and stops at 150.
    /// </summary>
    public static TheoryData<int, int> Steps => new()
    {
        { -1, 90 },
        { -5, 90 },
        { 4, 140 },
        { 5, 150 },
        { 9, 150 },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void StepsStopAtNinetyAndAHundredAndFiftyPercent(int steps, int percent)
    {
        var theme = Start();
        theme.StepScale(steps);
        Assert.Equal(percent, theme.ScalePercent);
        Assert.Equal(percent / 100f, theme.UiScale);
    }

    /// <summary>
    /// Numbers out of range go to the nearest limit (400 to 150, 10 to 90); mistyped or absent
    /// values fall back to the light theme and 100 percent.
    /// </summary>
    public static TheoryData<string, bool, int> SavedBlocks => new()
    {
        { "{\"night_theme\":true,\"ui_scale\":130}", true, 130 },
        { "{\"night_theme\":false,\"ui_scale\":400}", false, 150 },
        { "{\"night_theme\":false,\"ui_scale\":10}", false, 90 },
        { "{\"night_theme\":\"yes\",\"ui_scale\":\"big\"}", false, 100 },
        { "{}", false, 100 },
    };

    [Theory]
    [MemberData(nameof(SavedBlocks))]
    public void ASavedBlockIsReadWithOutOfRangeAndMistypedValuesMadeSafe(string block, bool night, int percent)
    {
        world.WriteSave("{\"display_settings\":" + block + "}");

        // A block, even a broken one, is the player's: the desktop's dark preference no longer decides.
        var theme = Start(ColorSchemePreference.Dark);
        Assert.Equal((night, percent), (theme.IsNight, theme.ScalePercent));
    }
}
