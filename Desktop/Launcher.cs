using System.Runtime.InteropServices;
using Quorvel.Platform;
using Quorvel.Platform.Raylib;

namespace Quorvel.Tessaline;

/// <summary>The one start-up path: builds the host and loads the first scene, for players and tests alike.</summary>
public static class Launcher
{
    /// <summary>The scene the game starts on when none is named.</summary>
    public const string DefaultScene = "start";

    /// <summary>The game's managers (save, events, currencies, loading, rules), loaded before every start scene.</summary>
    public const string ManagersScene = "Scenes/Managers";

    /// <summary>The frames a headless run lasts when no frame count is given.</summary>
    public const int DefaultHeadlessFrames = 60;

    /// <summary>Exit code: the options or the input script are wrong.</summary>
    public const int ExitBadOptions = 2;

    /// <summary>Exit code: no window could be opened.</summary>
    public const int ExitNoWindow = 3;

    /// <summary>Exit code: the start scene could not be loaded.</summary>
    public const int ExitBadScene = 4;

    /// <summary>Exit code: the data folder cannot be created or is not a folder.</summary>
    public const int ExitBadDataFolder = 5;

    /// <summary>Runs the game until it quits; returns the process exit code.</summary>
    public static int Run(LaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        LaunchOptions.Current = options;
        var hostOptions = new HostOptions();
        if (options.DataDir != null)
        {
            try
            {
                hostOptions.DataPath = Path.GetFullPath(options.DataDir);
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
            {
                Console.Error.WriteLine("Tessaline: --data-dir " + options.DataDir + ": " + e.Message);
                return ExitBadOptions;
            }
        }

        if (!DataFolder.TryPrepare(hostOptions.DataPath, out var folderError))
        {
            Console.Error.WriteLine("Tessaline: the data folder cannot be used: " + folderError + ". Use --data-dir to choose another folder.");
            return ExitBadDataFolder;
        }

        InputScript? script = null;
        if (options.InputFile != null && !InputScript.TryLoad(options.InputFile, out script, out var error))
        {
            Console.Error.WriteLine(error);
            return ExitBadOptions;
        }

        // Ctrl+C and a polite kill end the game as closing the window does: the scene is destroyed and saves.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, QuitOnSignal);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, QuitOnSignal);
        return options.Headless ? RunHeadless(options, hostOptions, script) : RunWindow(options, hostOptions, script);
    }

    /// <summary>Loads the game's managers, then the start scene; false (logged) when a named scene is missing or malformed.</summary>
    /// <remarks>The default scene may be absent (the game then shows an empty window); a scene asked for by name may not.</remarks>
    public static bool LoadStartScene(Host host, string? name)
    {
        ArgumentNullException.ThrowIfNull(host);
        var scene = name ?? DefaultScene;
        var resource = "Scenes/" + scene;
        if (name == null && host.Resources.FileOf(resource) == null)
        {
            Log.Warning($"The start scene Resources/{resource}.json is missing; the window stays empty.");
            return true;
        }

        try
        {
            // The managers come first so the save, catalogue and events exist when the start scene is created.
            if (host.Resources.Exists(ManagersScene))
            {
                SceneLoader.Load(host.Scene, host.Resources, ManagersScene).KeepOnSceneChange = true;
            }

            SceneLoader.Load(host.Scene, host.Resources, resource);
            return true;
        }
        catch (SceneDataException e)
        {
            Log.Error(e.Message);
            return false;
        }
    }

    /// <summary>Whether the picture named by --level, if any, is in the catalogue; an unknown id is written to stderr.</summary>
    public static bool LevelKnown(string? levelId)
    {
        if (levelId == null)
        {
            return true;
        }

        var game = GameManager.Exists() ? GameManager.Instance : null;
        if (game != null && game.AllLevels.Exists(l => l.Id == levelId))
        {
            return true;
        }

        Console.Error.WriteLine($"Tessaline: there is no picture \"{levelId}\" in the catalogue (Resources/Catalogue.json).");
        return false;
    }

    private static void QuitOnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        App.Quit();
    }

    private static int RunHeadless(LaunchOptions options, HostOptions hostOptions, InputScript? script)
    {
        if (options.Screenshot != null || options.FrameReport != null)
        {
            Log.Warning("--screenshot and --frame-report need the window; they are ignored with --headless.");
        }

        using var host = new HeadlessHost(hostOptions);
        Log.Info("Tessaline started headless; data folder: " + host.DataPath);
        script?.ScheduleOn(host.Script, App.Quit, (w, h) =>
        {
            host.Screen.Width = w;
            host.Screen.Height = h;
        });

        if (!LoadStartScene(host, options.Scene))
        {
            return ExitBadScene;
        }

        if (!LevelKnown(options.Level))
        {
            return ExitBadOptions;
        }

        var frames = options.Frames > 0 ? options.Frames : DefaultHeadlessFrames;
        for (var i = 0; i < frames && !host.QuitRequested; i++)
        {
            host.Step();
        }

        return 0;
    }

    private static int RunWindow(LaunchOptions options, HostOptions hostOptions, InputScript? script)
    {
        RaylibHost? running = null;
        var window = new RaylibWindowOptions
        {
            Width = options.Width,
            Height = options.Height,
            TargetFps = options.Fps,
            Input = script?.ToScriptedInput(App.Quit, (w, h) => running?.ResizeWindow(w, h)),
        };
        RaylibHost host;
        try
        {
            host = new RaylibHost(hostOptions, window);
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine("Tessaline: " + e.Message + " Use --headless to run without a window.");
            return ExitNoWindow;
        }

        running = host;
        using (host)
        {
            if (!LoadStartScene(host, options.Scene))
            {
                return ExitBadScene;
            }

            if (!LevelKnown(options.Level))
            {
                return ExitBadOptions;
            }

            if (options.FrameReport != null)
            {
                host.Report = new FrameReport();
            }

            var frames = host.Run(options.Frames, options.Screenshot);
            Log.Info($"Tessaline ran {frames} frames.");
            host.Report?.Write(options.FrameReport!);
        }

        return 0;
    }
}
