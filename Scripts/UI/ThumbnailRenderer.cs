using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Tessaline;

/// <summary>Draws picture thumbnails on the CPU on pool threads, straight from each picture's level bytes file, and hands at most <see cref="RendersPerFrame"/> finished ones to their textures per frame.</summary>
/// <remarks>
/// At most <see cref="MaxDraws"/> thumbnails are drawn at once (the load manager's limit, kept by the renderer on its
/// own: thumbnails never queue before a picture's start). A draw parses nothing into memory; a picture already parsed
/// is drawn from its parse. A file read is copied into the load manager's <see cref="LoadManager.RecentFiles"/>, so a
/// tap on the cell and a redraw need no read; that copy is the only allocation of a draw. Each draw owns pinned
/// buffers that grow once to the largest file and thumbnail, and textures dropped from the cache are kept as spares of
/// their size. The textures are kept in a <see cref="ThumbnailCache"/>
/// by picture, progress and frame size, so a cell scrolled back into view, or a second cell of the same picture, shows
/// it at once. When the host waits for background work (headless runs), each frame waits for the draws it started.
/// </remarks>
public sealed class ThumbnailRenderer : SingletonComponent<ThumbnailRenderer>, IDisposable
{
    /// <summary>The most thumbnails drawn at once.</summary>
    public const int MaxDraws = LoadManager.MaxLoadingOperations;

    private const int MaxSpares = 24;

    private readonly List<PictureThumbnail> queue = [];
    private readonly ThumbnailCache cache = new(64);
    private readonly Draw[] draws = new Draw[MaxDraws];
    private readonly Dictionary<string, string?> files = [];
    private readonly List<Texture2D> spares = [];
    private long nextTicket;
    private bool subscribed;

    /// <summary>Creates the renderer with its idle draws.</summary>
    public ThumbnailRenderer()
    {
        for (var i = 0; i < draws.Length; i++)
        {
            draws[i] = new Draw();
        }

        cache.Dropped = KeepSpare;
    }

    /// <summary>How many samples go into each shown pixel along either side (at least 1).</summary>
    public int Supersample { get; set; } = 3;

    /// <summary>How the textures are sampled: bilinear by default, since each is drawn at its own size; trilinear builds mipmaps for shrunk ones.</summary>
    /// <remarks>Trilinear sampling of a dozen textures cost about 3 ms of CPU per frame on a software GL driver, for no visible gain at 1:1.</remarks>
    public TextureFilter Filter { get; set; } = TextureFilter.Linear;

    /// <summary>The most finished thumbnails handed to their textures in one frame (each is one texture upload); the rest wait for the next frames.</summary>
    public int RendersPerFrame { get; set; } = 1;

    /// <summary>The longest side of the supersampled picture; the supersampling is lowered to stay within it.</summary>
    public int MaxRenderSize { get; set; } = 2048;

    /// <summary>The most thumbnails kept while no cell shows them.</summary>
    public int MaxUnusedThumbnails
    {
        get => cache.MaxUnused;
        set => cache.MaxUnused = value;
    }

    /// <summary>The textures drawn so far, by what they show.</summary>
    public ThumbnailCache Cache => cache;

    /// <summary>Thumbnails waiting for a draw to start, in the order they asked.</summary>
    public IReadOnlyList<PictureThumbnail> Queue => queue;

    /// <summary>Whether a draw is running or finished and not yet handed over.</summary>
    public bool IsDrawing
    {
        get
        {
            foreach (var d in draws)
            {
                if (d.State != DrawState.Idle)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Thumbnails handed to their textures since the renderer started.</summary>
    public long RenderCount { get; private set; }

    /// <summary>Queues a thumbnail to be drawn in a coming frame; asking again keeps its place.</summary>
    public void Request(PictureThumbnail thumbnail)
    {
        ArgumentNullException.ThrowIfNull(thumbnail);
        if (!queue.Contains(thumbnail))
        {
            queue.Add(thumbnail);
        }
    }

    /// <summary>Takes a thumbnail out of the queue; a draw already running for it is dropped when it ends.</summary>
    public void Withdraw(PictureThumbnail thumbnail) => queue.Remove(thumbnail);

    /// <summary>The part of the picture its regions cover (picture pixels, y upward); the whole picture when it has none.</summary>
    public static Rect Extent(LevelFileData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var region in data.Regions)
        {
            float bx = region.Bounds.MinX, by = region.Bounds.MinY;
            foreach (var p in region.Points)
            {
                minX = MathF.Min(minX, bx + p.X);
                maxX = MathF.Max(maxX, bx + p.X);
                minY = MathF.Min(minY, by + p.Y);
                maxY = MathF.Max(maxY, by + p.Y);
            }
        }

        minX = MathF.Max(minX, 0f);
        minY = MathF.Max(minY, 0f);
        maxX = MathF.Min(maxX, data.ImageWidth);
        maxY = MathF.Min(maxY, data.ImageHeight);
        return maxX - minX < 1f || maxY - minY < 1f
            ? new Rect(0f, 0f, data.ImageWidth, data.ImageHeight)
            : Rect.FromMinMax(new Vector2(minX, minY), new Vector2(maxX, maxY));
    }

    /// <summary>Frees the textures; the renderer does this itself when it is destroyed. Draws still running are dropped when they end.</summary>
    public void Dispose()
    {
        cache.Dispose();
        foreach (var t in spares)
        {
            t.Dispose();
        }

        spares.Clear();
    }

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        base.OnCreated();
        App.LowMemory += OnLowMemory;
        subscribed = true;
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        var wait = App.Resources.WaitForReads;
        StartDraws();
        if (wait)
        {
            foreach (var d in draws)
            {
                d.WaitUntilFinished();
            }
        }

        HandOver();
        StartDraws();
    }

    /// <inheritdoc/>
    protected override void OnDestroyed()
    {
        if (subscribed)
        {
            App.LowMemory -= OnLowMemory;
            subscribed = false;
        }

        queue.Clear();
        Dispose();

        // A draw still running finishes first (a few milliseconds); its results are dropped.
        foreach (var d in draws)
        {
            d.WaitUntilFinished();
            d.Release();
            d.Dispose();
        }

        base.OnDestroyed();
    }

    // Starts draws for queued thumbnails while a draw is free: a texture held for the key is shown at once instead, and
    // a thumbnail whose key is being drawn for another waits for that draw.
    private void StartDraws()
    {
        var free = FreeDraw();
        for (var i = 0; free != null && i < queue.Count;)
        {
            var thumbnail = queue[i];
            if (!thumbnail.TryGetWanted(out var level, out var key, out var pixelsPerUnit))
            {
                queue.RemoveAt(i);
                continue;
            }

            var recent = RecentFiles();
            var cached = cache.Acquire(key);
            if (cached != null)
            {
                queue.RemoveAt(i);
                thumbnail.Use(key, cached);

                // Shown again: its file's bytes stay among the recent ones.
                if (recent != null && level.LevelFileData == null && FileOf(level) is { } shown)
                {
                    recent.Touch(shown);
                }

                continue;
            }

            if (IsBeingDrawn(key))
            {
                i++;
                continue;
            }

            queue.RemoveAt(i);
            var data = level.LevelFileData;
            var file = data == null ? FileOf(level) : null;
            if (data == null && file == null)
            {
                Logger.LogError($"[ThumbnailRenderer] There is no level bytes file for the picture {level.Id}.");
                thumbnail.DrawFailed(key);
                continue;
            }

            byte[]? known = null;
            if (file != null && recent != null && recent.TryGet(file, out var held))
            {
                known = held;
            }

            var keep = file != null && known == null && recent != null && recent.MaxFiles > 0 ? recent.MaxBytes : 0L;
            free.Start(++nextTicket, thumbnail, key, file, data, known, keep, level.LevelSaveData.ColoredRegions, pixelsPerUnit, Supersample, MaxRenderSize);
            free = FreeDraw();
        }
    }

    // Hands finished draws to their thumbnails, oldest first, at most RendersPerFrame of them.
    private void HandOver()
    {
        var handed = 0;
        while (handed < System.Math.Max(1, RendersPerFrame) && OldestFinished() is { } d)
        {
            var thumbnail = d.Thumbnail!;
            var key = d.Key;
            if (d.Succeeded && d.Kept != null && d.FilePath != null)
            {
                RecentFiles()?.Add(d.FilePath, d.Kept);
            }

            if (!d.Succeeded)
            {
                d.Release();
                if (d.Error != null)
                {
                    Logger.LogError($"[ThumbnailRenderer] The thumbnail of {key.LevelId} could not be drawn: {d.Error}");
                }

                thumbnail.DrawFailed(key);
                continue;
            }

            if (!thumbnail.Wants(key))
            {
                // Scrolled away meanwhile: nothing is uploaded for it.
                d.Release();
                continue;
            }

            var texture = TextureOf(d.Width, d.Height, key);
            d.Pixels.AsSpan(0, d.Width * d.Height).CopyTo(texture.Pixels);
            texture.Apply();
            d.Release();
            cache.Add(key, texture);
            thumbnail.Use(key, texture);
            RenderCount++;
            handed++;
        }
    }

    private static LevelBytesCache? RecentFiles() => LoadManager.Exists() ? LoadManager.Instance?.RecentFiles : null;

    private Draw? FreeDraw()
    {
        foreach (var d in draws)
        {
            if (d.State == DrawState.Idle)
            {
                return d;
            }
        }

        return null;
    }

    private Draw? OldestFinished()
    {
        Draw? oldest = null;
        foreach (var d in draws)
        {
            if (d.State == DrawState.Finished && (oldest == null || d.Ticket < oldest.Ticket))
            {
                oldest = d;
            }
        }

        return oldest;
    }

    private bool IsBeingDrawn(ThumbnailKey key)
    {
        foreach (var d in draws)
        {
            if (d.State != DrawState.Idle && d.Key == key)
            {
                return true;
            }
        }

        return false;
    }

    private string? FileOf(LevelData level)
    {
        if (files.TryGetValue(level.Id, out var known))
        {
            return known;
        }

        // Only a file found is remembered: the player's own pictures may be written after the grid first asked.
        var file = App.Resources.FileOf(level.ResourcesPath + "_bytes");
        if (file != null)
        {
            files[level.Id] = file;
        }

        return file;
    }

    // A spare texture of the size when there is one (its GPU copy is updated in place), else a new one.
    private Texture2D TextureOf(int width, int height, ThumbnailKey key)
    {
        for (var i = spares.Count - 1; i >= 0; i--)
        {
            var spare = spares[i];
            if (spare.Width == width && spare.Height == height)
            {
                spares.RemoveAt(i);
                spare.Name = "thumbnail " + key.LevelId;
                spare.Filter = Filter;
                return spare;
            }
        }

        return new Texture2D(width, height, pinned: true) { Name = "thumbnail " + key.LevelId, Filter = Filter };
    }

    private void KeepSpare(Texture2D texture)
    {
        spares.Add(texture);
        if (spares.Count > MaxSpares)
        {
            spares[0].Dispose();
            spares.RemoveAt(0);
        }
    }

    private void OnLowMemory()
    {
        cache.DropUnused();
        foreach (var t in spares)
        {
            t.Dispose();
        }

        spares.Clear();
    }

    private enum DrawState
    {
        Idle,
        Running,
        Finished,
    }

    // One thumbnail drawn on a pool thread. The main thread writes the inputs before queueing it and reads the results
    // after seeing it finished; the state is the only field both threads touch while it runs.
    private sealed class Draw : IThreadPoolWorkItem, IDisposable
    {
        private readonly ThumbnailRaster raster = new();
        private readonly ManualResetEventSlim finished = new(true);
        private byte[] bytes = [];
        private int[] colored = [];
        private int coloredCount;
        private int state;
        private LevelFileData? data;
        private byte[]? known;
        private long keep;
        private float pixelsPerUnit;

        public DrawState State => (DrawState)Volatile.Read(ref state);

        public long Ticket { get; private set; }

        public PictureThumbnail? Thumbnail { get; private set; }

        public ThumbnailKey Key { get; private set; }

        public Color32[] Pixels { get; private set; } = [];

        public int Width { get; private set; }

        public int Height { get; private set; }

        public bool Succeeded { get; private set; }

        public string? Error { get; private set; }

        // The file drawn from, and a copy of its bytes when the draw read it and was asked to keep files of its size.
        public string? FilePath { get; private set; }

        public byte[]? Kept { get; private set; }

        public void Start(long ticket, PictureThumbnail thumbnail, ThumbnailKey key, string? file, LevelFileData? data, byte[]? known, long keep, HashSet<int> coloredRegions, float pixelsPerUnit, int supersample, int maxRenderSize)
        {
            Ticket = ticket;
            Thumbnail = thumbnail;
            Key = key;
            FilePath = file;
            this.data = data;
            this.known = known;
            this.keep = keep;
            Kept = null;
            this.pixelsPerUnit = pixelsPerUnit;
            raster.Supersample = supersample;
            raster.MaxRenderSize = maxRenderSize;

            // The progress is copied here: the game may colour the picture while the draw runs.
            if (colored.Length < coloredRegions.Count)
            {
                colored = new int[System.Math.Max(coloredRegions.Count, 2 * colored.Length)];
            }

            coloredCount = 0;
            foreach (var id in coloredRegions)
            {
                colored[coloredCount++] = id;
            }

            var pixels = key.FrameWidth * key.FrameHeight;
            if (Pixels.Length < pixels)
            {
                Pixels = GC.AllocateUninitializedArray<Color32>(pixels, pinned: true);
            }

            Succeeded = false;
            Error = null;
            finished.Reset();
            Volatile.Write(ref state, (int)DrawState.Running);
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        }

        public void Execute()
        {
            try
            {
                var ids = colored.AsSpan(0, coloredCount);
                if (data != null)
                {
                    Succeeded = raster.TryDraw(data, ids, Key.FrameWidth, Key.FrameHeight, pixelsPerUnit, Pixels, out var w, out var h);
                    (Width, Height) = (w, h);
                }
                else if (known != null)
                {
                    Succeeded = raster.TryDraw(known, ids, Key.FrameWidth, Key.FrameHeight, pixelsPerUnit, Pixels, out var w, out var h);
                    (Width, Height) = (w, h);
                    if (!Succeeded)
                    {
                        Error = "the level bytes file is malformed";
                    }
                }
                else
                {
                    var length = Read(FilePath!);
                    if (length <= keep)
                    {
                        // On the pinned heap: a scroll reads most of the library, and copies made in the youngest
                        // generation brought a collection (copying what the cache still holds) into a scrolling frame.
                        Kept = GC.AllocateUninitializedArray<byte>(length, pinned: true);
                        bytes.AsSpan(0, length).CopyTo(Kept);
                    }

                    Succeeded = raster.TryDraw(bytes.AsSpan(0, length), ids, Key.FrameWidth, Key.FrameHeight, pixelsPerUnit, Pixels, out var w, out var h);
                    (Width, Height) = (w, h);
                    if (!Succeeded)
                    {
                        Error = "the level bytes file is malformed";
                    }
                }
            }
            catch (Exception e)
            {
                // Nothing may escape a pool thread: it would end the process.
                Succeeded = false;
                Error = e.Message;
            }
            finally
            {
                data = null;
                known = null;
                Volatile.Write(ref state, (int)DrawState.Finished);
                finished.Set();
            }
        }

        public void WaitUntilFinished() => finished.Wait();

        public void Dispose() => finished.Dispose();

        public void Release()
        {
            Thumbnail = null;
            Key = default;
            FilePath = null;
            Kept = null;
            Volatile.Write(ref state, (int)DrawState.Idle);
        }

        // The whole file into the draw's own buffer, grown (pinned, off the collected generations) when too small.
        private int Read(string path)
        {
            using var handle = File.OpenHandle(path);
            var length = RandomAccess.GetLength(handle);
            if (length > int.MaxValue / 2)
            {
                throw new IOException("the level bytes file is too large");
            }

            if (bytes.Length < length)
            {
                bytes = GC.AllocateUninitializedArray<byte>((int)System.Math.Max(length, 256 * 1024), pinned: true);
            }

            return FileReads.ReadInto(handle, bytes.AsSpan(0, (int)length));
        }
    }
}
