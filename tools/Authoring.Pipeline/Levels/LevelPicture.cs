namespace Quorvel.Tessaline.Authoring.Levels;

/// <summary>A built picture as the level bytes file holds it: size, palette and triangulated regions.</summary>
internal sealed class LevelPicture
{
    /// <summary>Picture width in pixels.</summary>
    public int Width { get; set; }

    /// <summary>Picture height in pixels.</summary>
    public int Height { get; set; }

    /// <summary>Palette entries as (red, green, blue), each 0..255.</summary>
    public List<(int R, int G, int B)> Palette { get; } = [];

    /// <summary>The regions in id order.</summary>
    public List<LevelRegion> Regions { get; } = [];

    /// <summary>The total number of points of every region.</summary>
    public int VertexCount => Regions.Sum(r => r.Points.Length / 2);

    /// <summary>The total number of triangles of every region.</summary>
    public int TriangleCount => Regions.Sum(r => r.Triangles.Length / 3);
}
