namespace Quorvel.Platform;

/// <summary>Which way a stack places its children.</summary>
public enum StackDirection
{
    /// <summary>Left to right.</summary>
    Horizontal,

    /// <summary>Top to bottom.</summary>
    Vertical,
}
