namespace Quorvel.Tessaline;

/// <summary>What one thumbnail texture shows: a picture, its progress and the pixel size of the frame it was fitted into.</summary>
/// <param name="LevelId">The picture's id.</param>
/// <param name="Progress">A stamp of the coloured regions (<see cref="ThumbnailKey.ProgressOf"/>).</param>
/// <param name="FrameWidth">The frame's width in screen pixels.</param>
/// <param name="FrameHeight">The frame's height in screen pixels.</param>
public readonly record struct ThumbnailKey(string LevelId, long Progress, int FrameWidth, int FrameHeight)
{
    /// <summary>A stamp that changes whenever the set of coloured regions does, whatever order they were coloured in.</summary>
    public static long ProgressOf(LevelSaveData save)
    {
        ArgumentNullException.ThrowIfNull(save);
        ulong sum = 0;
        foreach (var id in save.ColoredRegions)
        {
            sum += Mix((ulong)(uint)id);
        }

        return (long)((sum * 31) + (ulong)save.ColoredRegions.Count);
    }

    // A 64-bit finaliser, so sums of different id sets do not collide by accident.
    private static ulong Mix(ulong z)
    {
        z += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
