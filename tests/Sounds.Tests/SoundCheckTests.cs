/*
 * Tests the loudness measures and the fault checks on generated sine tones instead of real files.
 * Tone makes the samples, SoundCheck.Measure turns them into figures, and SoundCheck.Problems
 * judges a whole set of figures together. That is why the fault cases and the passing case each
 * hand over two sounds.
 */
using Quorvel.Tessaline.Sounds.Analysis;

namespace Sounds.Tests;

public sealed class SoundCheckTests
{
    private const int Rate = 22050;

    private static double[] Tone(double seconds, double amplitude, double frequency = 1000, bool fadeEdges = true)
    {
        var n = (int)(seconds * Rate);
        var samples = new double[n];
        for (var i = 0; i < n; i++)
        {
            // The fade rises over 0.01 * 22050 = 220.5 samples at each end, so the first and last
            // samples are zero. Without it the sine starts one radian in: at amplitude 0.3 the
            // first sample is about 0.25, which makes the click.
            var edge = fadeEdges ? System.Math.Min(1.0, System.Math.Min(i, n - 1 - i) / (0.01 * Rate)) : 1.0;
            samples[i] = amplitude * edge * System.Math.Sin((2 * System.Math.PI * frequency * i / Rate) + (fadeEdges ? 0 : 1));
        }

        return samples;
    }

    // The reference point of the K-weighted measure: a full-scale 1 kHz sine reads -3.01 dB at any rate.
    [Theory]
    [InlineData(22050)]
    [InlineData(44100)]
    [InlineData(48000)]
    public void AFullScaleThousandHertzSineReadsMinusThreeDecibels(int rate)
    {
        var n = rate * 2;
        var sine = Enumerable.Range(0, n).Select(i => System.Math.Sin(2 * System.Math.PI * 1000 * i / rate)).ToArray();
        Assert.Equal(-3.01, Loudness.Integrated(sine, rate), 1);
        Assert.Equal(-3.01, Loudness.PeakWindow(sine, rate), 1);
        Assert.Equal(0.0, Loudness.PeakDb(sine), 2);
    }

    [Fact]
    public void LowRumbleCountsForLessThanTheMidrange()
    {
        Assert.True(Loudness.Integrated(Tone(1, 0.5, 30), Rate) < Loudness.Integrated(Tone(1, 0.5, 1000), Rate) - 3);
    }

    /// <summary>
    /// In the last row the amplitudes 0.1 and 0.4 are a factor of four apart, about 12 dB.
    /// </summary>
    public static TheoryData<string, double[][], string> Faults() => new()
    {
        { "clipped", [Tone(0.3, 1.0), Tone(0.3, 1.0)], "peak" },
        { "click at the start", [Tone(0.3, 0.3, fadeEdges: false), Tone(0.3, 0.3)], "near zero" },
        { "one far louder", [Tone(0.3, 0.1), Tone(0.3, 0.4)], "differ by more than" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void EachFaultIsReported(string fault, double[][] sounds, string problem)
    {
        var figures = sounds.Select((s, i) => SoundCheck.Measure(fault + i, s, Rate)).ToList();
        Assert.Contains(SoundCheck.Problems(figures), p => p.Contains(problem, StringComparison.Ordinal));
    }

    [Fact]
    public void EffectsWithinAFewTenthsOfADecibelPass()
    {
        // The amplitudes 0.3 and 0.33 differ by about 0.8 dB, and the length and pitch differ too.
        Assert.Empty(SoundCheck.Problems([SoundCheck.Measure("a", Tone(0.3, 0.3), Rate), SoundCheck.Measure("b", Tone(0.6, 0.33, 700), Rate)]));
    }
}
