using System.Numerics;

namespace Quorvel.Tessaline;

/// <summary>One colourable region of a picture, already triangulated.</summary>
public sealed class Region
{
    /// <summary>The region's index in the picture's region list, as stored in progress records.</summary>
    public int Id { get; set; }

    /// <summary>The palette index the region must receive; negative for a region of no palette colour.</summary>
    public int ColorIndex { get; set; }

    /// <summary>The inclusive pixel bounding box.</summary>
    public RegionBounds Bounds { get; set; } = new(0, 0, 0, 0);

    /// <summary>Picture-pixel column of the region's number label.</summary>
    public int NumberX { get; set; }

    /// <summary>Picture-pixel row of the region's number label.</summary>
    public int NumberY { get; set; }

    /// <summary>Size in pixels of the number label; also the region's size for hints.</summary>
    public int NumberSize { get; set; }

    /// <summary>Polygon vertices in pixels, relative to the bounding box's min corner.</summary>
    public List<Vector2> Points { get; set; } = [];

    /// <summary>Consecutive triples of indices into <see cref="Points"/>, one triple per triangle.</summary>
    public List<int> Triangles { get; set; } = [];
}
