/*
 * Checks ScreenshotManager, which draws a picture into an off-screen target and hands back a
 * texture or a run of replay frames. Requests are queued and answered through a callback once the
 * host steps, except that a picture without file data is answered within the call. SharingFixture
 * supplies the host, the loaded levels and a Capture helper that requests, steps once and returns
 * the texture. Colours are sampled at the regions' number positions, which lie inside the regions
 * and away from the black outlines.
 */
using Quorvel.Platform;
using Quorvel.Tessaline;
using Tessaline.Tests.Picture;

namespace Tessaline.Tests.Sharing;

/// <summary>The off-screen render of a finished picture: its size, its pixels, the hidden layer and replaced requests.</summary>
public sealed class ScreenshotTests : IDisposable
{
    private readonly SharingFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    // A picture smaller than the 540 x 960 screen, one larger than it, and one with regions of no palette colour.
    [Theory]
    [InlineData(ColouringPicture.Id)]
    [InlineData("pattern-01")]
    [InlineData("airplane")]
    public void TheSharedPngIsThePicturesOwnSizeAndShowsEachRegionsColourAtItsNumber(string id)
    {
        var level = fixture.Load(id);
        var data = level.LevelFileData!;
        using var texture = fixture.Capture(level);
        // Writes on the calling thread and returns the path, so the file can be read straight
        // away.
        var path = SharingFixture.Share.SaveImageForSharing(texture);

        Assert.Equal(Path.Combine(fixture.DataPath, "images", "share_image.png"), Path.GetFullPath(path));
        Assert.True(PngCodec.TryDecode(File.ReadAllBytes(path), out var width, out var height, out var pixels, out var error), error);
        Assert.Equal((data.ImageWidth, data.ImageHeight), (width, height));
        var white = new Color32(255, 255, 255);
        foreach (var region in data.Regions)
        {
            var expected = region.ColorIndex >= 0 ? data.Colors[region.ColorIndex].ToColor32() : white;
            // Pixels are stored row by row: in a picture 18 wide, the number at (3, 2) is at index
            // 2 * 18 + 3 = 39.
            var seen = pixels[(region.NumberY * width) + region.NumberX];
            Assert.True(expected == seen, $"region {region.Id} shows {seen} at its number ({region.NumberX}, {region.NumberY}), expected {expected}");
        }

        // The black background shows between regions as their outlines.
        Assert.Contains(new Color32(0, 0, 0), pixels);
    }

    [Fact]
    public void AnUnfinishedPictureIsDrawnAsItsProgressSaysWithoutTheSelectedColoursPattern()
    {
        var level = fixture.Load(ColouringPicture.Id, colourAll: false);
        var data = level.LevelFileData!;
        var first = data.Regions.First(r => r.ColorIndex >= 0);
        // Only the set is filled and no order is recorded, since a still capture goes by the set
        // alone.
        level.LevelSaveData.ColoredRegions.Add(first.Id);
        using var texture = fixture.Capture(level);

        foreach (var region in data.Regions)
        {
            // Uncoloured regions must be plain white, whatever colour they are waiting for.
            var expected = region == first ? data.Colors[region.ColorIndex].ToColor32() : new Color32(255, 255, 255);
            Assert.Equal(expected, texture.GetPixel(region.NumberX, region.NumberY));
        }
    }

    [Fact]
    public void TheLayerIsNeverDrawnOnScreenAndHoldsNoMeshesOnceTheCaptureIsDone()
    {
        var level = fixture.Load(ColouringPicture.Id);
        Texture2D? texture = null;
        SharingFixture.Screenshots.GetShareableTexture(level, t => texture = t);
        // The request only queues the capture; the texture arrives with the next frame.
        Assert.Null(texture);
        Assert.True(SharingFixture.Screenshots.IsCapturing);
        fixture.Host.Step();

        // A using statement accepts null, so the null check can stand inside it.
        using (texture)
        {
            Assert.NotNull(texture);
            // The capture went to its own target, so the frame meant for the screen has no draw
            // commands.
            Assert.Equal(0, fixture.Host.LastFrame.Commands.Length);
            var creator = SharingFixture.Screenshots.PictureCreator!;
            // Letting go of the level is what frees the meshes after a capture.
            Assert.All(creator.PictureImages, image => Assert.Null(image.LevelData));
            Assert.False(SharingFixture.Screenshots.IsCapturing);
        }
    }

    [Fact]
    public void TheRenderTargetStartsAtTheScreenSizeAndGrowsOnlyForALargerPicture()
    {
        // Kept so that the small capture below can be shown to reuse this very object.
        var target = SharingFixture.Screenshots.Target!;
        Assert.Equal((540, 960), (target.Width, target.Height));

        fixture.Capture(fixture.Load("flag")).Dispose();
        Assert.Same(target, SharingFixture.Screenshots.Target);
        // The picture is read at y = target height - picture height: 960 - 12 = 948 here, and 1024
        // - 1024 = 0 for the larger one below.
        Assert.Equal(new Rect(0, 960 - 12, 18, 12), SharingFixture.Screenshots.ReadRect);

        fixture.Capture(fixture.Load("pattern-01")).Dispose();
        var grown = SharingFixture.Screenshots.Target!;
        Assert.Equal((1024, 1024), (grown.Width, grown.Height));
        Assert.Equal(new Rect(0, 0, 1024, 1024), SharingFixture.Screenshots.ReadRect);
    }

    [Fact]
    public void ASecondRequestBeforeTheFirstIsDoneReplacesItsCallback()
    {
        var level = fixture.Load(ColouringPicture.Id);
        var calls = new List<string>();
        SharingFixture.Screenshots.GetShareableTexture(level, t => calls.Add("first"));
        SharingFixture.Screenshots.GetShareableTexture(level, t =>
        {
            calls.Add("second");
            t?.Dispose();
        });
        // Three frames rather than one, so that a late answer to the first request would show up
        // in the list.
        fixture.Host.StepFrames(3);
        Assert.Equal(["second"], calls);
    }

    [Fact]
    public void APictureThatIsNotLoadedIsAnsweredAtOnceWithNothingAndLogged()
    {
        using var log = new LogRecorder();
        // Taken from the list without fixture.Load, so its file data is still missing.
        var level = GameManager.Instance!.AllLevels.First(l => l.Id == ColouringPicture.Id);
        // Tells a callback given null from one that was not called, as the texture is null in both
        // cases.
        var answered = false;
        Texture2D? texture = null;
        SharingFixture.Screenshots.GetShareableTexture(level, t => (answered, texture) = (true, t));

        Assert.True(answered);
        Assert.Null(texture);
        Assert.Contains("[ScreenshotManager] GetShareableTexture | LevelFileData has not been loaded.", log.Messages(LogLevel.Error));
    }

    // A scaled capture rounds halves to the even neighbour: 300.5 to 300 and 301.5 to 302; a small picture is never enlarged.
    [Theory]
    [InlineData(601, 1202, 601, 300, 601)]
    [InlineData(603, 1206, 603, 302, 603)]
    [InlineData(40, 20, 512, 40, 20)]
    public void ScaledFramesRoundHalvesToEvenAndNeverEnlarge(int width, int height, int maxSize, int expectedWidth, int expectedHeight)
    {
        // Two triangles cover the whole picture. The bounds end on the last pixel, width - 1,
        // while the corner points lie on the outer edge, width.
        var square = new Region { Id = 0, ColorIndex = 0, Bounds = new RegionBounds(0, 0, width - 1, height - 1), Points = [new(0, 0), new(width, 0), new(width, height), new(0, height)], Triangles = [0, 1, 2, 0, 2, 3] };
        // The file data is built by hand, which allows sizes that land exactly on a half after
        // scaling.
        var level = new LevelData
        {
            LevelFile = "Levels/flag",
            LevelFileData = new LevelFileData { ImageWidth = width, ImageHeight = height, Colors = [new Color(1f, 0f, 0f, 1f)], Regions = [square] },
        };
        (int W, int H)? size = null;
        // Keeps the size of the first frame only.
        SharingFixture.Screenshots.GetReplayFrames(level, [0], 2, maxSize, (i, w, h, p) => size ??= (w, h), _ => { });
        fixture.Host.StepFrames(3);

        // The longer side is brought down to maxSize: 601 / 1202 = 0.5 makes 601 wide 300.5,
        // rounded to 300. For 40 x 20 with a limit of 512 the factor stays at 1.
        Assert.Equal((expectedWidth, expectedHeight), size);
    }

    [Fact]
    public void ReplayFramesGoFromAWhitePictureToTheFinishedOneAtMostTheGivenSize()
    {
        var level = fixture.Load("pattern-01");
        var data = level.LevelFileData!;
        var order = level.LevelSaveData.ReplayOrder();
        var frames = new List<(int Index, int Width, int Height, Color32[] Pixels)>();
        bool? done = null;
        SharingFixture.Screenshots.GetReplayFrames(level, order, 5, 256, (i, w, h, p) => frames.Add((i, w, h, p)), ok => done = ok);
        // Frames are delivered over several steps, and done is set once the run is over.
        Assert.True(fixture.Host.StepUntil(() => done != null, 20));

        Assert.True(done);
        Assert.Equal([0, 1, 2, 3, 4], frames.Select(f => f.Index));
        Assert.All(frames, f => Assert.Equal((256, 256), (f.Width, f.Height)));

        // Sampled at the numbers of the larger regions, which stay inside them at a quarter of the size.
        var probes = data.Regions.Where(r => r.ColorIndex >= 0 && r.NumberSize >= 16).ToList();
        // Assert.All passes on an empty list, so without this check the colour tests below could
        // prove nothing.
        Assert.NotEmpty(probes);
        // The 1024 picture is drawn at 256, a factor of 4: a number at (500, 300) is looked up at
        // (125, 75), index 75 * 256 + 125 = 19325.
        Color32 At(Color32[] pixels, Region r) => pixels[(r.NumberY / 4 * 256) + (r.NumberX / 4)];
        Assert.All(probes, r => Assert.Equal(new Color32(255, 255, 255), At(frames[0].Pixels, r)));
        Assert.All(probes, r => Assert.Equal(data.Colors[r.ColorIndex].ToColor32(), At(frames[^1].Pixels, r)));

        // Halfway through, the first half of the order is coloured and the second half is not.
        var half = order.Take(order.Count / 2).ToHashSet();
        // Of frames 0 to 4, frame 2 is the midpoint. An odd order rounds down, so 7 regions would
        // have 3 coloured.
        var middle = frames[2].Pixels;
        Assert.All(probes, r => Assert.Equal(half.Contains(r.Id) ? data.Colors[r.ColorIndex].ToColor32() : new Color32(255, 255, 255), At(middle, r)));
        // Drawing partly coloured frames must not take regions out of the saved progress.
        Assert.Equal(order.Count, level.LevelSaveData.ColoredRegions.Count);
    }
}
