using Tessaline.Tests.Support;

namespace Tessaline.Tests.Picture;

/// <summary>The picture of the colouring scene, "mosaic", as the generator that wrote Resources/Levels/mosaic*.</summary>
/// <remarks>
/// A 720 x 720 grid of nine 224-pixel tiles with 16-pixel gaps where the black background shows: two tiles of each
/// of four palette colours around a centre tile of no palette colour. Rewrite the shipped files after a change here
/// with <c>TESSALINE_WRITE_LEVELS=1 dotnet test tests/Tessaline.Tests --filter ColouringPicture</c>.
/// </remarks>
internal static class ColouringPicture
{
    public const string Id = "mosaic";

    public const int Size = 720;

    public const int Cell = 240;

    public const int Gap = 8;

    /// <summary>Colour index of each tile, row by row from the bottom; -1 is the centre tile of no palette colour.</summary>
    public static readonly int[] Tiles = [1, 2, 3, 3, -1, 0, 0, 1, 2];

    /// <summary>The palette: red, yellow, teal, violet.</summary>
    public static readonly (int R, int G, int B)[] Palette = [(214, 40, 40), (252, 191, 73), (42, 157, 143), (106, 76, 147)];

    public static byte[] Bytes()
    {
        var regions = new List<RegionRecord>();
        for (var i = 0; i < Tiles.Length; i++)
        {
            var x = (i % 3 * Cell) + Gap;
            var y = (i / 3 * Cell) + Gap;
            var side = Cell - (2 * Gap);

            // Sizes differ so that a hint has one smallest tile to go to.
            regions.Add(RegionRecord.Rectangle(Tiles[i], x, y, side, side, 120 + (10 * i)));
        }

        return LevelBytes.Level(Size, Size, Palette, [.. regions]);
    }

    /// <summary>The centre of tile i in picture pixels (y upward).</summary>
    public static (int X, int Y) TileCentre(int i) => ((i % 3 * Cell) + (Cell / 2), (i / 3 * Cell) + (Cell / 2));
}
