namespace Quorvel.Platform;

/// <summary>A behaviour attached to one <see cref="SceneObject"/>; the scene calls its hooks.</summary>
/// <remarks>
/// Hook order: <see cref="OnCreated"/> once the object is live in the scene, <see cref="OnEnabled"/> whenever it
/// becomes active and enabled, <see cref="OnStarted"/> before its first update, <see cref="OnUpdate"/> each frame,
/// <see cref="OnDisabled"/>, and <see cref="OnDestroyed"/> at the end of the frame it was destroyed in.
/// </remarks>
public abstract class Component
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> UpdatesByType = new();

    private bool isDestroyed;

    private bool enabled = true;

    /// <summary>Creates the component and notes whether its type has a start or update hook to run.</summary>
    protected Component() => Updates = UpdatesByType.GetOrAdd(GetType(), static t => Overrides(t, nameof(OnStarted)) || Overrides(t, nameof(OnUpdate)));

    /// <summary>The object this component is attached to.</summary>
    public SceneObject Object { get; internal set; } = null!;

    internal bool Created { get; set; }

    internal bool Started { get; set; }

    /// <summary>Whether the type overrides <see cref="OnStarted"/> or <see cref="OnUpdate"/>; the scene's update passes over the rest.</summary>
    internal bool Updates { get; }

    internal bool EnabledHookRan { get; set; }

    internal bool IsDestroyed
    {
        get => isDestroyed;
        set
        {
            isDestroyed = value;
            Object?.ComponentsChanged();
        }
    }

    /// <summary>Whether the component takes part in updates; a disabled component keeps its state.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            Object?.RefreshEnabledState(this);
        }
    }

    /// <summary>Whether the component is enabled and its object is active in the live scene.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && Object is { IsLive: true, ActiveInHierarchy: true };

    /// <summary>The scene the component lives in, once its object is live.</summary>
    public Scene? Scene => Object?.Scene;

    /// <summary>Another component of the same object.</summary>
    public T? GetComponent<T>() where T : class => Object?.GetComponent<T>();

    /// <summary>Starts a routine owned by this component; it stops when the component is destroyed or its object deactivated.</summary>
    public Routine StartRoutine(System.Collections.IEnumerator routine) => App.Host.Routines.Start(routine, this);

    /// <summary>Stops a routine (none is ignored).</summary>
    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Stops every routine this component started.</summary>
    public void StopAllRoutines()
    {
        if (App.IsRunning)
        {
            App.Host.Routines.StopAll(this);
        }
    }

    /// <summary>Destroys this component at the end of the frame.</summary>
    public void Destroy() => Object.DestroyComponent(this);

    internal void RunCreated() => OnCreated();

    internal void RunEnabled() => OnEnabled();

    internal void RunStarted() => OnStarted();

    internal void RunUpdate() => OnUpdate();

    internal void RunDisabled() => OnDisabled();

    internal void RunDestroyed() => OnDestroyed();

    /// <summary>Runs when the object (or an ancestor) moved to another parent.</summary>
    internal virtual void HierarchyChanged()
    {
    }

    /// <summary>Runs once when the component becomes part of the live scene, after its fields are set.</summary>
    protected virtual void OnCreated()
    {
    }

    /// <summary>Runs whenever the component becomes active and enabled.</summary>
    protected virtual void OnEnabled()
    {
    }

    /// <summary>Runs before the component's first update.</summary>
    protected virtual void OnStarted()
    {
    }

    /// <summary>Runs once per frame while active and enabled.</summary>
    protected virtual void OnUpdate()
    {
    }

    /// <summary>Runs whenever the component stops being active and enabled.</summary>
    protected virtual void OnDisabled()
    {
    }

    /// <summary>Runs once when the component or its object is destroyed.</summary>
    protected virtual void OnDestroyed()
    {
    }

    private static bool Overrides(Type type, string hook) =>
        type.GetMethod(hook, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Component);
}
