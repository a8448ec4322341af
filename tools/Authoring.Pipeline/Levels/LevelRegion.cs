namespace Quorvel.Tessaline.Authoring.Levels;

/// <summary>One region record of a level bytes file.</summary>
internal sealed class LevelRegion
{
    /// <summary>Palette index, or negative for a region of no palette colour.</summary>
    public int ColorIndex { get; set; }

    /// <summary>Left pixel column of the bounding box.</summary>
    public int X { get; set; }

    /// <summary>Lowest pixel row of the bounding box (y upward).</summary>
    public int Y { get; set; }

    /// <summary>Bounding box width in pixels.</summary>
    public int Width { get; set; }

    /// <summary>Bounding box height in pixels.</summary>
    public int Height { get; set; }

    /// <summary>Picture-pixel x of the number label.</summary>
    public int NumberX { get; set; }

    /// <summary>Picture-pixel y of the number label.</summary>
    public int NumberY { get; set; }

    /// <summary>Size in pixels of the number label.</summary>
    public int NumberSize { get; set; }

    /// <summary>Points as x, y pairs relative to (X, Y).</summary>
    public float[] Points { get; set; } = [];

    /// <summary>Triangle indices into the points, three per triangle.</summary>
    public int[] Triangles { get; set; } = [];
}
