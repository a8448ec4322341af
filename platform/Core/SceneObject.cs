namespace Quorvel.Platform;

/// <summary>A named node of the scene tree with ordered children and components.</summary>
/// <remarks>
/// An object built outside the scene is not live: its components get no hooks until it is attached to a live
/// parent or added as a root with <see cref="Platform.Scene.Add"/>. That lets loaders set fields before
/// <see cref="Component.OnCreated"/> runs.
/// </remarks>
public sealed partial class SceneObject
{
    private readonly List<SceneObject> children = [];
    private readonly List<Component> components = [];
    private bool active = true;

    /// <summary>Creates a detached object.</summary>
    public SceneObject(string name = "object")
    {
        Name = name;
    }

    /// <summary>The object's name; paths in scene data are made of these.</summary>
    public string Name { get; set; }

    /// <summary>The parent, or none for a root or a detached object.</summary>
    public SceneObject? Parent { get; private set; }

    /// <summary>The children in drawing order.</summary>
    public IReadOnlyList<SceneObject> Children => children;

    /// <summary>The components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => components;

    /// <summary>The scene this object is live in, or none.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>Whether the object is part of a scene and receives hooks.</summary>
    public bool IsLive => Scene != null;

    /// <summary>Whether the object has been destroyed (or is to be, at the end of this frame).</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Whether the object survives a change of scene file.</summary>
    public bool KeepOnSceneChange { get; set; }

    /// <summary>The data the object was built from, kept so it can be cloned; none for objects made in code.</summary>
    internal object? Source { get; set; }

    /// <summary>The object's own active flag.</summary>
    public bool Active
    {
        get => active;
        set
        {
            if (active == value)
            {
                return;
            }

            active = value;
            RefreshSubtreeEnabledState();
        }
    }

    /// <summary>Whether this object and all its parents are active.</summary>
    public bool ActiveInHierarchy => active && (Parent == null || Parent.ActiveInHierarchy);

    /// <summary>The index of this object among its parent's children (or the scene's roots).</summary>
    public int SiblingIndex => Parent?.children.IndexOf(this) ?? Scene?.RootIndex(this) ?? 0;

    /// <summary>Adds a new component of type T; on a live object its hooks run at once.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a component instance; on a live object its hooks run at once.</summary>
    public Component AddComponent(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.Object != null && component.Object != this)
        {
            throw new InvalidOperationException("A component belongs to one object.");
        }

        component.Object = this;
        components.Add(component);
        ComponentsChanged();
        if (IsLive)
        {
            Scene!.CreateComponent(component);
        }

        return component;
    }

    /// <summary>The first component assignable to T, or none.</summary>
    public T? GetComponent<T>() where T : class
    {
        // Layout, drawing and input ask every object for these each frame: they come from the object's cache.
        if (typeof(T) == typeof(UIRect))
        {
            return System.Runtime.CompilerServices.Unsafe.As<T>(RectComponent);
        }

        if (typeof(T) == typeof(UIGroup))
        {
            return System.Runtime.CompilerServices.Unsafe.As<T>(GroupComponent);
        }

        if (typeof(T) == typeof(Graphic))
        {
            return System.Runtime.CompilerServices.Unsafe.As<T>(GraphicComponent);
        }

        if (typeof(T) == typeof(UIRoot))
        {
            return System.Runtime.CompilerServices.Unsafe.As<T>(RootComponent);
        }

        return FindComponent<T>();
    }

    private T? FindComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>The first component of the given type, or none.</summary>
    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Every component assignable to T in this object and its descendants, in tree order.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = true) where T : class
    {
        var found = new List<T>();
        CollectComponents(found, includeInactive);
        return found;
    }

    /// <summary>The first component assignable to T in this object or its descendants, in tree order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = true) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        foreach (var child in children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The first component assignable to T on this object or one of its parents.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c != null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>The child with that name, or a descendant when the name is a path such as "a/b/c".</summary>
    public SceneObject? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            SceneObject? next = null;
            foreach (var child in current.children)
            {
                if (child.Name == part && !child.IsDestroyed)
                {
                    next = child;
                    break;
                }
            }

            if (next == null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    /// <summary>Moves this object under a new parent (or to the roots of its scene when none).</summary>
    public void SetParent(SceneObject? parent, int index = -1)
    {
        if (parent == this || (parent != null && parent.IsDescendantOf(this)))
        {
            throw new InvalidOperationException("An object cannot be its own ancestor.");
        }

        var scene = Scene;
        var wasActive = ActiveInHierarchy;
        try
        {
            SetParentCore(parent, index, scene, wasActive);
        }
        finally
        {
            NotifyHierarchyChanged();
        }
    }

    private void NotifyHierarchyChanged()
    {
        UIRect.InvalidateSettledLayouts();
        for (var i = 0; i < components.Count; i++)
        {
            components[i].HierarchyChanged();
        }
    }

    private void SetParentCore(SceneObject? parent, int index, Scene? scene, bool wasActive)
    {
        if (Parent != null)
        {
            Parent.children.Remove(this);
        }
        else
        {
            scene?.RemoveRoot(this);
        }

        Parent = parent;
        if (parent != null)
        {
            if (index < 0 || index > parent.children.Count)
            {
                parent.children.Add(this);
            }
            else
            {
                parent.children.Insert(index, this);
            }

            if (parent.IsLive && !IsLive)
            {
                parent.Scene!.Attach(this);
                return;
            }
        }
        else
        {
            scene?.AddRootInternal(this, index);
        }

        if (IsLive && wasActive != ActiveInHierarchy)
        {
            RefreshSubtreeEnabledState();
        }
    }

    /// <summary>Moves this object to a position among its siblings.</summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent == null)
        {
            Scene?.MoveRoot(this, index);
            return;
        }

        Parent.children.Remove(this);
        Parent.children.Insert(Math.Clamp(index, 0, Parent.children.Count), this);
    }

    /// <summary>Moves this object to the end of its siblings, drawn above them.</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Destroys the object and its descendants at the end of the frame.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        if (Scene != null)
        {
            Scene.QueueDestroy(this);
        }
        else
        {
            DestroyNow();
        }
    }

    /// <summary>Whether this object lies below the given one.</summary>
    public bool IsDescendantOf(SceneObject ancestor)
    {
        for (var o = Parent; o != null; o = o.Parent)
        {
            if (o == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The object's path from its root, names joined by "/".</summary>
    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;

    /// <inheritdoc/>
    public override string ToString() => Path;

    internal void DestroyComponent(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        if (Scene != null)
        {
            Scene.QueueDestroy(component);
        }
        else
        {
            component.IsDestroyed = true;
            components.Remove(component);
        }
    }

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        UIRect.InvalidateSettledLayouts();
        foreach (var child in children)
        {
            child.MarkDestroyed();
        }
    }

    internal void DestroyNow()
    {
        MarkDestroyed();
        var wasLive = IsLive;
        if (wasLive)
        {
            RunDestroyHooks();
        }

        if (Parent != null)
        {
            Parent.children.Remove(this);
            Parent = null;
        }
        else
        {
            Scene?.RemoveRoot(this);
        }

        ClearScene();
    }

    internal void RemoveComponentNow(Component component)
    {
        if (!components.Remove(component))
        {
            return;
        }

        ComponentsChanged();

        if (component.Created)
        {
            if (component.EnabledHookRan)
            {
                component.EnabledHookRan = false;
                component.RunDisabled();
            }

            component.RunDestroyed();
        }
    }

    internal void RefreshEnabledState(Component component)
    {
        if (!IsLive || !component.Created)
        {
            return;
        }

        var shouldRun = component.Enabled && !component.IsDestroyed && ActiveInHierarchy;
        if (shouldRun && !component.EnabledHookRan)
        {
            component.EnabledHookRan = true;
            component.RunEnabled();
        }
        else if (!shouldRun && component.EnabledHookRan)
        {
            component.EnabledHookRan = false;
            component.RunDisabled();
        }
    }

    internal void RefreshSubtreeEnabledState()
    {
        if (!IsLive)
        {
            return;
        }

        // Over copies, as the hooks may add or remove components and children.
        ForEachOfCopy(components, this, static (self, c) => self.RefreshEnabledState(c));
        ForEachOfCopy(children, this, static (_, child) => child.RefreshSubtreeEnabledState());
    }

    // Runs the action over a pooled copy of the list, as whole subtrees switch often.
    private static void ForEachOfCopy<T>(List<T> items, SceneObject self, Action<SceneObject, T> action)
    {
        var count = items.Count;
        var copy = System.Buffers.ArrayPool<T>.Shared.Rent(count);
        items.CopyTo(copy);
        try
        {
            for (var i = 0; i < count; i++)
            {
                action(self, copy[i]);
            }
        }
        finally
        {
            Array.Clear(copy, 0, count);
            System.Buffers.ArrayPool<T>.Shared.Return(copy);
        }
    }

    internal void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        foreach (var child in children)
        {
            child.SetSceneRecursive(scene);
        }
    }

    internal void CollectComponentsForCreation(List<Component> into)
    {
        foreach (var c in components)
        {
            if (!c.Created && !c.IsDestroyed)
            {
                into.Add(c);
            }
        }

        foreach (var child in children)
        {
            child.CollectComponentsForCreation(into);
        }
    }

    internal void CollectUpdatable(List<Component> into)
    {
        if (!active || IsDestroyed)
        {
            return;
        }

        foreach (var c in components)
        {
            if (c.Updates && c.Enabled && c.Created && !c.IsDestroyed)
            {
                into.Add(c);
            }
        }

        foreach (var child in children)
        {
            child.CollectUpdatable(into);
        }
    }

    private void CollectComponents<T>(List<T> found, bool includeInactive) where T : class
    {
        if (!includeInactive && !active)
        {
            return;
        }

        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                found.Add(t);
            }
        }

        foreach (var child in children)
        {
            child.CollectComponents(found, includeInactive);
        }
    }

    private void RunDestroyHooks()
    {
        foreach (var child in children.ToArray())
        {
            child.RunDestroyHooks();
        }

        foreach (var c in components.ToArray())
        {
            c.IsDestroyed = true;
            if (!c.Created)
            {
                continue;
            }

            if (c.EnabledHookRan)
            {
                c.EnabledHookRan = false;
                c.RunDisabled();
            }

            c.RunDestroyed();
        }
    }

    private void ClearScene()
    {
        Scene = null;
        foreach (var child in children)
        {
            child.ClearScene();
        }
    }
}
