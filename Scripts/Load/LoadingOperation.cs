namespace Quorvel.Tessaline;

/// <summary>One load of one picture, shared by every requester waiting for it.</summary>
public sealed class LoadingOperation
{
    /// <summary>Creates a load of the picture with no requesters and no loader yet.</summary>
    public LoadingOperation(LevelData levelData)
    {
        LevelData = levelData;
    }

    /// <summary>The requesters still waiting, by the load ids handed to them; ids grow, so key order is request order.</summary>
    public SortedList<int, LoadComplete> OnLoadCompleteCallbacks { get; } = [];

    /// <summary>The picture.</summary>
    public LevelData LevelData { get; }

    /// <summary>The running load; absent while queued.</summary>
    public LevelFileLoader? LevelFileLoader { get; set; }
}
