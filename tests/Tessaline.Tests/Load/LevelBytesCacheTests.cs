using Quorvel.Tessaline;

namespace Tessaline.Tests.Load;

/// <summary>The bytes of recent level files: least recently used dropped first, within the file and byte bounds.</summary>
public sealed class LevelBytesCacheTests
{
    [Theory]
    [InlineData(2, 1000, new[] { "a", "c" })]
    [InlineData(3, 250, new[] { "a", "c" })]
    [InlineData(3, 1000, new[] { "a", "b", "c" })]
    [InlineData(0, 1000, new string[0])]
    public void TheLeastRecentlyUsedGoFirstWhenABoundIsPassed(int maxFiles, long maxBytes, string[] kept)
    {
        // "a" is touched after "b" was added, so "b" is the least recently used when "c" comes.
        var cache = new LevelBytesCache { MaxFiles = maxFiles, MaxBytes = maxBytes };
        cache.Add("a", new byte[100]);
        cache.Add("b", new byte[100]);
        cache.Touch("a");
        cache.Add("c", new byte[100]);
        Assert.Equal(kept, new[] { "a", "b", "c" }.Where(cache.Contains));
        Assert.Equal(100L * kept.Length, cache.Bytes);
    }

    [Fact]
    public void AFileReplacedOrTooLargeCountsOnlyWhatIsHeldAndLoweredBoundsTrimAtOnce()
    {
        var cache = new LevelBytesCache { MaxFiles = 8, MaxBytes = 500 };
        byte[] first = [1, 2, 3];
        cache.Add("a", first);
        Assert.True(cache.TryGet("a", out var held));
        Assert.Same(first, held);
        cache.Add("a", new byte[200]);
        Assert.Equal((1, 200L), (cache.Count, cache.Bytes));

        // Too large for the byte bound: not held, and the file's older bytes are gone too, as they are stale.
        cache.Add("a", new byte[501]);
        Assert.False(cache.TryGet("a", out held));
        Assert.Empty(held);
        Assert.Equal(0L, cache.Bytes);

        cache.Add("b", new byte[200]);
        cache.Add("c", new byte[200]);
        cache.Add("d", new byte[50]);
        cache.MaxBytes = 260;
        Assert.Equal(["c", "d"], new[] { "b", "c", "d" }.Where(cache.Contains));
        cache.MaxFiles = 1;
        Assert.Equal(["d"], new[] { "b", "c", "d" }.Where(cache.Contains));
        cache.Clear();
        Assert.Equal((0, 0L), (cache.Count, cache.Bytes));
    }
}
