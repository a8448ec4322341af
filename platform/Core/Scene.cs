namespace Quorvel.Platform;

/// <summary>The live object tree: its roots, the per-frame component pass and deferred destruction.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = [];
    private readonly List<SceneObject> destroyQueue = [];
    private readonly List<Component> componentDestroyQueue = [];
    private readonly List<Component> updateBuffer = [];
    private readonly List<Component> creationBuffer = [];

    /// <summary>The root objects in order.</summary>
    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>Creates a live object, as a root or under a parent.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(name);
        if (parent != null)
        {
            o.SetParent(parent);
        }
        else
        {
            Add(o);
        }

        return o;
    }

    /// <summary>Adds a detached object as the last root, making it and its subtree live.</summary>
    public void Add(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (root.Parent != null)
        {
            throw new InvalidOperationException("Only a parentless object can be a root.");
        }

        if (root.Scene == this)
        {
            return;
        }

        roots.Add(root);
        Attach(root);
    }

    /// <summary>The root or path-named object ("Root/Child/Leaf"), or none.</summary>
    public SceneObject? Find(string path)
    {
        var slash = path.IndexOf('/', StringComparison.Ordinal);
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var r in roots)
        {
            if (r.Name == rootName && !r.IsDestroyed)
            {
                return slash < 0 ? r : r.Find(path[(slash + 1)..]);
            }
        }

        return null;
    }

    /// <summary>The first live component assignable to T in tree order, active or not.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var r in roots)
        {
            if (r.IsDestroyed)
            {
                continue;
            }

            var c = r.GetComponentInChildren<T>();
            if (c != null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Every live component assignable to T in tree order.</summary>
    public List<T> FindComponents<T>() where T : class
    {
        var all = new List<T>();
        foreach (var r in roots)
        {
            if (!r.IsDestroyed)
            {
                all.AddRange(r.GetComponentsInChildren<T>());
            }
        }

        return all;
    }

    /// <summary>Runs start hooks that are due and one update of every active, enabled component in tree order.</summary>
    public void UpdateComponents()
    {
        updateBuffer.Clear();
        foreach (var r in roots)
        {
            r.CollectUpdatable(updateBuffer);
        }

        foreach (var c in updateBuffer)
        {
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            if (!c.Started)
            {
                c.Started = true;
                c.RunStarted();
                if (!c.IsActiveAndEnabled)
                {
                    continue;
                }
            }

            c.RunUpdate();
        }

        updateBuffer.Clear();
    }

    /// <summary>Carries out the destructions requested during the frame.</summary>
    public void FlushDestroyed()
    {
        while (destroyQueue.Count > 0 || componentDestroyQueue.Count > 0)
        {
            var components = componentDestroyQueue.ToArray();
            componentDestroyQueue.Clear();
            foreach (var c in components)
            {
                c.Object?.RemoveComponentNow(c);
            }

            var objects = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var o in objects)
            {
                if (o.Scene == this)
                {
                    o.DestroyNow();
                }
            }
        }
    }

    /// <summary>Destroys every root now (used when a scene file is replaced or the host shuts down).</summary>
    public void DestroyAll(bool keepPersistent = false)
    {
        foreach (var r in roots.ToArray())
        {
            if (!keepPersistent || !r.KeepOnSceneChange)
            {
                r.Destroy();
            }
        }

        FlushDestroyed();
    }

    internal void QueueDestroy(SceneObject o)
    {
        o.MarkDestroyed();
        destroyQueue.Add(o);
    }

    internal void QueueDestroy(Component c)
    {
        c.IsDestroyed = true;
        componentDestroyQueue.Add(c);
    }

    internal void Attach(SceneObject o)
    {
        o.SetSceneRecursive(this);
        creationBuffer.Clear();
        o.CollectComponentsForCreation(creationBuffer);
        var batch = creationBuffer.ToArray();
        creationBuffer.Clear();

        // Every component of the subtree is created before any is enabled, so creation hooks can find siblings.
        foreach (var c in batch)
        {
            if (!c.Created && !c.IsDestroyed)
            {
                c.Created = true;
                c.RunCreated();
            }
        }

        o.RefreshSubtreeEnabledState();
    }

    internal void CreateComponent(Component c)
    {
        c.Created = true;
        c.RunCreated();
        c.Object.RefreshEnabledState(c);
    }

    internal int RootIndex(SceneObject o) => roots.IndexOf(o);

    internal void RemoveRoot(SceneObject o) => roots.Remove(o);

    internal void AddRootInternal(SceneObject o, int index)
    {
        if (index < 0 || index > roots.Count)
        {
            roots.Add(o);
        }
        else
        {
            roots.Insert(index, o);
        }
    }

    internal void MoveRoot(SceneObject o, int index)
    {
        roots.Remove(o);
        roots.Insert(Math.Clamp(index, 0, roots.Count), o);
    }
}
