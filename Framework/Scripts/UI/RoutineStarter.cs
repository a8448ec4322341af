using System.Collections;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>Runs a step-by-step routine on a temporary object "routine" that removes itself when the routine ends.</summary>
public sealed class RoutineStarter : Component
{
    /// <summary>Starts the routine on a new temporary object; the object is destroyed when the routine ends.</summary>
    public static Routine Start(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var holder = App.Scene.CreateObject("routine");
        var starter = holder.AddComponent<RoutineStarter>();
        return starter.StartRoutine(starter.RunThenRemove(routine));
    }

    private IEnumerator RunThenRemove(IEnumerator routine)
    {
        try
        {
            yield return routine;
        }
        finally
        {
            Object.Destroy();
        }
    }
}
