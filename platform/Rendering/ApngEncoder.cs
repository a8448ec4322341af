using System.Buffers.Binary;

namespace Quorvel.Platform;

/// <summary>Builds an animated PNG frame by frame; every frame after the first stores only the block that changed.</summary>
/// <remarks>
/// Pixels are bottom row first, as <see cref="Texture2D"/> keeps them. The file's still image, which viewers without
/// animation show, is not a frame of the animation: by default it is the last frame. The animation loops forever.
/// One thread at a time may feed an encoder.
/// </remarks>
public sealed class ApngEncoder
{
    private readonly int width;
    private readonly int height;
    private readonly bool withAlpha;
    private readonly List<(string Type, byte[] Body)> frameChunks = [];
    private Color32[]? previous;
    private byte[]? still;
    private int sequence;

    /// <summary>Starts an animation of the given size, with or without an alpha channel.</summary>
    public ApngEncoder(int width, int height, bool withAlpha = false)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        this.width = width;
        this.height = height;
        this.withAlpha = withAlpha;
    }

    /// <summary>Width in pixels.</summary>
    public int Width => width;

    /// <summary>Height in pixels.</summary>
    public int Height => height;

    /// <summary>Frames added so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Sets the image shown by viewers that do not animate; the last frame when never set.</summary>
    public void SetStillImage(ReadOnlySpan<Color32> pixels)
    {
        CheckSize(pixels);
        still = PngCodec.Compress(width, pixels, height, 0, 0, width, height, withAlpha);
    }

    /// <summary>Appends a frame shown for the given time; only the block that differs from the frame before is stored.</summary>
    public void AddFrame(ReadOnlySpan<Color32> pixels, int delayMilliseconds)
    {
        CheckSize(pixels);
        ArgumentOutOfRangeException.ThrowIfNegative(delayMilliseconds);
        var (x, y, w, h) = previous == null ? (0, 0, width, height) : ChangedBlock(previous, pixels);
        if (w == 0)
        {
            // A frame must cover at least one pixel; an unchanged one repeats the top-left pixel.
            (x, y, w, h) = (0, 0, 1, 1);
        }

        Span<byte> control = stackalloc byte[26];
        BinaryPrimitives.WriteInt32BigEndian(control, sequence++);
        BinaryPrimitives.WriteInt32BigEndian(control[4..], w);
        BinaryPrimitives.WriteInt32BigEndian(control[8..], h);
        BinaryPrimitives.WriteInt32BigEndian(control[12..], x);
        BinaryPrimitives.WriteInt32BigEndian(control[16..], y);
        BinaryPrimitives.WriteUInt16BigEndian(control[20..], (ushort)System.Math.Min(delayMilliseconds, ushort.MaxValue));
        BinaryPrimitives.WriteUInt16BigEndian(control[22..], 1000);
        control[24] = 0; // dispose: leave the frame as it is
        control[25] = 0; // blend: replace the block, alpha included
        frameChunks.Add(("fcTL", control.ToArray()));

        var data = PngCodec.Compress(width, pixels, height, x, y, w, h, withAlpha);
        var body = new byte[4 + data.Length];
        BinaryPrimitives.WriteInt32BigEndian(body, sequence++);
        data.CopyTo(body, 4);
        frameChunks.Add(("fdAT", body));

        previous ??= new Color32[pixels.Length];
        pixels.CopyTo(previous);
        FrameCount++;
    }

    /// <summary>The whole file; at least one frame must have been added.</summary>
    public byte[] ToArray()
    {
        if (previous == null)
        {
            throw new InvalidOperationException("An animation needs at least one frame.");
        }

        using var output = new MemoryStream();
        PngCodec.WriteSignature(output);
        PngCodec.WriteHeader(output, width, height, withAlpha);
        Span<byte> animation = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(animation, FrameCount);
        BinaryPrimitives.WriteInt32BigEndian(animation[4..], 0);
        PngCodec.WriteChunk(output, "acTL", animation);
        PngCodec.WriteChunk(output, "IDAT", still ?? PngCodec.Compress(width, previous, height, 0, 0, width, height, withAlpha));
        foreach (var (type, body) in frameChunks)
        {
            PngCodec.WriteChunk(output, type, body);
        }

        PngCodec.WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    private void CheckSize(ReadOnlySpan<Color32> pixels)
    {
        if (pixels.Length != width * height)
        {
            throw new ArgumentException("Pixel count does not match the size.", nameof(pixels));
        }
    }

    // The smallest block (top-down coordinates) holding every pixel that differs; zero width when none does.
    private (int X, int Y, int W, int H) ChangedBlock(ReadOnlySpan<Color32> before, ReadOnlySpan<Color32> after)
    {
        int minX = width, maxX = -1, minY = height, maxY = -1;
        for (var row = 0; row < height; row++)
        {
            var a = before.Slice(row * width, width);
            var b = after.Slice(row * width, width);
            var first = a.CommonPrefixLength(b);
            if (first == width)
            {
                continue;
            }

            var last = width - 1;
            while (a[last] == b[last])
            {
                last--;
            }

            var top = height - 1 - row;
            minY = System.Math.Min(minY, top);
            maxY = System.Math.Max(maxY, top);
            minX = System.Math.Min(minX, first);
            maxX = System.Math.Max(maxX, last);
        }

        return maxX < 0 ? (0, 0, 0, 0) : (minX, minY, maxX - minX + 1, maxY - minY + 1);
    }
}
