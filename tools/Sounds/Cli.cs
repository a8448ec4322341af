/*
 * Picks the build or check command from the arguments and turns its outcome into an exit code.
 * Build is delegated to SoundBuilder; check reads each WAV file through WaveFile, measures it with
 * SoundCheck and judges the whole set together. Both take an explicit folder or fall back to
 * DefaultFolder, and all messages go to the supplied writer.
 */
using Quorvel.Tessaline.Sounds.Analysis;

namespace Quorvel.Tessaline.Sounds;

/// <summary>The command line: build the sounds into a folder, or check the effects already there.</summary>
internal static class Cli
{
    private const string Usage = """
        Makes the game's sound effects and music loop by synthesis, the same bytes on every run.

        usage: dotnet run --project tools/Sounds -- [build] [--out DIR]
               dotnet run --project tools/Sounds -- check [DIR]

          build   render every sound, match their loudness, check them and write DIR (default Resources/Sounds,
                  found from the repository root); the music needs oggenc and oggdec (Debian vorbis-tools)
          check   measure the effects in DIR (peak, first and last samples, loudness) and report any problem
        """;

    /// <summary>Runs a command; 0 when it succeeded, 1 when a check failed, 2 for a bad command line.</summary>
    public static int Run(string[] args, TextWriter output)
    {
        // A first argument that is missing or starts with a dash means build: "--out X" runs build
        // with both arguments kept in rest, while "check X" leaves only X.
        var command = args.Length > 0 && !args[0].StartsWith('-') ? args[0] : "build";
        var rest = args.Length > 0 && !args[0].StartsWith('-') ? args[1..] : args;
        if (args.Contains("--help") || args.Contains("-h"))
        {
            output.WriteLine(Usage);
            return 0;
        }

        switch (command)
        {
            // The guards make a wrong number of arguments, such as "build X", fall to the default
            // case, which prints the usage and returns 2.
            case "build" when rest.Length == 0 || (rest.Length == 2 && rest[0] == "--out"):
            {
                var folder = rest.Length == 2 ? rest[1] : DefaultFolder(output);
                if (folder == null)
                {
                    // DefaultFolder has already printed the reason, so nothing more is written
                    // here.
                    return 2;
                }

                var ok = SoundBuilder.Build(folder, output);
                output.WriteLine(ok ? "sounds written to " + folder : "sounds written with problems to " + folder);
                return ok ? 0 : 1;
            }

            case "check" when rest.Length <= 1:
            {
                var folder = rest.Length == 1 ? rest[0] : DefaultFolder(output);
                return folder == null ? 2 : Check(folder, output);
            }

            default:
                output.WriteLine(Usage);
                return 2;
        }
    }

    private static int Check(string folder, TextWriter output)
    {
        var figures = new List<SoundCheck.Figures>();
        // Ordinal order keeps the printed figures in the same sequence whatever the file system's
        // order or the machine's culture.
        foreach (var file in Directory.EnumerateFiles(folder, "*.wav").Order(StringComparer.Ordinal))
        {
            if (!WaveFile.TryRead(File.ReadAllBytes(file), out var wave, out var error))
            {
                output.WriteLine($"problem: {Path.GetFileName(file)}: {error}");
                // One unreadable file ends the check at once, before any figures are printed,
                // since loudness is compared across the full set.
                return 1;
            }

            figures.Add(SoundCheck.Measure(Path.GetFileNameWithoutExtension(file), wave.Samples, wave.SampleRate));
        }

        SoundBuilder.Print(figures, output);
        // Peaks and edges are judged per effect, the loudness spread only with two or more:
        // loudest windows of -20 and -22 dB differ by 2, over the 1.5 allowed, and give one
        // problem.
        var problems = SoundCheck.Problems(figures);
        foreach (var p in problems)
        {
            output.WriteLine("problem: " + p);
        }

        return problems.Count == 0 ? 0 : 1;
    }

    // The repository root is the nearest folder above the working directory holding the solution file.
    private static string? DefaultFolder(TextWriter output)
    {
        // The search starts with the working directory itself and climbs until Parent is null at
        // the file system root.
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tessaline.slnx")))
            {
                return Path.Combine(dir.FullName, "Resources", "Sounds");
            }
        }

        output.WriteLine("Run it inside the repository or pass a folder.");
        return null;
    }
}
