using System.Numerics;

namespace Tessaline.Tests.Support;

/// <summary>The hand-made pictures shipped in Resources/Levels, as the generator that wrote them.</summary>
/// <remarks>
/// Rewrite the shipped files after changing a picture here with
/// <c>TESSALINE_WRITE_LEVELS=1 dotnet test tests/Tessaline.Tests --filter ShippedPictures</c>.
/// </remarks>
internal static class ShippedPictures
{
    /// <summary>Each picture's id and level bytes file.</summary>
    public static IEnumerable<(string Id, byte[] Bytes)> All()
    {
        yield return ("square", Square());
        yield return ("checker", Checker());
        yield return ("flag", Flag());
        yield return ("house", House());
    }

    /// <summary>The level file's text: the id, a line feed and the resources path, with no trailing line feed.</summary>
    public static string LevelFile(string id) => $"{id}\nLevels/{id}";

    // An 8 x 8 square cut along its diagonal into two colours.
    private static byte[] Square() => LevelBytes.Level(
        8, 8, [(230, 57, 70), (29, 53, 87)],
        new RegionRecord(0, 0, 0, 8, 8, 6, 2, 3, [new(0, 0), new(8, 0), new(8, 8)], [0, 1, 2]),
        new RegionRecord(1, 0, 0, 8, 8, 2, 6, 3, [new(0, 0), new(8, 8), new(0, 8)], [0, 1, 2]));

    // Four 8 x 8 squares in two alternating colours.
    private static byte[] Checker() => LevelBytes.Level(
        16, 16, [(255, 209, 102), (6, 214, 160)],
        RegionRecord.Rectangle(0, 0, 0, 8, 8, 4),
        RegionRecord.Rectangle(1, 8, 0, 8, 8, 4),
        RegionRecord.Rectangle(1, 0, 8, 8, 8, 4),
        RegionRecord.Rectangle(0, 8, 8, 8, 8, 4));

    // Three vertical stripes.
    private static byte[] Flag() => LevelBytes.Level(
        18, 12, [(0, 85, 164), (255, 255, 255), (239, 65, 53)],
        RegionRecord.Rectangle(0, 0, 0, 6, 12, 4),
        RegionRecord.Rectangle(1, 6, 0, 6, 12, 4),
        RegionRecord.Rectangle(2, 12, 0, 6, 12, 4));

    // A house: walls with a notch for the door, a roof, the door, and the sky around the roof in no palette colour.
    private static byte[] House()
    {
        Vector2[] walls = [new(0, 0), new(4, 0), new(4, 5), new(6, 5), new(6, 0), new(10, 0), new(10, 9), new(6, 9), new(4, 9), new(0, 9)];
        return LevelBytes.Level(
            16, 16, [(244, 162, 97), (231, 111, 81), (38, 70, 83)],
            new RegionRecord(0, 3, 0, 10, 9, 5, 4, 3, walls, [0, 1, 8, 0, 8, 9, 2, 3, 7, 2, 7, 8, 4, 5, 6, 4, 6, 7]),
            new RegionRecord(1, 2, 9, 12, 6, 8, 11, 3, [new(0, 0), new(12, 0), new(6, 6)], [0, 1, 2]),
            RegionRecord.Rectangle(2, 7, 0, 2, 5, 1),
            new RegionRecord(-1, 0, 9, 16, 7, 1, 14, 1, [new(0, 0), new(2, 0), new(8, 6), new(14, 0), new(16, 0), new(16, 7), new(0, 7)], [0, 1, 2, 0, 2, 6, 2, 5, 6, 2, 3, 5, 3, 4, 5]));
    }
}
