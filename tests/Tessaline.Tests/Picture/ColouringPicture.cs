using Quorvel.Tessaline;
using Tessaline.Tests.Support;

namespace Tessaline.Tests.Picture;

/// <summary>The picture of the colouring scene, as the generator that wrote Resources/Levels/mosaic*, and its install as a player's own picture.</summary>
/// <remarks>
/// No catalogue lists it: a test that plays it installs it first in its data folder as "my-mosaic". A 720 x 720 grid
/// of nine 224-pixel tiles with 16-pixel gaps where the black background shows: two tiles of each of four palette
/// colours around a centre tile of no palette colour. Rewrite the shipped files after a change here
/// with <c>TESSALINE_WRITE_LEVELS=1 dotnet test tests/Tessaline.Tests --filter ColouringPicture</c>.
/// </remarks>
internal static class ColouringPicture
{
    /// <summary>The picture's id in the game once installed.</summary>
    public const string Id = "my-mosaic";

    /// <summary>The name of its level files in Resources/Levels.</summary>
    public const string FileName = "mosaic";

    /// <summary>The name shown for it.</summary>
    public const string Name = "Mosaic";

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

    /// <summary>Stores the picture in a data folder as the game's import stores one of the player's own, replacing any list of them there.</summary>
    /// <remarks>Call it before the game starts on that folder, which reads the player's pictures once at start.</remarks>
    public static void Install(string dataPath)
    {
        var folder = Path.Combine(dataPath, MyPictures.Prefix);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, Id + ".txt"), Id + "\n" + ImportWorker.ResourcesPathOf(Id));
        File.Copy(Path.Combine(RepositoryPaths.Resources, "Levels", FileName + "_bytes.bytes"), Path.Combine(folder, Id + "_bytes.bytes"), true);
        var entry = new MyPictureEntry(Id, ImportDetail.Medium, "2026-12-24T22:00:00Z", Name);
        Assert.True(MyPicturesCatalogue.Write(Path.Combine(dataPath, MyPicturesCatalogue.FileName), [entry]), "the list of the player's pictures was not written");
    }
}
