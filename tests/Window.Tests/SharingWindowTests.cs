using System.Globalization;
using System.Text;
using Quorvel.Platform;

namespace Window.Tests;

/// <summary>The start scene in the real window: the mosaic is finished by scripted clicks and saved to the Pictures folder.</summary>
/// <remarks>
/// The layout is that of Resources/Scenes/Screens/Game.json in a 540 x 960 window: the 720-pixel picture is fitted into
/// the view at 500 / 720 with its lower-left corner on screen (20, 662), palette swatch i is centred on (75 + 90i, 800),
/// and the completion panel's Save button on (232, 800).
/// </remarks>
public sealed class SharingWindowTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private static readonly int[] Tiles = MosaicPicture.Tiles;
    private static readonly Color32[] Palette = MosaicPicture.Palette;

    private readonly TempFolder folder = new("tessaline-sharing");

    public void Dispose() => folder.Dispose();

    [WindowFact]
    public void FinishingAPictureAndPressingSaveWritesItsPngIntoThePicturesFolderOfTheHome()
    {
        var script = new StringBuilder();
        var frame = MosaicPicture.AppendColouring(script, 40, color => (75 + (90 * color), 800), TileOnScreen);

        // The completion panel fades in over half a second before Save takes the click.
        frame += 40;
        script.AppendLine(CultureInfo.InvariantCulture, $"{frame} click 232 800");
        var input = Path.Combine(folder.Path, "input.txt");
        File.WriteAllText(input, script.ToString());

        // A home whose user-dirs.dirs names another Pictures folder, which does not exist yet.
        var home = Path.Combine(folder.Path, "home");
        var config = Path.Combine(folder.Path, "config");
        Directory.CreateDirectory(config);
        File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), "XDG_PICTURES_DIR=\"$HOME/Bilder\"\n");
        var environment = new Dictionary<string, string> { ["HOME"] = home, ["XDG_CONFIG_HOME"] = config };
        var data = Path.Combine(folder.Path, "data");
        MosaicPicture.Install(data);

        var (code, output) = GameProcess.Run(
            Timeout, environment, "--level", MosaicPicture.Id, "--size", "540x960", "--fps", "0", "--frames", (frame + 90).ToString(CultureInfo.InvariantCulture),
            "--input", input, "--data-dir", data);

        Assert.True(code == 0, output);
        var gallery = Path.Combine(home, "Bilder", "Tessaline");
        Assert.True(Directory.Exists(gallery), output);
        var file = Assert.Single(Directory.GetFiles(gallery));
        Assert.Matches(@"^Tessaline-\d{4}-\d{2}-\d{2}-\d{6}\.png$", Path.GetFileName(file));
        Assert.True(PngCodec.TryDecode(File.ReadAllBytes(file), out var width, out var height, out var pixels, out var error), error);
        Assert.Equal((720, 720), (width, height));
        for (var tile = 0; tile < Tiles.Length; tile++)
        {
            var expected = Tiles[tile] >= 0 ? Palette[Tiles[tile]] : Color32.White;
            var seen = pixels[((((tile / 3) * 240) + 120) * width) + ((tile % 3) * 240) + 120];
            Assert.True(WindowTestHost.Near(seen, expected, 2), $"tile {tile} shows {seen}, expected {expected}");
        }

        // The black background shows in the gap between tiles.
        Assert.Equal(Color32.Black, pixels[(360 * width) + 240]);
    }

    private static (int X, int Y) TileOnScreen(int tile, int dx, int dy)
    {
        const double Scale = 500.0 / 720.0;
        var px = (tile % 3 * 240) + 120 + dx;
        var py = (tile / 3 * 240) + 120 + dy;
        return ((int)System.Math.Round(20 + (px * Scale)), (int)System.Math.Round(662 - (py * Scale)));
    }
}
