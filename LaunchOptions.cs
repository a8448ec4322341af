using System.Globalization;

namespace Quorvel.Tessaline;

/// <summary>The game's command-line options.</summary>
public sealed class LaunchOptions
{
    /// <summary>The usage text printed by --help and after a bad option.</summary>
    public const string Usage = """
        usage: Tessaline [options]
          --data-dir DIR   keep the save and other files in DIR instead of the default data folder
          --scene NAME     start on the scene Resources/Scenes/NAME.json
          --frames N       quit after N frames, saving as on close
          --headless       run without a window
          --help           print this text
        """;

    /// <summary>The data folder, or none for the default.</summary>
    public string? DataDir { get; private set; }

    /// <summary>The scene to start on, or none for the default.</summary>
    public string? Scene { get; private set; }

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
                case "--frames":
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames <= 0)
                    {
                        error = "--frames needs a positive whole number";
                        return false;
                    }

                    options.Frames = frames;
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
}
