using System.Diagnostics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Quorvel.Platform.Raylib;

/// <summary>Runs the scene in a resizable desktop window drawn and heard through Raylib.</summary>
/// <remarks>
/// The window closing ends <see cref="Run"/>; disposing the host then destroys the scene (so state is saved) before the
/// window and the audio device close. Minimising the window or losing focus raises <see cref="App.Paused"/>.
/// </remarks>
public sealed class RaylibHost : Host
{
    /// <summary>The longest frame the clock is told about, so a stall does not jump animations far ahead.</summary>
    public const float MaxFrameTime = 0.1f;

    private readonly RaylibRenderer renderer;
    private readonly RaylibAudio audio;
    private long frameStart;
    private long lastFrameStart;
    private readonly PauseTracker pause = new();

    /// <summary>Opens the window and, when asked, the audio device, and makes this the running host.</summary>
    /// <exception cref="InvalidOperationException">The window could not be opened (no display).</exception>
    /// <exception cref="DataFolderException">The data folder cannot be used; checked before the window opens.</exception>
    public RaylibHost(HostOptions options, RaylibWindowOptions window)
        : base(options, OpenWindow(options, window))
    {
        renderer = (RaylibRenderer)Renderer;
        audio = (RaylibAudio)Audio;
    }

    /// <summary>Whether the audio device opened; without it every sound is silent.</summary>
    public bool AudioReady => audio.IsAvailable;

    /// <summary>Whether the window is open (it closes when the host is disposed).</summary>
    public bool WindowOpen { get; private set; } = true;

    /// <summary>The window's renderer (draw calls and uploads are counted there).</summary>
    public RaylibRenderer WindowRenderer => renderer;

    /// <summary>Per-frame timings, when a report was asked for.</summary>
    public FrameReport? Report { get; set; }

    /// <summary>Resizes the window's client area; the layout follows on the next frame, as after a drag of its border.</summary>
    public void ResizeWindow(int width, int height) => Rl.SetWindowSize(System.Math.Max(1, width), System.Math.Max(1, height));

    /// <summary>Runs frames until the window is closed, a quit is asked for, or the frame limit is reached.</summary>
    /// <param name="maxFrames">The number of frames to run; 0 runs until closed.</param>
    /// <param name="lastFrameScreenshot">Where to write the last frame as PNG when the loop stops, or none.</param>
    /// <returns>The number of frames run.</returns>
    public int Run(int maxFrames = 0, string? lastFrameScreenshot = null)
    {
        var frames = 0;
        lastFrameStart = Stopwatch.GetTimestamp();
        while (!QuitRequested && !Rl.WindowShouldClose() && (maxFrames <= 0 || frames < maxFrames))
        {
            // The final frame of a limited run is known ahead; other ends (close, quit) get one more frame below.
            if (lastFrameScreenshot != null && maxFrames > 0 && frames == maxFrames - 1)
            {
                renderer.CaptureFrame(lastFrameScreenshot);
            }

            RunFrame();
            frames++;
        }

        if (lastFrameScreenshot != null && (maxFrames <= 0 || frames < maxFrames))
        {
            renderer.CaptureFrame(lastFrameScreenshot);
            RunFrame();
            frames++;
        }

        return frames;
    }

    /// <summary>Runs one frame with the real time since the previous one.</summary>
    public void RunFrame()
    {
        frameStart = Stopwatch.GetTimestamp();
        var collections = Report != null ? GC.CollectionCount(0) : 0;
        var frameDelta = System.Math.Clamp((float)((frameStart - lastFrameStart) / (double)Stopwatch.Frequency), 0f, MaxFrameTime);
        lastFrameStart = frameStart;
        renderer.FramesPresented = 0;
        Step(frameDelta);

        // A frame the scene did not draw is still presented: presenting is what polls the window's events.
        if (renderer.FramesPresented == 0)
        {
            renderer.BeginFrame(Display.Width, Display.Height, Color.Black);
            renderer.EndFrame();
        }

        if (Report != null)
        {
            Report.Add(renderer.LastCpuTicks > frameStart ? Ms(renderer.LastCpuTicks - frameStart) : Ms(Stopwatch.GetTimestamp() - frameStart), Ms(Stopwatch.GetTimestamp() - frameStart), GC.CollectionCount(0) - collections);
        }
    }

    /// <inheritdoc/>
    protected override bool SetFullScreenCore(bool fullScreen)
    {
        // Borderless full screen keeps the desktop's video mode, so switching is quick and the frame size is the screen's.
        if (Rl.IsWindowState(ConfigFlags.BorderlessWindowMode) != fullScreen)
        {
            Rl.ToggleBorderlessWindowed();
        }

        return Rl.IsWindowState(ConfigFlags.BorderlessWindowMode) == fullScreen;
    }

    /// <inheritdoc/>
    protected override void HandleInput()
    {
        NoticePause();
        base.HandleInput();
    }

    /// <inheritdoc/>
    protected override void Dispose(bool disposing)
    {
        // The scene goes first: its destruction hooks save and may still release GPU or audio resources.
        base.Dispose(disposing);
        if (!WindowOpen)
        {
            return;
        }

        var hadAudio = audio.IsAvailable;
        audio.Dispose();
        renderer.Dispose();
        if (hadAudio)
        {
            Rl.CloseAudioDevice();
        }

        Rl.CloseWindow();
        RaylibRenderer.ContextAlive = false;
        WindowOpen = false;
    }

    private static HostBackends OpenWindow(HostOptions options, RaylibWindowOptions window)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(window);
        DataFolder.Prepare(options.DataPath);

        // Raylib goes on into GL calls when the windowing system cannot be reached, which ends the process.
        if (!DisplayProbe.TryReach(out var reason))
        {
            throw new InvalidOperationException(reason);
        }

        RaylibLog.Install();
        Rl.SetConfigFlags(ConfigFlags.ResizableWindow);
        Rl.InitWindow(System.Math.Max(1, window.Width), System.Math.Max(1, window.Height), window.Title);
        if (!Rl.IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be opened (is there a display?).");
        }

        DisplayProbe.WindowOpened();

        Rl.SetWindowMinSize(160, 160);

        // Escape is the back key, handled by the scene; it must not close the window by itself.
        Rl.SetExitKey(KeyboardKey.Null);
        Rl.SetTargetFPS(System.Math.Max(0, window.TargetFps));
        var audioReady = false;
        if (window.Audio)
        {
            Rl.InitAudioDevice();
            audioReady = Rl.IsAudioDeviceReady();
            if (!audioReady)
            {
                Log.Info("No audio device could be opened; the game runs silent.");
            }
        }

        return new HostBackends
        {
            Renderer = new RaylibRenderer(),
            Input = window.Input ?? new RaylibInput(),
            Audio = new RaylibAudio(audioReady),
            Display = new RaylibDisplay(),
            Clipboard = new RaylibClipboard(),
        };
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private void NoticePause()
    {
        if (pause.Update(Rl.IsWindowFocused(), Rl.IsWindowMinimized()) is { } paused)
        {
            App.RaisePaused(paused);
        }
    }
}
