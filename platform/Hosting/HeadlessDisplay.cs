namespace Quorvel.Platform;

/// <summary>A display of set size for headless runs; tests resize it to check the layout.</summary>
public sealed class HeadlessDisplay : IDisplay
{
    /// <inheritdoc/>
    public int Width { get; set; } = 540;

    /// <inheritdoc/>
    public int Height { get; set; } = 960;

    /// <inheritdoc/>
    public float Dpi { get; set; } = 96f;
}
