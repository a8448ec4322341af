using System.Globalization;

namespace Tessaline.Bench.Sides;

/// <summary>The command line of a window benchmark: window size, frames, rounds, and where one side writes.</summary>
internal sealed class SideOptions
{
    public int Width { get; private set; } = 540;

    public int Height { get; private set; } = 960;

    public int Frames { get; private set; } = 600;

    public int Rounds { get; private set; } = 3;

    public string? Report { get; private set; }

    public string? Screenshot { get; private set; }

    /// <summary>Whether the side processes get a fixed heap top pad (off with <c>--default-heap</c>).</summary>
    public bool PadHeap { get; private set; } = true;

    /// <summary>The options after the mode in <paramref name="args"/>; null, with the reason printed, on an unknown option.</summary>
    public static SideOptions? Parse(string[] args, bool allowDefaultHeap)
    {
        var options = new SideOptions();
        for (var i = 1; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : string.Empty;
            switch (args[i])
            {
                case "--size":
                    var parts = value.Split('x');
                    options.Width = int.Parse(parts[0], CultureInfo.InvariantCulture);
                    options.Height = int.Parse(parts[1], CultureInfo.InvariantCulture);
                    i++;
                    break;
                case "--frames":
                    options.Frames = int.Parse(value, CultureInfo.InvariantCulture);
                    i++;
                    break;
                case "--rounds":
                    options.Rounds = int.Parse(value, CultureInfo.InvariantCulture);
                    i++;
                    break;
                case "--default-heap" when allowDefaultHeap:
                    options.PadHeap = false;
                    break;
                case "--screenshot":
                    options.Screenshot = value;
                    i++;
                    break;
                case "--report":
                    options.Report = value;
                    i++;
                    break;
                default:
                    Console.Error.WriteLine("unknown option: " + args[i]);
                    return null;
            }
        }

        return options;
    }
}
