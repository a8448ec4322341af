// The image tools live in the global namespace, as the other tool classes of the game do.
#pragma warning disable CA1050
using Quorvel.Platform;

/// <summary>One palette entry of an image being reduced: its colour (the running mean of its pixels) and the pixels.</summary>
public sealed class PaletteItem
{
    /// <summary>The entry's colour (in 0..1); alpha is 1 after any merge.</summary>
    public Color color;

    /// <summary>X of every pixel of this entry.</summary>
    public List<int> xCoords = [];

    /// <summary>Y of every pixel, in the same order as <see cref="xCoords"/>.</summary>
    public List<int> yCoords = [];

    /// <summary>Creates an entry with a colour and no pixels.</summary>
    public PaletteItem(Color itemColor)
    {
        color = itemColor;
    }

    /// <summary>Creates an entry with a colour and one pixel.</summary>
    public PaletteItem(Color itemColor, int x, int y)
    {
        color = itemColor;
        AddCoords(x, y);
    }

    /// <summary>The number of pixels of this entry.</summary>
    public int PixelCount => xCoords.Count;

    /// <summary>Appends one pixel.</summary>
    public void AddCoords(int x, int y)
    {
        xCoords.Add(x);
        yCoords.Add(y);
    }

    /// <summary>Appends the pixels of two parallel coordinate lists.</summary>
    public void AddCoords(List<int> xList, List<int> yList)
    {
        xCoords.AddRange(xList);
        yCoords.AddRange(yList);
    }

    /// <summary>Merges one pixel of the given colour: the colour becomes the running mean, then the pixel is appended.</summary>
    public void Merge(Color mergeColor, int x, int y)
    {
        float n = PixelCount;
        color = new Color(
            (color.R * n / (n + 1f)) + (mergeColor.R * 1f / (n + 1f)),
            (color.G * n / (n + 1f)) + (mergeColor.G * 1f / (n + 1f)),
            (color.B * n / (n + 1f)) + (mergeColor.B * 1f / (n + 1f)),
            1f);
        AddCoords(x, y);
    }

    /// <summary>Merges another entry: the colours are weighted by pixel counts, then the other's pixels are appended.</summary>
    public void Merge(PaletteItem other)
    {
        float n = PixelCount;
        float m = other.PixelCount;
        if (n + m <= 0f)
        {
            // Two entries without pixels have no weights; the mean would be 0 / 0.
            color = new Color(color.R, color.G, color.B, 1f);
            return;
        }

        color = new Color(
            (color.R * n / (n + m)) + (other.color.R * m / (n + m)),
            (color.G * n / (n + m)) + (other.color.G * m / (n + m)),
            (color.B * n / (n + m)) + (other.color.B * m / (n + m)),
            1f);
        AddCoords(other.xCoords, other.yCoords);
    }

    /// <summary>A new entry with the first one's colour and pixels, merged with the second; both inputs stay unchanged.</summary>
    public static PaletteItem Merge(PaletteItem first, PaletteItem second)
    {
        var merged = new PaletteItem(first.color);
        merged.AddCoords(first.xCoords, first.yCoords);
        merged.Merge(second);
        return merged;
    }
}
