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

    private volatile RegionHitIndex? hitIndex;
    private volatile bool hitIndexPending;

    /// <summary>The grid the hit test looks pixels up in; built with the parse, or on the first hit test of hand-built data.</summary>
    public RegionHitIndex? HitIndex
    {
        get => hitIndex;
        internal set => hitIndex = value;
    }

    /// <summary>Whether the hit index is being built off the main thread; until then hit tests walk every region.</summary>
    public bool IsHitIndexPending => hitIndexPending;

    /// <summary>The hit index when it can be used at once: none while it is still being built off the main thread.</summary>
    public RegionHitIndex? ReadyHitIndex() => hitIndexPending ? null : GetHitIndex();

    /// <summary>Builds the hit index on a pool thread; the parse is usable meanwhile, through <see cref="ReadyHitIndex"/>.</summary>
    public void BuildHitIndexInBackground()
    {
        if (hitIndexPending || (hitIndex != null && hitIndex.IsFor(Regions)))
        {
            return;
        }

        hitIndexPending = true;
        var regions = Regions;
        ThreadPool.QueueUserWorkItem(_ =>
        {
            try
            {
                hitIndex = RegionHitIndex.Build(regions);
            }
            catch (Exception e)
            {
                // Hit tests then build it on the main thread, and meet the same fault there.
                Logger.LogError("[LevelFileData] The hit index could not be built: " + e.Message);
            }
            finally
            {
                hitIndexPending = false;
            }
        });
    }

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
