namespace Quorvel.Tessaline.Sounds.Analysis;

/// <summary>The listening checks every shipped effect must pass, worked out from its samples.</summary>
internal static class SoundCheck
{
    /// <summary>The highest peak allowed, in dB of full scale.</summary>
    public const double MaxPeakDb = -1.0;

    /// <summary>The largest first or last sample allowed, as a fraction of full scale (about -60 dB).</summary>
    public const double MaxEdge = 0.001;

    /// <summary>How far apart the loudest and quietest effect may be, in dB.</summary>
    public const double MaxLoudnessSpread = 1.5;

    /// <summary>The figures of one sound.</summary>
    internal sealed record Figures(string Name, double Seconds, double PeakDb, double Loudness, double First, double Last);

    /// <summary>Measures a sound: length, peak, loudest-window loudness and its edge samples.</summary>
    public static Figures Measure(string name, double[] samples, int sampleRate) => new(
        name,
        samples.Length / (double)sampleRate,
        Loudness.PeakDb(samples),
        Loudness.PeakWindow(samples, sampleRate),
        samples.Length > 0 ? samples[0] : 0,
        samples.Length > 0 ? samples[^1] : 0);

    /// <summary>What is wrong with a set of effects: peaks, clicks at the edges and loudness out of line; empty when all pass.</summary>
    public static List<string> Problems(IReadOnlyList<Figures> effects)
    {
        var problems = new List<string>();
        foreach (var f in effects)
        {
            if (f.PeakDb > MaxPeakDb)
            {
                problems.Add($"{f.Name}: peak {f.PeakDb:0.00} dBFS is above {MaxPeakDb} dBFS");
            }

            if (System.Math.Abs(f.First) > MaxEdge || System.Math.Abs(f.Last) > MaxEdge)
            {
                problems.Add($"{f.Name}: starts at {f.First:0.0000} and ends at {f.Last:0.0000}; both must be near zero");
            }
        }

        if (effects.Count > 1)
        {
            var loudest = effects.MaxBy(f => f.Loudness)!;
            var quietest = effects.MinBy(f => f.Loudness)!;
            if (loudest.Loudness - quietest.Loudness > MaxLoudnessSpread)
            {
                problems.Add($"{loudest.Name} ({loudest.Loudness:0.0} dB) and {quietest.Name} ({quietest.Loudness:0.0} dB) differ by more than {MaxLoudnessSpread} dB");
            }
        }

        return problems;
    }
}
