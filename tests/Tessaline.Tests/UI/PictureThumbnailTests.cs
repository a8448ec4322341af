using System.Numerics;
using Quorvel;
using Quorvel.Platform;
using Quorvel.Tessaline;
using Tessaline.Tests.Support;

namespace Tessaline.Tests.UI;

/// <summary>Thumbnails drawn on the CPU from the pictures' files: their look against the picture drawn off screen, their outlines, their cache, their pace and their redraws.</summary>
public sealed class PictureThumbnailTests : IDisposable
{
    private static readonly Color32 Red = new(220, 30, 40);

    private readonly TestWorld world = new();
    private readonly LogRecorder log = new();
    private readonly HeadlessHost host;
    private readonly ThumbnailRenderer renderer;
    private readonly SceneObject root;
    private readonly LevelData split;
    private readonly LevelData broken;
    private readonly LevelData square;

    public PictureThumbnailTests()
    {
        // A 40 x 40 picture of two triangles with a diagonal gap between them (x + y from 38 to 42), whose regions
        // stop one pixel short of the picture's edge, as the shipped pictures' do.
        var lower = new RegionRecord(0, 1, 1, 36, 36, 9, 9, 2, [new(0, 0), new(36, 0), new(0, 36)], [0, 1, 2]);
        var upper = new RegionRecord(1, 3, 3, 36, 36, 31, 31, 2, [new(36, 0), new(36, 36), new(0, 36)], [0, 1, 2]);
        world.AddLevel("split", LevelBytes.Level(40, 40, [(Red.R, Red.G, Red.B), (30, 60, 200)], lower, upper));
        world.AddLevel("broken", [1, 2, 3]);
        world.AddLevel("square", LevelBytes.RedSquare());
        world.WriteResource("Catalogue.json", """[ { "displayName": "All", "levels": [ { "levelFile": "Levels/split" }, { "levelFile": "Levels/broken" }, { "levelFile": "Levels/square" } ] } ]""");
        host = world.Start();
        var game = Managers.Add(host);

        var managers = new SceneObject("Thumbnails");
        renderer = managers.AddComponent<ThumbnailRenderer>();
        host.Scene.Add(managers);

        root = new SceneObject("UI");
        root.AddComponent<UIRect>();
        root.AddComponent<UIRoot>();
        host.Scene.Add(root);
        host.Step();
        split = game.AllLevels[0];
        broken = game.AllLevels[1];
        square = game.AllLevels[2];
    }

    public void Dispose()
    {
        log.Dispose();
        world.Dispose();
    }

    [Fact]
    public void TheOutlineIsAGreyBandOfTheSameDarknessInEveryRowAndThePicturesEdgeShowsNoLine()
    {
        // A 36-unit frame is 18 pixels at the root's scale of one half: the 38-pixel covered part shrinks to 18 x 18.
        var thumbnail = Thumbnail(36f);
        thumbnail.Show(split);
        host.Step();
        var texture = thumbnail.Texture!;
        Assert.Equal((18, 18), (texture.Width, texture.Height));
        Assert.Equal(renderer.Filter, texture.Filter);

        // The gap is 4 picture pixels across in every row, 4 x 18 / 38 texture pixels: that much darkness per row.
        // Sampled once per pixel it would come in whole pixels, so rows would differ by one.
        var sums = Enumerable.Range(2, 14).Select(y => Enumerable.Range(0, 18).Sum(x => (255 - texture.GetPixel(x, y).G) / 255f)).ToList();
        Assert.All(sums, s => Assert.InRange(s, 1.6f, 2.2f));
        Assert.True(sums.Max() - sums.Min() < 0.3f, "row darkness " + string.Join(" ", sums.Select(s => s.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture))));

        // Away from the band's two ends, the outermost rows and columns are the white of the regions, not the background.
        for (var i = 0; i < 13; i++)
        {
            foreach (var (x, y) in new[] { (0, i), (i, 0), (17, 17 - i), (17 - i, 17) })
            {
                Assert.True(texture.GetPixel(x, y).G >= 250, $"edge pixel ({x}, {y}) is {texture.GetPixel(x, y)}");
            }
        }

        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void ASecondCellOfThePictureShowsTheCachedTextureAtOnceAndColouringDrawsItAgainKeepingTheOldUntilThen()
    {
        var first = Thumbnail(40f);
        first.Show(split);
        host.Step();
        var drawn = renderer.RenderCount;
        var white = first.Texture!;

        // Cached by picture, progress and frame size: no draw and no parsed picture needed.
        var saved = split.LevelFileData;
        split.LevelFileData = null;
        var second = Thumbnail(40f);
        Assert.True(second.TryShowCached(split));
        Assert.Same(white, second.Texture);
        Assert.False(Thumbnail(60f).TryShowCached(split));
        split.LevelFileData = saved;

        // A coloured region changes the progress: the same picture's texture stays on show until the new one is drawn.
        split.LevelSaveData.ColoredRegions.Add(0);
        first.Show(split);
        Assert.True(first.IsWaiting);
        Assert.Same(white, first.Texture);
        host.Step();
        Assert.Equal(drawn + 1, renderer.RenderCount);
        Assert.NotSame(white, first.Texture);
        Assert.True(WithinOf(first.Texture!.GetPixel(3, 3), Red, 2), $"the coloured region shows {first.Texture.GetPixel(3, 3)}");
        Assert.True(white.GetPixel(3, 3).G >= 250);

        // Letting go keeps both textures for later cells; the white one is still shown by the second cell.
        first.Clear();
        Assert.Null(first.Texture);
        Assert.Equal((2, 1), (renderer.Cache.Count, renderer.Cache.UnusedCount));
    }

    [Fact]
    public void AFrameGrownInPixelsIsDrawnAgainAtItsNewSizeWhileTheOldTextureStretchesToIt()
    {
        // Never larger than the picture's own size at the root's scale (19 pixels for its covered part): 10 pixels first.
        var thumbnail = Thumbnail(20f);
        thumbnail.Show(split);
        host.Step();
        var small = thumbnail.Texture!;
        var frame = thumbnail.RectT.ParentRect!;

        // As a window resize or a new interface scale would: the frame's size in screen pixels doubles.
        frame.SizeDelta = new Vector2(36f, 36f);
        host.Step();
        Assert.True(thumbnail.IsWaiting);
        Assert.Same(small, thumbnail.Texture);
        Assert.Equal(36f, thumbnail.RectT.Rect.Width, 3);
        host.Step();
        Assert.Equal((18, 18), (thumbnail.Texture!.Width, thumbnail.Texture.Height));
        Assert.Equal(new ThumbnailKey("split", ThumbnailKey.ProgressOf(split.LevelSaveData), 18, 18), thumbnail.ShownKey);
    }

    [Fact]
    public void ThumbnailsAreDrawnAFewPerFrameInTheOrderTheyAsked()
    {
            renderer.RendersPerFrame = 2;
        var cells = Enumerable.Range(0, 5).Select(i => Thumbnail(40f + (4f * i))).ToList();
        foreach (var cell in cells)
        {
            cell.Show(split);
        }

        var start = renderer.RenderCount;
        var drawn = new List<long>();
        for (var frame = 0; frame < 3; frame++)
        {
            host.Step();
            drawn.Add(renderer.RenderCount - start);
        }

        Assert.Equal([2, 4, 5], drawn);
        Assert.All(cells, c => Assert.NotNull(c.Texture));
        Assert.Empty(renderer.Queue);
    }

    [Fact]
    public void APictureThatIsNotParsedIsDrawnFromItsFileAndStaysUnparsedAndAClearedThumbnailGetsNothing()
    {
        Assert.Null(split.LevelFileData);
        var thumbnail = Thumbnail(40f);
        thumbnail.Show(split);
        host.Step();
        Assert.NotNull(thumbnail.Texture);
        Assert.Null(split.LevelFileData);
        Assert.Empty(LoadManager.Instance!.ActiveLoadingOperations);
        Assert.Equal(1, renderer.RenderCount);

        // Cleared while its draw runs: the draw is dropped when it ends and nothing is uploaded for it.
        var other = Thumbnail(48f);
        other.Show(split);
        Assert.Contains(other, renderer.Queue);
        other.Clear();
        Assert.DoesNotContain(other, renderer.Queue);
        host.StepFrames(3);
        Assert.Null(other.Texture);
        Assert.Equal(1, renderer.RenderCount);
        Assert.False(renderer.IsDrawing);
    }

    [Fact]
    public void AMalformedFileDrawsNothingLogsOnceAndIsNotAskedForAgain()
    {
        var thumbnail = Thumbnail(40f);
        thumbnail.Show(broken);
        host.StepFrames(5);
        Assert.Null(thumbnail.Texture);
        Assert.False(thumbnail.IsWaiting);
        Assert.Single(log.Messages(LogLevel.Error));
        Assert.Equal(0, renderer.RenderCount);
    }

    [Fact]
    public void ACellDrawnFromItsFileLeavesItsBytesSoTheTapAndARedrawNeedNoReadAndParseTheSamePicture()
    {
        var file = App.Resources.BundledFileOf(split.ResourcesPath + "_bytes")!;
        var original = File.ReadAllBytes(file);
        var thumbnail = Thumbnail(40f);
        thumbnail.Show(split);
        host.Step();
        var recent = LoadManager.Instance!.RecentFiles;
        Assert.True(recent.TryGet(file, out var held));
        Assert.Equal(original, held);
        Assert.Equal(original.Length, recent.Bytes);

        // The file is gone: only the held bytes can serve the tap's parse and the redraw of a coloured picture.
        File.Delete(file);
        Assert.True(LoadManager.Instance.TryLoadNow(split));
        var expected = LevelFileLoader.LoadWorker.Parse(original);
        var parsed = split.LevelFileData!;
        Assert.Equal((expected.ImageWidth, expected.ImageHeight), (parsed.ImageWidth, parsed.ImageHeight));
        Assert.Equal(expected.Colors, parsed.Colors);
        Assert.Equal(expected.Regions.Select(r => (r.Id, r.ColorIndex, r.Bounds.MinX, r.Bounds.MinY, r.Bounds.MaxX, r.Bounds.MaxY, r.NumberX, r.NumberY, r.NumberSize)), parsed.Regions.Select(r => (r.Id, r.ColorIndex, r.Bounds.MinX, r.Bounds.MinY, r.Bounds.MaxX, r.Bounds.MaxY, r.NumberX, r.NumberY, r.NumberSize)));
        Assert.Equal(expected.Regions.SelectMany(r => r.Points), parsed.Regions.SelectMany(r => r.Points));
        Assert.Equal(expected.Regions.SelectMany(r => r.Triangles), parsed.Regions.SelectMany(r => r.Triangles));
        Assert.Contains(split, LoadManager.Instance.LoadedLevelsQueue);
        Assert.True(host.StepUntil(() => !parsed.IsHitIndexPending && parsed.HitIndex != null, TimeSpan.FromSeconds(10)));

        LoadManager.Instance.UnLoadLevel(split);
        split.LevelSaveData.ColoredRegions.Add(0);
        thumbnail.Show(split);
        host.Step();
        Assert.False(thumbnail.IsWaiting);
        Assert.True(WithinOf(thumbnail.Texture!.GetPixel(3, 3), Red, 2), $"the coloured region shows {thumbnail.Texture.GetPixel(3, 3)}");
        Assert.Empty(log.Messages(LogLevel.Error));

        // Without the held bytes the tap reads the file, which is gone, and leaves the picture to the ordinary load.
        recent.Remove(file);
        Assert.False(LoadManager.Instance.TryLoadNow(split));
        Assert.Null(split.LevelFileData);
    }

    [Fact]
    public void TheHeldBytesKeepThePicturesShownLatelyWithinTheBoundsAndALowMemoryNoticeDropsThem()
    {
        var recent = LoadManager.Instance!.RecentFiles;
        recent.MaxFiles = 1;
        string FileOf(LevelData level) => App.Resources.BundledFileOf(level.ResourcesPath + "_bytes")!;

        // One file at most: the picture shown last replaces the one scrolled away; a malformed file is never held.
        var first = Thumbnail(40f);
        first.Show(split);
        host.Step();
        Assert.True(recent.Contains(FileOf(split)));
        first.Show(broken);
        host.StepFrames(3);
        Assert.True(recent.Contains(FileOf(split)));
        Assert.False(recent.Contains(FileOf(broken)));
        first.Show(square);
        host.Step();
        Assert.Equal(1, recent.Count);
        Assert.True(recent.Contains(FileOf(square)));
        Assert.Equal(new FileInfo(FileOf(square)).Length, recent.Bytes);

        // A file over the byte bound is not held; the notice drops what is.
        recent.MaxFiles = 8;
        recent.MaxBytes = new FileInfo(FileOf(split)).Length - 1;
        first.Show(split);
        host.Step();
        Assert.False(recent.Contains(FileOf(split)));
        Assert.True(recent.Bytes <= recent.MaxBytes);
        recent.MaxBytes = 8L << 20;
        split.LevelSaveData.ColoredRegions.Add(1);
        first.Show(split);
        host.Step();
        Assert.Equal(2, recent.Count);
        App.RaiseLowMemory();
        Assert.Equal((0, 0L), (recent.Count, recent.Bytes));
    }

    [Theory]
    [InlineData(36f, false)]
    [InlineData(60f, true)]
    [InlineData(200f, false)]
    public void TheThumbnailMatchesThePictureDrawnOffScreenAndBoxFilteredAsBefore(float frameSize, bool colourOne)
    {
        // The former renderer: the picture's own meshes rendered off screen at three times the size, then box-filtered.
        if (colourOne)
        {
            split.LevelSaveData.ColoredRegions.Add(0);
        }

        var thumbnail = Thumbnail(frameSize);
        thumbnail.Show(split);
        host.Step();
        var texture = thumbnail.Texture!;
        Load(split);
        var former = FormerThumbnail(split, thumbnail.ShownKey, 0.5f);
        Assert.Equal((former.Width, former.Height), (texture.Width, texture.Height));
        var total = 0L;
        for (var y = 0; y < texture.Height; y++)
        {
            for (var x = 0; x < texture.Width; x++)
            {
                var a = texture.GetPixel(x, y);
                var b = former.GetPixel(x, y);
                var d = System.Math.Max(System.Math.Abs(a.R - b.R), System.Math.Max(System.Math.Abs(a.G - b.G), System.Math.Abs(a.B - b.B)));
                Assert.True(d <= 60, $"pixel ({x}, {y}) is {a}, drawn off screen {b}");
                total += d;
            }
        }

        Assert.True(total / (double)(texture.Width * texture.Height) < 4.0, $"mean difference {total / (double)(texture.Width * texture.Height):0.00}");

        // Inside the regions: the coloured one in its colour exactly, the other white; the gap between them dark.
        var w = texture.Width;
        Assert.Equal(colourOne ? Red : Color32.White, texture.GetPixel(w / 6, w / 6));
        Assert.Equal(Color32.White, texture.GetPixel(w - 1 - (w / 6), w - 1 - (w / 6)));
        var darkest = Enumerable.Range(0, w).Min(x => texture.GetPixel(x, w / 2).G);
        Assert.True(darkest < 150, $"the darkest pixel across the outline is {darkest}");
    }

    [Fact]
    public void TheFileAndTheParseOfAShippedPictureDrawTheSamePixels()
    {
        var bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Resources", "Levels", "mosaic_bytes.bytes"));
        var data = LevelFileLoader.LoadWorker.Parse(bytes);
        var raster = new ThumbnailRaster();
        var fromFile = new Color32[140 * 140];
        var fromParse = new Color32[140 * 140];
        Assert.True(raster.TryDraw(bytes, [0, 3, 5], 140, 140, 1f, fromFile, out var w1, out var h1));
        Assert.True(new ThumbnailRaster().TryDraw(data, [0, 3, 5], 140, 140, 1f, fromParse, out var w2, out var h2));
        Assert.Equal((w1, h1), (w2, h2));
        Assert.Equal(fromParse, fromFile);
        Assert.Contains(fromFile.Take(w1 * h1), p => p != Color32.White && p.R + p.G + p.B > 100);

        // A file the parser refuses draws nothing, whatever the raster had drawn before.
        Assert.False(raster.TryDraw(bytes.AsSpan(0, bytes.Length / 2), [], 140, 140, 1f, fromFile, out _, out _));
    }

    [Theory]
    [InlineData(new[] { 1, 2, 3 }, new[] { 3, 2, 1 }, true)]
    [InlineData(new[] { 1, 2 }, new[] { 1, 3 }, false)]
    [InlineData(new[] { 0 }, new int[0], false)]
    [InlineData(new[] { 5, 9 }, new[] { 6, 8 }, false)]
    public void TheProgressStampFollowsTheSetOfColouredRegionsNotTheirOrder(int[] a, int[] b, bool same)
    {
        var first = new LevelSaveData();
        var second = new LevelSaveData();
        first.ColoredRegions.UnionWith(a);
        second.ColoredRegions.UnionWith(b);
        Assert.Equal(same, ThumbnailKey.ProgressOf(first) == ThumbnailKey.ProgressOf(second));
    }

    private static bool WithinOf(Color32 a, Color32 b, int tolerance) =>
        System.Math.Abs(a.R - b.R) <= tolerance && System.Math.Abs(a.G - b.G) <= tolerance && System.Math.Abs(a.B - b.B) <= tolerance;

    private PictureThumbnail Thumbnail(float frameSize)
    {
        var frame = new SceneObject("Frame");
        var rect = frame.AddComponent<UIRect>();
        rect.SizeDelta = new Vector2(frameSize, frameSize);
        var picture = new SceneObject("Picture");
        picture.AddComponent<UIRect>();
        var thumbnail = picture.AddComponent<PictureThumbnail>();
        picture.SetParent(frame);
        frame.SetParent(root);
        return thumbnail;
    }

    // The thumbnail as the former renderer drew it: the picture's meshes at three times the size, rendered off screen.
    private static Texture2D FormerThumbnail(LevelData levelData, ThumbnailKey key, float pixelsPerUnit)
    {
        var data = levelData.LevelFileData!;
        var layer = new SceneObject("FormerLayer");
        layer.AddComponent<UIRect>().Stretch();
        var picture = new SceneObject("Picture");
        picture.AddComponent<UIRect>();
        var creator = picture.AddComponent<PictureCreator>();
        picture.SetParent(layer);
        App.Scene.Add(layer);
        var extent = ThumbnailRenderer.Extent(data);
        var (width, height) = ThumbnailRaster.FittedSize(extent, key.FrameWidth, key.FrameHeight, pixelsPerUnit);
        const int k = 3;
        var s = MathF.Max(width * k / extent.Width, height * k / extent.Height);
        var rect = creator.RectT;
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(0f, 1f);
        rect.Pivot = new Vector2(0f, 1f);
        rect.SizeDelta = new Vector2(data.ImageWidth, data.ImageHeight);
        rect.LocalScale = new Vector3(s, s, 1f);
        rect.AnchoredPosition = new Vector2(-s * extent.XMin, s * (data.ImageHeight - extent.YMax));
        creator.Setup(levelData, null);
        using var target = new RenderTarget(width * k, height * k);
        var origin = rect.LocalToScreen(new Vector2(extent.XMin, extent.YMax - data.ImageHeight));
        App.Host.UI.RenderToTarget(creator.Object, target, new Rect(origin.X, origin.Y, target.Width, target.Height), Color.White);
        var texture = new Texture2D(width, height);
        PixelReduce.Box(target.Pixels, target.Width, 0, 0, width * k, height * k, texture.Pixels, width, height);
        layer.Destroy();
        return texture;
    }

    private void Load(LevelData level)
    {
        var done = false;
        LoadManager.Instance!.Load(level, (_, ok) => done = ok);
        Assert.True(host.StepUntil(() => done, TimeSpan.FromSeconds(10)));
    }
}
