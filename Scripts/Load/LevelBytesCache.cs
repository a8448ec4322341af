namespace Quorvel.Tessaline;

/// <summary>The bytes of recently read level files by file path, bounded in files and bytes, least recently used dropped first.</summary>
/// <remarks>
/// The thumbnail renderer adds the files it reads for the cells in view and touches those it shows again, so a tap on
/// a cell finds its picture's bytes without reading the file. The arrays held are never written once added: a reader
/// on another thread may still use one after it was dropped. Used from the main thread only.
/// </remarks>
public sealed class LevelBytesCache
{
    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private long clock;
    private int maxFiles = 48;
    private long maxBytes = 8L << 20;

    /// <summary>The most files kept (the cells in view and about a screen either side); 0 keeps none.</summary>
    public int MaxFiles
    {
        get => maxFiles;
        set
        {
            maxFiles = System.Math.Max(0, value);
            Trim();
        }
    }

    /// <summary>The most bytes kept over all files (8 MB); a larger file is not kept.</summary>
    public long MaxBytes
    {
        get => maxBytes;
        set
        {
            maxBytes = System.Math.Max(0, value);
            Trim();
        }
    }

    /// <summary>The files held.</summary>
    public int Count => entries.Count;

    /// <summary>The bytes held over all files.</summary>
    public long Bytes { get; private set; }

    /// <summary>Whether the file's bytes are held.</summary>
    public bool Contains(string file) => entries.ContainsKey(file);

    /// <summary>The file's bytes when held, made the most recently used; the array must not be written.</summary>
    public bool TryGet(string file, out byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(file);
        if (entries.TryGetValue(file, out var entry))
        {
            entry.LastUse = ++clock;
            bytes = entry.Bytes;
            return true;
        }

        bytes = [];
        return false;
    }

    /// <summary>Makes the file the most recently used when held (its picture is shown again).</summary>
    public void Touch(string file)
    {
        ArgumentNullException.ThrowIfNull(file);
        if (entries.TryGetValue(file, out var entry))
        {
            entry.LastUse = ++clock;
        }
    }

    /// <summary>Holds the whole contents of the file, replacing what was held for it, then drops the least recently used beyond the bounds.</summary>
    /// <remarks>The cache keeps the array itself: the caller must not write it afterwards.</remarks>
    public void Add(string file, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(bytes);
        Remove(file);
        if (maxFiles == 0 || bytes.LongLength > maxBytes)
        {
            return;
        }

        entries[file] = new Entry(bytes) { LastUse = ++clock };
        Bytes += bytes.LongLength;
        Trim();
    }

    /// <summary>Drops the file's bytes when held.</summary>
    public void Remove(string file)
    {
        ArgumentNullException.ThrowIfNull(file);
        if (entries.Remove(file, out var old))
        {
            Bytes -= old.Bytes.LongLength;
        }
    }

    /// <summary>Drops every file (a low-memory notice).</summary>
    public void Clear()
    {
        entries.Clear();
        Bytes = 0;
    }

    private void Trim()
    {
        while (entries.Count > 0 && (entries.Count > maxFiles || Bytes > maxBytes))
        {
            string? oldest = null;
            var at = long.MaxValue;
            foreach (var (file, e) in entries)
            {
                if (e.LastUse < at)
                {
                    at = e.LastUse;
                    oldest = file;
                }
            }

            Remove(oldest!);
        }
    }

    private sealed class Entry(byte[] bytes)
    {
        public byte[] Bytes { get; } = bytes;

        public long LastUse { get; set; }
    }
}
