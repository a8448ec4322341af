using System.Collections;

namespace Quorvel.Platform;

/// <summary>Runs the host's routines: after component updates each frame, and again for end-of-frame waits.</summary>
public sealed class RoutineScheduler
{
    private readonly List<Routine> routines = [];
    private readonly List<Routine> pendingThisFrame = [];
    private readonly Func<double> now;

    internal RoutineScheduler(Func<double> now)
    {
        this.now = now;
    }

    /// <summary>Routines not yet finished.</summary>
    public int Count => routines.Count;

    /// <summary>Starts a routine: it runs at once up to its first wait.</summary>
    public Routine Start(IEnumerator body, Component? owner = null)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(owner, body);

        // A routine yielding null at once resumes on the next frame, not later in this one.
        var t = now();
        r.Advance(t);
        if (r.IsRunning)
        {
            routines.Add(r);
            if (r.ResumeAt == double.MinValue)
            {
                pendingThisFrame.Add(r);
            }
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
    internal void EndOfFrame()
    {
        Run(endOfFrame: true);
        pendingThisFrame.Clear();
    }

    private void Run(bool endOfFrame)
    {
        var t = now();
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

            if (!endOfFrame && pendingThisFrame.Contains(r))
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
