namespace Window.Tests;

/// <summary>A test that needs a display; it is skipped, saying why, only when the process has none.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    /// <summary>The reason shown when a window test is skipped.</summary>
    public const string NoDisplay = "no display (DISPLAY and WAYLAND_DISPLAY unset): run ./test.sh, which starts a virtual screen";

    /// <summary>Marks the test skipped when there is no display.</summary>
    public WindowFactAttribute()
    {
        if (!HasDisplay)
        {
            Skip = NoDisplay;
        }
    }

    /// <summary>Whether a display is reachable from this process.</summary>
    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
