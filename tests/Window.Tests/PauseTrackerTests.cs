/*
 * Feeds one PauseTracker a run of focus and minimise states, each step relying on what the last
 * one left; Update returns true on a pause, false on a resume and null when nothing changes.
 */
using Quorvel.Platform.Raylib;

namespace Window.Tests;

public sealed class PauseTrackerTests
{
    [Fact]
    public void FocusLossPausesOnlyAfterFocusWasHadAndMinimisingAlwaysPauses()
    {
        var tracker = new PauseTracker();

        // No window manager: the window never gets focus, and that is no pause.
        Assert.Null(tracker.Update(focused: false, minimised: false));
        Assert.Null(tracker.Update(focused: false, minimised: false));

        Assert.True(tracker.Update(focused: false, minimised: true));
        Assert.Null(tracker.Update(focused: false, minimised: true));
        Assert.False(tracker.Update(focused: false, minimised: false));

        // Nothing changes here, but focus has now been had, so the unfocused call that gave null
        // at the start gives true next.
        Assert.Null(tracker.Update(focused: true, minimised: false));
        Assert.True(tracker.Update(focused: false, minimised: false));
        Assert.True(tracker.Paused);
        Assert.False(tracker.Update(focused: true, minimised: false));
        Assert.False(tracker.Paused);
    }
}
