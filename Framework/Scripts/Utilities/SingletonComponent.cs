using Quorvel.Platform;

namespace Quorvel;

/// <summary>The base of a scene manager with one registered instance of its concrete type T.</summary>
public abstract class SingletonComponent<T> : Component where T : SingletonComponent<T>
{
    private static T? instance;

    /// <summary>The registered instance; when none is registered the scene is searched for one first.</summary>
    public static T? Instance
    {
        get
        {
            if (instance == null && App.IsRunning)
            {
                instance = App.Scene.FindComponent<T>();
            }

            if (instance == null)
            {
                Logger.LogWarning($"[SingletonComponent] Returning null instance for component of type {typeof(T).FullName}.");
            }

            return instance;
        }
    }

    /// <summary>Whether an instance is registered.</summary>
    public static bool Exists() => instance != null;

    /// <summary>Registers this object's component of type T as the instance, unless another one already is.</summary>
    public bool SetInstance()
    {
        var own = Object.GetComponent<T>();
        if (instance != null && instance != own)
        {
            Logger.LogWarning("[SingletonComponent] Instance already set for type " + typeof(T).FullName);
            return false;
        }

        instance = own;
        return true;
    }

    /// <summary>Registers the instance; derived managers call this first in their own creation step.</summary>
    protected override void OnCreated() => SetInstance();

    /// <summary>Forgets the instance when it is destroyed, so a later scene can register a new one.</summary>
    protected override void OnDestroyed()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
