namespace Quorvel.Platform;

/// <summary>The surface the scene is drawn on: its size and pixel density, read by the host every frame.</summary>
public interface IDisplay
{
    /// <summary>Drawable width in pixels.</summary>
    int Width { get; }

    /// <summary>Drawable height in pixels.</summary>
    int Height { get; }

    /// <summary>Dots per inch of the screen (96 when unknown).</summary>
    float Dpi { get; }
}
