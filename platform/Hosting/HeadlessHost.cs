namespace Quorvel.Platform;

/// <summary>A host with no window and a stepped clock, for tests and tools.</summary>
/// <remarks>
/// Resource reads are waited for at the frame start, so a request always finishes on the next frame. Input comes
/// from <see cref="Script"/>, the display is <see cref="Screen"/> (540 x 960 unless changed) and every frame's
/// draw commands are kept in <see cref="LastFrame"/>; off-screen renders are rasterised in software.
/// Addresses are recorded in <see cref="OpenedAddresses"/>, never opened.
/// </remarks>
public sealed class HeadlessHost : Host
{
    /// <summary>The length of one frame by default: 1/60 s.</summary>
    public const float DefaultFrameTime = 1f / 60f;

    /// <summary>Creates a headless host and makes it the running one.</summary>
    public HeadlessHost(HostOptions options)
        : this(options, new ScriptedInput(), new HeadlessDisplay(), new RecordingRenderer())
    {
    }

    private HeadlessHost(HostOptions options, ScriptedInput script, HeadlessDisplay screen, RecordingRenderer recorder)
        : base(options, new HostBackends { Input = script, Display = screen, Renderer = recorder })
    {
        Resources.WaitForReads = true;
        Script = script;
        Screen = screen;
        Recorder = recorder;
    }

    /// <summary>The scripted input the host polls.</summary>
    public ScriptedInput Script { get; }

    /// <summary>The display; set its size to test resizing.</summary>
    public HeadlessDisplay Screen { get; }

    /// <summary>The renderer that records frames.</summary>
    public RecordingRenderer Recorder { get; }

    /// <summary>The draw commands of the last frame.</summary>
    public DrawList LastFrame => Recorder.LastFrame;

    /// <summary>The desktop preference this host reports (unknown unless a test sets it); the machine's own is never read.</summary>
    public ColorSchemePreference DesktopPreference { get; set; }

    /// <summary>Addresses the scene asked to open, in order.</summary>
    public List<string> OpenedAddresses { get; } = [];

    /// <summary>Runs one frame of the default length.</summary>
    public void Step() => Step(DefaultFrameTime);

    /// <summary>Runs the given number of frames.</summary>
    public void StepFrames(int frames, float deltaTime = DefaultFrameTime)
    {
        for (var i = 0; i < frames; i++)
        {
            Step(deltaTime);
        }
    }

    /// <summary>Runs frames until the condition holds (checked before each frame) or the frame limit is reached.</summary>
    /// <returns>Whether the condition held.</returns>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600, float deltaTime = DefaultFrameTime)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step(deltaTime);
        }

        return condition();
    }

    /// <summary>Runs frames until the condition holds, allowing background threads real time to progress.</summary>
    public bool StepUntil(Func<bool> condition, TimeSpan timeout, float deltaTime = DefaultFrameTime)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var deadline = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < deadline)
        {
            if (condition())
            {
                return true;
            }

            Step(deltaTime);
            Thread.Sleep(1);
        }

        return condition();
    }

    /// <inheritdoc/>
    protected override ColorSchemePreference ReadColorScheme() => DesktopPreference;

    /// <inheritdoc/>
    protected override bool OpenAddressCore(Uri address)
    {
        OpenedAddresses.Add(address.AbsoluteUri);
        return true;
    }
}
