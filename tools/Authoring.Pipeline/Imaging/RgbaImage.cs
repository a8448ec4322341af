namespace Quorvel.Tessaline.Authoring.Imaging;

/// <summary>An 8-bit RGBA image with straight (not premultiplied) alpha, rows from the top.</summary>
internal sealed class RgbaImage
{
    /// <summary>Creates an image over existing pixel bytes (four per pixel).</summary>
    public RgbaImage(int width, int height, byte[] pixels)
    {
        if (pixels.Length != width * height * 4)
        {
            throw new ArgumentException("pixel buffer does not match the image size", nameof(pixels));
        }

        Width = width;
        Height = height;
        Pixels = pixels;
    }

    /// <summary>Creates a transparent image.</summary>
    public RgbaImage(int width, int height)
        : this(width, height, new byte[width * height * 4])
    {
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>The pixel bytes: red, green, blue, alpha per pixel, row by row from the top.</summary>
    public byte[] Pixels { get; }

    /// <summary>The alpha of pixel (x, row).</summary>
    public byte Alpha(int index) => Pixels[(index * 4) + 3];

    /// <summary>The colour of a pixel packed as 0xRRGGBB.</summary>
    public int Rgb(int index)
    {
        var p = index * 4;
        return (Pixels[p] << 16) | (Pixels[p + 1] << 8) | Pixels[p + 2];
    }
}
