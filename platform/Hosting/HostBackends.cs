namespace Quorvel.Platform;

/// <summary>The platform pieces a host runs on: drawing, input, sound, the clipboard and the display.</summary>
/// <remarks>Every piece defaults to its headless form, so a window backend replaces only what it has.</remarks>
public sealed class HostBackends
{
    /// <summary>Receives each frame's draw list and renders off-screen targets.</summary>
    public IRenderer Renderer { get; init; } = new RecordingRenderer();

    /// <summary>Polled once per frame for pointers, wheel and keys.</summary>
    public IInputSource Input { get; init; } = new ScriptedInput();

    /// <summary>Plays sounds (silent by default).</summary>
    public IAudioBackend Audio { get; init; } = new SilentAudioBackend();

    /// <summary>The clipboard's text (kept in memory by default).</summary>
    public IClipboard Clipboard { get; init; } = new MemoryClipboard();

    /// <summary>The drawable surface's size and density.</summary>
    public IDisplay Display { get; init; } = new HeadlessDisplay();
}
