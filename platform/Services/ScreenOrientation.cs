namespace Quorvel.Platform;

/// <summary>Which way the display is longer.</summary>
public enum ScreenOrientation
{
    /// <summary>Taller than wide (or square).</summary>
    Portrait,

    /// <summary>Wider than tall.</summary>
    Landscape,
}
