namespace Quorvel.Platform.Raylib;

/// <summary>How the Raylib host opens its window.</summary>
public sealed class RaylibWindowOptions
{
    /// <summary>The default window width in pixels (portrait).</summary>
    public const int DefaultWidth = 540;

    /// <summary>The default window height in pixels (portrait).</summary>
    public const int DefaultHeight = 960;

    /// <summary>The window width in pixels.</summary>
    public int Width { get; set; } = DefaultWidth;

    /// <summary>The window height in pixels.</summary>
    public int Height { get; set; } = DefaultHeight;

    /// <summary>The window title.</summary>
    public string Title { get; set; } = "Tessaline";

    /// <summary>The frame rate the loop waits for; 0 runs as fast as the machine allows.</summary>
    public int TargetFps { get; set; } = 60;

    /// <summary>Whether to open the audio device (a missing device only makes the game silent).</summary>
    public bool Audio { get; set; } = true;

    /// <summary>Where input comes from instead of the window (a script for tests and demos), or none for the window's own.</summary>
    public IInputSource? Input { get; set; }
}
