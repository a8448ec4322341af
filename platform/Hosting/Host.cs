namespace Quorvel.Platform;

/// <summary>Runs one scene: owns the clock, resources and data folder, and steps frames in a fixed order.</summary>
/// <remarks>
/// One frame: the clock advances; resource requests from earlier frames finish; queued input is handled; components
/// start and update in tree order; per-frame hooks of later stages run; destruction requested during the frame is
/// carried out; the backend draws.
/// </remarks>
public abstract class Host : IDisposable
{
    private readonly List<Action> frameStages = [];
    private bool disposed;

    /// <summary>Creates the host on the headless backends and makes it the running one.</summary>
    protected Host(HostOptions options)
        : this(options, new HostBackends())
    {
    }

    /// <summary>Creates the host on the given backends and makes it the running one.</summary>
    protected Host(HostOptions options, HostBackends backends)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(backends);
        Renderer = backends.Renderer;
        Input = backends.Input;
        Audio = backends.Audio;
        Display = backends.Display;
        DataPath = options.DataPath;
        Directory.CreateDirectory(DataPath);
        Resources = new ResourceStore(options.ResourcesPath) { CurrentFrame = () => Clock.FrameCount };
        App.Attach(this);
    }

    /// <summary>The live scene.</summary>
    public Scene Scene { get; } = new();

    /// <summary>Draws each frame's draw list.</summary>
    public IRenderer Renderer { get; }

    /// <summary>Polled once per frame.</summary>
    public IInputSource Input { get; }

    /// <summary>Plays sounds.</summary>
    public IAudioBackend Audio { get; }

    /// <summary>The drawable surface.</summary>
    public IDisplay Display { get; }

    /// <summary>The frame clock.</summary>
    public FrameClock Clock { get; } = new();

    /// <summary>The named resources.</summary>
    public ResourceStore Resources { get; }

    /// <summary>The data folder.</summary>
    public string DataPath { get; }

    /// <summary>Whether a quit has been asked for.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Adds a stage that runs every frame after component updates, in the order added.</summary>
    public void AddFrameStage(Action stage) => frameStages.Add(stage);

    /// <summary>Runs one frame of the given length.</summary>
    public void Step(float deltaTime)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        Clock.Advance(deltaTime);
        Resources.CompletePending();
        HandleInput();
        Scene.UpdateComponents();
        foreach (var stage in frameStages)
        {
            stage();
        }

        Scene.FlushDestroyed();
        Draw();
    }

    /// <summary>Asks the host to end after the current frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Destroys the scene (running every destruction hook, so state is saved) and stops the host.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Hands queued input to the scene; the headless host has none of its own.</summary>
    protected virtual void HandleInput()
    {
    }

    /// <summary>Draws the frame; the headless host draws nothing.</summary>
    protected virtual void Draw()
    {
    }

    /// <summary>Releases the host's resources.</summary>
    protected virtual void Dispose(bool disposing)
    {
        if (disposing)
        {
            Scene.DestroyAll();
            App.Detach(this);
        }
    }
}
