/*
 * Checks how right-button presses, drags and the Shift state reach components, and that they stay
 * apart from primary clicks. Each test places boxes, scripts mouse input with NextFrame between
 * the steps and runs enough host frames to play it out. A Recorder on a box logs the callbacks it
 * receives, and the tests compare that log with the expected sequence. One test hands a snapshot
 * straight to the UI system instead of using the script.
 */
using System.Numerics;
using Quorvel.Platform;

namespace Platform.Tests.UI;

/// <summary>The mouse's right button and the Shift key as the UI system routes them.</summary>
public sealed class SecondaryButtonTests : IDisposable
{
    private readonly UIFixture ui = new();

    public void Dispose() => ui.Dispose();

    [Fact]
    public void ARightDragReportsEveryMoveToTheListenerUnderItsPressAndNoPrimaryEvent()
    {
        // The boxes are centred at canvas x 240 and 840, so the drag begins on the left one and is
        // released over the right one.
        var left = ui.Box("left", size: new Vector2(200, 200), position: new Vector2(-300, 0));
        var right = ui.Box("right", size: new Vector2(200, 200), position: new Vector2(300, 0));
        var leftLog = left.Object.AddComponent<Recorder>();
        var rightLog = right.Object.AddComponent<Recorder>();
        ui.Host.Step();

        // A 2-pixel first move is reported too: a right drag has no threshold.
        var start = UIFixture.Screen(240, 960);
        ui.Input.Move(start).NextFrame().SecondaryDown(start).NextFrame().Move(start + new Vector2(2, 0)).NextFrame()
            .Move(UIFixture.Screen(840, 960)).NextFrame().SecondaryUp().NextFrame();
        ui.Host.StepFrames(6);

        Assert.Equal(["rdown", "rdrag", "rdrag", "rup"], leftLog.Calls);
        // Index 0 belongs to the press, so index 1 holds the first move, in screen pixels.
        Assert.Equal(new Vector2(2, 0), leftLog.Deltas[1]);
        // The whole drag belongs to the box under the press, so the box under the release hears
        // nothing.
        Assert.Empty(rightLog.Calls);
        Assert.False(ui.Host.UI.IsPointerDown(InputSnapshot.MouseId));
    }

    [Fact]
    public void ARightClickOnAButtonDoesNotPressIt()
    {
        var box = ui.Box("box", size: new Vector2(200, 200));
        var button = box.Object.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.Host.Step();
        var at = UIFixture.Screen(540, 960);
        ui.Input.Move(at).NextFrame().SecondaryDown(at).NextFrame().SecondaryUp().NextFrame();
        ui.Host.StepFrames(4);

        Assert.Equal(0, clicks);
        // The same spot then takes a primary click, which shows that the zero above did not come
        // from missing the button.
        ui.Input.Click(at).NextFrame();
        ui.Host.StepFrames(3);
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PointerEventsSayWhetherShiftWasHeld(bool shift)
    {
        var box = ui.Box("box", size: new Vector2(200, 200));
        var log = box.Object.AddComponent<Recorder>();
        ui.Host.Step();
        if (shift)
        {
            // Shift goes down a frame before the click, so both the press and the release happen
            // while it is held.
            ui.Input.Hold(Key.Shift).NextFrame();
        }

        ui.Input.Click(UIFixture.Screen(540, 960)).NextFrame();
        ui.Host.StepFrames(4);

        // This check also guards the next one, because Assert.All passes on an empty list.
        Assert.Equal(["down", "up"], log.Calls);
        Assert.All(log.Shifts, s => Assert.Equal(shift, s));
    }

    [Fact]
    public void TheMouseLeavingTheWindowWithTheRightButtonHeldEndsTheDrag()
    {
        var box = ui.Box("box", size: new Vector2(200, 200));
        var log = box.Object.AddComponent<Recorder>();
        ui.Host.Step();
        var at = UIFixture.Screen(540, 960);
        ui.Input.Move(at).NextFrame().SecondaryDown(at).NextFrame();
        ui.Host.StepFrames(3);

        // A backend lists no mouse once it has left the window.
        ui.Host.UI.DispatchInput(new InputSnapshot());
        Assert.Equal(["rdown", "rup"], log.Calls);
    }

    /// <summary>
    /// Listens to both buttons, so a primary event raised by a right drag would appear in the log
    /// as an extra "down" or "up".
    /// </summary>
    private sealed class Recorder : Component, ISecondaryDragListener, IPointerDownListener, IPointerUpListener
    {
        public List<string> Calls { get; } = [];

        public List<Vector2> Deltas { get; } = [];

        public List<bool> Shifts { get; } = [];

        public void OnSecondaryDown(PointerEvent e) => Add("rdown", e);

        public void OnSecondaryDrag(PointerEvent e) => Add("rdrag", e);

        public void OnSecondaryUp(PointerEvent e) => Add("rup", e);

        public void OnPointerDown(PointerEvent e) => Add("down", e);

        public void OnPointerUp(PointerEvent e) => Add("up", e);

        /// <summary>
        /// Adds to the three lists together, so the same index in Calls, Deltas and Shifts
        /// describes one event.
        /// </summary>
        private void Add(string what, PointerEvent e)
        {
            Calls.Add(what);
            Deltas.Add(e.Delta);
            Shifts.Add(e.Shift);
        }
    }
}
