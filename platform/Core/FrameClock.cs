namespace Quorvel.Platform;

/// <summary>The host's clock: frame time and the time since start, advanced once per frame.</summary>
public sealed class FrameClock
{
    /// <summary>Seconds the current frame stands for.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds since the host started, at the start of this frame.</summary>
    public double Time { get; private set; }

    /// <summary>Frames started so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Starts a new frame lasting the given seconds (negative values count as zero).</summary>
    public void Advance(float seconds)
    {
        DeltaTime = MathF.Max(0f, seconds);
        Time += DeltaTime;
        FrameCount++;
    }
}
