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

        // Offline, the ad manager's consent-location check fails as an error; nothing else may.
        Assert.DoesNotContain(log.Messages(LogLevel.Error), m => !m.StartsWith("[MobileAdsManager] Error when checking users location", StringComparison.Ordinal));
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

        // Tile 5 (colour 0, the smaller of the two) is now at the view's centre.
        var (x, y) = ColouringPicture.TileCentre(5);
        var centre = scroll.RectT.LocalToScreen(scroll.RectT.Rect.Center);
        var tile = Area.PictureContainer!.LocalToScreen(new Vector2(x - 360f, y - 360f));
        Assert.Equal(centre.X, tile.X, 1);
        Assert.Equal(centre.Y, tile.Y, 1);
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

    private void ClickSwatch(int index)
    {
        var rect = controller.ColorList!.ColorListItems[index].Object.GetComponent<UIRect>()!;
        host.Script.Click(rect.LocalToScreen(Vector2.Zero)).NextFrame();
        host.StepFrames(3);
    }
}
