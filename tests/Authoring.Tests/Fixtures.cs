using Clipper2Lib;
using Quorvel.Tessaline.Authoring.Imaging;
using Quorvel.Tessaline.Authoring.Vector;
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

    /// <summary>Shapes painted in order with their fill rules, without antialiasing, on a transparent canvas.</summary>
    public static RgbaImage Paint(IEnumerable<VectorShape> shapes, int width, int height) => Draw(width, height, (canvas, paint) =>
    {
        foreach (var shape in shapes)
        {
            using var path = new SKPath { FillType = shape.Rule == FillRule.EvenOdd ? SKPathFillType.EvenOdd : SKPathFillType.Winding };
            foreach (var contour in shape.Paths)
            {
                path.AddPoly([.. contour.Select(p => new SKPoint((float)p.x, (float)p.y))], true);
            }

            paint.Color = new SKColor(shape.Color.R, shape.Color.G, shape.Color.B, shape.Color.A);
            canvas.DrawPath(path, paint);
        }
    });

    /// <summary>How two images of one size agree: the share of pixels away from the reference's edges whose
    /// premultiplied colours differ by at most the tolerance per channel, the share of edge pixels left out, and the
    /// share of all pixels that agree.</summary>
    /// <remarks>An edge pixel is one whose 3 x 3 neighbourhood in the reference holds a clearly different colour, so
    /// antialiased borders do not count against a drawing without antialiasing.</remarks>
    public static (double Agreement, double Edges, double Overall) Compare(RgbaImage image, RgbaImage reference, int tolerance)
    {
        Assert.Equal((reference.Width, reference.Height), (image.Width, image.Height));
        int Premultiplied(RgbaImage im, int i, int channel) =>
            channel == 3 ? im.Pixels[(i * 4) + 3] : im.Pixels[(i * 4) + channel] * im.Pixels[(i * 4) + 3] / 255;
        bool Near(RgbaImage a, int i, RgbaImage b, int j, int limit)
        {
            for (var c = 0; c < 4; c++)
            {
                if (System.Math.Abs(Premultiplied(a, i, c) - Premultiplied(b, j, c)) > limit)
                {
                    return false;
                }
            }

            return true;
        }

        int agree = 0, counted = 0, edges = 0, all = 0;
        for (var y = 0; y < reference.Height; y++)
        {
            for (var x = 0; x < reference.Width; x++)
            {
                var i = (y * reference.Width) + x;
                var edge = false;
                for (var dy = -1; dy <= 1 && !edge; dy++)
                {
                    for (var dx = -1; dx <= 1 && !edge; dx++)
                    {
                        var nx = x + dx;
                        var ny = y + dy;
                        edge = nx >= 0 && ny >= 0 && nx < reference.Width && ny < reference.Height
                            && !Near(reference, i, reference, (ny * reference.Width) + nx, 8);
                    }
                }

                var near = Near(image, i, reference, i, tolerance);
                all += near ? 1 : 0;
                if (edge)
                {
                    edges++;
                    continue;
                }

                counted++;
                agree += near ? 1 : 0;
            }
        }

        var total = (double)(reference.Width * reference.Height);
        return (counted == 0 ? 0 : (double)agree / counted, edges / total, all / total);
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
