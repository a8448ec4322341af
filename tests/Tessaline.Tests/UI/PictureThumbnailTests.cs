using System.Numerics;
using Quorvel;
using Quorvel.Platform;
using Quorvel.Tessaline;
using Tessaline.Tests.Support;

namespace Tessaline.Tests.UI;

/// <summary>Thumbnails drawn off screen by the software rasteriser: their outlines, their cache, their pace and their redraws.</summary>
public sealed class PictureThumbnailTests : IDisposable
{
    private static readonly Color32 Red = new(220, 30, 40);

    private readonly TestWorld world = new();
    private readonly LogRecorder log = new();
    private readonly HeadlessHost host;
    private readonly ThumbnailRenderer renderer;
    private readonly SceneObject root;
    private readonly LevelData split;

    public PictureThumbnailTests()
    {
        // A 40 x 40 picture of two triangles with a diagonal gap between them (x + y from 38 to 42), whose regions
        // stop one pixel short of the picture's edge, as the shipped pictures' do.
        var lower = new RegionRecord(0, 1, 1, 36, 36, 9, 9, 2, [new(0, 0), new(36, 0), new(0, 36)], [0, 1, 2]);
        var upper = new RegionRecord(1, 3, 3, 36, 36, 31, 31, 2, [new(36, 0), new(36, 36), new(0, 36)], [0, 1, 2]);
        world.AddLevel("split", LevelBytes.Level(40, 40, [(Red.R, Red.G, Red.B), (30, 60, 200)], lower, upper));
        world.WriteResource("Catalogue.json", """[ { "displayName": "All", "levels": [ { "levelFile": "Levels/split" } ] } ]""");
        host = world.Start();
        var game = Managers.Add(host);

        var managers = new SceneObject("Thumbnails");
        renderer = managers.AddComponent<ThumbnailRenderer>();
        var layer = new SceneObject("ThumbnailLayer");
        layer.AddComponent<UIRect>().Stretch();
        var picture = new SceneObject("Picture");
        picture.AddComponent<UIRect>();
        renderer.PictureCreator = picture.AddComponent<PictureCreator>();
        picture.SetParent(layer);
        layer.SetParent(managers);
        host.Scene.Add(managers);

        root = new SceneObject("UI");
        root.AddComponent<UIRect>();
        root.AddComponent<UIRoot>();
        host.Scene.Add(root);
        host.Step();
        split = game.AllLevels[0];
        Load(split);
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
        // The time budget is left out of the count: only the number per frame is checked.
        renderer.RendersPerFrame = 2;
        renderer.FrameBudgetMs = float.MaxValue;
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
    public void APictureDroppedFromMemoryBeforeItsTurnIsLoadedAgainAndThenDrawn()
    {
        var thumbnail = Thumbnail(40f);
        thumbnail.Show(split);
        split.LevelFileData = null;
        Assert.True(host.StepUntil(() => thumbnail.Texture != null, TimeSpan.FromSeconds(10)));
        Assert.NotNull(split.LevelFileData);
        Assert.Equal(1, renderer.RenderCount);

        // A cleared thumbnail waits for nothing: its reload is withdrawn.
        var other = Thumbnail(48f);
        other.Show(split);
        split.LevelFileData = null;
        host.Step();
        other.Clear();
        host.StepFrames(30);
        Assert.Null(other.Texture);
        Assert.Equal(1, renderer.RenderCount);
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

    private void Load(LevelData level)
    {
        var done = false;
        LoadManager.Instance!.Load(level, (_, ok) => done = ok);
        Assert.True(host.StepUntil(() => done, TimeSpan.FromSeconds(10)));
    }
}
