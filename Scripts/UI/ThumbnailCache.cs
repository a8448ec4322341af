using Quorvel.Platform;

namespace Quorvel.Tessaline;

/// <summary>Thumbnail textures by what they show, counted by their users; unused ones are kept up to a bound, least recently used dropped first.</summary>
/// <remarks>A texture in use is never dropped. A dropped texture goes to <see cref="Dropped"/> when set (to be reused), else its GPU copy is disposed.</remarks>
public sealed class ThumbnailCache : IDisposable
{
    private readonly Dictionary<ThumbnailKey, Entry> entries = [];
    private long clock;

    /// <summary>Creates a cache that keeps at most this many unused textures.</summary>
    public ThumbnailCache(int maxUnused)
    {
        MaxUnused = System.Math.Max(0, maxUnused);
    }

    /// <summary>Takes each texture the cache lets go of, instead of its disposal; none disposes them.</summary>
    public Action<Texture2D>? Dropped { get; set; }

    /// <summary>The most textures kept while nothing shows them.</summary>
    public int MaxUnused { get; set; }

    /// <summary>The textures held, used or not.</summary>
    public int Count => entries.Count;

    /// <summary>The textures no thumbnail shows.</summary>
    public int UnusedCount
    {
        get
        {
            var n = 0;
            foreach (var e in entries.Values)
            {
                n += e.Users == 0 ? 1 : 0;
            }

            return n;
        }
    }

    /// <summary>The bytes of pixels held (each texture's CPU copy; the GPU holds about as much again with its mipmaps).</summary>
    public long PixelBytes
    {
        get
        {
            long n = 0;
            foreach (var e in entries.Values)
            {
                n += (long)e.Texture.Width * e.Texture.Height * 4;
            }

            return n;
        }
    }

    /// <summary>Whether a texture for the key is held.</summary>
    public bool Contains(ThumbnailKey key) => entries.ContainsKey(key);

    /// <summary>The key's texture with one more user, or none when it is not held.</summary>
    public Texture2D? Acquire(ThumbnailKey key)
    {
        if (!entries.TryGetValue(key, out var entry))
        {
            return null;
        }

        entry.Users++;
        entry.LastUse = ++clock;
        return entry.Texture;
    }

    /// <summary>Holds a new texture for the key with one user; one held already for the key is replaced (and disposed if unused).</summary>
    public void Add(ThumbnailKey key, Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (entries.TryGetValue(key, out var old) && old.Texture != texture)
        {
            // A user of the old texture still shows it; it is disposed when that user lets go of it.
            if (old.Users == 0)
            {
                Drop(old.Texture);
            }
        }

        entries[key] = new Entry(texture) { Users = 1, LastUse = ++clock };
        Trim();
    }

    /// <summary>One user fewer for the key's texture; unused textures beyond the bound are dropped.</summary>
    public void Release(ThumbnailKey key, Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!entries.TryGetValue(key, out var entry) || entry.Texture != texture)
        {
            // Replaced while in use: nothing else holds it now.
            Drop(texture);
            return;
        }

        entry.Users = System.Math.Max(0, entry.Users - 1);
        Trim();
    }

    /// <summary>Drops every unused texture (a low-memory notice).</summary>
    public void DropUnused()
    {
        var keep = MaxUnused;
        MaxUnused = 0;
        Trim();
        MaxUnused = keep;
    }

    /// <summary>Disposes every texture held.</summary>
    public void Dispose()
    {
        foreach (var e in entries.Values)
        {
            e.Texture.Dispose();
        }

        entries.Clear();
    }

    private void Trim()
    {
        var unused = UnusedCount;
        while (unused > MaxUnused)
        {
            ThumbnailKey? oldest = null;
            var at = long.MaxValue;
            foreach (var (key, e) in entries)
            {
                if (e.Users == 0 && e.LastUse < at)
                {
                    at = e.LastUse;
                    oldest = key;
                }
            }

            if (oldest is not { } drop)
            {
                return;
            }

            var texture = entries[drop].Texture;
            entries.Remove(drop);
            Drop(texture);
            unused--;
        }
    }

    private void Drop(Texture2D texture)
    {
        if (Dropped != null)
        {
            Dropped(texture);
        }
        else
        {
            texture.Dispose();
        }
    }

    private sealed class Entry(Texture2D texture)
    {
        public Texture2D Texture { get; } = texture;

        public int Users { get; set; }

        public long LastUse { get; set; }
    }
}
