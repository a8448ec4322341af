namespace Quorvel.Platform;

/// <summary>A clipboard kept in memory, for the headless host and tests.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string stored = string.Empty;

    /// <inheritdoc/>
    public string GetText() => stored;

    /// <inheritdoc/>
    public bool SetText(string text)
    {
        stored = text ?? string.Empty;
        return true;
    }
}
