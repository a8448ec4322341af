using SkiaSharp;
using Tessaline.Bench.Authoring;

namespace Tessaline.Bench.Import;

/// <summary>A photograph stand-in: the benchmark illustration softened, lit by a gradient, grained and saved as JPEG.</summary>
/// <remarks>Soft edges, shading and sensor-like noise leave hardly two neighbouring pixels equal, as in a photograph.</remarks>
internal static class SyntheticPhoto
{
    /// <summary>The JPEG bytes (quality 90) of a size x size photograph stand-in from a fixed seed.</summary>
    public static byte[] Jpeg(int size = 1024, int seed = 11)
    {
        using var drawing = SKBitmap.Decode(Illustration.Png(size, 24, 220, seed));
        using var surface = SKSurface.Create(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul))!;
        var canvas = surface.Canvas;
        using (var blur = new SKPaint { ImageFilter = SKImageFilter.CreateBlur(2.5f, 2.5f) })
        {
            canvas.DrawBitmap(drawing, 0, 0, blur);
        }

        using (var light = new SKPaint())
        {
            light.Shader = SKShader.CreateRadialGradient(new SKPoint(size * 0.3f, size * 0.25f), size * 0.9f,
                [new SKColor(255, 250, 235, 60), new SKColor(0, 0, 30, 110)], SKShaderTileMode.Clamp);
            canvas.DrawRect(0, 0, size, size, light);
        }

        using var image = surface.Snapshot();
        using var pixels = SKBitmap.FromImage(image);
        var random = new Random(seed);
        var bytes = pixels.GetPixelSpan().ToArray();
        for (var i = 0; i < bytes.Length; i += 4)
        {
            var grain = random.Next(-9, 10);
            for (var c = 0; c < 3; c++)
            {
                bytes[i + c] = (byte)System.Math.Clamp(bytes[i + c] + grain, 0, 255);
            }
        }

        using var grained = SKImage.FromPixelCopy(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul), bytes);
        using var data = grained.Encode(SKEncodedImageFormat.Jpeg, 90);
        return data.ToArray();
    }
}
