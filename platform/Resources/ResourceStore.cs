namespace Quorvel.Platform;

/// <summary>Named resources under one folder: a name is the file's path there without its extension.</summary>
/// <remarks>
/// Requests read on a background task and finish at the start of a later frame, never within the frame that made
/// them. Loaded text resources are cached until released; <see cref="UnloadUnused"/> drops the cache.
/// </remarks>
public sealed class ResourceStore
{
    private static readonly HashSet<string> FileKinds = new(StringComparer.OrdinalIgnoreCase)
    {
        ".png", ".jpg", ".jpeg", ".bmp", ".ttf", ".otf", ".wav", ".ogg", ".mp3",
    };

    private readonly Dictionary<string, string> index = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> mounts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Resource> cache = new(StringComparer.Ordinal);
    private readonly List<ResourceRequest> pending = [];
    private readonly Lock cacheLock = new();

    /// <summary>Indexes the folder; a missing folder gives an empty store.</summary>
    public ResourceStore(string rootFolder)
    {
        RootFolder = System.IO.Path.GetFullPath(rootFolder);
        if (!Directory.Exists(RootFolder))
        {
            Log.Warning("[ResourceStore] Resource folder not found: " + RootFolder);
            return;
        }

        foreach (var file in Directory.EnumerateFiles(RootFolder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = System.IO.Path.GetRelativePath(RootFolder, file).Replace('\\', '/');
            var dot = relative.LastIndexOf('.');
            var slash = relative.LastIndexOf('/');
            var name = dot > slash ? relative[..dot] : relative;
            index.TryAdd(name, file);
        }
    }

    /// <summary>The folder the store reads.</summary>
    public string RootFolder { get; }

    /// <summary>The frame counter requests are timed by; the host sets it.</summary>
    internal Func<long> CurrentFrame { get; set; } = () => 0;

    /// <summary>Whether pending reads are waited for at the frame start (deterministic headless runs); other background
    /// work should wait within the frame that needs it too.</summary>
    public bool WaitForReads { get; internal set; }

    /// <summary>Every resource name, in ordinal order.</summary>
    public IEnumerable<string> Names => index.Keys.Order(StringComparer.Ordinal);

    /// <summary>Whether a resource of that name exists.</summary>
    public bool Exists(string name) => FileOf(name) != null;

    /// <summary>The file behind a name, or none.</summary>
    public string? FileOf(string name) => index.GetValueOrDefault(name) ?? MountedFileOf(name);

    /// <summary>The file behind a name of the resource folder itself (never of a mounted folder), or none.</summary>
    public string? BundledFileOf(string name) => index.GetValueOrDefault(name);

    /// <summary>Serves names "PREFIX/NAME" from the files NAME.* of a folder outside the resources, looked up on each use.</summary>
    /// <remarks>
    /// Files in the folder may come and go while the game runs (pictures the player made). Only a plain NAME of
    /// letters, digits, '-' and '_' is looked up there, so no name can reach outside the folder; names of the
    /// resource folder itself come first.
    /// </remarks>
    public bool Mount(string prefix, string folder)
    {
        if (!IsPlainName(prefix))
        {
            Log.Error("[ResourceStore] Mount | The prefix \"" + prefix + "\" is not a plain name.");
            return false;
        }

        mounts[prefix] = System.IO.Path.GetFullPath(folder);
        return true;
    }

    /// <summary>Starts an asynchronous load of a resource by name.</summary>
    public ResourceRequest Request(string name)
    {
        Task<Resource?> load;
        lock (cacheLock)
        {
            load = cache.TryGetValue(name, out var cached)
                ? Task.FromResult<Resource?>(cached)
                : Task.Run(() => LoadFile(name));
        }

        var request = new ResourceRequest(name, CurrentFrame(), load);
        pending.Add(request);
        return request;
    }

    /// <summary>Loads a resource at once, or none.</summary>
    public Resource? Load(string name)
    {
        lock (cacheLock)
        {
            if (cache.TryGetValue(name, out var cached))
            {
                return cached;
            }
        }

        return LoadFile(name);
    }

    /// <summary>Loads a text resource at once, or none when there is none of that name.</summary>
    public TextResource? LoadText(string name) => Load(name) as TextResource;

    /// <summary>Maps the resource of that name onto a new T, or none when it is missing or malformed (logged).</summary>
    public T? LoadSettings<T>(string name) where T : class => LoadSettings(name, typeof(T)) as T;

    /// <summary>Maps the resource of that name onto a new instance of the type, or none (logged when malformed).</summary>
    public object? LoadSettings(string name, Type type)
    {
        if (LoadText(name) is not { } text)
        {
            return null;
        }

        if (JsonMapper.TryMap(text.Text, type, out var value, out var error))
        {
            return value;
        }

        Log.Error($"[ResourceStore] Settings resource {name} could not be read as {type.Name}: {error}");
        return null;
    }

    /// <summary>Drops a loaded resource from the cache.</summary>
    public void Release(Resource resource)
    {
        lock (cacheLock)
        {
            if (cache.TryGetValue(resource.Name, out var cached) && ReferenceEquals(cached, resource))
            {
                cache.Remove(resource.Name);
            }
        }
    }

    /// <summary>Withdraws a request: it never finishes, and what it loads is not kept in the cache.</summary>
    public void Abandon(ResourceRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (!pending.Remove(request))
        {
            if (request.Asset is { } done)
            {
                Release(done);
            }

            return;
        }

        request.Load.ContinueWith(
            t =>
            {
                if (t.IsCompletedSuccessfully && t.Result is { } loaded)
                {
                    Release(loaded);
                }
            },
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    /// <summary>Drops every cached resource.</summary>
    public void UnloadUnused()
    {
        lock (cacheLock)
        {
            cache.Clear();
        }
    }

    /// <summary>Finishes the requests made in earlier frames whose reads are done.</summary>
    internal void CompletePending()
    {
        var frame = CurrentFrame();
        for (var i = 0; i < pending.Count; i++)
        {
            var r = pending[i];
            if (r.RequestFrame >= frame)
            {
                continue;
            }

            if (WaitForReads)
            {
                ((IAsyncResult)r.Load).AsyncWaitHandle.WaitOne();
            }

            if (!r.Load.IsCompleted)
            {
                continue;
            }

            r.Finish();
            pending.RemoveAt(i);
            i--;
        }
    }

    private static bool IsPlainName(string name) =>
        name.Length is > 0 and <= 128 && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    private string? MountedFileOf(string name)
    {
        var slash = name.IndexOf('/', StringComparison.Ordinal);
        if (slash < 0 || !mounts.TryGetValue(name[..slash], out var folder))
        {
            return null;
        }

        var rest = name[(slash + 1)..];
        if (!IsPlainName(rest) || !Directory.Exists(folder))
        {
            return null;
        }

        try
        {
            // The pattern holds no wildcard but the extension's: the name was checked above.
            return Directory.EnumerateFiles(folder, rest + ".*")
                .Where(f => System.IO.Path.GetFileNameWithoutExtension(f) == rest)
                .Order(StringComparer.Ordinal)
                .FirstOrDefault();
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }

    private Resource? LoadFile(string name)
    {
        if (FileOf(name) is not { } file)
        {
            return null;
        }

        Resource resource;
        try
        {
            resource = FileKinds.Contains(System.IO.Path.GetExtension(file))
                ? new FileResource { Name = name, FilePath = file }
                : new TextResource { Name = name, FilePath = file, Bytes = File.ReadAllBytes(file) };
        }
        catch (IOException e)
        {
            Log.Error($"[ResourceStore] Resource {name} could not be read: {e.Message}");
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Error($"[ResourceStore] Resource {name} could not be read: {e.Message}");
            return null;
        }

        lock (cacheLock)
        {
            if (cache.TryGetValue(name, out var existing))
            {
                return existing;
            }

            if (resource is TextResource)
            {
                cache[name] = resource;
            }
        }

        return resource;
    }
}
