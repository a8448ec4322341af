/*
 * Boots the start scene over a temporary data folder and steps it in the constructor, so a test
 * can use the properties at once. Game, Level and Rules are looked up on each call, and Rules
 * comes from the static GameManager.Instance. Level and the tile helper need a picture to have
 * been opened.
 */
using System.Numerics;
using Quorvel;
using Quorvel.Platform;
using Quorvel.Tessaline;
using Tessaline.Tests.Picture;
using Tessaline.Tests.Support;

namespace Tessaline.Tests.Paint;

/// <summary>The shipped start scene, headless, with the library's thumbnails loaded; with a picture id, that picture open on the game screen.</summary>
internal sealed class ShippedGame : IDisposable
{
    private readonly TestWorld world = new();

    public ShippedGame(string? pictureId = ColouringPicture.Id)
    {
        // The options are static, so ones left by another test would still apply when the scene
        // loads.
        LaunchOptions.Current = null;
        if (pictureId == ColouringPicture.Id)
        {
            // Has to come before the host starts, as the game reads the player's pictures once at
            // start.
            ColouringPicture.Install(world.DataPath);
        }

        Host = new HeadlessHost(new HostOptions { ResourcesPath = RepositoryPaths.Resources, DataPath = world.DataPath });
        Assert.True(Launcher.LoadStartScene(Host, null));
        Host.StepFrames(3);
        if (pictureId == null)
        {
            Assert.True(Host.StepUntil(() => LoadManager.Instance!.ActiveLoadingOperations.Count == 0, TimeSpan.FromSeconds(20)));
        }
        else
        {
            // First throws when no listed level has the id.
            Rules.StartLevel(Rules.AllLevels.First(l => l.Id == pictureId));
            Assert.True(Host.StepUntil(() => !Rules.IsLevelLoading, TimeSpan.FromSeconds(10)));
        }

        Host.StepFrames(30);
    }

    public HeadlessHost Host { get; }

    public GameScreen Game => Host.Scene.FindComponent<GameScreen>()!;

    public GameManager Rules => GameManager.Instance!;

    public LevelData Level => Rules.ActiveLevelData!;

    /// <summary>The screen point of a tile's centre.</summary>
    public Vector2 Tile(int i)
    {
        // Tile centres count from the picture's corner, the container from its middle: tile 0 at
        // (120, 120) becomes (-240, -240).
        var (x, y) = ColouringPicture.TileCentre(i);
        var half = ColouringPicture.Size / 2f;
        return Game.PictureArea!.PictureContainer!.LocalToScreen(new Vector2(x - half, y - half));
    }

    /// <summary>The screen point of the centre of palette swatch i.</summary>
    public Vector2 Swatch(int i)
    {
        var rect = Game.ColorList!.ColorListItems[i].RectT!;
        return rect.LocalToScreen(rect.Rect.Center);
    }

    public void Dispose()
    {
        // The host goes first, because closing it saves into the folder that world then removes.
        Host.Dispose();
        world.Dispose();
    }
}
