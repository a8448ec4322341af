namespace Quorvel.Tessaline;

/// <summary>The single owner of the game's state and rules: catalogue, active picture, colouring, awards and progress.</summary>
public sealed class GameManager : SingletonComponent<GameManager>
{
    private readonly Dictionary<string, LevelSaveData> playedLevelSaveDatas = new(StringComparer.Ordinal);
    private readonly HashSet<string> unlockedLevels = new(StringComparer.Ordinal);

    /// <summary>The picture on the game screen, or being loaded for it.</summary>
    public LevelData? ActiveLevelData { get; set; }

    /// <summary>The stored record of a played level, otherwise a new empty one; unlocked levels are marked.</summary>
    public LevelSaveData GetLevelSaveData(string levelId)
    {
        if (!playedLevelSaveDatas.TryGetValue(levelId, out var record))
        {
            record = new LevelSaveData();
        }

        if (unlockedLevels.Contains(levelId))
        {
            record.IsUnlocked = true;
        }

        return record;
    }
}
