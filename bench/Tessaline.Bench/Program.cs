using BenchmarkDotNet.Running;

namespace Tessaline.Bench;

/// <summary>Runs the benchmarks picked on the command line (see bench/README.md).</summary>
public static class Program
{
    /// <summary>Runs a window benchmark (see Window/WindowBench.cs) or hands the arguments to BenchmarkDotNet's switcher.</summary>
    public static int Main(string[] args)
    {
        if (Picture.PictureWindowBench.Handles(args))
        {
            return Picture.PictureWindowBench.Run(args);
        }

        if (TapSurvey.Handles(args))
        {
            return TapSurvey.Run(args);
        }

        if (Sharing.ShareWindowBench.Handles(args))
        {
            return Sharing.ShareWindowBench.Run(args);
        }

        if (Window.WindowBench.Handles(args))
        {
            return Window.WindowBench.Run(args);
        }

        // The authoring benchmark's input as a file, for measuring the tool's peak memory from outside.
        if (args.Length == 2 && args[0] == "--write-illustration")
        {
            File.WriteAllBytes(args[1], Authoring.Illustration.Png());
            return 0;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
