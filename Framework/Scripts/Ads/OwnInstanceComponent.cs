using Quorvel.Platform;

namespace Quorvel;

/// <summary>The base of a manager that keeps its own static instance: the first one becomes it and survives scene changes; a later one removes itself.</summary>
/// <remarks>Unlike <see cref="SingletonComponent{T}"/>, the instance is never searched for: none until one is created.</remarks>
public abstract class OwnInstanceComponent<T> : Component where T : OwnInstanceComponent<T>
{
    /// <summary>The single instance, or none.</summary>
    public static T? Instance { get; private set; }

    /// <summary>Whether this component is the instance.</summary>
    protected bool IsInstance => ReferenceEquals(Instance, this);

    /// <summary>Becomes the instance (then <see cref="OnBecameInstance"/> runs), or removes itself when there is one already.</summary>
    protected sealed override void OnCreated()
    {
        if (Instance != null && !IsInstance)
        {
            Destroy();
            return;
        }

        Instance = (T)this;
        Object.KeepOnSceneChange = true;
        OnBecameInstance();
    }

    /// <summary>Stops being the instance (after <see cref="OnInstanceDestroyed"/> runs).</summary>
    protected sealed override void OnDestroyed()
    {
        if (!IsInstance)
        {
            return;
        }

        OnInstanceDestroyed();
        Instance = null;
    }

    /// <summary>Runs once this component became the instance.</summary>
    protected virtual void OnBecameInstance()
    {
    }

    /// <summary>Runs when the instance is destroyed, before it stops being the instance.</summary>
    protected virtual void OnInstanceDestroyed()
    {
    }
}
