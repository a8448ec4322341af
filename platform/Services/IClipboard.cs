namespace Quorvel.Platform;

/// <summary>The system clipboard's text.</summary>
public interface IClipboard
{
    /// <summary>The clipboard's text, or empty when it holds none or cannot be read.</summary>
    string GetText();

    /// <summary>Puts text on the clipboard; false when it could not be written.</summary>
    bool SetText(string text);
}
