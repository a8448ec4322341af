using Quorvel.Platform;

namespace Quorvel.Tessaline;

/// <summary>One load of one level: requests its level bytes file, parses it on a worker thread and installs the result.</summary>
/// <remarks>Main thread only; the load manager polls <see cref="Check"/> at most once a frame while the load is active.</remarks>
public sealed partial class LevelFileLoader
{
    private LevelData? levelData;
    private ResourceRequest? resourceRequest;
    private LoadWorker? loadWorker;

    /// <summary>The parser, from the moment the bytes arrive until its result is taken; absent otherwise.</summary>
    internal LoadWorker? Worker => loadWorker;

    /// <summary>Stores the level and requests the resource at its resources path followed by "_bytes".</summary>
    public void Start(LevelData levelData)
    {
        ArgumentNullException.ThrowIfNull(levelData);
        this.levelData = levelData;
        resourceRequest = App.Resources.Request(levelData.ResourcesPath + "_bytes");
    }

    /// <summary>Advances the load: hands arrived bytes to the parser, and installs the parse once it has stopped.</summary>
    public LoadResult Check()
    {
        if (levelData == null)
        {
            return LoadResult.InProgress;
        }

        if (resourceRequest is { IsDone: true })
        {
            var resource = resourceRequest.Asset as TextResource;
            resourceRequest = null;
            if (resource == null)
            {
                Logger.LogError($"[LevelLoadManager] Error loading level btyes file from resources. Id: {levelData.Id}, Resource path: {levelData.ResourcesPath}_bytes");
                return LoadResult.Error;
            }

            loadWorker = new LoadWorker(resource.Bytes.AsSpan().ToArray());
            loadWorker.StartWorker();
            App.Resources.Release(resource);
            return LoadResult.InProgress;
        }

        if (loadWorker == null || !loadWorker.Stopped)
        {
            return LoadResult.InProgress;
        }

        var worker = loadWorker;
        loadWorker = null;
        if (string.IsNullOrEmpty(worker.Error) && worker.Data != null)
        {
            levelData.LevelFileData = worker.Data;
            return LoadResult.Complete;
        }

        // A parse stopped part-way has no data; it is never installed as if it had finished.
        var message = string.IsNullOrEmpty(worker.Error) ? "The parse was stopped before it finished." : worker.Error;
        Logger.LogError($"[LevelLoadManager] Error loading level file with Id {levelData.Id}. Error message: {message}");
        return LoadResult.Error;
    }

    /// <summary>Asks the parser to stop, if it is running, and drops a bytes request still pending so its bytes are not kept.</summary>
    public void Cancel()
    {
        if (resourceRequest != null)
        {
            App.Resources.Abandon(resourceRequest);
            resourceRequest = null;
        }

        loadWorker?.Stop();
    }
}
