using System.Globalization;
using System.Text;
using Quorvel.Platform;
using Quorvel.Tessaline;

namespace Window.Tests;

/// <summary>The mosaic picture of Resources/Levels: a 720-pixel 3 x 3 grid of tiles, its install as a player's own picture, and the clicks that colour it to the end.</summary>
internal static class MosaicPicture
{
    /// <summary>The picture's id in the game once installed; no catalogue lists it.</summary>
    public const string Id = "my-mosaic";

    /// <summary>Colour index of each tile, row by row from the bottom (-1: no palette colour).</summary>
    public static readonly int[] Tiles = [1, 2, 3, 3, -1, 0, 0, 1, 2];

    /// <summary>The palette.</summary>
    public static readonly Color32[] Palette = [new(214, 40, 40), new(252, 191, 73), new(42, 157, 143), new(106, 76, 147)];

    /// <summary>Stores the picture in a data folder as the game's import stores one of the player's own, before the game runs on it.</summary>
    public static void Install(string dataFolder)
    {
        var folder = Path.Combine(dataFolder, MyPictures.Prefix);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, Id + ".txt"), Id + "\n" + MyPictures.Prefix + "/" + Id);
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Resources", "Levels", "mosaic_bytes.bytes"), Path.Combine(folder, Id + "_bytes.bytes"), true);
        File.WriteAllText(
            Path.Combine(dataFolder, "my-pictures.json"),
            "{ \"pictures\": [ { \"id\": \"" + Id + "\", \"detail\": \"medium\", \"created\": \"2026-12-24T22:00:00Z\", \"name\": \"Mosaic\" } ] }\n");
    }

    /// <summary>Appends, from the given frame on, a click on each colour's swatch then on each of its tiles; the next free frame.</summary>
    /// <param name="script">The input script being written.</param>
    /// <param name="frame">The first frame to click on; four frames pass between clicks.</param>
    /// <param name="swatch">The screen point of a palette swatch, or none to leave the selection as it is.</param>
    /// <param name="tileOnScreen">The screen point of a tile with an offset in picture pixels.</param>
    public static int AppendColouring(StringBuilder script, int frame, Func<int, (int X, int Y)?> swatch, Func<int, int, int, (int X, int Y)> tileOnScreen)
    {
        ArgumentNullException.ThrowIfNull(script);
        for (var color = 0; color < Palette.Length; color++)
        {
            if (swatch(color) is var (sx, sy))
            {
                script.AppendLine(CultureInfo.InvariantCulture, $"{frame} click {sx} {sy}");
                frame += 4;
            }

            for (var tile = 0; tile < Tiles.Length; tile++)
            {
                if (Tiles[tile] == color)
                {
                    // Off the centre, which lies on the diagonal shared by the tile's two triangles.
                    var (x, y) = tileOnScreen(tile, 30, 50);
                    script.AppendLine(CultureInfo.InvariantCulture, $"{frame} click {x} {y}");
                    frame += 4;
                }
            }
        }

        return frame;
    }
}
