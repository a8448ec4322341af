using Quorvel.Tessaline.Sounds.Synthesis;

namespace Quorvel.Tessaline.Sounds.Library;

/// <summary>The calm music loop: eight bars in F major at 72 beats a minute, pad, bass, marimba arpeggios and a few bell notes.</summary>
/// <remarks>
/// The track wraps, so a tail ringing past the last bar sounds at the start. The last bar lets the pad and bass
/// breathe out before the end, so the first sample is near silence and the very first start does not click.
/// </remarks>
internal static class Music
{
    /// <summary>The music's sample rate.</summary>
    public const int SampleRate = 44100;

    private const double Beat = 60.0 / 72.0;
    private const double Bar = 4 * Beat;

    // Each bar: the bass note and four chord tones (MIDI numbers).
    private static readonly (int Bass, int[] Chord)[] Bars =
    [
        (41, [53, 57, 60, 64]), // Fmaj7
        (45, [57, 60, 64, 67]), // Am7
        (46, [58, 62, 65, 69]), // Bbmaj7
        (48, [60, 64, 67, 69]), // C6
        (50, [57, 60, 62, 65]), // Dm7
        (43, [58, 62, 65, 67]), // Gm7
        (46, [58, 62, 65, 69]), // Bbmaj7
        (48, [60, 65, 67, 70]), // C7sus4, leading back to F
    ];

    // Which chord tone (an octave up) each eighth note of a bar plays; odd and even bars alternate.
    private static readonly int[][] Arpeggios =
    [
        [0, 2, 1, 3, 2, 1, 3, 2],
        [0, 1, 2, 3, 1, 2, 3, 1],
    ];

    // The bell line: bar, beat (from 0) and MIDI note, over the F major pentatonic.
    private static readonly (int Bar, double Beat, int Note)[] Melody =
    [
        (0, 0, 81), (0, 2.5, 84),
        (1, 0, 76), (1, 2, 79),
        (2, 0, 77), (2, 1.5, 74), (2, 3, 77),
        (3, 0, 79), (3, 2, 76),
        (4, 0, 74), (4, 1, 77), (4, 2.5, 81),
        (5, 0, 79), (5, 2, 77),
        (6, 0, 74), (6, 2, 72),
        (7, 0, 72),
    ];

    /// <summary>The loop's length in seconds.</summary>
    public static double Length => Bars.Length * Bar;

    /// <summary>Plays the loop into a wrapping track.</summary>
    public static Track Render()
    {
        var t = new Track(SampleRate, Length, loops: true);
        for (var b = 0; b < Bars.Length; b++)
        {
            var start = b * Bar;
            var last = b == Bars.Length - 1;
            var (bass, chord) = Bars[b];

            // Pads overlap into the next bar for a seamless change, except in the last bar, which breathes out.
            var padLength = last ? Bar - 0.15 : Bar + 1.4;
            foreach (var n in chord)
            {
                t.Note(Timbre.Pad, Pitch.Hz(n), start, padLength, 0.09, endFade: last ? 1.6 : 1.4);
            }

            t.Note(Timbre.Bass, Pitch.Hz(bass), start, last ? Bar - 0.2 : Bar + 0.3, 0.32, endFade: last ? 1.2 : 0.5);
            if (!last)
            {
                t.Note(Timbre.Bass, Pitch.Hz(bass + 7), start + (2.5 * Beat), 1.5 * Beat, 0.14, endFade: 0.4);
            }

            var pattern = Arpeggios[b % 2];
            for (var e = 0; e < pattern.Length; e++)
            {
                var level = e == 0 ? 0.3 : e % 2 == 0 ? 0.22 : 0.16;
                t.Note(Timbre.Marimba, Pitch.Hz(chord[pattern[e]] + 12), start + (e * Beat / 2), 0.38, level, endFade: 0.12);
            }
        }

        foreach (var (bar, beat, note) in Melody)
        {
            t.Note(Timbre.Bell, Pitch.Hz(note), (bar * Bar) + (beat * Beat), 1.6, 0.14, endFade: 0.6);
        }

        return t;
    }
}
