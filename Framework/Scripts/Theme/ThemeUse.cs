namespace Quorvel;

/// <summary>What a themed colour paints, which decides the night colour it gets.</summary>
public enum ThemeUse
{
    /// <summary>A row for every use that has no row of its own.</summary>
    Any,

    /// <summary>Grounds: panels, buttons, borders, shadows, tracks.</summary>
    Fill,

    /// <summary>Text and icons, which need contrast against the fill below them.</summary>
    Ink,

    /// <summary>A button's state tint, which multiplies its graphic's colour.</summary>
    Tint,
}
