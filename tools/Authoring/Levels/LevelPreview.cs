using SkiaSharp;

namespace Quorvel.Tessaline.Authoring.Levels;

/// <summary>Draws a picture as the game shows it finished (regions in their colours over black), for checking by eye.</summary>
internal static class LevelPreview
{
    /// <summary>Writes a PNG of the picture with every number position marked.</summary>
    public static void WritePng(LevelPicture picture, string path, float scale = 1f)
    {
        var w = System.Math.Max(1, (int)(picture.Width * scale));
        var h = System.Math.Max(1, (int)(picture.Height * scale));
        using var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        canvas.Scale(scale);
        Draw(canvas, picture, marks: true);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
    }

    /// <summary>The mean CIE76 difference between the finished picture and the image it was built from, over the
    /// pixels the picture paints (outline gaps and unpainted paper are left out).</summary>
    public static double MeanDeltaE(LevelPicture picture, Imaging.RgbaImage source)
    {
        if (source.Width != picture.Width || source.Height != picture.Height)
        {
            return double.NaN;
        }

        using var surface = SKSurface.Create(new SKImageInfo(picture.Width, picture.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        Draw(surface.Canvas, picture, marks: false);
        var drawn = Imaging.ImageLoader.ReadSurface(surface, picture.Width, picture.Height);
        var painted = new HashSet<int>(picture.Palette.Select(c => (c.R << 16) | (c.G << 8) | c.B));
        double sum = 0;
        long count = 0;
        for (var i = 0; i < drawn.Width * drawn.Height; i++)
        {
            var rgb = drawn.Rgb(i);
            if (!painted.Contains(rgb) || source.Alpha(i) < 128)
            {
                continue;
            }

            var s = source.Rgb(i);
            sum += System.Numerics.Vector3.Distance(
                PaletteRules.Lab((rgb >> 16) & 255, (rgb >> 8) & 255, rgb & 255),
                PaletteRules.Lab((s >> 16) & 255, (s >> 8) & 255, s & 255));
            count++;
        }

        return count == 0 ? double.NaN : sum / count;
    }

    /// <summary>Draws the finished picture at picture scale on a canvas, optionally with a box at every number.</summary>
    public static void Draw(SKCanvas canvas, LevelPicture picture, bool marks)
    {
        canvas.Save();
        canvas.ClipRect(new SKRect(0, 0, picture.Width, picture.Height));
        using var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill, Color = SKColors.Black };
        canvas.DrawRect(new SKRect(0, 0, picture.Width, picture.Height), fill);
        using var mark = new SKPaint { IsAntialias = true, Color = SKColors.Black, Style = SKPaintStyle.Stroke, StrokeWidth = 1 };
        foreach (var region in picture.Regions)
        {
            var (r, g, b) = region.ColorIndex >= 0 && region.ColorIndex < picture.Palette.Count ? picture.Palette[region.ColorIndex] : (255, 255, 255);
            fill.Color = new SKColor((byte)r, (byte)g, (byte)b);
            using var path2 = new SKPath();
            for (var t = 0; t + 2 < region.Triangles.Length; t += 3)
            {
                path2.MoveTo(Point(region, region.Triangles[t]));
                path2.LineTo(Point(region, region.Triangles[t + 1]));
                path2.LineTo(Point(region, region.Triangles[t + 2]));
                path2.Close();
            }

            canvas.DrawPath(path2, fill);
        }

        foreach (var region in picture.Regions.Where(r => marks && r.ColorIndex >= 0))
        {
            var half = region.NumberSize / 2f;
            var y = picture.Height - region.NumberY;
            canvas.DrawRect(region.NumberX - half, y - half, region.NumberSize, region.NumberSize, mark);
        }

        canvas.Restore();

        SKPoint Point(LevelRegion region, int index) =>
            new(region.X + region.Points[index * 2], picture.Height - (region.Y + region.Points[(index * 2) + 1]));
    }
}
