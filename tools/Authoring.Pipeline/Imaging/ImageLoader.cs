using SkiaSharp;
using Svg.Skia;

namespace Quorvel.Tessaline.Authoring.Imaging;

/// <summary>Reads PNG, JPEG and SVG files into RGBA images of a bounded size.</summary>
internal static class ImageLoader
{
    /// <summary>The largest side accepted from a raster file before any scaling.</summary>
    public const int MaxSourceSide = 16384;

    /// <summary>The largest pixel count accepted from a raster file before any scaling.</summary>
    public const long MaxSourcePixels = 64L * 1024 * 1024;

    /// <summary>The largest output side.</summary>
    public const int MaxSize = 4096;

    /// <summary>Reads an image file; raster images larger than the size are scaled down, SVG is drawn at that size.</summary>
    public static RgbaImage Load(string path, int size)
    {
        if (size < 16 || size > MaxSize)
        {
            throw new AuthoringException($"--size must be between 16 and {MaxSize} pixels (got {size})");
        }

        if (!File.Exists(path))
        {
            throw new AuthoringException($"{path}: file not found");
        }

        var extension = Path.GetExtension(path).ToLowerInvariant();
        return extension == ".svg" ? LoadSvg(path, size) : LoadRaster(path, size);
    }

    /// <summary>Decodes raster bytes at their own size (no scaling); the decoding half of a build.</summary>
    public static RgbaImage Decode(byte[] bytes, string name)
    {
        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data) ?? throw new AuthoringException($"{name}: not a readable PNG or JPEG image");
        var info = codec.Info;
        if (info.Width <= 0 || info.Height <= 0)
        {
            throw new AuthoringException($"{name}: the image is empty ({info.Width} x {info.Height})");
        }

        if (info.Width > MaxSourceSide || info.Height > MaxSourceSide || (long)info.Width * info.Height > MaxSourcePixels)
        {
            throw new AuthoringException($"{name}: the image is too large ({info.Width} x {info.Height}); the limit is {MaxSourceSide} pixels a side and {MaxSourcePixels / (1024 * 1024)} megapixels");
        }

        var target = new SKImageInfo(info.Width, info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pixels = new byte[info.Width * info.Height * 4];
        unsafe
        {
            fixed (byte* p = pixels)
            {
                var result = codec.GetPixels(target, (IntPtr)p);
                if (result == SKCodecResult.IncompleteInput)
                {
                    throw new AuthoringException($"{name}: the image is cut short (its file ends before the last row)");
                }

                if (result != SKCodecResult.Success)
                {
                    throw new AuthoringException($"{name}: the image could not be decoded ({result})");
                }
            }
        }

        return new RgbaImage(info.Width, info.Height, pixels);
    }

    /// <summary>Scales an image down so that its longer side is at most the size (never up).</summary>
    public static RgbaImage Fit(RgbaImage image, int size)
    {
        var longest = System.Math.Max(image.Width, image.Height);
        if (longest <= size)
        {
            return image;
        }

        var scale = (double)size / longest;
        var w = System.Math.Max(1, (int)System.Math.Round(image.Width * scale));
        var h = System.Math.Max(1, (int)System.Math.Round(image.Height * scale));
        var sourceInfo = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var targetInfo = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pixels = new byte[w * h * 4];
        unsafe
        {
            fixed (byte* src = image.Pixels)
            fixed (byte* dst = pixels)
            {
                using var source = new SKPixmap(sourceInfo, (IntPtr)src);
                using var target = new SKPixmap(targetInfo, (IntPtr)dst);
                if (!source.ScalePixels(target, new SKSamplingOptions(SKCubicResampler.Mitchell)))
                {
                    throw new AuthoringException("the image could not be scaled");
                }
            }
        }

        return new RgbaImage(w, h, pixels);
    }

    private static RgbaImage LoadRaster(string path, int size)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (IOException e)
        {
            throw new AuthoringException($"{path}: cannot be read ({e.Message})", e);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new AuthoringException($"{path}: cannot be read ({e.Message})", e);
        }

        return Fit(Decode(bytes, path), size);
    }

    private static RgbaImage LoadSvg(string path, int size)
    {
        using var svg = OpenSvg(path);
        return Render(svg.Picture!, svg.Picture!.CullRect, size);
    }

    /// <summary>Reads an SVG file into a drawable picture (owned by the returned object) with a drawable area.</summary>
    public static SKSvg OpenSvg(string path)
    {
        byte[] clean;
        try
        {
            using var file = File.OpenRead(path);
            if (file.Length > SvgSanitizer.MaxBytes)
            {
                throw new AuthoringException($"{path}: the SVG file is too large ({file.Length} bytes; the limit is {SvgSanitizer.MaxBytes})");
            }

            clean = SvgSanitizer.Sanitize(file, path);
        }
        catch (IOException e)
        {
            throw new AuthoringException($"{path}: cannot be read ({e.Message})", e);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new AuthoringException($"{path}: cannot be read ({e.Message})", e);
        }

        return OpenSanitizedSvg(clean, path);
    }

    /// <summary>Draws SVG bytes already read into memory so that the longer side is the size.</summary>
    public static RgbaImage LoadSvg(byte[] bytes, string name, int size)
    {
        using var svg = OpenSvg(bytes, name);
        return Render(svg.Picture!, svg.Picture!.CullRect, size);
    }

    /// <summary>Reads SVG bytes already in memory into a drawable picture (owned by the returned object), sanitized
    /// first like a file.</summary>
    public static SKSvg OpenSvg(byte[] bytes, string name)
    {
        if (bytes.Length > SvgSanitizer.MaxBytes)
        {
            throw new AuthoringException($"{name}: the SVG file is too large ({bytes.Length} bytes; the limit is {SvgSanitizer.MaxBytes})");
        }

        using var input = new MemoryStream(bytes, false);
        return OpenSanitizedSvg(SvgSanitizer.Sanitize(input, name), name);
    }

    /// <summary>The width and height a PNG or JPEG declares, read without decoding its pixels; none when unreadable.</summary>
    public static (int Width, int Height)? Measure(byte[] bytes)
    {
        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data);
        return codec == null ? null : (codec.Info.Width, codec.Info.Height);
    }

    private static SKSvg OpenSanitizedSvg(byte[] clean, string name)
    {
        var svg = new SKSvg();
        SKPicture? picture;
        try
        {
            // Only the sanitized bytes reach the SVG library, never the path, so it has nothing to resolve against.
            using var stream = new MemoryStream(clean, false);
            picture = svg.Load(stream);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            svg.Dispose();
            throw new AuthoringException($"{name}: not a readable SVG file ({e.Message})", e);
        }

        var bounds = picture?.CullRect ?? SKRect.Empty;
        if (picture == null || bounds.Width <= 0 || bounds.Height <= 0 || float.IsNaN(bounds.Width) || float.IsNaN(bounds.Height))
        {
            svg.Dispose();
            throw new AuthoringException(picture == null ? $"{name}: not a readable SVG file" : $"{name}: the SVG has no drawable area");
        }

        return svg;
    }

    /// <summary>Draws a picture so that its longer side is the size, on a transparent background.</summary>
    public static RgbaImage Render(SKPicture picture, SKRect bounds, int size)
    {
        var scale = size / System.Math.Max(bounds.Width, bounds.Height);
        var w = System.Math.Max(1, (int)MathF.Round(bounds.Width * scale));
        var h = System.Math.Max(1, (int)MathF.Round(bounds.Height * scale));
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info) ?? throw new AuthoringException("cannot create a drawing surface");
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        canvas.Scale(scale);
        canvas.Translate(-bounds.Left, -bounds.Top);
        canvas.DrawPicture(picture);
        canvas.Flush();
        return ReadSurface(surface, w, h);
    }

    /// <summary>Reads a surface back as straight-alpha RGBA.</summary>
    public static RgbaImage ReadSurface(SKSurface surface, int w, int h)
    {
        var pixels = new byte[w * h * 4];
        var target = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        unsafe
        {
            fixed (byte* p = pixels)
            {
                if (!surface.ReadPixels(target, (IntPtr)p, w * 4, 0, 0))
                {
                    throw new AuthoringException("cannot read the drawn picture back");
                }
            }
        }

        return new RgbaImage(w, h, pixels);
    }
}
