namespace Quorvel.Tessaline.Icons;

/// <summary>The icons the game ships: the resource name of each and the source drawing it is made from.</summary>
internal static class IconSet
{
    /// <summary>Pixels on each side of a shipped icon.</summary>
    public const int Size = 96;

    /// <summary>Every icon: its file name under Resources/Textures/Icons, its source SVG and whether its shape is filled.</summary>
    public static readonly IReadOnlyList<IconEntry> All =
    [
        new("back", "chevron-left"),
        new("close", "x"),
        new("settings", "settings"),
        new("hint", "lightbulb"),
        new("share", "share-2"),
        new("save", "download"),
        new("music", "music"),
        new("sound", "volume-2"),
        new("sound_off", "volume-x"),
        new("coins", "coins"),
        new("lock", "lock"),
        new("check", "check"),
        new("library", "layout-grid"),
        new("my_works", "palette"),
        new("play", "play", Filled: true),
        new("replay", "rotate-ccw"),
        new("delete", "trash-2"),
        new("restart", "refresh-cw"),
        new("star", "star", Filled: true),
        new("search", "search"),
        new("plus", "plus"),
        new("import", "image-plus"),
        new("image", "image"),
        new("night", "moon"),
    ];
}
