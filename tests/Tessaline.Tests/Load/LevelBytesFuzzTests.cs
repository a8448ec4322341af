/*
 * Feeds generated level files to the level parser and checks that each run ends as a complete,
 * well-formed picture or as a known error without data. GenLevel draws valid contents, GenMutated
 * turns them into bytes and damages them through Mutate, and AssertOutcome judges the result. Two
 * tests run the LoadWorker directly; the third sends files through LevelFileLoader in a headless
 * host and takes a direct run on the same bytes as the expected answer.
 */
using System.Numerics;
using CsCheck;
using Quorvel.Platform;
using Quorvel.Tessaline;
using Tessaline.Tests.Support;

namespace Tessaline.Tests.Load;

public sealed class LevelBytesFuzzTests
{
    // The only reasons the parser gives; anything else would mean a read ran past its checks.
    internal static readonly string[] KnownReasons =
        ["The file ends too early", "Negative colour count", "has colour index", "has triangle index", "is not a multiple of 3"];

    /// <summary>
    /// Later draws depend on earlier ones to keep the record valid: indices stay below the number
    /// of points, come in threes, and are absent when there are no points. With 4 points and a
    /// triangleCount of 2, six indices from 0 to 3 are drawn.
    /// </summary>
    private static readonly Gen<RegionRecord> GenRegion =
        from colour in Gen.Int[-2, 3]
        from x in Gen.Int[-5, 40]
        from y in Gen.Int[-5, 40]
        from w in Gen.Int[0, 20]
        from h in Gen.Int[0, 20]
        from size in Gen.Int[0, 9]
        from points in Gen.Select(Gen.Float[-1f, 30f], Gen.Float[-1f, 30f], (px, py) => new Vector2(px, py)).Array[0, 8]
        from triangleCount in Gen.Int[0, 5]
        from indices in Gen.Int[0, System.Math.Max(points.Length - 1, 0)].Array[points.Length == 0 ? 0 : triangleCount * 3]
        select new RegionRecord(colour, x, y, w, h, x + w / 2, y + h / 2, size, points, indices);

    /// <summary>
    /// Colour indexes are capped at the last palette entry, so 3 becomes 0 with a one-colour
    /// palette, while negative ones are kept because the parser accepts them.
    /// </summary>
    private static readonly Gen<(int Width, int Height, (int, int, int)[] Palette, RegionRecord[] Regions)> GenLevel =
        from w in Gen.Int[0, 64]
        from h in Gen.Int[0, 64]
        from palette in Gen.Select(Gen.Int[0, 255], Gen.Int[0, 255], Gen.Int[0, 255], (r, g, b) => (r, g, b)).Array[1, 4]
        from regions in GenRegion.Array[0, 6]
        select (w, h, palette, regions.Select(r => r with { ColorIndex = System.Math.Min(r.ColorIndex, palette.Length - 1) }).ToArray());

    /// <summary>
    /// Values that strain counts and sizes. For example, 1 &lt;&lt; 29 points of 8 bytes make 2^32
    /// bytes, which wraps to 0 in 32-bit arithmetic.
    /// </summary>
    private static readonly Gen<int> GenNastyInt = Gen.OneOf(
        Gen.Const(-1), Gen.Const(0), Gen.Const(1), Gen.Const(3), Gen.Const(int.MaxValue), Gen.Const(int.MinValue),
        Gen.Const(1 << 29), Gen.Int[-20, 200], Gen.Int);

    /// <summary>
    /// Each sample draws all the ingredients, though a given kind uses just some of them; Mutate
    /// folds the position into the file's length.
    /// </summary>
    private static readonly Gen<byte[]> GenMutated =
        from level in GenLevel
        from kind in Gen.Int[0, 4]
        from position in Gen.Int[0, int.MaxValue]
        from value in GenNastyInt
        from extra in Gen.Byte.Array[0, 12]
        select Mutate(LevelBytes.Level(level.Width, level.Height, level.Palette, level.Regions), kind, position, value, extra);

    [Fact]
    public void WellFormedFilesParseToExactlyWhatWasWritten()
    {
        GenLevel.Sample(
            level =>
            {
                var data = LevelBytesParserTests.ParseOk(LevelBytes.Level(level.Width, level.Height, level.Palette, level.Regions));
                Assert.Equal((level.Width, level.Height), (data.ImageWidth, data.ImageHeight));
                Assert.Equal(level.Palette.Select(p => new Color(p.Item1 / 255f, p.Item2 / 255f, p.Item3 / 255f, 1)), data.Colors);
                Assert.Equal(level.Regions.Length, data.Regions.Count);
                for (var i = 0; i < level.Regions.Length; i++)
                {
                    var want = level.Regions[i];
                    var got = data.Regions[i];
                    // Bounds are inclusive: X 2 with Width 3 ends at 4, and a width of 0 gives a
                    // maximum one below the minimum.
                    Assert.Equal(
                        (i, want.ColorIndex, want.X, want.Y, want.X + want.Width - 1, want.Y + want.Height - 1, want.NumberX, want.NumberY, want.NumberSize),
                        (got.Id, got.ColorIndex, got.Bounds.MinX, got.Bounds.MinY, got.Bounds.MaxX, got.Bounds.MaxY, got.NumberX, got.NumberY, got.NumberSize));
                    Assert.Equal(want.Points, got.Points);
                    Assert.Equal(want.Triangles, got.Triangles);
                }
            },
            iter: 2000);
    }

    [Fact]
    public void RandomTruncatedAndMutatedFilesEndCompleteAndWellFormedOrAsAnError()
    {
        // Slot 0 counts complete parses and slot 1 errors, matching what AssertOutcome returns.
        var outcomes = new int[2];
        var check = (byte[] bytes) =>
        {
            var worker = new LevelFileLoader.LoadWorker(bytes);
            worker.Run();
            Assert.True(worker.Stopped);
            outcomes[AssertOutcome(worker.Error, worker.Data)]++;
        };
        GenMutated.Sample(check, iter: 5000);
        Gen.Byte.Array[0, 200].Sample(check, iter: 2000);

        // Both paths were really exercised.
        Assert.True(outcomes[0] > 100 && outcomes[1] > 100, $"complete {outcomes[0]}, error {outcomes[1]}");
    }

    /// <summary>
    /// Each sample builds a whole world, host and log recorder, hence the few iterations and the
    /// single thread.
    /// </summary>
    [Fact]
    public void MutatedFilesThroughTheThreadedLoaderEndTheSameWay() =>
        GenMutated.Array[12].Sample(LoadThroughTheHost, iter: 3, threads: 1);

    private static void LoadThroughTheHost(byte[][] files)
    {
        using var world = new TestWorld();
        var levels = new List<LevelData>();
        for (var i = 0; i < files.Length; i++)
        {
            levels.Add(world.AddLevel("fuzz" + i, files[i]));
        }

        var host = world.Start();
        using var log = new LogRecorder();
        foreach (var level in levels)
        {
            var loader = new LevelFileLoader();
            loader.Start(level);
            var result = LoadResult.InProgress;
            // The condition stores each answer of Check, so the final one is still at hand after
            // the loop without another poll.
            Assert.True(host.StepUntil(() => (result = loader.Check()) != LoadResult.InProgress, TimeSpan.FromSeconds(10)));
            // The lists run in parallel, so the level's index also finds its bytes.
            var expected = new LevelFileLoader.LoadWorker(files[levels.IndexOf(level)]);
            expected.Run();
            Assert.Equal(expected.Data == null ? LoadResult.Error : LoadResult.Complete, result);
            if (result == LoadResult.Complete)
            {
                AssertOutcome(null, level.LevelFileData);
            }
            else
            {
                Assert.Null(level.LevelFileData);
                Assert.Contains(log.Messages(LogLevel.Error), m => m.StartsWith($"[LevelLoadManager] Error loading level file with Id {level.Id}. Error message: ", StringComparison.Ordinal));
            }
        }
    }

    /// <summary>0 for a well-formed completed parse, 1 for an error with no data; anything else fails.</summary>
    private static int AssertOutcome(string? error, LevelFileData? data)
    {
        if (error != null)
        {
            // An error must not come with a half-filled picture.
            Assert.Null(data);
            Assert.Contains(KnownReasons, r => error.Split('\n')[0].Contains(r, StringComparison.Ordinal));
            return 1;
        }

        Assert.NotNull(data);
        Assert.All(data.Colors, c => Assert.Equal(1f, c.A));
        for (var i = 0; i < data.Regions.Count; i++)
        {
            var r = data.Regions[i];
            Assert.Equal(i, r.Id);
            // There is no lower limit here, since negative colour indexes are valid.
            Assert.True(r.ColorIndex < data.Colors.Count);
            Assert.Equal(0, r.Triangles.Count % 3);
            // With no points the range is 0 to -1, so any index at all fails.
            Assert.All(r.Triangles, t => Assert.InRange(t, 0, r.Points.Count - 1));
        }

        return 0;
    }

    private static byte[] Mutate(byte[] bytes, int kind, int position, int value, byte[] extra)
    {
        var copy = bytes.ToArray();
        switch (kind)
        {
            case 0:
                // The remainder runs from 0 to the full length, so both an empty file and an uncut
                // one can come out.
                return copy[..(position % (copy.Length + 1))];
            case 1:
                // Setting the lowest bit makes the mask non-zero, so the byte does change even
                // when value is 0.
                copy[position % copy.Length] ^= (byte)(value | 1);
                return copy;
            case 2:
                // Picks a whole 4-byte field. In a 124-byte file, position 100 gives 100 % 31 = 7,
                // so the field at byte 28 is overwritten. The palette has at least one colour,
                // which keeps the divisor above zero.
                var at = position % (copy.Length / 4) * 4;
                BitConverter.TryWriteBytes(copy.AsSpan(at), value);
                return copy;
            case 3:
                return [.. copy, .. extra];
            default:
                // The last kind leaves the file intact, which keeps valid files in the mix.
                return copy;
        }
    }
}
