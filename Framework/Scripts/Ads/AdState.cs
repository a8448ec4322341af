namespace Quorvel;

/// <summary>Where one ad kind of a network handler is in its life cycle.</summary>
public enum AdState
{
    /// <summary>Nothing loaded or loading.</summary>
    None = 0,

    /// <summary>A load is under way.</summary>
    Loading = 1,

    /// <summary>An ad is ready to show.</summary>
    Loaded = 2,

    /// <summary>An ad is about to show.</summary>
    Showing = 3,

    /// <summary>An ad is on screen.</summary>
    Shown = 4,

    /// <summary>Held back by the network.</summary>
    Wait = 5,
}
