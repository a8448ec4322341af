using Rl = Raylib_cs.Raylib;

namespace Quorvel.Platform.Raylib;

/// <summary>The window system's clipboard through the window's connection.</summary>
public sealed class RaylibClipboard : IClipboard
{
    /// <inheritdoc/>
    public string GetText()
    {
        try
        {
            return Rl.GetClipboardText_() ?? string.Empty;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // An owner that offers bytes which are not text leaves nothing to paste.
            Log.Warning("[Clipboard] GetText | The clipboard could not be read: " + e.Message);
            return string.Empty;
        }
    }

    /// <inheritdoc/>
    public bool SetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Contains('\0', StringComparison.Ordinal))
        {
            Log.Warning("[Clipboard] SetText | Text with a NUL character cannot go on the clipboard.");
            return false;
        }

        Rl.SetClipboardText(text);
        return true;
    }
}
