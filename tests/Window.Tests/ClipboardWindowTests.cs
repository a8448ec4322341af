/*
 * Checks in a real window that text with a non-ASCII character survives the clipboard and that a
 * refused string leaves the earlier text in place.
 */
using Quorvel.Platform;

namespace Window.Tests;

public sealed class ClipboardWindowTests
{
    [WindowFact]
    public void TheWindowClipboardGivesBackTheTextPutOnItAndRefusesANul()
    {
        using var window = new WindowTestHost();
        var clipboard = window.Host.Clipboard;
        Assert.True(clipboard.SetText("Pictures/my cat é.png"));
        Assert.Equal("Pictures/my cat é.png", clipboard.GetText());
        Assert.False(clipboard.SetText("a\0b"));
        Assert.Equal("Pictures/my cat é.png", App.Clipboard.GetText());
    }
}
