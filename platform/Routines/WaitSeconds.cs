namespace Quorvel.Platform;

/// <summary>Yielded by a routine to resume once the host clock has advanced by the given seconds.</summary>
public sealed class WaitSeconds(float seconds)
{
    /// <summary>The wait in seconds of host time.</summary>
    public float Seconds { get; } = seconds;
}
