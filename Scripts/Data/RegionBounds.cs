namespace Quorvel.Tessaline;

/// <summary>A region's inclusive pixel bounding box.</summary>
public sealed class RegionBounds
{
    /// <summary>Creates the box; the arguments come in the order minX, minY, maxX, maxY.</summary>
    public RegionBounds(int minX, int minY, int maxX, int maxY)
    {
        MinX = minX;
        MinY = minY;
        MaxX = maxX;
        MaxY = maxY;
    }

    /// <summary>Leftmost pixel column, inclusive.</summary>
    public int MinX { get; set; }

    /// <summary>Rightmost pixel column, inclusive.</summary>
    public int MaxX { get; set; }

    /// <summary>Lowest pixel row, inclusive.</summary>
    public int MinY { get; set; }

    /// <summary>Highest pixel row, inclusive.</summary>
    public int MaxY { get; set; }

    /// <summary>Width in pixels: maxX − minX + 1.</summary>
    public int Width => MaxX - MinX + 1;

    /// <summary>Height in pixels: maxY − minY + 1.</summary>
    public int Height => MaxY - MinY + 1;
}
