namespace Quorvel.Tessaline.Sounds.Analysis;

/// <summary>A loudness measure in the manner of ITU-R BS.1770: K-weighted mean square in dB, over a sliding window.</summary>
/// <remarks>
/// Short effects are compared by the loudest 200 ms window (the ear sums energy over about that long), the music
/// loop by its whole length. Values are in dB relative to full scale, comparable to LUFS without gating.
/// </remarks>
internal static class Loudness
{
    /// <summary>The window effects are measured over, in seconds.</summary>
    public const double Window = 0.2;

    /// <summary>The loudest window's loudness of a sound; silence gives negative infinity.</summary>
    public static double PeakWindow(double[] samples, int sampleRate)
    {
        var weighted = KWeighted(samples, sampleRate);
        var size = (int)(Window * sampleRate);
        var hop = System.Math.Max(1, sampleRate / 100);
        var best = 0.0;
        for (var start = 0; start == 0 || start + size <= weighted.Length; start += hop)
        {
            var sum = 0.0;
            var end = System.Math.Min(weighted.Length, start + size);
            for (var i = start; i < end; i++)
            {
                sum += weighted[i] * weighted[i];
            }

            best = System.Math.Max(best, sum / size);
            if (end == weighted.Length)
            {
                break;
            }
        }

        return ToDb(best);
    }

    /// <summary>The loudness of the whole sound (mean over every sample).</summary>
    public static double Integrated(double[] samples, int sampleRate)
    {
        var weighted = KWeighted(samples, sampleRate);
        var sum = 0.0;
        foreach (var s in weighted)
        {
            sum += s * s;
        }

        return ToDb(sum / System.Math.Max(1, weighted.Length));
    }

    /// <summary>The largest absolute sample, in dB of full scale.</summary>
    public static double PeakDb(double[] samples)
    {
        var peak = 0.0;
        foreach (var s in samples)
        {
            peak = System.Math.Max(peak, System.Math.Abs(s));
        }

        return peak > 0 ? 20 * System.Math.Log10(peak) : double.NegativeInfinity;
    }

    private static double ToDb(double meanSquare) => meanSquare > 0 ? -0.691 + (10 * System.Math.Log10(meanSquare)) : double.NegativeInfinity;

    // The two K-weighting stages (a high shelf near 1.7 kHz and a high pass near 38 Hz), designed for any rate by the
    // bilinear transform so that at 48 kHz they are the standard's own coefficients.
    private static double[] KWeighted(double[] samples, int sampleRate)
    {
        var shelf = Biquad.Shelf(sampleRate);
        var pass = Biquad.HighPass(sampleRate);
        var output = new double[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            output[i] = pass.Next(shelf.Next(samples[i]));
        }

        return output;
    }

    private sealed class Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        private double x1;
        private double x2;
        private double y1;
        private double y2;

        public static Biquad Shelf(int rate)
        {
            const double frequency = 1681.974450955533, gainDb = 3.999843853973347, q = 0.7071752369554196;
            var k = System.Math.Tan(System.Math.PI * frequency / rate);
            var vh = System.Math.Pow(10, gainDb / 20);
            var vb = System.Math.Pow(vh, 0.4996667741545416);
            var a0 = 1 + (k / q) + (k * k);
            return new Biquad(
                (vh + (vb * k / q) + (k * k)) / a0,
                2 * ((k * k) - vh) / a0,
                (vh - (vb * k / q) + (k * k)) / a0,
                2 * ((k * k) - 1) / a0,
                (1 - (k / q) + (k * k)) / a0);
        }

        public static Biquad HighPass(int rate)
        {
            const double frequency = 38.13547087602444, q = 0.5003270373238773;
            var k = System.Math.Tan(System.Math.PI * frequency / rate);
            var a0 = 1 + (k / q) + (k * k);
            return new Biquad(1, -2, 1, 2 * ((k * k) - 1) / a0, (1 - (k / q) + (k * k)) / a0);
        }

        public double Next(double x)
        {
            var y = (b0 * x) + (b1 * x1) + (b2 * x2) - (a1 * y1) - (a2 * y2);
            x2 = x1;
            x1 = x;
            y2 = y1;
            y1 = y;
            return y;
        }
    }
}
