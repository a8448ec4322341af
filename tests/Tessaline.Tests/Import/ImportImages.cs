/*
 * Builds import sources in memory, so the tests need no image files on disk. Blocks and Plain
 * describe a colour per pixel and go through Png, while PhotoJpeg fills a raw buffer and encodes
 * it with SkiaSharp, since it needs a lossy photo format. The drawing is a constant text. The same
 * arguments give the same pixels, which lets tests compare one import with another.
 */
using Quorvel.Platform;
using SkiaSharp;

namespace Tessaline.Tests.Import;

/// <summary>Small images made in code for the import tests.</summary>
internal static class ImportImages
{
    /// <summary>Four flat colour blocks with a white border: a handful of clear regions.</summary>
    public static byte[] Blocks(int size = 160) => Png(size, size, (x, y) =>
    {
        // The border is 8 pixels wide on each side. At the default size of 160 that leaves 144 by
        // 144, split at 80 into four blocks of 72 by 72.
        if (x < 8 || y < 8 || x >= size - 8 || y >= size - 8)
        {
            return Color32.White;
        }

        var left = x < size / 2;
        var top = y < size / 2;
        return (left, top) switch
        {
            (true, true) => new Color32(200, 40, 40),
            (false, true) => new Color32(40, 120, 210),
            (true, false) => new Color32(240, 200, 30),
            _ => new Color32(40, 160, 80),
        };
    });

    /// <summary>One colour everywhere.</summary>
    public static byte[] Plain(int size, Color32 color) => Png(size, size, (_, _) => color);

    /// <summary>A photograph-like image: smooth gradients with a few soft blobs and fine noise.</summary>
    public static byte[] PhotoJpeg(int size)
    {
        // The fixed seed repeats the same noise on each call, so region counts at different detail
        // levels come from the same picture.
        var random = new Random(7);
        var noise = new float[size * size];
        for (var i = 0; i < noise.Length; i++)
        {
            noise[i] = (float)random.NextDouble() * 10f;
        }

        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var u = x / (float)size;
                var v = y / (float)size;
                var blob = MathF.Exp(-(((u - 0.3f) * (u - 0.3f)) + ((v - 0.4f) * (v - 0.4f))) * 18f);
                var blob2 = MathF.Exp(-(((u - 0.7f) * (u - 0.7f)) + ((v - 0.7f) * (v - 0.7f))) * 25f);
                var n = noise[(y * size) + x];
                var i = ((y * size) + x) * 4;
                // Each channel mixes a slope, a blob and noise below 10. Where the first blob
                // peaks, at u = 0.3 and v = 0.4, red is 24 + 190 + 20 plus noise, so between 234
                // and 244.
                pixels[i] = Clamp((60 * v) + (190 * blob) + n + 20);
                pixels[i + 1] = Clamp((150 * u) + (60 * blob2) + n + 30);
                pixels[i + 2] = Clamp((200 * (1 - v)) + (120 * blob2) + n);
                pixels[i + 3] = 255;
            }
        }

        // The colour type must match the order in which the bytes were written above: red, green,
        // blue, alpha, four to a pixel.
        var info = new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var image = SKImage.FromPixelCopy(info, pixels);
        using var data = image.Encode(SKEncodedImageFormat.Jpeg, 90);
        return data.ToArray();
    }

    /// <summary>An SVG of three shapes.</summary>
    public const string Svg = """
        <?xml version="1.0" encoding="UTF-8"?>
        <svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 100 100">
          <rect x="5" y="5" width="90" height="90" fill="#2a7fd4"/>
          <circle cx="50" cy="50" r="30" fill="#e8c020"/>
          <rect x="40" y="40" width="20" height="20" fill="#c03030"/>
        </svg>
        """;

    /// <summary>A PNG of the size with each pixel's colour from the function of (x, row from the bottom).</summary>
    public static byte[] Png(int width, int height, Func<int, int, Color32> color)
    {
        var pixels = new Color32[width * height];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Pixels are stored row by row, so in an image 10 wide the pixel (3, 2) is entry
                // 23.
                pixels[(y * width) + x] = color(x, y);
            }
        }

        return PngCodec.Encode(width, height, pixels);
    }

    /// <summary>
    /// Converting to int drops the fraction before the limits apply: 254.9 becomes 254 and 300
    /// becomes 255, where a direct cast to byte could wrap.
    /// </summary>
    private static byte Clamp(float v) => (byte)System.Math.Clamp((int)v, 0, 255);
}
