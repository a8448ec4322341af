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
