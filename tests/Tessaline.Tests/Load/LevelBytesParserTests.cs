/*
 * Feeds level files, built int by int with LevelBytes, to LevelFileLoader.LoadWorker and checks
 * the parsed picture or the reason for refusal. The tests call Run directly, so the parse happens
 * on the test's own thread and its outcome can be read from Data, Error and Stopped straight
 * after. One test calls the static Parse instead, where a bad file throws; Run turns such a
 * failure into Error and leaves Data null. ParseOk is the shared success path, which
 * ColouringPictureTests uses too.
 */
using System.Numerics;
using Quorvel.Platform;
using Quorvel.Tessaline;
using Tessaline.Tests.Support;

namespace Tessaline.Tests.Load;

public sealed class LevelBytesParserTests
{
    [Fact]
    public void TheSmallExampleIs124BytesAndParsesToOneRedSquare()
    {
        var bytes = LevelBytes.RedSquare();
        // Header 12 bytes, one colour of three ints 12, region count 4, the region's ten fixed
        // ints 40, four points of two values 32 and six indices 24: 124 in all.
        Assert.Equal(124, bytes.Length);

        var data = ParseOk(bytes);
        Assert.Equal((4, 4), (data.ImageWidth, data.ImageHeight));
        Assert.Equal([new Color(1, 0, 0, 1)], data.Colors);
        var region = Assert.Single(data.Regions);
        // Bounds are inclusive pixels, so a square 4 wide ends at 3, while its outline points run
        // to the pixel edge at 4.
        Assert.Equal((0, 0, 0, 3, 3), (region.Id, region.Bounds.MinX, region.Bounds.MinY, region.Bounds.MaxX, region.Bounds.MaxY));
        Assert.Equal((2, 2, 3), (region.NumberX, region.NumberY, region.NumberSize));
        Assert.Equal([new Vector2(0, 0), new Vector2(4, 0), new Vector2(4, 4), new Vector2(0, 4)], region.Points);
        Assert.Equal([0, 1, 2, 0, 2, 3], region.Triangles);
    }

    [Fact]
    public void RecordsGetTheirPositionAsIdAndPaletteValuesAreDividedUnclamped()
    {
        var bytes = LevelBytes.Level(
            10, 6, [(128, 64, 0), (300, -51, 255)],
            RegionRecord.Rectangle(1, 2, 3, 4, 2),
            RegionRecord.Rectangle(-7, 0, 0, 1, 1) with { Points = [], Triangles = [] });
        var data = ParseOk(bytes);
        // 300 stays above 1 (about 1.18) and -51 becomes -0.2; clamping either would fail here.
        Assert.Equal([new Color(128 / 255f, 64 / 255f, 0, 1), new Color(300 / 255f, -51 / 255f, 1, 1)], data.Colors);
        Assert.Equal([0, 1], data.Regions.Select(r => r.Id));
        // A negative colour index is kept as it stands, here -7; only one past the end of the
        // palette is refused, as in Broken.
        Assert.Equal([1, -7], data.Regions.Select(r => r.ColorIndex));
        // Rectangle takes colour, x, y, width and height: x 2 with width 4 ends at 5, y 3 with
        // height 2 ends at 4.
        Assert.Equal((2, 3, 5, 4), (data.Regions[0].Bounds.MinX, data.Regions[0].Bounds.MinY, data.Regions[0].Bounds.MaxX, data.Regions[0].Bounds.MaxY));
        Assert.Empty(data.Regions[1].Points);
    }

    [Fact]
    public void BytesAfterTheLastRegionAreIgnored()
    {
        var data = ParseOk([.. LevelBytes.RedSquare(), 1, 2, 3, 4, 5]);
        Assert.Single(data.Regions);
    }

    [Fact]
    public void AFileAtTheStartOfALargerBufferParsesToItsLengthAndNoFurther()
    {
        var file = LevelBytes.RedSquare();
        var buffer = new byte[file.Length + 64];
        file.CopyTo(buffer, 0);
        // The filler differs from zero, so an int read past the file's length would come out as -1
        // and not as a harmless 0.
        buffer.AsSpan(file.Length).Fill(0xFF);
        var data = LevelFileLoader.LoadWorker.Parse(buffer, file.Length);
        Assert.Equal([0, 1, 2, 0, 2, 3], Assert.Single(data.Regions).Triangles);

        // Cut one byte short, the last region's indices run past the file even though the buffer goes on.
        Assert.Throws<InvalidDataException>(() => LevelFileLoader.LoadWorker.Parse(buffer, file.Length - 1));
        // A length beyond the array is the caller's mistake, so it has its own exception type,
        // apart from the one for malformed data.
        Assert.Throws<ArgumentOutOfRangeException>(() => LevelFileLoader.LoadWorker.Parse(file, file.Length + 1));
    }

    /// <summary>
    /// These three counts read as zero when negative, unlike the colour count, which is refused
    /// when negative (see Broken).
    /// </summary>
    [Fact]
    public void NegativeRegionPointAndIndexCountsGiveEmptyLists()
    {
        var noRegions = new LevelBytes().Int(1).Int(1).Int(0).Int(-3).ToArray();
        Assert.Empty(ParseOk(noRegions).Regions);

        // Four header ints (1 x 1, no colours, one region), eight for the region, then point count
        // -5 and index count -9. The colour index is -1 because 0 would already lie past an empty
        // palette.
        var emptyRegion = new LevelBytes().Int(1).Int(1).Int(0).Int(1)
            .Int(-1).Int(0).Int(0).Int(1).Int(1).Int(0).Int(0).Int(1).Int(-5).Int(-9).ToArray();
        var region = Assert.Single(ParseOk(emptyRegion).Regions);
        Assert.Empty(region.Points);
        Assert.Empty(region.Triangles);
    }

    /// <summary>
    /// Each row holds a label, the file and a piece of the expected message. The cuts follow the
    /// 124-byte layout: the palette spans bytes 12 to 24 and the region's fixed part 28 to 68, so
    /// 20 and 40 land inside them. The huge index count is int.MaxValue - 1 because 3 divides it,
    /// which leaves its size as the only reason to refuse it.
    /// </summary>
    public static TheoryData<string, byte[], string> Broken => new()
    {
        { "empty file", [], "ends too early" },
        { "cut in the header", LevelBytes.RedSquare()[..6], "ends too early" },
        { "cut in the palette", LevelBytes.RedSquare()[..20], "ends too early" },
        { "cut in a region's fixed part", LevelBytes.RedSquare()[..40], "ends too early" },
        { "cut in the points", LevelBytes.RedSquare()[..80], "ends too early" },
        { "cut in the indices", LevelBytes.RedSquare()[..120], "ends too early" },
        { "negative colour count", new LevelBytes().Int(1).Int(1).Int(-1).Int(0).ToArray(), "Negative colour count -1" },
        { "huge colour count", new LevelBytes().Int(1).Int(1).Int(int.MaxValue).Int(0).Int(0).ToArray(), "palette entries" },
        { "huge region count", new LevelBytes().Int(1).Int(1).Int(0).Int(int.MaxValue).Int(0).ToArray(), "region records" },
        { "huge point count", WithRegion(r => r.Int(0).Int(0).Int(0).Int(1).Int(1).Int(0).Int(0).Int(1).Int(int.MaxValue).Int(0)), "points need" },
        { "huge index count", WithRegion(r => r.Int(0).Int(0).Int(0).Int(1).Int(1).Int(0).Int(0).Int(1).Int(0).Int(int.MaxValue - 1)), "triangle indices need" },
        { "index count not a multiple of 3", WithRegion(r => r.Int(0).Int(0).Int(0).Int(1).Int(1).Int(0).Int(0).Int(1).Int(0).Int(4).Int(0).Int(0).Int(0).Int(0)), "not a multiple of 3" },
        { "colour index past the palette", LevelBytes.Level(4, 4, [(1, 2, 3)], RegionRecord.Rectangle(1, 0, 0, 4, 4)), "colour index 1, beyond the palette of 1" },
        { "index past the points", LevelBytes.Level(4, 4, [(1, 2, 3)], RegionRecord.Rectangle(0, 0, 0, 4, 4) with { Triangles = [0, 1, 4] }), "triangle index 4, past its 4 points" },
        { "negative index", LevelBytes.Level(4, 4, [(1, 2, 3)], RegionRecord.Rectangle(0, 0, 0, 4, 4) with { Triangles = [0, -1, 2] }), "triangle index -1" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void MalformedFilesFailTheJobWithAReason(string what, byte[] bytes, string reason)
    {
        var worker = new LevelFileLoader.LoadWorker(bytes);
        worker.Run();
        Assert.True(worker.Stopped, what);
        Assert.Null(worker.Data);
        Assert.NotNull(worker.Error);
        // Only the first line of Error counts, so the reason has to stand there and not further
        // down.
        Assert.Contains(reason, worker.Error.Split('\n')[0], StringComparison.Ordinal);
    }

    /// <summary>
    /// The counts promise far more data than 20 bytes hold. With 1 &lt;&lt; 30 regions of at least
    /// 40 bytes each, the size needed is a multiple of 2^32, so 32-bit arithmetic would wrap it to
    /// 0 and let the count through.
    /// </summary>
    [Theory]
    [InlineData(0, int.MaxValue)]
    [InlineData(int.MaxValue, 0)]
    [InlineData(0, 1 << 30)]
    public void AHostileTwentyByteFileAllocatesLittle(int colorCount, int regionCount)
    {
        var bytes = new LevelBytes().Int(1 << 20).Int(1 << 20).Int(colorCount).Int(regionCount).Int(regionCount).ToArray();
        Assert.Equal(20, bytes.Length);
        // A first run takes the one-time allocations of first use, so that they don't count in the
        // measured run.
        var warm = new LevelFileLoader.LoadWorker(bytes);
        warm.Run();

        var worker = new LevelFileLoader.LoadWorker(bytes);
        // The counter covers this thread alone, which is enough because Run works on the calling
        // thread. The worker is built before the reading, so its own allocation is left out.
        var before = GC.GetAllocatedBytesForCurrentThread();
        worker.Run();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.NotNull(worker.Error);
        Assert.True(allocated < 64 * 1024, $"allocated {allocated} bytes");
    }

    /// <summary>
    /// A stopped job ends with neither data nor error, which is how a caller tells it from a failed
    /// one.
    /// </summary>
    [Fact]
    public void AStopBeforeTheParseStartsLeavesNoData()
    {
        var worker = new LevelFileLoader.LoadWorker(LevelBytes.RedSquare());
        worker.Stop();
        worker.Run();
        Assert.True(worker.Stopped);
        Assert.Null(worker.Data);
        Assert.Null(worker.Error);
    }

    internal static LevelFileData ParseOk(byte[] bytes)
    {
        var worker = new LevelFileLoader.LoadWorker(bytes);
        worker.Run();
        // Error is checked first so that a failed parse shows its message in the test output.
        Assert.Null(worker.Error);
        Assert.True(worker.Stopped);
        return Assert.IsType<LevelFileData>(worker.Data);
    }

    /// <summary>
    /// Writes a 4 x 4 picture with one colour (9, 9, 9) and a region count of 1; the callback
    /// appends that region's ints, where colour index 0 is valid.
    /// </summary>
    private static byte[] WithRegion(Func<LevelBytes, LevelBytes> region) =>
        region(new LevelBytes().Int(4).Int(4).Int(1).Int(9).Int(9).Int(9).Int(1)).ToArray();
}
