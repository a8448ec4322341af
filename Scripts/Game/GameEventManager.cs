namespace Quorvel.Tessaline;

// LOCAL SCAFFOLD, NEVER COMMIT: replaced by the real one from main.
public sealed class GameEventManager : EventManager<GameEventManager>
{
    public const string LevelLoadingEvent = "LevelLoading";
    public const string LevelLoadFinishedEvent = "LevelLoadFinished";
    public const string LevelPlayedEvent = "LevelPlayed";
    public const string LevelCompletedEvent = "LevelCompleted";
    public const string LevelProgressDeletedEvent = "LevelProgressDeleted";
    public const string LevelUnlockedEvent = "LevelUnlocked";

    public override Dictionary<string, List<Type>> GetEventDataTypes() => new()
    {
        [LevelLoadingEvent] = [],
        [LevelLoadFinishedEvent] = [typeof(bool)],
        [LevelPlayedEvent] = [typeof(LevelData)],
        [LevelCompletedEvent] = [typeof(LevelData)],
        [LevelProgressDeletedEvent] = [typeof(LevelData)],
        [LevelUnlockedEvent] = [typeof(LevelData)],
    };
}
