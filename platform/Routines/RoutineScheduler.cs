using System.Collections;

namespace Quorvel.Platform;

/// <summary>Runs the host's routines: after component updates each frame, and again for end-of-frame waits.</summary>
public sealed class RoutineScheduler
{
    private readonly List<Routine> routines = [];
    private readonly Func<double> now;
    private readonly Func<long> frame;

    internal RoutineScheduler(Func<double> now, Func<long> frame)
    {
        this.now = now;
        this.frame = frame;
    }

    /// <summary>Routines not yet finished.</summary>
    public int Count => routines.Count;

    /// <summary>Starts a routine: it runs at once up to its first wait.</summary>
    public Routine Start(IEnumerator body, Component? owner = null)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(owner, body) { StartFrame = frame() };
        r.Advance(now());
        if (r.IsRunning)
        {
            routines.Add(r);
        }

        return r;
    }

    /// <summary>Stops every routine started by the component.</summary>
    public void StopAll(Component owner)
    {
        foreach (var r in routines)
        {
            if (r.Owner == owner)
            {
                r.Stop();
            }
        }
    }

    /// <summary>Resumes the routines whose waits are over.</summary>
    internal void Step() => Run(endOfFrame: false);

    /// <summary>Resumes the routines waiting for the end of the frame.</summary>
    internal void EndOfFrame() => Run(endOfFrame: true);

    private void Run(bool endOfFrame)
    {
        var t = now();
        var currentFrame = frame();
        var count = routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = routines[i];
            if (!r.IsRunning)
            {
                continue;
            }

            if (r.OwnerGone)
            {
                r.Stop();
                continue;
            }

            // A routine started during this frame's updates first resumes on the next frame.
            if (!endOfFrame && r.StartFrame == currentFrame && r.ResumeAt == double.MinValue)
            {
                continue;
            }

            if (r.Ready(t, endOfFrame))
            {
                r.Advance(t);
            }
        }

        routines.RemoveAll(r => !r.IsRunning);
    }
}
