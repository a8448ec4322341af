namespace Quorvel.Platform;

/// <summary>Runs one scene: owns the clock, resources, data folder and backends, and steps frames in a fixed order.</summary>
/// <remarks>
/// One frame, in this order and only here: the clock advances; resource requests from earlier frames finish;
/// input is polled and pointer events are delivered (<see cref="HandleInput"/>); components start and update in
/// tree order; routines resume; web results arrive and the other frame stages run; queued layout passes and
/// dirty meshes are rebuilt; destruction requested during the frame is carried out; the frame is drawn
/// (<see cref="Draw"/>); routines waiting for the end of the frame resume; audio advances.
/// A window backend passes its renderer, input, audio and display in <see cref="HostBackends"/>; what it leaves
/// out stays headless.
/// </remarks>
public abstract class Host : IDisposable
{
    private readonly List<Action> frameStages = [];
    private readonly DrawList frame = new();
    private bool disposed;
    private bool memoryLow;
    private ColorSchemePreference? colorScheme;
    private int checkedAtCollection = -1;

    /// <summary>Creates the host on the headless backends and makes it the running one.</summary>
    protected Host(HostOptions options)
        : this(options, new HostBackends())
    {
    }

    /// <summary>Creates the host on the given backends and makes it the running one.</summary>
    /// <exception cref="DataFolderException">The data folder cannot be created or is a file.</exception>
    protected Host(HostOptions options, HostBackends backends)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(backends);
        Renderer = backends.Renderer;
        Input = backends.Input;
        Audio = backends.Audio;
        Display = backends.Display;
        DataFolder.Prepare(options.DataPath);
        Clipboard = backends.Clipboard;
        DataPath = options.DataPath;
        Resources = new ResourceStore(options.ResourcesPath) { CurrentFrame = () => Clock.FrameCount };
        Routines = new RoutineScheduler(() => Clock.Time, () => Clock.FrameCount);
        App.Attach(this);
    }

    /// <summary>The live scene.</summary>
    public Scene Scene { get; } = new();

    /// <summary>The UI: roots, layout, pointer routing and draw lists.</summary>
    public UISystem UI { get; } = new();

    /// <summary>The running routines.</summary>
    public RoutineScheduler Routines { get; }

    /// <summary>Web requests whose results arrive on the main thread.</summary>
    public WebRequests Web { get; } = new();

    /// <summary>Draws each frame's draw list.</summary>
    public IRenderer Renderer { get; }

    /// <summary>Polled once per frame.</summary>
    public IInputSource Input { get; }

    /// <summary>Plays sounds.</summary>
    public IAudioBackend Audio { get; }

    /// <summary>The drawable surface.</summary>
    public IDisplay Display { get; }

    /// <summary>The clipboard's text.</summary>
    public IClipboard Clipboard { get; }

    /// <summary>This frame's input as polled.</summary>
    public InputSnapshot InputState { get; } = new();

    /// <summary>The frame clock.</summary>
    public FrameClock Clock { get; } = new();

    /// <summary>The named resources.</summary>
    public ResourceStore Resources { get; }

    /// <summary>The data folder.</summary>
    public string DataPath { get; }

    /// <summary>The colour the screen is cleared to before the UI draws.</summary>
    public Color ClearColor { get; set; } = Color.Black;

    /// <summary>The desktop's light or dark preference where the platform can tell.</summary>
    public ColorSchemePreference ColorScheme => ReadColorScheme();

    /// <summary>Whether a quit has been asked for.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Adds a stage that runs every frame after component updates and routines, in the order added.</summary>
    public void AddFrameStage(Action stage) => frameStages.Add(stage);

    /// <summary>Runs one frame of the given length.</summary>
    public void Step(float deltaTime)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        Clock.Advance(deltaTime);
        Resources.CompletePending();
        HandleInput();
        Scene.UpdateComponents();
        Routines.Step();
        Web.DeliverCompleted();
        foreach (var stage in frameStages)
        {
            stage();
        }

        UI.RunLayout();
        Scene.FlushDestroyed();
        Draw();
        Routines.EndOfFrame();
        Audio.Update(Clock.DeltaTime);
        CheckMemory();
    }

    /// <summary>Whether the window fills the whole screen (F11 switches it).</summary>
    public bool IsFullScreen { get; private set; }

    /// <summary>Switches between the window and full screen.</summary>
    public void ToggleFullScreen()
    {
        if (SetFullScreenCore(!IsFullScreen))
        {
            IsFullScreen = !IsFullScreen;
        }
    }

    /// <summary>Asks the host to end after the current frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Opens an http, https or file address with the system's default program; false when refused or failed.</summary>
    public bool OpenAddress(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeFile))
        {
            Log.Warning("[App] OpenAddress | Refused to open an address that is not http, https or file: " + address);
            return false;
        }

        return OpenAddressCore(uri);
    }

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

    /// <summary>Polls input and delivers pointer events to the UI.</summary>
    protected virtual void HandleInput()
    {
        InputState.Clear();
        Input.Poll(InputState);

        // Full screen is the window's business, above every screen and popup, as on any desktop program.
        if (InputState.WasKeyPressed(Key.F11))
        {
            ToggleFullScreen();
        }

        UI.DispatchInput(InputState);
    }

    /// <summary>Collects the UI's draw list and hands it to the renderer.</summary>
    protected virtual void Draw()
    {
        frame.Reset(Display.Width, Display.Height);
        frame.ClearColor = ClearColor;
        UI.BuildDrawList(frame);
        Renderer.BeginFrame(frame.Width, frame.Height, frame.ClearColor);
        foreach (ref readonly var c in frame.Commands)
        {
            Renderer.Draw(c);
        }

        Renderer.EndFrame();
    }

    /// <summary>Reads the desktop's preference (once; it may start a short-lived process).</summary>
    protected virtual ColorSchemePreference ReadColorScheme() => colorScheme ??= DesktopColorScheme.Read();

    /// <summary>Puts the window in or out of full screen; false when it could not. Without a window it only records the state.</summary>
    protected virtual bool SetFullScreenCore(bool fullScreen) => true;

    /// <summary>Starts the system's opener for a checked address, without a shell and with the address as one argument.</summary>
    protected virtual bool OpenAddressCore(Uri address) => AddressOpener.Open(address);

    /// <summary>Releases the host's resources.</summary>
    protected virtual void Dispose(bool disposing)
    {
        if (disposing)
        {
            Scene.DestroyAll();
            UI.ReleaseCaches();
            Web.Dispose();
            App.Detach(this);
        }
    }

    private void CheckMemory()
    {
        // The runtime measures memory load at each collection, so there is nothing new to read between them.
        var collections = GC.CollectionCount(0);
        if (collections == checkedAtCollection)
        {
            return;
        }

        checkedAtCollection = collections;
        var info = GC.GetGCMemoryInfo();
        ObserveMemoryLoad(info.HighMemoryLoadThresholdBytes > 0 && info.MemoryLoadBytes >= info.HighMemoryLoadThresholdBytes);
    }

    /// <summary>Takes one reading of the memory load; a low-memory notice goes out once per episode of high load.</summary>
    internal void ObserveMemoryLoad(bool high)
    {
        if (high && !memoryLow)
        {
            Log.Warning("[App] Memory load is high; asking the scene to free memory.");
            App.RaiseLowMemory();
        }

        memoryLow = high;
    }
}
