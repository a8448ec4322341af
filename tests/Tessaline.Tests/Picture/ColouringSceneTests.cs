using System.Numerics;
using Quorvel;
using Quorvel.Platform;
using Quorvel.Tessaline;
using Tessaline.Tests.Support;

namespace Tessaline.Tests.Picture;

/// <summary>The shipped colouring scene, headless: the mosaic opened by --level, coloured, hinted and finished.</summary>
public sealed class ColouringSceneTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly LogRecorder log = new();
    private HeadlessHost host;
    private ColoringSceneController controller;

    public ColouringSceneTests()
    {
        Assert.True(LaunchOptions.TryParse(["--level", ColouringPicture.Id], out var options, out _));
        LaunchOptions.Current = options;
        ColouringPicture.Install(world.DataPath);
        (host, controller) = Open();
    }

    private PictureArea Area => controller.PictureArea!;

    private LevelData Level => GameManager.Instance!.ActiveLevelData!;

    public void Dispose()
    {
        LaunchOptions.Current = null;
        host.Dispose();
        log.Dispose();
        world.Dispose();
    }

    [Fact]
    public void TheNamedPictureOpensWithColourOneSelectedAndItsPaletteAndNumbers()
    {
        Assert.Equal(ColouringPicture.Id, Level.Id);
        Assert.Equal(0, controller.ColorList!.SelectedColorIndex);
        Assert.Equal(4, controller.ColorList.ColorListItems.Count);
        Assert.True(Area.PictureContainer!.Object.Active);

        // Eight numbered tiles of one digit each; the centre tile has no palette colour.
        Assert.Equal(8 * 6, Area.ColorNumbersText!.Mesh.VertexCount);
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void ColouringEveryTileFinishesThePictureZoomsOutLocksTouchAndIsSaved()
    {
        // A tap with the wrong colour changes nothing.
        Tap(ColouringPicture.TileCentre(0));
        Assert.Empty(Level.LevelSaveData.ColoredRegions);

        for (var color = 0; color < ColouringPicture.Palette.Length; color++)
        {
            if (color > 0)
            {
                ClickSwatch(color);
                Assert.Equal(color, controller.ColorList!.SelectedColorIndex);
            }

            for (var tile = 0; tile < ColouringPicture.Tiles.Length; tile++)
            {
                if (ColouringPicture.Tiles[tile] == color)
                {
                    Tap(ColouringPicture.TileCentre(tile));
                }
            }

            Assert.True(controller.ColorList!.ColorListItems[color].IsCompleted);
        }

        Assert.True(Level.LevelSaveData.IsCompleted);
        Assert.True(Area.ScrollArea!.DisableTouch);
        host.StepFrames(40);
        Assert.Equal(Area.ScrollArea.MinZoom, Area.ScrollArea.CurrentZoom);
        Assert.Equal(0, Area.ColorNumbersText!.Mesh.VertexCount);

        // Saved on close and read back by a new run.
        host.Dispose();
        (host, controller) = Open();
        Assert.True(GameManager.Instance!.IsLevelPlaying(ColouringPicture.Id));
        Assert.True(Level.LevelSaveData.IsCompleted);
        Assert.Equal(8, Level.LevelSaveData.ColoredRegions.Count);
    }

    [Fact]
    public void AHintSpendsOneAndZoomsToTheSmallestUncolouredTileOfTheSelectedColour()
    {
        var hints = CurrencyManager.Instance!.GetAmount("hints");

        // The hint button: 180 x 180 canvas units at the lower right, at half scale in the 540 x 960 screen.
        host.Script.Click(new Vector2(485f, 795f)).NextFrame();
        host.StepFrames(40);

        Assert.Equal(hints - 1, CurrencyManager.Instance.GetAmount("hints"));
        var scroll = Area.ScrollArea!;
        Assert.Equal(scroll.MaxZoom, scroll.CurrentZoom, 4);

        // Tile 5 (colour 0, the smaller of the two) sits at the middle of the right edge: it is brought to the view's
        // centre height, and as far left as the zoomed content allows, which then meets the view's right edge.
        var (x, y) = ColouringPicture.TileCentre(5);
        var view = scroll.RectT.ScreenBounds();
        var tile = Area.PictureContainer!.LocalToScreen(new Vector2(x - 360f, y - 360f));
        Assert.Equal(view.Center.Y, tile.Y, 1);
        Assert.InRange(tile.X, view.Center.X, view.XMax);
        Assert.Equal(view.XMax, scroll.Content!.ScreenBounds().XMax, 1);
    }

    [Fact]
    public void ReopeningAPictureSelectsItsFirstUnfinishedColour()
    {
        Tap(ColouringPicture.TileCentre(5));
        Tap(ColouringPicture.TileCentre(6));
        Assert.True(controller.ColorList!.ColorListItems[0].IsCompleted);

        host.Dispose();
        (host, controller) = Open();
        Assert.Equal(1, controller.ColorList!.SelectedColorIndex);
        Assert.True(controller.ColorList.ColorListItems[1].IsSelected);
        Assert.False(controller.ColorList.ColorListItems[0].IsSelected);
        Assert.Equal(1, Area.PictureCreator!.PictureImages[0].SelectedColorIndex);
    }

    [Fact]
    public void SwatchesCountTheRegionsLeftAndFinishingAColourMovesToTheNextUnfinishedOne()
    {
        var palette = controller.ColorList!;
        Assert.Equal(["2", "2", "2", "2"], palette.ColorListItems.Select(i => i.RegionsLeftText!.Value));

        Tap(ColouringPicture.TileCentre(5));
        Assert.Equal("1", palette.ColorListItems[0].RegionsLeftText!.Value);
        Assert.Equal(0, palette.SelectedColorIndex);

        Tap(ColouringPicture.TileCentre(6));
        Assert.False(palette.ColorListItems[0].RegionsLeftText!.Enabled);
        Assert.Equal(1, palette.SelectedColorIndex);
        Assert.Equal(1, Area.PictureCreator!.PictureImages[^1].SelectedColorIndex);

        // Finishing colour 4 while 2 and 3 are left wraps round to the first unfinished colour after it.
        ClickSwatch(3);
        Tap(ColouringPicture.TileCentre(2));
        Tap(ColouringPicture.TileCentre(3));
        Assert.Equal(1, palette.SelectedColorIndex);
    }

    [Fact]
    public void AWrongColourTapFlashesThatRegionBrieflyAndChangesNothing()
    {
        var light = Area.RegionHighlight!;
        Tap(ColouringPicture.TileCentre(0));
        Assert.Empty(Level.LevelSaveData.ColoredRegions);
        Assert.True(light.IsShowing);
        Assert.Equal(0, light.Region!.Id);
        Assert.InRange(light.CurrentAlpha, 0.01f, Area.WrongTapColor.A);
        host.StepFrames(30);
        Assert.False(light.IsShowing);

        // The centre tile has no colour and a coloured tile is done: neither flashes.
        Tap(ColouringPicture.TileCentre(4));
        Assert.False(light.IsShowing);
        Tap(ColouringPicture.TileCentre(5));
        Tap(ColouringPicture.TileCentre(5));
        Assert.False(light.IsShowing);
    }

    [Fact]
    public void EachHintGoesToAnotherRegionOfTheColourSmallestFirstAndPulsesItAfterTheZoom()
    {
        var hints = CurrencyManager.Instance!.GetAmount("hints");
        CurrencyManager.Instance.Give("hints", 5);
        var light = Area.RegionHighlight!;
        var shown = new List<int>();
        for (var i = 0; i < 3; i++)
        {
            ClickHint();
            Assert.True(light.IsShowing);
            shown.Add(light.Region!.Id);
            host.StepFrames(20);
            Assert.Equal(0f, light.CurrentAlpha);
            host.StepFrames(20);
            Assert.True(light.CurrentAlpha > 0f);
            host.StepFrames(70);
            Assert.False(light.IsShowing);
        }

        // Colour 1's tiles are 5 (the smaller) and 6.
        Assert.Equal([5, 6, 5], shown);
        Assert.Equal(hints + 5 - 3, CurrencyManager.Instance.GetAmount("hints"));
    }

    [Fact]
    public void ALandscapeWindowPutsThePaletteBesideAFullHeightPictureFittedAgain()
    {
        var view = Area.ScrollArea!.RectT;
        var palette = controller.ColorList!.Object.GetComponent<UIRect>()!;
        var portraitScale = Area.PictureContainer!.LocalScale.X;
        Assert.True(palette.ScreenBounds().YMin > view.ScreenBounds().YMax - 1f);

        host.Screen.Width = 1280;
        host.Screen.Height = 800;
        host.StepFrames(3);

        var picture = view.ScreenBounds();
        var swatches = palette.ScreenBounds();
        Assert.True(picture.Height > 0.85f * 800f, $"picture height {picture.Height}");
        Assert.True(swatches.XMin >= picture.XMax, $"palette {swatches} beside picture {picture}");
        Assert.True(Area.PictureContainer.LocalScale.X > portraitScale);

        // The picture is enlarged to fill the view's height, up to the scene's largest fit scale, and taps still map
        // to its own pixels.
        var room = (view.Rect.Height - (2f * Area.EdgePadding)) / ColouringPicture.Size;
        Assert.Equal(System.Math.Min(Area.MaxFitScale, room), Area.PictureContainer.LocalScale.X, 3);
        Tap(ColouringPicture.TileCentre(5));
        Assert.Contains(5, Level.LevelSaveData.ColoredRegions);
    }

    [Fact]
    public void ANumberShowsOnceItWouldBeAboutTwelveScreenPixelsTallAndNeverLargerThanItsRegion()
    {
        var scroll = Area.ScrollArea!;
        var numbers = Area.ColorNumbersText!;
        var container = Area.PictureContainer!;
        foreach (var zoom in new[] { scroll.MinZoom, (scroll.MinZoom + scroll.MaxZoom) / 2f, scroll.MaxZoom })
        {
            scroll.CurrentZoom = zoom;
            Area.UpdateColorNumbersText();
            var pixelsPerPicturePixel = (container.LocalToScreen(Vector2.UnitX) - container.LocalToScreen(Vector2.Zero)).Length();
            Assert.InRange(numbers.MinSizeToShow * pixelsPerPicturePixel, 11.5f, 18f);
        }

        // With no lower bound on a number's box, no number is raised above its region's own number size.
        Assert.Equal(0f, numbers.MinNumberSize);
    }

    private (HeadlessHost, ColoringSceneController) Open()
    {
        var h = new HeadlessHost(new HostOptions { ResourcesPath = RepositoryPaths.Resources, DataPath = world.DataPath });
        Assert.True(Launcher.LoadStartScene(h, "colouring"));
        var c = h.Scene.FindComponent<ColoringSceneController>()!;
        Assert.True(h.StepUntil(() => c.IsReady, TimeSpan.FromSeconds(10)));
        h.Step();
        return (h, c);
    }

    // A tap off the tile's centre, which lies on the diagonal its two triangles share.
    private void Tap((int X, int Y) pixel)
    {
        var screen = Area.PictureContainer!.LocalToScreen(new Vector2(pixel.X + 30 - 360f, pixel.Y + 50 - 360f));
        host.Script.Click(screen).NextFrame();
        host.StepFrames(3);
    }

    private void ClickHint()
    {
        // The hint button: 180 x 180 canvas units at the lower right, at half scale in the 540 x 960 screen.
        host.Script.Click(new Vector2(485f, 795f)).NextFrame();
        host.StepFrames(3);
    }

    private void ClickSwatch(int index)
    {
        var rect = controller.ColorList!.ColorListItems[index].Object.GetComponent<UIRect>()!;
        host.Script.Click(rect.LocalToScreen(Vector2.Zero)).NextFrame();
        host.StepFrames(3);
    }
}
