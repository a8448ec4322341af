namespace Quorvel.Tessaline;

/// <summary>The state of one level load, as returned by each poll of its loader.</summary>
public enum LoadResult
{
    /// <summary>The resource request or the parse is still running.</summary>
    InProgress = 0,

    /// <summary>The load failed; the level's parsed data stays absent.</summary>
    Error = 1,

    /// <summary>The picture has been parsed and installed in its level.</summary>
    Complete = 2,
}
