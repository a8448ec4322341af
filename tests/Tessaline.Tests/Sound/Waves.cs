namespace Tessaline.Tests.Sound;

/// <summary>Small WAV files for sound tests.</summary>
internal static class Waves
{
    /// <summary>A mono 16-bit file of silence lasting the given seconds at the given sample rate.</summary>
    public static byte[] Silence(float seconds, int rate)
    {
        var samples = (int)MathF.Round(rate * seconds);
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write("RIFF"u8);
        w.Write(36 + (samples * 2));
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples * 2);
        w.Write(new byte[samples * 2]);
        w.Flush();
        return stream.ToArray();
    }
}
