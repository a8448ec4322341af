namespace Quorvel.Tessaline.Sounds.Synthesis;

/// <summary>Equal-tempered pitches by MIDI note number (A4 = 69 = 440 Hz).</summary>
internal static class Pitch
{
    /// <summary>The frequency of a MIDI note.</summary>
    public static double Hz(int midi) => 440.0 * System.Math.Pow(2, (midi - 69) / 12.0);
}
