using Quorvel.Platform;

namespace Quorvel.Tessaline;

/// <summary>One parsed level bytes file: picture size, palette and regions.</summary>
public sealed class LevelFileData
{
    /// <summary>Picture width in pixels.</summary>
    public int ImageWidth { get; set; }

    /// <summary>Picture height in pixels.</summary>
    public int ImageHeight { get; set; }

    /// <summary>The palette; a region's colour index indexes it.</summary>
    public List<Color> Colors { get; set; } = [];

    /// <summary>The regions in file order; each region's id is its index here.</summary>
    public List<Region> Regions { get; set; } = [];

    /// <summary>How many regions carry a palette colour, when the parser counted them; -1 when unknown.</summary>
    /// <remarks>Completion checks use it only as a lower bound, so hand-built data that leaves it unknown stays correct.</remarks>
    internal int PaletteRegionCount { get; set; } = -1;
}
