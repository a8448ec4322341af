using System.Collections;

namespace Quorvel.Platform;

/// <summary>A step-by-step procedure run by the host: each yield pauses it until the next frame or a wait ends.</summary>
/// <remarks>
/// Yield null (next frame), <see cref="WaitSeconds"/>, <see cref="WaitEndOfFrame"/>, <see cref="WaitUntil"/>,
/// a <see cref="ResourceRequest"/> (until done), another <see cref="Routine"/> (until it ends) or a nested
/// enumerator (run in place). A routine stops when its owner is destroyed or its object becomes inactive.
/// </remarks>
public sealed class Routine
{
    private readonly Stack<IEnumerator> stack = new();

    internal Routine(Component? owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    /// <summary>The component that started it, or none.</summary>
    public Component? Owner { get; }

    /// <summary>Whether it has neither finished nor been stopped.</summary>
    public bool IsRunning { get; private set; } = true;

    internal double ResumeAt { get; private set; }

    internal long StartFrame { get; init; }

    internal bool AtEndOfFrame { get; private set; }

    internal object? Waiting { get; private set; }

    /// <summary>Stops it; it will not resume.</summary>
    public void Stop()
    {
        IsRunning = false;
        stack.Clear();
        Waiting = null;
    }

    internal bool OwnerGone => Owner != null && (Owner.IsDestroyed || Owner.Object == null || Owner.Object.IsDestroyed
        || (Owner.Object.IsLive && !Owner.Object.ActiveInHierarchy));

    /// <summary>Whether its wait is over at this time (end-of-frame waits only at the end of the frame).</summary>
    internal bool Ready(double now, bool endOfFrame)
    {
        if (AtEndOfFrame)
        {
            return endOfFrame;
        }

        if (endOfFrame)
        {
            return false;
        }

        return Waiting switch
        {
            null => now + 1e-6 >= ResumeAt,
            WaitUntil w => w.Condition(),
            ResourceRequest r => r.IsDone,
            Routine r => !r.IsRunning,
            _ => true,
        };
    }

    /// <summary>Runs until the next yield that waits, or to the end.</summary>
    internal void Advance(double now)
    {
        AtEndOfFrame = false;
        Waiting = null;
        ResumeAt = 0;
        while (IsRunning && stack.Count > 0)
        {
            var top = stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error("[Routine] A routine failed and was stopped: " + e);
                Stop();
                return;
            }

            // A routine may stop itself from inside its own step (through a call that cancels it).
            if (!IsRunning)
            {
                return;
            }

            if (!more)
            {
                stack.Pop();
                continue;
            }

            switch (top.Current)
            {
                case null:
                    ResumeAt = double.MinValue;
                    return;
                case WaitSeconds w:
                    ResumeAt = now + w.Seconds;
                    return;
                case WaitEndOfFrame:
                    AtEndOfFrame = true;
                    return;
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                case WaitUntil or ResourceRequest or Routine:
                    Waiting = top.Current;
                    return;
                default:
                    ResumeAt = double.MinValue;
                    return;
            }
        }

        IsRunning = false;
    }
}
