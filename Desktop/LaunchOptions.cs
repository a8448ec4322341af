using System.Globalization;

namespace Quorvel.Tessaline;

/// <summary>The game's command-line options.</summary>
public sealed class LaunchOptions
{
    /// <summary>The usage text printed by --help and after a bad option.</summary>
    public const string Usage = """
        usage: Tessaline [options]
          --size WxH           open the window W x H pixels (default 540x960)
          --data-dir DIR       keep the save and other files in DIR instead of the default data folder
          --scene NAME         start on the scene Resources/Scenes/NAME.json
          --level ID           pick the picture ID of the catalogue at start, as a click on its cell would
          --frames N           quit after N frames, saving as on close
          --screenshot PATH    write the last frame as PNG (with --frames: frame N; else the frame before closing)
          --input FILE         play scripted pointer, wheel and key events by frame (format in the README)
          --frame-report PATH  write per-frame CPU and frame times in milliseconds as CSV
          --fps N              frame rate to wait for (default 60; 0 runs as fast as possible)
          --headless           run without a window
          --help               print this text
        """;

    /// <summary>The window width in pixels.</summary>
    public int Width { get; private set; } = 540;

    /// <summary>The window height in pixels.</summary>
    public int Height { get; private set; } = 960;

    /// <summary>Where to write the last frame as PNG, or none.</summary>
    public string? Screenshot { get; private set; }

    /// <summary>The scripted input file, or none.</summary>
    public string? InputFile { get; private set; }

    /// <summary>Where to write the per-frame timings as CSV, or none.</summary>
    public string? FrameReport { get; private set; }

    /// <summary>The frame rate the window waits for; 0 runs uncapped.</summary>
    public int Fps { get; private set; } = 60;

    /// <summary>The data folder, or none for the default.</summary>
    public string? DataDir { get; private set; }

    /// <summary>The scene to start on, or none for the default.</summary>
    public string? Scene { get; private set; }

    /// <summary>The options the running game was started with, or none before <see cref="Launcher.Run"/>.</summary>
    public static LaunchOptions? Current { get; internal set; }

    /// <summary>The id of the picture to open, or none.</summary>
    public string? Level { get; private set; }

    /// <summary>The number of frames to run before quitting; 0 runs until closed.</summary>
    public int Frames { get; private set; }

    /// <summary>Whether to run without a window.</summary>
    public bool Headless { get; private set; }

    /// <summary>Whether to print the usage text and exit.</summary>
    public bool ShowHelp { get; private set; }

    /// <summary>Reads the options; on a bad option the error says which.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out LaunchOptions options, out string error)
    {
        options = new LaunchOptions();
        error = string.Empty;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? Next()
            {
                return i + 1 < args.Count ? args[++i] : null;
            }

            switch (arg)
            {
                case "--data-dir":
                    options.DataDir = Next();
                    if (string.IsNullOrWhiteSpace(options.DataDir))
                    {
                        error = "--data-dir needs a folder";
                        return false;
                    }

                    break;
                case "--scene":
                    options.Scene = Next();
                    if (string.IsNullOrWhiteSpace(options.Scene))
                    {
                        error = "--scene needs a name";
                        return false;
                    }

                    break;
                case "--level":
                    options.Level = Next();
                    if (string.IsNullOrWhiteSpace(options.Level))
                    {
                        error = "--level needs a picture id";
                        return false;
                    }

                    break;
                case "--frames":
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames <= 0)
                    {
                        error = "--frames needs a positive whole number";
                        return false;
                    }

                    options.Frames = frames;
                    break;
                case "--size":
                    if (!TryParseSize(Next(), out var width, out var height))
                    {
                        error = "--size needs WIDTHxHEIGHT, each from 160 to 16384";
                        return false;
                    }

                    options.Width = width;
                    options.Height = height;
                    break;
                case "--screenshot":
                    options.Screenshot = Next();
                    if (string.IsNullOrWhiteSpace(options.Screenshot))
                    {
                        error = "--screenshot needs a file";
                        return false;
                    }

                    break;
                case "--input":
                    options.InputFile = Next();
                    if (string.IsNullOrWhiteSpace(options.InputFile))
                    {
                        error = "--input needs a file";
                        return false;
                    }

                    break;
                case "--frame-report":
                    options.FrameReport = Next();
                    if (string.IsNullOrWhiteSpace(options.FrameReport))
                    {
                        error = "--frame-report needs a file";
                        return false;
                    }

                    break;
                case "--fps":
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var fps) || fps > 1000)
                    {
                        error = "--fps needs a whole number from 0 to 1000";
                        return false;
                    }

                    options.Fps = fps;
                    break;
                case "--headless":
                    options.Headless = true;
                    break;
                case "--help" or "-h":
                    options.ShowHelp = true;
                    break;
                default:
                    error = "unknown option: " + arg;
                    return false;
            }
        }

        return true;
    }

    private static bool TryParseSize(string? text, out int width, out int height)
    {
        width = 0;
        height = 0;
        var parts = text?.Split('x', 'X') ?? [];
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 160 and <= 16384
            && height is >= 160 and <= 16384;
    }
}
