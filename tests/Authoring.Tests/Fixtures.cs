using Quorvel.Tessaline.Authoring.Imaging;
using SkiaSharp;

namespace Quorvel.Tessaline.Authoring.Tests;

/// <summary>Small images drawn for the pipeline tests.</summary>
internal static class Fixtures
{
    /// <summary>An image drawn on a transparent canvas, antialiased or not.</summary>
    public static RgbaImage Draw(int width, int height, Action<SKCanvas, SKPaint> draw, bool antialias = false)
    {
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul))!;
        surface.Canvas.Clear(SKColors.Transparent);
        using var paint = new SKPaint { IsAntialias = antialias, Style = SKPaintStyle.Fill };
        draw(surface.Canvas, paint);
        return ImageLoader.ReadSurface(surface, width, height);
    }

    /// <summary>PNG bytes of an image.</summary>
    public static byte[] Png(RgbaImage image) => Encode(image, SKEncodedImageFormat.Png);

    /// <summary>Encoded bytes of an image.</summary>
    public static byte[] Encode(RgbaImage image, SKEncodedImageFormat format)
    {
        var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        System.Runtime.InteropServices.Marshal.Copy(image.Pixels, 0, bitmap.GetPixels(), image.Pixels.Length);
        using var data = bitmap.Encode(format, 95);
        return data.ToArray();
    }

    /// <summary>Runs the tool's command line and captures its exit code, output and error output.</summary>
    public static (int Code, string Output, string Error) RunCli(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var oldOut = Console.Out;
        var oldError = Console.Error;
        Console.SetOut(output);
        Console.SetError(error);
        try
        {
            return (Commands.Cli.Run(args), output.ToString(), error.ToString());
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldError);
        }
    }

    /// <summary>A temporary folder removed on dispose.</summary>
    public sealed class TempFolder : IDisposable
    {
        /// <summary>Creates the folder.</summary>
        public TempFolder()
        {
            Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tessaline-authoring-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Path);
        }

        /// <summary>The folder.</summary>
        public string Path { get; }

        /// <summary>Removes the folder.</summary>
        public void Dispose()
        {
            if (Directory.Exists(Path))
            {
                Directory.Delete(Path, true);
            }
        }
    }
}
