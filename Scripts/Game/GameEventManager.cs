namespace Quorvel.Tessaline;

/// <summary>The game's event bus: the six game events and the data each one carries.</summary>
public sealed class GameEventManager : EventManager<GameEventManager>
{
    /// <summary>A picture starts loading for the game screen; no data.</summary>
    public const string LevelLoadingEvent = "LevelLoading";

    /// <summary>That load has finished; one bool, whether it succeeded.</summary>
    public const string LevelLoadFinishedEvent = "LevelLoadFinished";

    /// <summary>The first region of a picture was coloured; one <see cref="LevelData"/>.</summary>
    public const string LevelPlayedEvent = "LevelPlayed";

    /// <summary>The last region of a picture was coloured; one <see cref="LevelData"/>.</summary>
    public const string LevelCompletedEvent = "LevelCompleted";

    /// <summary>A picture's progress was deleted (also on restart); one <see cref="LevelData"/>.</summary>
    public const string LevelProgressDeletedEvent = "LevelProgressDeleted";

    /// <summary>A locked picture was unlocked; one <see cref="LevelData"/>.</summary>
    public const string LevelUnlockedEvent = "LevelUnlocked";

    /// <inheritdoc/>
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
