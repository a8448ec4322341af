using Quorvel.Platform;

namespace Quorvel.Tessaline;

/// <summary>The game's entry point.</summary>
public static class Program
{
    /// <summary>Starts the game with the command-line options (see the README).</summary>
    public static int Main(string[] args)
    {
        if (!LaunchOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(LaunchOptions.Usage);
            return 2;
        }

        if (options.ShowHelp)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return 0;
        }

        return Launcher.Run(options);
    }
}
