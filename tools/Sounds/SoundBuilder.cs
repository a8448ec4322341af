using System.Diagnostics;
using System.Globalization;
using Quorvel.Tessaline.Sounds.Analysis;
using Quorvel.Tessaline.Sounds.Library;
using Quorvel.Tessaline.Sounds.Synthesis;

namespace Quorvel.Tessaline.Sounds;

/// <summary>Renders every sound, matches their loudness, checks them and writes the files: WAV effects and the OGG music loop.</summary>
internal static class SoundBuilder
{
    /// <summary>The loudness every effect is brought to (loudest 200 ms window, K-weighted, dB).</summary>
    public const double EffectLoudness = -18.0;

    /// <summary>The loudness the music loop is brought to over its whole length; the scene sets how loud it plays.</summary>
    public const double MusicLoudness = -18.0;

    /// <summary>The Vorbis quality passed to the encoder.</summary>
    public const int MusicQuality = 4;

    /// <summary>A rendered effect, brought to its loudness: the samples as they will be stored.</summary>
    public static double[] RenderEffect(SoundDefinition effect)
    {
        var track = effect.Render();
        Normalise(track.Samples, Effects.SampleRate, Loudness.PeakWindow(track.Samples, Effects.SampleRate), EffectLoudness);
        return Quantised(track.Samples);
    }

    /// <summary>The rendered music loop, brought to its loudness.</summary>
    public static double[] RenderMusic()
    {
        var track = Music.Render();
        Normalise(track.Samples, Music.SampleRate, Loudness.Integrated(track.Samples, Music.SampleRate), MusicLoudness);
        return Quantised(track.Samples);
    }

    /// <summary>Builds every sound into the folder and prints their figures; returns whether all checks passed.</summary>
    public static bool Build(string folder, TextWriter output)
    {
        Directory.CreateDirectory(folder);
        var figures = new List<SoundCheck.Figures>();
        foreach (var effect in Effects.All)
        {
            var samples = RenderEffect(effect);
            File.WriteAllBytes(Path.Combine(folder, effect.Name + ".wav"), WaveFile.Encode(samples, Effects.SampleRate));
            figures.Add(SoundCheck.Measure(effect.Name, samples, Effects.SampleRate));
        }

        var music = RenderMusic();
        var musicOk = CheckSeam(music, output) && EncodeMusic(music, Path.Combine(folder, "music.ogg"), output);

        Print(figures, output);
        output.WriteLine(string.Format(
            CultureInfo.InvariantCulture,
            "music: {0:0.00} s loop, peak {1:0.00} dBFS, loudness {2:0.0} dB, first sample {3:0.0000}",
            music.Length / (double)Music.SampleRate,
            Loudness.PeakDb(music),
            Loudness.Integrated(music, Music.SampleRate),
            music[0]));
        var problems = SoundCheck.Problems(figures);
        if (Loudness.PeakDb(music) > SoundCheck.MaxPeakDb)
        {
            problems.Add($"music: peak {Loudness.PeakDb(music):0.00} dBFS is above {SoundCheck.MaxPeakDb} dBFS");
        }

        foreach (var p in problems)
        {
            output.WriteLine("problem: " + p);
        }

        return musicOk && problems.Count == 0;
    }

    /// <summary>Prints one line of figures per sound.</summary>
    public static void Print(IEnumerable<SoundCheck.Figures> figures, TextWriter output)
    {
        foreach (var f in figures)
        {
            output.WriteLine(string.Format(
                CultureInfo.InvariantCulture,
                "{0,-16} {1,5:0.00} s  peak {2,6:0.00} dBFS  loudness {3,6:0.0} dB  edges {4:0.0000} {5:0.0000}",
                f.Name,
                f.Seconds,
                f.PeakDb,
                f.Loudness,
                f.First,
                f.Last));
        }
    }

    private static void Normalise(double[] samples, int sampleRate, double measured, double target)
    {
        _ = sampleRate;
        var gain = System.Math.Pow(10, (target - measured) / 20);
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] *= gain;
        }
    }

    private static double[] Quantised(double[] samples) => samples.Select(s => WaveFile.ToPcm(s) / 32767.0).ToArray();

    // The loop wraps at render time; its seam must be no rougher than the music anywhere else.
    private static bool CheckSeam(double[] music, TextWriter output)
    {
        var largestStep = 0.0;
        for (var i = 1; i < music.Length; i++)
        {
            largestStep = System.Math.Max(largestStep, System.Math.Abs(music[i] - music[i - 1]));
        }

        var seam = System.Math.Abs(music[0] - music[^1]);
        if (seam > largestStep || System.Math.Abs(music[0]) > 0.01)
        {
            output.WriteLine($"problem: the music's seam steps by {seam:0.0000} (largest step inside {largestStep:0.0000}) and starts at {music[0]:0.0000}");
            return false;
        }

        return true;
    }

    // oggenc with a fixed serial number writes the same file for the same samples; oggdec proves the length is exact.
    private static bool EncodeMusic(double[] music, string target, TextWriter output)
    {
        var scratch = Directory.CreateTempSubdirectory("tessaline-sounds-").FullName;
        try
        {
            var wav = Path.Combine(scratch, "music.wav");
            File.WriteAllBytes(wav, WaveFile.Encode(music, Music.SampleRate));
            var encoded = Path.Combine(scratch, "music.ogg");
            if (!Run("oggenc", ["-Q", "-q", MusicQuality.ToString(CultureInfo.InvariantCulture), "--serial", "1", "-o", encoded, wav], output))
            {
                return false;
            }

            var decoded = Path.Combine(scratch, "decoded.wav");
            if (!Run("oggdec", ["-Q", "-o", decoded, encoded], output))
            {
                return false;
            }

            if (!WaveFile.TryRead(File.ReadAllBytes(decoded), out var back, out var error) || back.Samples.Length != music.Length)
            {
                output.WriteLine($"problem: the encoded music decodes to {back.Samples.Length} samples instead of {music.Length} {error}");
                return false;
            }

            File.Copy(encoded, target, overwrite: true);
            return true;
        }
        finally
        {
            Directory.Delete(scratch, true);
        }
    }

    private static bool Run(string program, string[] arguments, TextWriter output)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in arguments)
        {
            start.ArgumentList.Add(a);
        }

        try
        {
            using var process = Process.Start(start)!;
            var errors = process.StandardError.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0)
            {
                output.WriteLine($"problem: {program} failed ({process.ExitCode}): {errors.Trim()}");
                return false;
            }

            return true;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            output.WriteLine($"problem: {program} was not found; install Debian's vorbis-tools (apt-get install vorbis-tools)");
            return false;
        }
    }
}
