namespace Quorvel.Platform.Raylib;

/// <summary>Turns the window's focus and minimised state, read each frame, into pause and resume notices.</summary>
/// <remarks>
/// A window that never had focus (no window manager, as under a virtual screen) is not a game sent to the background,
/// so losing focus pauses only after focus was once had; minimising always pauses.
/// </remarks>
public sealed class PauseTracker
{
    private bool hadFocus;

    /// <summary>Whether the game is paused now.</summary>
    public bool Paused { get; private set; }

    /// <summary>Takes this frame's state; returns the new paused state when it changed, otherwise none.</summary>
    public bool? Update(bool focused, bool minimised)
    {
        hadFocus |= focused;
        var paused = minimised || (hadFocus && !focused);
        if (paused == Paused)
        {
            return null;
        }

        Paused = paused;
        return paused;
    }
}
