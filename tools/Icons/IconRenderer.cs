using Quorvel.Platform;
using SkiaSharp;
using Svg.Skia;

namespace Quorvel.Tessaline.Icons;

/// <summary>Draws an icon's SVG in white on transparent, anti-aliased, and encodes it as PNG.</summary>
/// <remarks>
/// Every pixel is written white with the drawing's coverage as alpha, so bilinear sampling at the edges never
/// blends in a dark fringe and an image tint colours the whole icon. The sources draw in the current colour on a
/// 24-unit grid with a 2-unit stroke, which keeps the stroke weight the same across the set.
/// </remarks>
internal static class IconRenderer
{
    /// <summary>The icon's pixels, bottom row first: white with coverage in alpha; null with a reason when the SVG is unusable.</summary>
    public static Color32[]? Render(string svgText, int size, bool filled, out string error)
    {
        var text = svgText.Replace("currentColor", "#FFFFFF", StringComparison.Ordinal);
        if (filled)
        {
            text = text.Replace("fill=\"none\"", "fill=\"#FFFFFF\"", StringComparison.Ordinal);
        }

        using var svg = new SKSvg();
        SKPicture? picture;
        try
        {
            using var stream = new MemoryStream(System.Text.Encoding.UTF8.GetBytes(text));
            picture = svg.Load(stream);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            error = "not a readable SVG: " + e.Message;
            return null;
        }

        if (picture == null)
        {
            error = "not a readable SVG";
            return null;
        }

        // The drawing's own view box, not the painted bounds, so every icon keeps the grid's padding and centre.
        var box = picture.CullRect;
        if (box.Width <= 0 || box.Height <= 0)
        {
            error = "the SVG has no drawable area";
            return null;
        }

        var info = new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        canvas.Scale(size / box.Width, size / box.Height);
        canvas.Translate(-box.Left, -box.Top);
        canvas.DrawPicture(picture);
        canvas.Flush();
        using var image = surface.Snapshot();
        using var bitmap = SKBitmap.FromImage(image);
        var pixels = new Color32[size * size];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                pixels[((size - 1 - y) * size) + x] = new Color32(255, 255, 255, bitmap.GetPixel(x, y).Alpha);
            }
        }

        error = "";
        return pixels;
    }

    /// <summary>The PNG file of an icon, or null with a reason.</summary>
    public static byte[]? RenderPng(string svgText, int size, bool filled, out string error)
    {
        var pixels = Render(svgText, size, filled, out error);
        return pixels == null ? null : PngCodec.Encode(size, size, pixels);
    }
}
