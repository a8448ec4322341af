namespace Quorvel.Platform;

/// <summary>Yielded by a routine to resume after the current frame has been laid out and drawn.</summary>
public sealed class WaitEndOfFrame
{
    /// <summary>The shared instance.</summary>
    public static readonly WaitEndOfFrame Instance = new();
}
