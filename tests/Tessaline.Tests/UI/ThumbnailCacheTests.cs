using Quorvel.Platform;
using Quorvel.Tessaline;

namespace Tessaline.Tests.UI;

public sealed class ThumbnailCacheTests
{
    private static ThumbnailKey Key(string id, int size = 10) => new(id, 0, size, size);

    [Fact]
    public void UnusedTexturesBeyondTheBoundGoLeastRecentlyUsedFirstAndOnesInUseStay()
    {
        using var cache = new ThumbnailCache(2);
        var textures = new Dictionary<string, Texture2D>();
        foreach (var id in new[] { "a", "b", "c", "d" })
        {
            textures[id] = new Texture2D(2, 2);
            cache.Add(Key(id), textures[id]);
        }

        // Four in use, none dropped whatever the bound.
        Assert.Equal((4, 0), (cache.Count, cache.UnusedCount));

        // Released in the order a, b, c; "a" is used again before "c" goes, so "b" is the oldest unused one.
        cache.Release(Key("a"), textures["a"]);
        cache.Release(Key("b"), textures["b"]);
        Assert.Same(textures["a"], cache.Acquire(Key("a")));
        cache.Release(Key("a"), textures["a"]);
        cache.Release(Key("c"), textures["c"]);
        Assert.Equal((3, 2), (cache.Count, cache.UnusedCount));
        Assert.False(cache.Contains(Key("b")));
        Assert.True(cache.Contains(Key("a")) && cache.Contains(Key("c")) && cache.Contains(Key("d")));

        // Two users of one texture: it stays unused-free until both let go.
        Assert.Same(textures["d"], cache.Acquire(Key("d")));
        cache.Release(Key("d"), textures["d"]);
        Assert.Equal(2, cache.UnusedCount);
        cache.DropUnused();
        Assert.Equal((1, 0), (cache.Count, cache.UnusedCount));
        Assert.True(cache.Contains(Key("d")));
        Assert.Equal(2L * 2 * 4, cache.PixelBytes);
    }

    [Fact]
    public void KeysDifferByPictureProgressAndFrameSize()
    {
        using var cache = new ThumbnailCache(4);
        cache.Add(new ThumbnailKey("a", 1, 10, 12), new Texture2D(1, 1));
        Assert.NotNull(cache.Acquire(new ThumbnailKey("a", 1, 10, 12)));
        foreach (var other in new[] { new ThumbnailKey("b", 1, 10, 12), new ThumbnailKey("a", 2, 10, 12), new ThumbnailKey("a", 1, 12, 10) })
        {
            Assert.Null(cache.Acquire(other));
        }
    }
}
