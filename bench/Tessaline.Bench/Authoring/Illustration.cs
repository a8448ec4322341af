/*
 * Draws overlapping circles, ovals and triangles over an opaque background in memory and returns
 * the picture as PNG bytes. One seeded generator feeds first the palette, then the shapes, so the
 * order of its draws fixes the picture. The finished surface is read back as a pixel array, copied
 * into a bitmap and encoded.
 */
using Quorvel.Tessaline.Authoring.Imaging;
using SkiaSharp;

namespace Tessaline.Bench.Authoring;

/// <summary>A 1024 x 1024 illustration in 24 flat colours with antialiased edges, encoded as PNG.</summary>
internal static class Illustration
{
    /// <summary>The PNG bytes of the illustration (drawn from a fixed seed).</summary>
    public static byte[] Png(int size = 1024, int colours = 24, int shapes = 160, int seed = 7)
    {
        var random = new Random(seed);
        var palette = new SKColor[colours];
        for (var i = 0; i < colours; i++)
        {
            // Hues are evenly spaced, 15 degrees apart for 24 colours. Each entry takes two random
            // draws, so another colour count also moves and resizes the shapes.
            palette[i] = SKColor.FromHsl(i * 360f / colours, 55 + random.Next(40), 30 + random.Next(50));
        }

        using var surface = SKSurface.Create(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul))!;
        var canvas = surface.Canvas;
        canvas.Clear(palette[0]);
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
        for (var s = 0; s < shapes; s++)
        {
            // Entry 0 is kept for the background: with 24 colours, shape 22 takes entry 23 and
            // shape 23 returns to entry 1. At least two colours are needed.
            paint.Color = palette[1 + (s % (colours - 1))];
            var x = random.Next(size);
            var y = random.Next(size);
            var r = 15 + random.Next(size / 10);
            switch (s % 3)
            {
                case 0:
                    canvas.DrawCircle(x, y, r, paint);
                    break;
                case 1:
                    canvas.DrawOval(x, y, r, r / 2f, paint);
                    break;
                default:
                    using (var path = new SKPath())
                    {
                        path.MoveTo(x, y - r);
                        path.LineTo(x + r, y + r);
                        path.LineTo(x - r, y + (r / 2f));
                        path.Close();
                        canvas.DrawPath(path, paint);
                    }

                    break;
            }
        }

        var image = ImageLoader.ReadSurface(surface, size, size);
        var info = new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        // The copy does not check the destination's size, so the array must fit the bitmap's
        // buffer.
        System.Runtime.InteropServices.Marshal.Copy(image.Pixels, 0, bitmap.GetPixels(), image.Pixels.Length);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}
