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

    private readonly Stopwatch clock = Stopwatch.StartNew();
    private long frameStart;
    private long lastFrameStart;
    private double cpuMs;
    private bool paused;
    private bool wasFocused;
    private string? screenshotPath;

    /// <summary>Opens the window and, when asked, the audio device, and makes this the running host.</summary>
    public RaylibHost(HostOptions options, RaylibWindowOptions window)
        : base(options)
    {
        ArgumentNullException.ThrowIfNull(window);
        RaylibLog.Install();
        Rl.SetConfigFlags(ConfigFlags.ResizableWindow);
        Rl.InitWindow(System.Math.Max(1, window.Width), System.Math.Max(1, window.Height), window.Title);
        if (!Rl.IsWindowReady())
        {
            Dispose();
            throw new InvalidOperationException("The window could not be opened (is there a display?).");
        }

        WindowOpen = true;
        Rl.SetWindowMinSize(160, 160);

        // Escape is the back key, handled by the scene; it must not close the window by itself.
        Rl.SetExitKey(KeyboardKey.Null);
        Rl.SetTargetFPS(System.Math.Max(0, window.TargetFps));
        if (window.Audio)
        {
            Rl.InitAudioDevice();
            AudioReady = Rl.IsAudioDeviceReady();
            if (!AudioReady)
            {
                Log.Info("No audio device could be opened; the game runs silent.");
            }
        }

        wasFocused = Rl.IsWindowFocused();
    }

    /// <summary>Whether the audio device opened; without it every sound is silent.</summary>
    public bool AudioReady { get; }

    /// <summary>Whether the window is open (it closes when the host is disposed).</summary>
    public bool WindowOpen { get; private set; }

    /// <summary>The window's client width in pixels.</summary>
    public int ScreenWidth => Rl.GetScreenWidth();

    /// <summary>The window's client height in pixels.</summary>
    public int ScreenHeight => Rl.GetScreenHeight();

    /// <summary>Per-frame timings, when a report was asked for.</summary>
    public FrameReport? Report { get; set; }

    /// <summary>Runs frames until the window is closed, a quit is asked for, or the frame limit is reached.</summary>
    /// <param name="maxFrames">The number of frames to run; 0 runs until closed.</param>
    /// <param name="lastFrameScreenshot">Where to write the last frame as PNG when the loop stops, or none.</param>
    /// <returns>The number of frames run.</returns>
    public int Run(int maxFrames = 0, string? lastFrameScreenshot = null)
    {
        var frames = 0;
        lastFrameStart = clock.ElapsedTicks;
        while (!QuitRequested && !Rl.WindowShouldClose() && (maxFrames <= 0 || frames < maxFrames))
        {
            // The final frame of a limited run is known ahead; other ends (close, quit) use the frame drawn last.
            screenshotPath = maxFrames > 0 && frames == maxFrames - 1 ? lastFrameScreenshot : null;
            RunFrame();
            frames++;
        }

        // Stopped by a close or a quit: the screenshot shows one more frame of the final state.
        if (lastFrameScreenshot != null && (maxFrames <= 0 || frames < maxFrames))
        {
            screenshotPath = lastFrameScreenshot;
            RunFrame();
            frames++;
        }

        return frames;
    }

    /// <summary>Runs one frame with the real time since the previous one.</summary>
    public void RunFrame()
    {
        frameStart = clock.ElapsedTicks;
        var delta = (float)((frameStart - lastFrameStart) / (double)Stopwatch.Frequency);
        lastFrameStart = frameStart;
        Step(System.Math.Clamp(delta, 0f, MaxFrameTime));
        if (Report != null)
        {
            var frameMs = (clock.ElapsedTicks - frameStart) * 1000.0 / Stopwatch.Frequency;
            Report.Add(cpuMs, frameMs);
        }
    }

    /// <summary>Writes the frame being drawn next as PNG (taken before the buffers swap).</summary>
    public void CaptureNextFrame(string path) => screenshotPath = path;

    /// <inheritdoc/>
    protected override void HandleInput()
    {
        NoticePause();
    }

    /// <inheritdoc/>
    protected override void Draw()
    {
        Rl.BeginDrawing();
        Rl.ClearBackground(Raylib_cs.Color.Black);
        Rlgl.DrawRenderBatchActive();
        if (screenshotPath != null)
        {
            WriteScreenshot(screenshotPath);
            screenshotPath = null;
        }

        cpuMs = (clock.ElapsedTicks - frameStart) * 1000.0 / Stopwatch.Frequency;
        Rl.EndDrawing();
    }

    /// <inheritdoc/>
    protected override void Dispose(bool disposing)
    {
        // The scene goes first: its destruction hooks save and may still release GPU or audio resources.
        base.Dispose(disposing);
        if (AudioReady)
        {
            Rl.CloseAudioDevice();
        }

        if (WindowOpen)
        {
            Rl.CloseWindow();
            WindowOpen = false;
        }
    }

    private static void WriteScreenshot(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        var image = Rl.LoadImageFromScreen();
        try
        {
            if (!Rl.ExportImage(image, path))
            {
                Log.Error("The screenshot could not be written: " + path);
            }
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

    private void NoticePause()
    {
        var focused = Rl.IsWindowFocused();
        var minimised = Rl.IsWindowMinimized();

        // Only a change counts: a window that never had focus (no window manager) is not a paused game.
        var nowPaused = minimised || (wasFocused && !focused);
        if (focused)
        {
            wasFocused = true;
        }

        if (nowPaused != paused)
        {
            paused = nowPaused;
            App.RaisePaused(paused);
        }

    }
}
