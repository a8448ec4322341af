/*
 * Checks PngCodec and the Texture2D methods built on it: round trips, the supported pixel formats,
 * row order, and refusal of damaged files. BuildPng assembles small files from raw scanlines,
 * using Chunk for framing and Crc for checksums, so decoding is tested without relying on the
 * encoder. The scrambling test goes the other way, damaging an encoded file and repairing its
 * checksums with FixChecksums.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Quorvel.Platform;

namespace Platform.Tests.Services;

public sealed class PngCodecTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EncodedTexturesDecodeToTheSamePixels(bool alpha)
    {
        var t = new Texture2D(7, 5);
        for (var y = 0; y < 5; y++)
        {
            for (var x = 0; x < 7; x++)
            {
                // The factors keep each channel within a byte: the largest values are 180, 200, 10
                // and 216. Without alpha all pixels are opaque, so dropping that channel loses
                // nothing.
                t.SetPixel(x, y, new Color32((byte)(x * 30), (byte)(y * 50), (byte)(x + y), alpha ? (byte)(x * 36) : (byte)255));
            }
        }

        var back = Texture2D.FromPng(t.EncodeToPng(alpha))!;
        Assert.Equal((7, 5), (back.Width, back.Height));
        Assert.Equal(t.GetPixels(), back.GetPixels());
    }

    /// <summary>
    /// Each row describes a 1 x 1 image. Its neighbours to the left and above count as zero, so
    /// every filter leaves the raw bytes as they are and the expected colour can be read off
    /// directly. Sixteen-bit grey keeps the high byte, the palette rows select entry 1, and packed
    /// pixels start at the high bits, so 0b01000000 at depth 2 is also index 1.
    /// </summary>
    public static TheoryData<byte, byte, byte, byte[], Color32> Formats => new()
    {
        // colour type, bit depth, filter, one pixel's raw bytes, expected colour
        { 0, 8, 0, [128], new Color32(128, 128, 128, 255) },
        { 0, 16, 1, [0xAB, 0xCD], new Color32(0xAB, 0xAB, 0xAB, 255) },
        { 4, 8, 2, [10, 20], new Color32(10, 10, 10, 20) },
        { 2, 8, 3, [1, 2, 3], new Color32(1, 2, 3, 255) },
        { 6, 8, 4, [1, 2, 3, 4], new Color32(1, 2, 3, 4) },
        { 3, 8, 0, [1], new Color32(40, 50, 60, 7) },
        { 3, 2, 0, [0b01000000], new Color32(40, 50, 60, 7) },
        { 0, 1, 0, [0b10000000], new Color32(255, 255, 255, 255) },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void DecodesGreyPaletteRgbAndAlphaFormats(byte colorType, byte depth, byte filter, byte[] pixel, Color32 expected)
    {
        // A scanline starts with its filter type, so that byte goes ahead of the pixel.
        var png = BuildPng(1, 1, colorType, depth, [filter, .. pixel], palette: colorType == 3);
        Assert.True(PngCodec.TryDecode(png, out _, out _, out var pixels, out var error), error);
        Assert.Equal(expected, pixels[0]);
    }

    [Fact]
    public void RowsAreStoredBottomUp()
    {
        // Two scanlines, each a filter byte and one grey value: the top row is 10, the bottom row
        // 200. The bottom one must come out at index 0.
        var png = BuildPng(1, 2, 0, 8, [0, 10, 0, 200], palette: false);
        Assert.True(PngCodec.TryDecode(png, out _, out _, out var pixels, out _));
        Assert.Equal(200, pixels[0].R);
        Assert.Equal(10, pixels[1].R);
    }

    [Fact]
    public void CorruptOrUnsupportedFilesAreRefusedWithAReason()
    {
        var good = BuildPng(1, 1, 2, 8, [0, 1, 2, 3], palette: false);
        var badCrc = (byte[])good.Clone();
        // Byte 20 lies in the header chunk's data, which starts at 16, so the stored checksum no
        // longer matches.
        badCrc[20] ^= 0xFF;
        // The end chunk takes 12 bytes, so cutting 20 also removes the tail of the image data
        // chunk.
        var truncated = good[..^20];
        var interlaced = BuildPng(1, 1, 2, 8, [0, 1, 2, 3], palette: false, interlace: 1);
        foreach (var data in new[] { badCrc, truncated, interlaced, [1, 2, 3], good[..40] })
        {
            Assert.False(PngCodec.TryDecode(data, out _, out _, out _, out var error));
            Assert.NotEmpty(error);
        }

        using var log = new LogRecorder();
        // The texture wrapper turns a refusal into null plus a logged error.
        Assert.Null(Texture2D.FromPng(badCrc));
        Assert.NotEmpty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void ScrambledFilesDecodeOrFailButNeverThrow()
    {
        var source = new Texture2D(37, 23);
        // The fixed seed makes every run damage the same bytes, so a failure can be repeated.
        var random = new Random(3);
        for (var i = 0; i < source.Pixels.Length; i++)
        {
            source.Pixels[i] = new Color32((byte)random.Next(256), (byte)i, 7, 255);
        }

        var png = source.EncodeToPng();
        for (var round = 0; round < 300; round++)
        {
            var bytes = (byte[])png.Clone();
            for (var k = 0; k < 1 + (round % 5); k++)
            {
                // Offsets start at 8 to spare the signature; otherwise many rounds would be
                // refused at once.
                bytes[8 + random.Next(bytes.Length - 8)] = (byte)random.Next(256);
            }

            // Fresh checksums, so the damage reaches the header and image data rather than stopping at the CRC.
            FixChecksums(bytes);
            if (PngCodec.TryDecode(bytes, out var w, out var h, out var pixels, out _))
            {
                // Damage may change the size in the header, so a successful decode is held to the
                // size it reports, not to 37 x 23.
                Assert.Equal(w * h, pixels.Length);
            }
        }
    }

    private static void FixChecksums(byte[] png)
    {
        var pos = 8;
        while (pos + 12 <= png.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            // Damaged lengths may be negative or huge. The sum is done in 64 bits so that a length
            // near the int limit can't wrap around, and the walk stops there because the next
            // chunk can't be located.
            if (length < 0 || pos + 12L + length > png.Length)
            {
                return;
            }

            // The checksum covers the type and the body but not the length field.
            BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(pos + 8 + length), Crc(png[(pos + 4)..(pos + 8 + length)]));
            pos += 12 + length;
        }
    }

    /// <summary>
    /// Takes scanlines with their filter bytes already in place and compresses them unchanged, so
    /// the caller controls filter and packing exactly.
    /// </summary>
    private static byte[] BuildPng(int w, int h, byte colorType, byte depth, byte[] raw, bool palette, byte interlace = 0)
    {
        using var ms = new MemoryStream();
        ms.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        // Bytes 10 and 11, the compression and filter methods, stay zero, the only values PNG
        // defines.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = depth;
        ihdr[9] = colorType;
        ihdr[12] = interlace;
        Chunk(ms, "IHDR", ihdr);
        if (palette)
        {
            // Two entries: black, fully opaque, and (40, 50, 60) with alpha 7. The format cases
            // expect the second.
            Chunk(ms, "PLTE", [0, 0, 0, 40, 50, 60]);
            Chunk(ms, "tRNS", [255, 7]);
        }

        using var z = new MemoryStream();
        // The stream must be closed before z is read, because closing writes the last compressed
        // bytes. The true argument keeps z itself open.
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, true))
        {
            zs.Write(raw);
        }

        Chunk(ms, "IDAT", z.ToArray());
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] body)
    {
        var len = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, body.Length);
        s.Write(len);
        // Type and body are joined because the checksum runs over both.
        var tb = System.Text.Encoding.ASCII.GetBytes(type).Concat(body).ToArray();
        s.Write(tb);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(tb));
        s.Write(crc);
    }

    // Bit-by-bit CRC-32, independent of the codec's table version.
    private static uint Crc(byte[] bytes)
    {
        // Starts with all bits set and is inverted at the end, as PNG requires. Each byte is taken
        // lowest bit first, which is why the shifts go right and the polynomial is in its
        // reflected form.
        var c = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            c ^= b;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? (c >> 1) ^ 0xEDB88320u : c >> 1;
            }
        }

        return ~c;
    }
}
