using Quorvel.Platform;

namespace Quorvel.Tessaline;

/// <summary>The one start-up path: builds the host and loads the first scene, for players and tests alike.</summary>
public static class Launcher
{
    /// <summary>Runs the game until it quits; returns the process exit code.</summary>
    public static int Run(LaunchOptions options)
    {
        var hostOptions = new HostOptions();
        if (options.DataDir != null)
        {
            hostOptions.DataPath = Path.GetFullPath(options.DataDir);
        }

        using var host = new HeadlessHost(hostOptions);
        Log.Info("Tessaline started headless; data folder: " + host.DataPath);
        var frames = options.Frames > 0 ? options.Frames : 60;
        for (var i = 0; i < frames && !host.QuitRequested; i++)
        {
            host.Step();
        }

        return 0;
    }
}
