namespace Quorvel.Platform;

/// <summary>Process-wide access to the running host's services: scene, clock, resources, data folder, notices.</summary>
/// <remarks>Set by a host when it starts and cleared when it is disposed; one host runs at a time.</remarks>
public static class App
{
    private static Host? host;

    /// <summary>The running host.</summary>
    public static Host Host => host ?? throw new InvalidOperationException("No host is running.");

    /// <summary>Whether a host is running.</summary>
    public static bool IsRunning => host != null;

    /// <summary>The live scene.</summary>
    public static Scene Scene => Host.Scene;

    /// <summary>The frame clock.</summary>
    public static FrameClock Time => Host.Clock;

    /// <summary>The named resources.</summary>
    public static ResourceStore Resources => Host.Resources;

    /// <summary>The folder the game keeps its files in.</summary>
    public static string DataPath => Host.DataPath;

    /// <summary>This frame's input (pointers, wheel, keys); Escape is the back key.</summary>
    public static InputSnapshot Input => Host.InputState;

    /// <summary>The system clipboard's text.</summary>
    public static IClipboard Clipboard => Host.Clipboard;

    /// <summary>The desktop's light or dark preference, where the platform can tell.</summary>
    public static ColorSchemePreference ColorScheme => Host.ColorScheme;

    /// <summary>Whether the back key (Escape) went down this frame.</summary>
    public static bool BackPressed => Host.InputState.WasKeyPressed(Key.Escape);

    /// <summary>The display width in pixels.</summary>
    public static int ScreenWidth => Host.Display.Width;

    /// <summary>The display height in pixels.</summary>
    public static int ScreenHeight => Host.Display.Height;

    /// <summary>The display's dots per inch.</summary>
    public static float Dpi => Host.Display.Dpi;

    /// <summary>Portrait when the display is at least as tall as it is wide, else landscape.</summary>
    public static ScreenOrientation Orientation => ScreenHeight >= ScreenWidth ? ScreenOrientation.Portrait : ScreenOrientation.Landscape;

    /// <summary>The part of the screen free of bars and cut-outs, in pixels (top-left origin): all of it on the desktop.</summary>
    public static Rect SafeArea => new(0f, 0f, ScreenWidth, ScreenHeight);

    /// <summary>Web requests for text and images.</summary>
    public static WebRequests Web => Host.Web;

    /// <summary>Opens an http, https or file address in the default program; false when refused or failed.</summary>
    public static bool OpenAddress(string address) => host?.OpenAddress(address) ?? false;

    /// <summary>Starts a routine not owned by any component.</summary>
    public static Routine StartRoutine(System.Collections.IEnumerator routine) => Host.Routines.Start(routine);

    /// <summary>Raised when the system reports that memory is low.</summary>
    public static event Action? LowMemory;

    /// <summary>Raised with true when the app goes to the background (minimised, focus lost) and false on return.</summary>
    public static event Action<bool>? Paused;

    /// <summary>Asks the host to end after the current frame; the scene is destroyed as on close.</summary>
    public static void Quit() => host?.RequestQuit();

    /// <summary>Frees loaded resources that nothing holds and reclaims unused memory.</summary>
    public static void UnloadUnusedResources()
    {
        host?.Resources.UnloadUnused();
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }

    /// <summary>Raises <see cref="LowMemory"/>.</summary>
    public static void RaiseLowMemory() => LowMemory?.Invoke();

    /// <summary>Raises <see cref="Paused"/>.</summary>
    public static void RaisePaused(bool paused) => Paused?.Invoke(paused);

    internal static void Attach(Host h)
    {
        if (host != null && host != h)
        {
            throw new InvalidOperationException("Another host is running; dispose it first.");
        }

        host = h;
    }

    internal static void Detach(Host h)
    {
        if (host == h)
        {
            host = null;
            LowMemory = null;
            Paused = null;
        }
    }
}
