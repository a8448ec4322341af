namespace Quorvel;

/// <summary>The ids of the sounds the game's managers scene configures, for code that plays them.</summary>
public static class SoundIds
{
    /// <summary>A button or swatch tap.</summary>
    public const string Tap = "tap";

    /// <summary>A region filled with its colour.</summary>
    public const string RegionColored = "region-colored";

    /// <summary>A tap on a region of another colour.</summary>
    public const string WrongTap = "wrong-tap";

    /// <summary>Every region of the selected colour is filled.</summary>
    public const string ColorCompleted = "color-completed";

    /// <summary>The whole picture is finished.</summary>
    public const string LevelCompleted = "level-completed";

    /// <summary>A hint moved the view to a region.</summary>
    public const string HintUsed = "hint-used";

    /// <summary>Coins given or spent.</summary>
    public const string Coins = "coins";

    /// <summary>A popup opens.</summary>
    public const string PopupOpen = "popup-open";

    /// <summary>The music loop started with the managers.</summary>
    public const string Music = "music";
}
