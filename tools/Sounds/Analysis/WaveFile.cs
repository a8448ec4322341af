/*
 * Converts between sample arrays and WAV bytes purely in memory; callers do the file access.
 * Encode writes a fixed 44-byte header and passes each sample through ToPcm, while TryRead walks
 * the chunks and so tolerates extra ones between format and data. Both directions scale by 32767,
 * so an in-range sample survives a round trip to within half a step. Bad input yields false with a
 * reason and an empty Wave.
 */
namespace Quorvel.Tessaline.Sounds.Analysis;

/// <summary>Mono 16-bit PCM WAV files: writing samples in -1..1 and reading them back.</summary>
internal static class WaveFile
{
    /// <summary>The file bytes of samples rounded to 16 bits (values beyond full scale are clamped).</summary>
    public static byte[] Encode(double[] samples, int sampleRate)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own 8-byte header: 4 bytes of WAVE, 24 of format chunk and
        // 8 of data header make 36. For 100 samples it is 236 in a 244-byte file.
        w.Write(36 + (samples.Length * 2));
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(sampleRate);
        w.Write(sampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples.Length * 2);
        foreach (var s in samples)
        {
            w.Write(ToPcm(s));
        }

        w.Flush();
        return stream.ToArray();
    }

    /// <summary>A sample as the 16-bit value it is stored as.</summary>
    public static short ToPcm(double sample) => (short)System.Math.Clamp(System.Math.Round(sample * 32767.0), -32767, 32767);

    /// <summary>Reads a mono or multi-channel 16-bit PCM file (the first channel), or explains why it cannot.</summary>
    public static bool TryRead(byte[] bytes, out Wave wave, out string error)
    {
        wave = new Wave([], 0, 0, 0);
        error = string.Empty;
        using var stream = new MemoryStream(bytes);
        using var r = new BinaryReader(stream);
        // The reads move the stream as they are evaluated, so their order matters; passing all
        // three leaves it at byte 12, on the first chunk.
        if (bytes.Length < 12 || r.ReadUInt32() != 0x46464952u || r.ReadUInt32() == 0 || r.ReadUInt32() != 0x45564157u)
        {
            error = "not a RIFF WAVE file";
            return false;
        }

        int channels = 0, rate = 0, bits = 0, format = 0;
        while (stream.Position + 8 <= stream.Length)
        {
            var id = r.ReadUInt32();
            var size = r.ReadUInt32();
            if (size > stream.Length - stream.Position)
            {
                error = "a chunk runs past the end of the file";
                return false;
            }

            // Chunks are padded to even length, so one of 5 bytes is followed by the next 6 bytes
            // on.
            var next = stream.Position + size + (size & 1);
            if (id == 0x20746D66u && size >= 16)
            {
                format = r.ReadUInt16();
                channels = r.ReadUInt16();
                rate = (int)r.ReadUInt32();
                r.ReadUInt32();
                r.ReadUInt16();
                bits = r.ReadUInt16();
            }
            else if (id == 0x61746164u)
            {
                // These are still zero if no format chunk came first, so such a file is refused
                // here, before channels is used as a divisor.
                if (format != 1 || bits != 16 || channels < 1)
                {
                    error = $"expected 16-bit PCM, found format {format} with {bits} bits and {channels} channels";
                    return false;
                }

                // A frame holds one sample per channel: 200 bytes are 100 frames in mono but 50 in
                // stereo.
                var frames = (int)(size / (2u * (uint)channels));
                var samples = new double[frames];
                for (var i = 0; i < frames; i++)
                {
                    samples[i] = r.ReadInt16() / 32767.0;
                    // Skips the other channels' samples, landing on the next frame's first
                    // channel; in mono it moves nothing.
                    stream.Position += 2 * (channels - 1);
                }

                wave = new Wave(samples, rate, channels, bits);
                return true;
            }

            // Seeks from the chunk's declared size, so unread format extensions and unknown chunks
            // are skipped alike.
            stream.Position = next;
        }

        error = "no data chunk";
        return false;
    }

    /// <summary>Decoded samples of the first channel with the file's format.</summary>
    internal sealed record Wave(double[] Samples, int SampleRate, int Channels, int Bits);
}
