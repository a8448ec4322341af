using System.Buffers;
using Quorvel.Platform;

namespace Quorvel.Tessaline;

/// <summary>Serves picture loads: merges requests per picture, runs at most four at once, and bounds the parsed pictures kept.</summary>
/// <remarks>
/// Pictures are dropped least recently requested first, except those with a pending load and the game manager's
/// active picture, which keeps its parsed data while it is being played whatever the bound or a low-memory notice.
/// </remarks>
public sealed class LoadManager : SingletonComponent<LoadManager>
{
    /// <summary>Most loads running at once.</summary>
    public const int MaxLoadingOperations = 4;

    // The frames after an immediate parse before its hit index build starts: the picture's first frames go first.
    private const int IndexDelayFrames = 2;

    private List<LoadingOperation> queuedLoadingOperations = [];
    private List<LoadingOperation> activeLoadingOperations = [];
    private List<LevelData> loadedLevelsQueue = [];
    private int maxLoadedLevels = 25;
    private int globalId = 1;
    private bool subscribed;
    private LoadingOperation? finishing;

    // Pictures parsed on the spot whose hit index is still to be built, and the frame to start it on.
    private readonly List<(LevelFileData Data, long Frame)> indexLater = [];

    /// <summary>Most pictures kept parsed; 0 means no bound. Lowered for good by a low-memory notice.</summary>
    public int MaxLoadedLevels
    {
        get => maxLoadedLevels;
        set => maxLoadedLevels = value;
    }

    /// <summary>Waiting loads, oldest first.</summary>
    public IReadOnlyList<LoadingOperation> QueuedLoadingOperations => queuedLoadingOperations;

    /// <summary>Running loads in start order.</summary>
    public IReadOnlyList<LoadingOperation> ActiveLoadingOperations => activeLoadingOperations;

    /// <summary>Every picture requested and not yet dropped, least recently requested first.</summary>
    public IReadOnlyList<LevelData> LoadedLevelsQueue => loadedLevelsQueue;

    /// <summary>The largest level bytes file of a shipped picture that <see cref="TryLoadNow"/> reads and parses on the spot (1 MB; 0 leaves every picture to <see cref="Load"/>).</summary>
    /// <remarks>The largest shipped picture parses in about a tenth of a millisecond; ten times its size still fits a frame.</remarks>
    public long MaxLoadNowBytes { get; set; } = 1 << 20;

    /// <summary>The level files read lately for the library's thumbnails; <see cref="TryLoadNow"/> parses a picture from them instead of reading its file.</summary>
    public LevelBytesCache RecentFiles { get; } = new();

    /// <summary>Reads and parses a shipped picture at once, on the calling thread, when its file is small enough and no load of it is pending; false leaves it to <see cref="Load"/>.</summary>
    /// <remarks>
    /// The picture joins the parsed pictures as a finished load would. Its hit index is built on a pool thread a
    /// frame later, so the start costs the parse alone. A file that cannot be read or parsed is left to the ordinary
    /// load, which reports the failure to its requesters.
    /// </remarks>
    public bool TryLoadNow(LevelData levelData)
    {
        ArgumentNullException.ThrowIfNull(levelData);
        if (levelData.LevelFileData != null)
        {
            return true;
        }

        var file = MaxLoadNowBytes > 0 && GetLoadingOperation(levelData.Id) == null ? App.Resources.BundledFileOf(levelData.ResourcesPath + "_bytes") : null;
        if (file == null)
        {
            return false;
        }

        try
        {
            // The grid drew the cell from the same file moments ago: its bytes are still held.
            if (RecentFiles.TryGet(file, out var recent))
            {
                if (recent.LongLength > MaxLoadNowBytes)
                {
                    return false;
                }

                levelData.LevelFileData = LevelFileLoader.LoadWorker.Parse(recent);
                return Loaded(levelData);
            }

            // One open and one read: a stat of the path first costs as much as reading the file.
            using var handle = File.OpenHandle(file);
            var length = RandomAccess.GetLength(handle);
            if (length > MaxLoadNowBytes)
            {
                return false;
            }

            // A borrowed buffer: a fresh one per tap would land on the large object heap and bring on full collections.
            var bytes = ArrayPool<byte>.Shared.Rent((int)length);
            try
            {
                if (FileReads.ReadInto(handle, bytes.AsSpan(0, (int)length)) < length)
                {
                    return false;
                }

                levelData.LevelFileData = LevelFileLoader.LoadWorker.Parse(bytes, (int)length);
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(bytes);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentOutOfRangeException)
        {
            return false;
        }

        return Loaded(levelData);
    }

    /// <summary>Requests a picture; the same as <see cref="Load"/>.</summary>
    public int LoadLevel(LevelData levelData, LoadComplete callback) => Load(levelData, callback);

    /// <summary>Requests a picture and returns the load id, or 0 when it is already parsed (no callback will come).</summary>
    public int Load(LevelData levelData, LoadComplete callback)
    {
        ArgumentNullException.ThrowIfNull(levelData);
        ArgumentNullException.ThrowIfNull(callback);
        var id = globalId++;
        var op = GetLoadingOperation(levelData.Id);
        var existed = op != null;
        op ??= CreateLoadingOperation(levelData);
        AddToLoadQueue(levelData);
        if (levelData.LevelFileData != null)
        {
            return 0;
        }

        op.OnLoadCompleteCallbacks.Add(id, callback);
        if (existed)
        {
            return id;
        }

        queuedLoadingOperations.Add(op);
        StartQueuedLoadingOperations();
        return id;
    }

    /// <summary>Withdraws one request, or every request for the picture with the load id -1.</summary>
    public void Cancel(string levelId, int loadId)
    {
        // A requester called back by a finishing load may still withdraw the requests of that load not yet called.
        if (finishing != null && finishing.LevelData.Id == levelId)
        {
            if (loadId == -1)
            {
                finishing.OnLoadCompleteCallbacks.Clear();
            }
            else
            {
                finishing.OnLoadCompleteCallbacks.Remove(loadId);
            }
        }

        var op = GetLoadingOperation(levelId);
        if (op == null)
        {
            return;
        }

        if (loadId == -1)
        {
            op.OnLoadCompleteCallbacks.Clear();
        }
        else
        {
            op.OnLoadCompleteCallbacks.Remove(loadId);
        }

        if (op.OnLoadCompleteCallbacks.Count > 0)
        {
            return;
        }

        op.LevelFileLoader?.Cancel();
        if (activeLoadingOperations.Remove(op))
        {
            StartQueuedLoadingOperations();
        }
        else
        {
            queuedLoadingOperations.Remove(op);
        }
    }

    internal LoadingOperation? GetLoadingOperation(string levelId)
    {
        foreach (var op in activeLoadingOperations)
        {
            if (op.LevelData.Id == levelId)
            {
                return op;
            }
        }

        foreach (var op in queuedLoadingOperations)
        {
            if (op.LevelData.Id == levelId)
            {
                return op;
            }
        }

        return null;
    }

    internal LoadingOperation CreateLoadingOperation(LevelData levelData) => new(levelData);

    internal void AddToLoadQueue(LevelData levelData)
    {
        loadedLevelsQueue.Remove(levelData);
        TryUnloadingLevels();
        loadedLevelsQueue.Add(levelData);
    }

    internal void TryUnloadingLevels()
    {
        if (MaxLoadedLevels == 0)
        {
            return;
        }

        // One more than the excess, so a picture about to be appended still fits within the bound.
        var i = loadedLevelsQueue.Count - MaxLoadedLevels;
        if (i < 0)
        {
            return;
        }

        var active = GameManager.Exists() ? GameManager.Instance?.ActiveLevelData : null;
        for (i = System.Math.Min(i, loadedLevelsQueue.Count - 1); i >= 0; i--)
        {
            var level = loadedLevelsQueue[i];

            // The picture being played keeps its regions: the game screen still shows it and hit tests them.
            if (level == active || level == finishing?.LevelData || GetLoadingOperation(level.Id) != null)
            {
                continue;
            }

            UnLoadLevel(level);
            loadedLevelsQueue.RemoveAt(i);
        }
    }

    internal void UnLoadLevel(LevelData levelData)
    {
        levelData.ShareTexture?.Dispose();
        levelData.ShareTexture = null;
        levelData.LevelFileData = null;
    }

    internal void LoadingOperationFinished(LoadingOperation op, bool success)
    {
        // The load leaves the active list first: a requester that asks again from its callback starts a new load on a
        // later frame instead of joining this one and being answered again at once, without end.
        activeLoadingOperations.Remove(op);
        var outer = finishing;
        finishing = op;
        try
        {
            // Each callback is taken out before it runs, so a cancel made by one requester's callback is honoured.
            var callbacks = op.OnLoadCompleteCallbacks;
            while (callbacks.Count > 0)
            {
                var callback = callbacks.Values[0];
                callbacks.RemoveAt(0);
                callback(op.LevelData, success);
            }
        }
        finally
        {
            finishing = outer;
        }

        StartQueuedLoadingOperations();
    }

    internal void StartQueuedLoadingOperations()
    {
        if (queuedLoadingOperations.Count == 0 || activeLoadingOperations.Count >= MaxLoadingOperations)
        {
            return;
        }

        var op = queuedLoadingOperations[0];
        queuedLoadingOperations.RemoveAt(0);
        activeLoadingOperations.Add(op);
        op.LevelFileLoader = new LevelFileLoader();
        op.LevelFileLoader.Start(op.LevelData);
    }

    // A picture parsed on the spot joins the parsed pictures; its hit index waits for the first frames.
    private bool Loaded(LevelData levelData)
    {
        AddToLoadQueue(levelData);
        indexLater.Add((levelData.LevelFileData!, App.Time.FrameCount + IndexDelayFrames));
        return true;
    }

    internal void OnLowMemory()
    {
        RecentFiles.Clear();
        MaxLoadedLevels = System.Math.Max(loadedLevelsQueue.Count - 2, 1);
        Logger.Log($"Low memory, setting maxLoadedLevels to {MaxLoadedLevels} (Num loaded levels == {loadedLevelsQueue.Count})");
        TryUnloadingLevels();
        App.UnloadUnusedResources();
    }

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        base.OnCreated();
        queuedLoadingOperations = [];
        activeLoadingOperations = [];
        loadedLevelsQueue = [];
        globalId = 1;
        App.LowMemory += OnLowMemory;
        subscribed = true;
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        for (var i = indexLater.Count - 1; i >= 0; i--)
        {
            if (indexLater[i].Frame <= App.Time.FrameCount)
            {
                indexLater[i].Data.BuildHitIndexInBackground();
                indexLater.RemoveAt(i);
            }
        }

        foreach (var op in activeLoadingOperations)
        {
            var result = op.LevelFileLoader!.Check();
            if (result != LoadResult.InProgress)
            {
                LoadingOperationFinished(op, result == LoadResult.Complete);
                return;
            }
        }
    }

    /// <inheritdoc/>
    protected override void OnDestroyed()
    {
        if (subscribed)
        {
            App.LowMemory -= OnLowMemory;
            subscribed = false;
        }

        base.OnDestroyed();
    }
}
