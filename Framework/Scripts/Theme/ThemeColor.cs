using UIColor = Quorvel.Platform.Color;

namespace Quorvel;

/// <summary>One row of the theme's colour table: a light colour of the interface and its night counterpart for one use.</summary>
public sealed class ThemeColor
{
    /// <summary>The row's name, for people reading the table.</summary>
    public string Name { get; set; } = "";

    /// <summary>The colour as the scene files write it.</summary>
    public UIColor Light { get; set; } = UIColor.White;

    /// <summary>The colour shown in the night theme.</summary>
    public UIColor Night { get; set; } = UIColor.White;

    /// <summary>The use the row applies to; <see cref="ThemeUse.Any"/> covers the uses without a row of their own.</summary>
    public ThemeUse Use { get; set; } = ThemeUse.Any;
}
