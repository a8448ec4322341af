/*
 * Turns Color32 arrays into PNG bytes and back, flipping the row order each way because PNG stores
 * the top row first. Encoding goes from Encode through Compress, which builds the image data, to
 * WriteChunk, which frames each part with its length and checksum. Decoding goes from TryDecode
 * into Decode, which first walks all chunks and gathers their contents, then validates the header,
 * inflates the joined data, and restores each row with Unfilter before ReadPixel converts it. The
 * only shared state is two static tables that are filled at type initialization, so calls do not
 * depend on one another.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Quorvel.Platform;

/// <summary>PNG encoding and decoding in managed code, so headless runs need no native image library.</summary>
/// <remarks>
/// Decodes non-interlaced grey, grey+alpha, RGB, RGBA (8 or 16 bits) and palette images (1 to 8 bits, with
/// transparency). Pixel arrays are bottom row first, as <see cref="Texture2D"/> keeps them.
/// </remarks>
public static class PngCodec
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];
    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>Encodes pixels (bottom row first) as an 8-bit RGBA or RGB PNG.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<Color32> pixels, bool withAlpha = true)
    {
        // Without this check a surplus of pixels would shift or drop rows silently, and a shortage
        // would only surface as a failed Slice inside Compress.
        if (pixels.Length != width * height)
        {
            throw new ArgumentException("Pixel count does not match the size.", nameof(pixels));
        }

        var compressed = Compress(width, pixels, height, 0, 0, width, height, withAlpha);
        using var output = new MemoryStream();
        WriteSignature(output);
        WriteHeader(output, width, height, withAlpha);
        // Chunk order matters: the header must come first, and Decode stops reading at IEND.
        WriteChunk(output, "IDAT", compressed);
        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    /// <summary>The filtered, deflated image data of a block of pixels (bottom row first), its top row first.</summary>
    /// <remarks>The block is given in top-down image coordinates: x from the left, y from the top row.</remarks>
    internal static byte[] Compress(int width, ReadOnlySpan<Color32> pixels, int height, int x, int y, int blockWidth, int blockHeight, bool withAlpha)
    {
        var channels = withAlpha ? 4 : 3;
        // The extra byte holds the row's filter type, so 10 RGBA pixels take 41 bytes.
        var stride = (blockWidth * channels) + 1;
        var raw = new byte[stride * blockHeight];
        for (var row = 0; row < blockHeight; row++)
        {
            // Converts a top-down row to its stored position: with height 4, y 1 and row 0 this
            // reads stored row 2.
            var src = pixels.Slice(((height - 1 - (y + row)) * width) + x, blockWidth);
            var o = row * stride;
            // Filter type 0 means the bytes that follow are stored as they are.
            raw[o++] = 0;
            foreach (var p in src)
            {
                raw[o++] = p.R;
                raw[o++] = p.G;
                raw[o++] = p.B;
                if (withAlpha)
                {
                    raw[o++] = p.A;
                }
            }
        }

        using var compressed = new MemoryStream();
        // The inner using must end before ToArray, because disposing the ZLibStream flushes the
        // last compressed bytes and the trailing checksum.
        using (var z = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
        {
            z.Write(raw);
        }

        return compressed.ToArray();
    }

    /// <summary>Writes the eight signature bytes that open every PNG file.</summary>
    internal static void WriteSignature(Stream output) => output.Write(Signature);

    /// <summary>Writes an IHDR chunk for an 8-bit RGB or RGBA image.</summary>
    internal static void WriteHeader(Stream output, int width, int height, bool withAlpha)
    {
        // Bytes 10 to 12 (compression, filter and interlace methods) are not assigned below, so
        // the header relies on the stack block starting as zeros.
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;
        header[9] = (byte)(withAlpha ? 6 : 2);
        WriteChunk(output, "IHDR", header);
    }

    /// <summary>Decodes a PNG into pixels (bottom row first); false with a reason when it cannot.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> data, out int width, out int height, out Color32[] pixels, out string error)
    {
        // Decode writes straight into these out variables, so a failure after the header can leave
        // them non-empty; callers must go by the return value.
        width = 0;
        height = 0;
        pixels = [];
        try
        {
            return Decode(data, out width, out height, out pixels, out error);
        }
        catch (InvalidDataException e)
        {
            // ZLibStream reports damaged compressed data as InvalidDataException; other exception
            // types pass through to the caller.
            error = "PNG data is corrupt: " + e.Message;
            return false;
        }
    }

    private static bool Decode(ReadOnlySpan<byte> data, out int width, out int height, out Color32[] pixels, out string error)
    {
        width = 0;
        height = 0;
        pixels = [];
        if (data.Length < 8 || !data[..8].SequenceEqual(Signature))
        {
            error = "not a PNG file";
            return false;
        }

        int bitDepth = 0, colorType = -1;
        byte[] palette = [];
        byte[] paletteAlpha = [];
        // Samples are never negative, so -1 matches no pixel when the image has no tRNS chunk.
        var transparentGrey = -1;
        (int R, int G, int B) transparentRgb = (-1, -1, -1);
        using var idat = new MemoryStream();
        var pos = 8;
        var sawEnd = false;
        // Twelve bytes is the smallest chunk: length, type and checksum around an empty body. A
        // missing IEND just ends the loop; missing image data is noticed when inflating.
        while (pos + 12 <= data.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(data[pos..]);
            // A length with its top bit set reads as negative. The sum is made in long so a huge
            // length cannot wrap round and pass.
            if (length < 0 || pos + 12 + (long)length > data.Length)
            {
                error = "chunk runs past the end of the file";
                return false;
            }

            var type = System.Text.Encoding.ASCII.GetString(data.Slice(pos + 4, 4));
            var body = data.Slice(pos + 8, length);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(data[(pos + 8 + length)..]);
            // The checksum covers type and body but not the length field.
            if (Crc(data.Slice(pos + 4, length + 4)) != crc)
            {
                error = $"bad checksum in chunk {type}";
                return false;
            }

            // Moves to the next chunk; a 13-byte IHDR at 8 leads to 8 + 12 + 13 = 33.
            pos += 12 + length;
            switch (type)
            {
                case "IHDR":
                    if (length != 13)
                    {
                        error = "bad header";
                        return false;
                    }

                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    bitDepth = body[8];
                    colorType = body[9];
                    if (body[12] != 0)
                    {
                        error = "interlaced PNG images are not supported";
                        return false;
                    }

                    break;
                case "PLTE":
                    palette = body.ToArray();
                    break;
                case "tRNS":
                    // The layout of tRNS depends on the colour type, so it only takes effect after
                    // IHDR. Types with their own alpha channel ignore it.
                    if (colorType == 3)
                    {
                        paletteAlpha = body.ToArray();
                    }
                    else if (colorType == 0 && length >= 2)
                    {
                        transparentGrey = BinaryPrimitives.ReadUInt16BigEndian(body);
                    }
                    else if (colorType == 2 && length >= 6)
                    {
                        transparentRgb = (BinaryPrimitives.ReadUInt16BigEndian(body), BinaryPrimitives.ReadUInt16BigEndian(body[2..]), BinaryPrimitives.ReadUInt16BigEndian(body[4..]));
                    }

                    break;
                case "IDAT":
                    // One zlib stream may be split across several IDAT chunks at any byte, so the
                    // bodies are joined before inflating.
                    idat.Write(body);
                    break;
                case "IEND":
                    sawEnd = true;
                    break;
            }

            // A break inside the switch leaves only the switch, hence the flag.
            if (sawEnd)
            {
                break;
            }
        }

        // Also catches a missing IHDR, as both sizes are then still 0. The limit of 2^28 pixels
        // keeps width * height within int for the array below.
        if (width <= 0 || height <= 0 || (long)width * height > 1L << 28)
        {
            error = "missing or unsupported image size";
            return false;
        }

        // Samples per pixel; a palette image has one, the index, and 0 marks an unknown type.
        var channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        var depthOk = colorType switch
        {
            0 => bitDepth is 1 or 2 or 4 or 8 or 16,
            3 => bitDepth is 1 or 2 or 4 or 8,
            _ => bitDepth is 8 or 16,
        };
        if (channels == 0 || !depthOk)
        {
            error = $"unsupported colour type {colorType} with bit depth {bitDepth}";
            return false;
        }

        if (colorType == 3 && palette.Length < 3)
        {
            error = "palette image without a palette";
            return false;
        }

        var bitsPerPixel = channels * bitDepth;
        // How many bytes back the filters find the pixel to the left: 8 for 16-bit RGBA, and 1
        // when several pixels share a byte.
        var bpp = System.Math.Max(1, bitsPerPixel / 8);
        // Rounds up to whole bytes: 10 pixels of 1 bit give (10 + 7) / 8 = 2.
        var stride = (int)(((long)width * bitsPerPixel + 7) / 8);
        var rawLength = (long)(stride + 1) * height;
        if (rawLength > 1L << 30)
        {
            error = "image too large";
            return false;
        }

        var raw = new byte[rawLength];
        // Writing left the position at the end, where the inflater would find nothing.
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            var read = 0;
            // Read may return fewer bytes than asked for, so it repeats until the buffer is full;
            // 0 means the stream has ended.
            while (read < raw.Length)
            {
                var n = z.Read(raw, read, raw.Length - read);
                if (n == 0)
                {
                    error = "image data is shorter than the image";
                    return false;
                }

                read += n;
            }
        }

        // Starts as zeros, which the filters expect as the row above the first. Later it must hold
        // the restored previous row, which the swap at the end of the loop provides.
        var prev = new byte[stride];
        var cur = new byte[stride];
        pixels = new Color32[width * height];
        for (var row = 0; row < height; row++)
        {
            var o = row * (stride + 1);
            var filter = raw[o];
            Array.Copy(raw, o + 1, cur, 0, stride);
            if (!Unfilter(filter, cur, prev, bpp))
            {
                error = $"unknown row filter {filter}";
                return false;
            }

            var dest = pixels.AsSpan((height - 1 - row) * width, width);
            for (var x = 0; x < width; x++)
            {
                dest[x] = ReadPixel(cur, x, colorType, bitDepth, palette, paletteAlpha, transparentGrey, transparentRgb);
            }

            (prev, cur) = (cur, prev);
        }

        error = "";
        return true;
    }

    /// <summary>
    /// Expects an unfiltered row. Transparent colours are compared with raw samples, before To8,
    /// since 16-bit values that differ can become the same byte.
    /// </summary>
    private static Color32 ReadPixel(byte[] row, int x, int colorType, int depth, byte[] palette, byte[] paletteAlpha, int trGrey, (int R, int G, int B) trRgb)
    {
        int Sample(int index)
        {
            if (depth == 8)
            {
                return row[index];
            }

            if (depth == 16)
            {
                return (row[index * 2] << 8) | row[(index * 2) + 1];
            }

            // Samples are packed from the high bit down: depth 2, index 5 starts at bit 10, so
            // byte 1 is shifted right by 8 - 2 - 2 = 4 and masked with 3.
            var bit = index * depth;
            return (row[bit >> 3] >> (8 - depth - (bit & 7))) & ((1 << depth) - 1);
        }

        // Low depths are stretched so the largest sample becomes 255: at depth 2, a 2 gives 510 /
        // 3 = 170. Sixteen-bit samples keep their high byte.
        byte To8(int v) => depth switch
        {
            16 => (byte)(v >> 8),
            8 => (byte)v,
            _ => (byte)(v * 255 / ((1 << depth) - 1)),
        };

        switch (colorType)
        {
            case 0:
                {
                    var g = Sample(x);
                    var v = To8(g);
                    return new Color32(v, v, v, g == trGrey ? (byte)0 : (byte)255);
                }

            case 2:
                {
                    int r = Sample(x * 3), g = Sample((x * 3) + 1), b = Sample((x * 3) + 2);
                    var a = r == trRgb.R && g == trRgb.G && b == trRgb.B ? (byte)0 : (byte)255;
                    return new Color32(To8(r), To8(g), To8(b), a);
                }

            case 3:
                {
                    var i = Sample(x);
                    // An index beyond the palette yields a clear pixel instead of an exception.
                    if ((i * 3) + 2 >= palette.Length)
                    {
                        return Color32.Clear;
                    }

                    // The alpha table may be shorter than the palette; the remaining entries are
                    // opaque.
                    var a = i < paletteAlpha.Length ? paletteAlpha[i] : (byte)255;
                    return new Color32(palette[i * 3], palette[(i * 3) + 1], palette[(i * 3) + 2], a);
                }

            case 4:
                {
                    var v = To8(Sample(x * 2));
                    return new Color32(v, v, v, To8(Sample((x * 2) + 1)));
                }

            default:
                return new Color32(To8(Sample(x * 4)), To8(Sample((x * 4) + 1)), To8(Sample((x * 4) + 2)), To8(Sample((x * 4) + 3)));
        }
    }

    /// <summary>
    /// Restores the row in place, from left to right, because later bytes build on restored ones.
    /// Additions wrap modulo 256, as the format requires.
    /// </summary>
    private static bool Unfilter(byte filter, byte[] cur, byte[] prev, int bpp)
    {
        switch (filter)
        {
            case 0:
                return true;
            case 1:
                for (var i = bpp; i < cur.Length; i++)
                {
                    cur[i] += cur[i - bpp];
                }

                return true;
            case 2:
                for (var i = 0; i < cur.Length; i++)
                {
                    cur[i] += prev[i];
                }

                return true;
            case 3:
                for (var i = 0; i < cur.Length; i++)
                {
                    var left = i >= bpp ? cur[i - bpp] : 0;
                    // The sum is an int, so 200 and 100 average to 150 without losing the carry.
                    cur[i] += (byte)((left + prev[i]) >> 1);
                }

                return true;
            case 4:
                for (var i = 0; i < cur.Length; i++)
                {
                    int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                    // Picks the neighbour (left, above, above-left) closest to a + b - c. For 10,
                    // 20 and 12 the estimate is 18, so 20 wins. Ties go to a, then b; another
                    // order would decode wrongly.
                    int p = a + b - c, pa = System.Math.Abs(p - a), pb = System.Math.Abs(p - b), pc = System.Math.Abs(p - c);
                    cur[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }

                return true;
            default:
                return false;
        }
    }

    /// <summary>Writes one chunk: length, type, body and checksum.</summary>
    internal static void WriteChunk(Stream output, string type, ReadOnlySpan<byte> body)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, body.Length);
        output.Write(len);
        // Type and body share one array so a single Crc call covers both. The type must be four
        // ASCII characters, as the body starts at offset 4.
        var typeAndBody = new byte[4 + body.Length];
        System.Text.Encoding.ASCII.GetBytes(type, typeAndBody);
        body.CopyTo(typeAndBody.AsSpan(4));
        output.Write(typeAndBody);
        BinaryPrimitives.WriteUInt32BigEndian(len, Crc(typeAndBody));
        output.Write(len);
    }

    /// <summary>
    /// Standard CRC-32, one table lookup per byte, with the register starting as all ones and
    /// inverted at the end. Reading and writing both use it.
    /// </summary>
    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        }

        return c ^ 0xFFFFFFFFu;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                // One bit of polynomial division, low bit first. For n = 128, seven shifts reach 1
                // and the eighth step gives 0xEDB88320.
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
