using Quorvel.Tessaline.Authoring.Imaging;
using Quorvel.Tessaline.Authoring.Levels;
using Quorvel.Tessaline.Authoring.Pipeline;

namespace Quorvel.Tessaline;

/// <summary>Turns a checked image file into a picture with settings chosen for the detail and the kind of image.</summary>
internal static class PictureRecipe
{
    /// <summary>The longer side of every imported picture, in pixels.</summary>
    public const int Size = 1024;

    // Below this share of pixels equal to their right and lower neighbours a raster image is taken as a photograph.
    private const double FlatShare = 0.35;

    /// <summary>The build settings of a detail for a photograph or for flat artwork.</summary>
    /// <remarks>
    /// Photographs need fewer colours than artwork for the same look, since smoothing merges their noise. The
    /// smallest region grows as detail falls: low keeps about 1/2500 of the picture, high about 1/40000, with the
    /// tap-size rule of every picture on top.
    /// </remarks>
    public static BuildOptions Options(ImportDetail detail, bool photo, int width, int height)
    {
        var area = (long)width * height;
        var (colors, photoColors, share) = detail switch
        {
            ImportDetail.Low => (12, 10, 2500),
            ImportDetail.High => (30, 24, 40000),
            _ => (20, 16, 12000),
        };
        return new BuildOptions
        {
            Colors = photo ? photoColors : colors,
            Size = Size,
            Style = photo ? PictureStyle.Photo : PictureStyle.Flat,
            MinArea = (int)System.Math.Max(12, area / share),
        };
    }

    /// <summary>Decodes the file at the picture size: raster images scaled down, SVG drawn at it.</summary>
    /// <remarks>A refusal before decoding comes back as the player's message; the decoder's own as its error.</remarks>
    public static RgbaImage Decode(ImageFile file, out string? failure)
    {
        failure = null;
        if (file.Kind == ImageKind.Svg)
        {
            return ImageLoader.LoadSvg(file.Bytes, "image", Size);
        }

        if (ImageLoader.Measure(file.Bytes) is not { } size)
        {
            failure = ImportMessages.Damaged;
            return new RgbaImage(1, 1);
        }

        if (size.Width > ImageLoader.MaxSourceSide || size.Height > ImageLoader.MaxSourceSide
            || (long)size.Width * size.Height > ImageLoader.MaxSourcePixels)
        {
            failure = ImportMessages.TooManyPixels;
            return new RgbaImage(1, 1);
        }

        return ImageLoader.Fit(ImageLoader.Decode(file.Bytes, "image"), Size);
    }

    /// <summary>Whether a raster image looks like a photograph: few pixels match their neighbours exactly.</summary>
    public static bool LooksLikePhoto(RgbaImage image, ImageKind kind)
    {
        if (kind == ImageKind.Svg)
        {
            return false;
        }

        if (kind == ImageKind.Jpeg)
        {
            return true;
        }

        long same = 0, opaque = 0;
        var w = image.Width;
        for (var row = 0; row + 1 < image.Height; row++)
        {
            for (var x = 0; x + 1 < w; x++)
            {
                var i = (row * w) + x;
                if (image.Alpha(i) < PaletteReducer.AlphaCutoff)
                {
                    continue;
                }

                opaque++;
                var c = image.Rgb(i);
                if (c == image.Rgb(i + 1) && c == image.Rgb(i + w))
                {
                    same++;
                }
            }
        }

        return opaque > 0 && same < opaque * FlatShare;
    }

    /// <summary>Builds the picture, reporting progress from 0 to 1; on failure gives none and the player's message.</summary>
    public static LevelPicture? Make(ImageFile file, ImportDetail detail, Action<float>? progress, out string message)
    {
        message = string.Empty;
        RgbaImage image;
        try
        {
            image = Decode(file, out var failure);
            if (failure != null)
            {
                message = failure;
                return null;
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Logger.LogWarning("[PictureRecipe] Make | " + e.Message);

            // An SVG that draws nothing has nothing to paint; every other refusal of the decoder is a damaged file.
            message = e is AuthoringException && e.Message.EndsWith("no drawable area", StringComparison.Ordinal) ? ImportMessages.NoColours : ImportMessages.Damaged;
            return null;
        }

        progress?.Invoke(0.15f);
        try
        {
            var options = Options(detail, LooksLikePhoto(image, file.Kind), image.Width, image.Height);
            var picture = LevelBuilder.Build(image, options, (stage, _) => progress?.Invoke(StageDone(stage)));
            progress?.Invoke(0.95f);
            return picture;
        }
        catch (AuthoringException e)
        {
            // The build refuses only pictures left with nothing to colour.
            Logger.LogWarning("[PictureRecipe] Make | " + e.Message);
            message = ImportMessages.NoColours;
            return null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Logger.LogError("[PictureRecipe] Make | " + e);
            message = ImportMessages.Failed;
            return null;
        }
    }

    private static float StageDone(string stage) => stage switch
    {
        "smooth" => 0.3f,
        "palette" => 0.5f,
        "style" => 0.55f,
        "regions" => 0.7f,
        _ => 0.9f,
    };
}
