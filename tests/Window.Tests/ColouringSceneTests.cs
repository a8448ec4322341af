using System.Globalization;
using System.Text;
using Quorvel;
using Quorvel.Platform;
using Quorvel.Tessaline;

namespace Window.Tests;

/// <summary>The colouring scene in the real window: the mosaic is coloured to the end by scripted clicks.</summary>
/// <remarks>
/// The layout is that of Resources/Scenes/colouring.json in a 540 x 960 window (canvas scale 0.5): the 720-pixel
/// picture is enlarged to fill the 1000-unit width inside the view's padding, centred on screen (270, 370), and
/// palette swatch i is centred on (60 + 92i, 800).
/// </remarks>
public sealed class ColouringSceneTests : IDisposable
{
    // Window pixels per picture pixel: the fit scale (1000 / 720) at canvas scale 0.5.
    private const float PixelScale = 1000f / 720f * 0.5f;

    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    private static readonly int[] Tiles = MosaicPicture.Tiles;
    private static readonly Color32[] Palette = MosaicPicture.Palette;

    private readonly TempFolder folder = new("tessaline-colouring");

    public void Dispose() => folder.Dispose();

    [WindowFact]
    public void ClickingEveryRegionOfEveryColourShowsThePaletteColoursAndSavesThePictureCompleted()
    {
        var script = new StringBuilder("# colour 1 is selected when the picture opens\n");
        var frame = MosaicPicture.AppendColouring(script, 40, color => color > 0 ? SwatchOnScreen(color) : null, TileOnScreen);

        var input = Path.Combine(folder.Path, "input.txt");
        File.WriteAllText(input, script.ToString());
        var png = Path.Combine(folder.Path, "shot.png");
        var data = Path.Combine(folder.Path, "data");
        MosaicPicture.Install(data);

        var (code, output) = GameProcess.Run(
            Timeout, "--scene", "colouring", "--level", MosaicPicture.Id, "--size", "540x960", "--fps", "0", "--frames", (frame + 60).ToString(CultureInfo.InvariantCulture),
            "--input", input, "--screenshot", png, "--data-dir", data);

        Assert.True(code == 0, output);
        Assert.Contains("Picture \"" + MosaicPicture.Id + "\" is completed.", output);
        Assert.True(PngCodec.TryDecode(File.ReadAllBytes(png), out var w, out var h, out var pixels, out var error), error);
        for (var tile = 0; tile < Tiles.Length; tile++)
        {
            var (x, y) = TileOnScreen(tile, 40, -30);
            var seen = At(pixels, w, h, x, y);
            var expected = Tiles[tile] >= 0 ? Palette[Tiles[tile]] : Color32.White;
            Assert.True(Near(seen, expected), $"tile {tile} at ({x}, {y}) shows {seen}, expected {expected}");
        }

        // The gap between tiles shows the black background.
        Assert.True(Near(At(pixels, w, h, (int)MathF.Round(270 - (120 * PixelScale)), 370), Color32.Black), "the gap between tiles is not black");

        Assert.True(SavedProgress.Read(data, MosaicPicture.Id, out var completed, out var coloured), "the save file has no progress for the mosaic");
        Assert.True(completed);
        Assert.Equal(Tiles.Count(t => t >= 0), coloured);
    }

    [WindowFact]
    public void ARightDragAndAShiftDragFillOnlyTheCrossedTilesOfTheSelectedColour()
    {
        // Colour 1 (tiles 5 and 6) is selected. The right drag crosses tiles 6, 7 and 8; the Shift drag 3, 4 and 5.
        var (x6, y6) = TileOnScreen(6, 0, 0);
        var (x8, y8) = TileOnScreen(8, 0, 0);
        var (x3, y3) = TileOnScreen(3, 0, 0);
        var (x5, y5) = TileOnScreen(5, 0, 0);
        var script = string.Create(CultureInfo.InvariantCulture, $"""
            40 rdrag {x6} {y6} {x8} {y8} 8
            60 hold shift
            62 drag {x3} {y3} {x5} {y5} 8
            80 release shift
            """);
        var input = Path.Combine(folder.Path, "paint.txt");
        File.WriteAllText(input, script);
        var png = Path.Combine(folder.Path, "paint.png");
        var data = Path.Combine(folder.Path, "data");
        MosaicPicture.Install(data);

        var (code, output) = GameProcess.Run(
            Timeout, "--scene", "colouring", "--level", MosaicPicture.Id, "--size", "540x960", "--fps", "0", "--frames", "110",
            "--input", input, "--screenshot", png, "--data-dir", data);

        Assert.True(code == 0, output);
        Assert.True(PngCodec.TryDecode(File.ReadAllBytes(png), out var w, out var h, out var pixels, out var error), error);
        for (var tile = 0; tile < Tiles.Length; tile++)
        {
            var (x, y) = TileOnScreen(tile, 40, -30);
            var seen = At(pixels, w, h, x, y);
            var filled = tile is 5 or 6;
            Assert.True(Near(seen, Palette[0]) == filled, $"tile {tile} at ({x}, {y}) shows {seen}; filled: {filled}");
        }

        Assert.True(SavedProgress.Read(data, MosaicPicture.Id, out var completed, out var coloured), "the save file has no progress for the mosaic");
        Assert.False(completed);
        Assert.Equal(2, coloured);
    }

    // Centre of a tile (with an offset in picture pixels, y upward) in window pixels from the top-left.
    private static (int X, int Y) TileOnScreen(int tile, int dx, int dy)
    {
        var px = (tile % 3 * 240) + 120 + dx;
        var py = (tile / 3 * 240) + 120 + dy;
        return ((int)MathF.Round(270 + ((px - 360) * PixelScale)), (int)MathF.Round(370 - ((py - 360) * PixelScale)));
    }

    private static (int X, int Y) SwatchOnScreen(int i) => (60 + (92 * i), 800);

    private static Color32 At(Color32[] pixels, int width, int height, int x, int y) => WindowTestHost.At(pixels, width, height, x, y);

    private static bool Near(Color32 a, Color32 b) => WindowTestHost.Near(a, b, 6);
}
