namespace Quorvel.Platform;

/// <summary>Whether the desktop asks applications for a light or a dark look.</summary>
public enum ColorSchemePreference
{
    /// <summary>The desktop does not say (or could not be asked).</summary>
    Unknown,

    /// <summary>A light look.</summary>
    Light,

    /// <summary>A dark look.</summary>
    Dark,
}
