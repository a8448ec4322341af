using Quorvel.Platform;

namespace Quorvel;

/// <summary>A pool of reusable UI objects cloned from one template: objects are handed out and taken back, never thrown away.</summary>
/// <remarks>
/// The template must come from scene data, since cloning rebuilds it from that data. An object handed out or
/// returned to the parent it already has keeps its place among its siblings, so a container's child order stays the
/// order in which its objects were made.
/// </remarks>
public sealed class ObjectPool
{
    private readonly SceneObject objectTemplate;
    private readonly List<PoolObject> poolObjects = [];
    private readonly SceneObject? parent;
    private readonly PoolBehaviour poolBehaviour;

    /// <summary>Creates the pool and makes <paramref name="initialSize"/> objects at once, all waiting in the pool.</summary>
    public ObjectPool(SceneObject objectTemplate, int initialSize, SceneObject? parent, PoolBehaviour poolBehaviour)
    {
        ArgumentNullException.ThrowIfNull(objectTemplate);
        this.objectTemplate = objectTemplate;
        this.parent = parent;
        this.poolBehaviour = poolBehaviour;
        for (var i = 0; i < initialSize; i++)
        {
            CreateObject();
        }
    }

    /// <summary>How a pooled object is hidden.</summary>
    public enum PoolBehaviour
    {
        /// <summary>Deactivated while pooled.</summary>
        ToggleActive = 0,

        /// <summary>Kept active with opacity 0, not interactable and not blocking input.</summary>
        GroupOpacity = 1,
    }

    /// <summary>Every object the pool has made, in creation order, pooled or handed out.</summary>
    public IReadOnlyList<PoolObject> PoolObjects => poolObjects;

    /// <summary>Where pooled objects wait.</summary>
    public SceneObject? Parent => parent;

    /// <summary>A new inactive object of that name under <paramref name="containerParent"/>, to hold pooled objects out of sight and layout.</summary>
    public static SceneObject CreatePoolContainer(SceneObject containerParent, string name)
    {
        ArgumentNullException.ThrowIfNull(containerParent);
        var container = new SceneObject(name) { Active = false };
        container.AddComponent<UIRect>();
        container.SetParent(containerParent);
        return container;
    }

    /// <summary>Hands out the first pooled object, making one when none waits.</summary>
    public SceneObject GetObject()
    {
        var instantiated = false;
        return GetObject(ref instantiated);
    }

    /// <summary>Hands out the first pooled object, making one when none waits; <paramref name="instantiated"/> tells which.</summary>
    public SceneObject GetObject(ref bool instantiated)
    {
        instantiated = false;
        PoolObject? found = null;
        foreach (var p in poolObjects)
        {
            if (p.IsInPool)
            {
                found = p;
                break;
            }
        }

        if (found == null)
        {
            found = CreateObject();
            instantiated = true;
        }

        Show(found);
        found.IsInPool = false;
        return found.Object;
    }

    /// <summary>Hands out an object and moves it under <paramref name="newParent"/>.</summary>
    public SceneObject GetObject(SceneObject newParent)
    {
        var instantiated = false;
        return GetObject(newParent, ref instantiated);
    }

    /// <summary>Hands out an object, moves it under <paramref name="newParent"/>, and tells whether it was newly made.</summary>
    public SceneObject GetObject(SceneObject newParent, ref bool instantiated)
    {
        var o = GetObject(ref instantiated);
        MoveUnder(o, newParent);
        return o;
    }

    /// <summary>Hands out an object and returns its component T.</summary>
    public T? GetObject<T>() where T : class => GetObject().GetComponent<T>();

    /// <summary>Hands out an object and returns its component T; <paramref name="instantiated"/> tells whether it was newly made.</summary>
    public T? GetObject<T>(ref bool instantiated) where T : class => GetObject(ref instantiated).GetComponent<T>();

    /// <summary>Hands out an object under <paramref name="newParent"/> and returns its component T.</summary>
    public T? GetObject<T>(SceneObject newParent) where T : class => GetObject(newParent).GetComponent<T>();

    /// <summary>Hands out an object under <paramref name="newParent"/> and returns its component T, telling whether it was newly made.</summary>
    public T? GetObject<T>(SceneObject newParent, ref bool instantiated) where T : class => GetObject(newParent, ref instantiated).GetComponent<T>();

    /// <summary>Gives an object back to the pool that made it; an object no pool made is left alone with a warning.</summary>
    public void ReturnObjectToPool(SceneObject pooled)
    {
        ArgumentNullException.ThrowIfNull(pooled);
        var poolObject = pooled.GetComponent<PoolObject>();
        if (poolObject?.Pool == null)
        {
            Logger.LogWarning($"[ObjectPool] The object {pooled.Name} does not belong to any pool.");
            return;
        }

        poolObject.Pool.ReturnObjectToPool(poolObject);
    }

    /// <summary>Moves the object under this pool's parent, hides it and marks it pooled.</summary>
    public void ReturnObjectToPool(PoolObject poolObject)
    {
        ArgumentNullException.ThrowIfNull(poolObject);
        MoveUnder(poolObject.Object, parent);
        Hide(poolObject);
        poolObject.IsInPool = true;
    }

    /// <summary>Returns every object the pool made, in creation order.</summary>
    public void ReturnAllObjectsToPool()
    {
        foreach (var p in poolObjects.ToArray())
        {
            ReturnObjectToPool(p);
        }
    }

    /// <summary>Destroys every object the pool made and forgets them.</summary>
    public void DestroyAllObjects()
    {
        foreach (var p in poolObjects)
        {
            p.Object?.Destroy();
        }

        poolObjects.Clear();
    }

    private static void MoveUnder(SceneObject o, SceneObject? newParent)
    {
        if (o.Parent != newParent)
        {
            o.SetParent(newParent);
        }
    }

    private PoolObject CreateObject()
    {
        // Cloned detached and hidden first, so it goes live under the pool without being shown.
        var o = SceneLoader.Clone(objectTemplate);
        var poolObject = o.AddComponent<PoolObject>();
        poolObject.Pool = this;
        if (poolBehaviour == PoolBehaviour.GroupOpacity)
        {
            poolObject.Group = o.GetComponent<UIGroup>() ?? o.AddComponent<UIGroup>();
        }

        poolObjects.Add(poolObject);
        Hide(poolObject);
        poolObject.IsInPool = true;
        MoveUnder(o, parent);
        return poolObject;
    }

    private void Show(PoolObject p)
    {
        if (poolBehaviour == PoolBehaviour.GroupOpacity && p.Group != null)
        {
            p.Group.Opacity = 1f;
            p.Group.Interactable = true;
            p.Group.BlocksInput = true;
        }
        else
        {
            p.Object.Active = true;
        }
    }

    private void Hide(PoolObject p)
    {
        if (poolBehaviour == PoolBehaviour.GroupOpacity && p.Group != null)
        {
            p.Group.Opacity = 0f;
            p.Group.Interactable = false;
            p.Group.BlocksInput = false;
        }
        else
        {
            p.Object.Active = false;
        }
    }
}
