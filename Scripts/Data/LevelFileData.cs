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

    /// <summary>The grid the hit test looks pixels up in; built with the parse, or on the first hit test of hand-built data.</summary>
    public RegionHitIndex? HitIndex { get; internal set; }

    /// <summary>The hit index of the regions as they stand, built now when there is none or the list has changed.</summary>
    public RegionHitIndex GetHitIndex()
    {
        if (HitIndex == null || !HitIndex.IsFor(Regions))
        {
            HitIndex = RegionHitIndex.Build(Regions);
        }

        return HitIndex;
    }

    /// <summary>How many regions carry a palette colour, when the parser counted them; -1 when unknown.</summary>
    /// <remarks>Completion checks use it only as a lower bound, so hand-built data that leaves it unknown stays correct.</remarks>
    internal int PaletteRegionCount { get; set; } = -1;
}
