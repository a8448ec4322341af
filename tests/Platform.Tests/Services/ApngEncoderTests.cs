/*
 * Checks ApngEncoder by encoding tiny animations and reading them back in two ways. Read walks the
 * PNG chunks itself and replays each stored block onto a canvas, giving delays, block positions
 * and full frames to compare with the input. PngCodec then decodes the same bytes as a plain PNG,
 * which shows the still image. Pixel arrays run from the bottom row up, whereas blocks in the file
 * count rows from the top, so expected positions are flipped.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Quorvel.Platform;

namespace Platform.Tests.Services;

/// <summary>The animated PNG writer: frames read back block by block, the still image, and the file's bookkeeping.</summary>
public sealed class ApngEncoderTests
{
    /// <summary>
    /// Width and height differ so that swapping them would show.
    /// </summary>
    private const int W = 6;
    private const int H = 4;

    [Fact]
    public void EveryFrameReadsBackAsGivenAndOnlyChangedBlocksAreStored()
    {
        var white = Frame(_ => new Color32(255, 255, 255));
        var one = (Color32[])white.Clone();
        // Index 1 * 6 + 2 = 8. Row 1 from the bottom is row 4 - 1 - 1 = 2 from the top, hence the
        // expected block (2, 2, 1, 1).
        one[(1 * W) + 2] = new Color32(200, 0, 0); // pixel (2, 1) from the bottom
        var two = (Color32[])one.Clone();
        // Index 23, in the file's top row, hence the expected block (5, 0, 1, 1).
        two[(3 * W) + 5] = new Color32(0, 0, 200); // the top-right corner
        Color32[][] frames = [white, one, one, two];

        var encoder = new ApngEncoder(W, H);
        var delays = new[] { 500, 80, 80, 2000 };
        for (var i = 0; i < frames.Length; i++)
        {
            encoder.AddFrame(frames[i], delays[i]);
        }

        var file = encoder.ToArray();
        var read = Read(file);

        Assert.Equal(frames.Length, read.Declared);
        // Control and data chunks share one counter, so four frames with one of each use the
        // numbers 0 to 7 in file order.
        Assert.Equal(Enumerable.Range(0, frames.Length * 2), read.Sequence);
        Assert.Equal(delays, read.Frames.Select(f => f.Delay));
        // The third frame equals the second, yet it still needs a block to carry its delay, so a
        // single unchanged pixel at (0, 0) is stored.
        Assert.Equal([(0, 0, W, H), (2, 2, 1, 1), (0, 0, 1, 1), (5, 0, 1, 1)], read.Frames.Select(f => f.Block));
        for (var i = 0; i < frames.Length; i++)
        {
            Assert.Equal(frames[i], read.Frames[i].Canvas);
        }

        // Viewers that do not animate show the last frame, and the checksums hold.
        Assert.True(PngCodec.TryDecode(file, out var w, out var h, out var still, out var error), error);
        Assert.Equal((W, H), (w, h));
        Assert.Equal(two, still);
    }

    [Fact]
    public void TheStillImageCanDifferFromEveryFrame()
    {
        var encoder = new ApngEncoder(W, H);
        var red = Frame(_ => new Color32(255, 0, 0));
        encoder.AddFrame(Frame(_ => new Color32(255, 255, 255)), 100);
        // Without this call the still image would be the last frame added, which is white here.
        encoder.SetStillImage(red);

        Assert.True(PngCodec.TryDecode(encoder.ToArray(), out _, out _, out var still, out _));
        Assert.Equal(red, still);
    }

    [Fact]
    public void WrongSizesAndAnEmptyAnimationAreRefused()
    {
        var encoder = new ApngEncoder(W, H);
        // Five pixels are refused because a frame needs exactly 6 * 4 = 24. The encoder is left
        // with no frames, so the next line tests the empty animation.
        Assert.Throws<ArgumentException>(() => encoder.AddFrame(new Color32[5], 10));
        Assert.Throws<InvalidOperationException>(() => encoder.ToArray());
        Assert.Throws<ArgumentOutOfRangeException>(() => new ApngEncoder(0, 3));
    }

    private static Color32[] Frame(Func<int, Color32> pixel) => Enumerable.Range(0, W * H).Select(pixel).ToArray();

    // A small reader for what the encoder writes: RGB, filter 0, dispose none, blend source.
    private static (int Declared, List<int> Sequence, List<(int Delay, (int, int, int, int) Block, Color32[] Canvas)> Frames) Read(byte[] file)
    {
        // Stays -1 if no acTL chunk is found, which can't match a real frame count.
        var declared = -1;
        var sequence = new List<int>();
        var frames = new List<(int, (int, int, int, int), Color32[])>();
        // Carried from frame to frame, because a block holds only what changed and the rest must
        // persist.
        var canvas = new Color32[W * H];
        (int X, int Y, int W, int H, int Delay) control = default;
        // Starts after the 8-byte signature. A chunk is a 4-byte length, a 4-byte type, the body
        // and a 4-byte checksum, so each step is 12 plus the body length. Checksums are left to
        // PngCodec.
        for (var pos = 8; pos + 12 <= file.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            var type = Encoding.ASCII.GetString(file, pos + 4, 4);
            var body = file.AsSpan(pos + 8, length);
            switch (type)
            {
                case "acTL":
                    declared = BinaryPrimitives.ReadInt32BigEndian(body);
                    // A play count of zero means the animation repeats forever.
                    Assert.Equal(0, BinaryPrimitives.ReadInt32BigEndian(body[4..]));
                    break;
                case "fcTL":
                    sequence.Add(BinaryPrimitives.ReadInt32BigEndian(body));
                    // The body holds the sequence number, then width, height, x and y as 4-byte
                    // values, then the delay as a 2-byte fraction of a second. For example, 80
                    // over 1000 gives 80 ms.
                    control = (BinaryPrimitives.ReadInt32BigEndian(body[12..]), BinaryPrimitives.ReadInt32BigEndian(body[16..]),
                        BinaryPrimitives.ReadInt32BigEndian(body[4..]), BinaryPrimitives.ReadInt32BigEndian(body[8..]),
                        BinaryPrimitives.ReadUInt16BigEndian(body[20..]) * 1000 / BinaryPrimitives.ReadUInt16BigEndian(body[22..]));
                    Assert.Equal(0, body[24]);
                    Assert.Equal(0, body[25]);
                    break;
                case "fdAT":
                    sequence.Add(BinaryPrimitives.ReadInt32BigEndian(body));
                    // The first four bytes are the sequence number, so the compressed data starts
                    // after them.
                    using (var z = new ZLibStream(new MemoryStream(body[4..].ToArray()), CompressionMode.Decompress))
                    {
                        // Each row is one filter byte followed by three bytes per pixel.
                        var raw = new byte[control.H * ((control.W * 3) + 1)];
                        z.ReadExactly(raw);
                        for (var row = 0; row < control.H; row++)
                        {
                            var o = row * ((control.W * 3) + 1);
                            Assert.Equal(0, raw[o]);
                            for (var x = 0; x < control.W; x++)
                            {
                                var p = o + 1 + (x * 3);
                                // Flips the row from top-down to bottom-up: y = 2, row = 0 and x
                                // offset 2 give (4 - 1 - 2) * 6 + 2 = 8.
                                canvas[((H - 1 - (control.Y + row)) * W) + control.X + x] = new Color32(raw[p], raw[p + 1], raw[p + 2]);
                            }
                        }
                    }

                    // Cloned because later frames keep drawing on the same canvas.
                    frames.Add((control.Delay, (control.X, control.Y, control.W, control.H), (Color32[])canvas.Clone()));
                    break;
            }

            pos += 12 + length;
        }

        return (declared, sequence, frames);
    }
}
