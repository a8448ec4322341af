using Quorvel.Platform;

namespace Quorvel;

/// <summary>A queue through which any thread hands a call to the main loop; calls run on the next frame, in order.</summary>
public sealed class InvokeOnMainThread : Component
{
    private static readonly Lock LockObj = new();
    private static InvokeOnMainThread? instance;
    private List<Action<object?>> actions = [];
    private List<object?> args = [];

    /// <summary>Creates the queue's scene object, kept across scene changes, unless it exists already.</summary>
    public static void CreateInstance()
    {
        lock (LockObj)
        {
            if (instance != null)
            {
                return;
            }

            var o = new SceneObject("InvokeOnMainThread") { KeepOnSceneChange = true };
            instance = o.AddComponent<InvokeOnMainThread>();
            instance.Init();
            App.Scene.Add(o);
        }
    }

    /// <summary>Queues a call from any thread; the queue must have been created.</summary>
    public static void Action(Action<object?> action, object? arg)
    {
        lock (LockObj)
        {
            if (instance == null)
            {
                throw new InvalidOperationException("InvokeOnMainThread.CreateInstance has not been called.");
            }

            instance.QueueAction(action, arg);
        }
    }

    /// <summary>Empties both lists.</summary>
    public void Init()
    {
        lock (LockObj)
        {
            actions = [];
            args = [];
        }
    }

    /// <summary>Appends one call and its value.</summary>
    public void QueueAction(Action<object?> action, object? arg)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (LockObj)
        {
            actions.Add(action);
            args.Add(arg);
        }
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        // The lock is held for the whole drain and is re-entrant, so a call queued by an action runs in this drain.
        lock (LockObj)
        {
            while (actions.Count > 0)
            {
                actions[0](args[0]);
                actions.RemoveAt(0);
                args.RemoveAt(0);
            }
        }
    }

    /// <inheritdoc/>
    protected override void OnDestroyed()
    {
        lock (LockObj)
        {
            if (instance == this)
            {
                instance = null;
            }
        }
    }
}
