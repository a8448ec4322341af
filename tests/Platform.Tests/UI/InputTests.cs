/*
 * Checks how pointer input becomes events: which graphic is hit, which listener receives the
 * event, and when a press ends as a click or as a drag. Tests queue input on ui.Input, where
 * NextFrame starts the next frame's batch, and then step the host often enough to use it up.
 * Recorder implements the pointer and drag interfaces and notes the calls in order, so the
 * expected lists state the whole event sequence. Objects are stepped once before input is queued
 * so that they have been laid out. One test passes snapshots straight to DispatchInput instead.
 */
using System.Numerics;
using Quorvel.Platform;

namespace Platform.Tests.UI;

public sealed class InputTests : IDisposable
{
    private readonly UIFixture ui = new();

    public void Dispose() => ui.Dispose();

    [Fact]
    public void EventsGoToTheTopMostGraphicAndBubbleToTheNearestListener()
    {
        var panel = ui.Box("panel", size: new Vector2(400, 400));
        var panelLog = panel.Object.AddComponent<Recorder>();
        var under = ui.Box("under", panel.Object, size: new Vector2(200, 200));
        var over = ui.Box("over", panel.Object, size: new Vector2(200, 200));
        var overLog = over.Object.AddComponent<Recorder>();
        ui.Host.Step();

        // The later sibling draws on top and takes the press.
        ui.Input.Click(UIFixture.Screen(540, 960));
        ui.Host.StepFrames(3);
        Assert.Equal(["down", "prepare", "up", "click"], overLog.Calls);
        // Delivery ends at the nearest listener: the panel is a parent of the hit graphic, yet it
        // hears nothing while the child has a Recorder.
        Assert.Empty(panelLog.Calls);

        // Without a listener of its own, the hit graphic passes the event up to its parent.
        overLog.Destroy();
        under.Object.SetAsLastSibling();
        ui.Host.Step();
        ui.Input.Click(UIFixture.Screen(540, 960));
        ui.Host.StepFrames(3);
        Assert.Equal(["down", "prepare", "up", "click"], panelLog.Calls);
        // The event still names the graphic that was hit. Here that is a child of the panel,
        // although the panel's listener received the call.
        Assert.Equal(panel.Object, panelLog.Hits[0]?.Parent);
    }

    [Theory]
    [InlineData(3f, false)]
    [InlineData(10f, false)]
    [InlineData(10.5f, true)]
    [InlineData(40f, true)]
    public void APressBecomesADragOnlyPastTheThreshold(float distance, bool drags)
    {
        var box = ui.Box("box", size: new Vector2(600, 600));
        var log = box.Object.AddComponent<Recorder>();
        ui.Host.Step();
        var start = UIFixture.Screen(540, 960);
        // The distance is added after the conversion to screen coordinates, so the threshold is
        // measured on screen. Exactly 10 remains a click and 10.5 drags, so the limit itself does
        // not count as past it.
        ui.Input.Drag(start, start + new Vector2(distance, 0), steps: 1);
        ui.Host.StepFrames(4);
        if (drags)
        {
            // With one movement step, the start and the first drag arrive together. A press that
            // became a drag gives "end" and no "click".
            Assert.Equal(["down", "prepare", "begin", "drag", "up", "end"], log.Calls);
        }
        else
        {
            Assert.Equal(["down", "prepare", "up", "click"], log.Calls);
        }
    }

    [Fact]
    public void ADragStaysWithTheListenerThatAcceptedItsStart()
    {
        var left = ui.Box("left", size: new Vector2(200, 200), position: new Vector2(-300, 0));
        var right = ui.Box("right", size: new Vector2(200, 200), position: new Vector2(300, 0));
        var leftLog = left.Object.AddComponent<Recorder>();
        var rightLog = right.Object.AddComponent<Recorder>();
        ui.Host.Step();
        // The 600 units are split into four moves of 150, so the first is already past the
        // threshold and brings both "begin" and the first of four "drag" calls.
        ui.Input.Drag(UIFixture.Screen(240, 960), UIFixture.Screen(840, 960), steps: 4);
        ui.Host.StepFrames(7);
        Assert.Equal(["down", "prepare", "begin", "drag", "drag", "drag", "drag", "up", "end"], leftLog.Calls);
        // The pointer is released over the right box, but the up and end events still go to the
        // left one, where the press began.
        Assert.Empty(rightLog.Calls);
    }

    [Fact]
    public void TwoTouchPointsAreTrackedSeparately()
    {
        var box = ui.Box("box", size: new Vector2(1000, 1000));
        var log = box.Object.AddComponent<Recorder>();
        ui.Host.Step();
        var a = UIFixture.Screen(300, 960);
        var b = UIFixture.Screen(700, 960);
        ui.Input.Down(a, id: 1).NextFrame()
            .Down(b, id: 2).NextFrame()
            .Move(b + new Vector2(30, 0), id: 2).NextFrame()
            .Up(id: 1).NextFrame()
            .Up(id: 2);
        ui.Host.StepFrames(6);
        // Point 2 moves 30 and drags, while point 1 stays put and still clicks in the middle of
        // that drag. Threshold, press and click are thus kept per pointer id.
        Assert.Equal(
            ["down:1", "prepare:1", "down:2", "prepare:2", "begin:2", "drag:2", "up:1", "click:1", "up:2", "end:2"],
            log.Tagged);
    }

    [Theory]
    [InlineData(PointerKind.Touch, 1, "down:1 prepare:1 up:1 click:1")]
    [InlineData(PointerKind.Mouse, InputSnapshot.MouseId, "down:0 prepare:0 up:0")]
    public void ATouchPointThatVanishesWasLiftedAndClicksButAMouseThatVanishesDoesNot(PointerKind kind, int id, string expected)
    {
        var box = ui.Box("box", size: new Vector2(400, 400));
        var log = box.Object.AddComponent<Recorder>();
        ui.Host.Step();

        // A real touch screen reports a lifted finger by no longer listing it; a mouse vanishes when it leaves the window.
        var snapshot = new InputSnapshot();
        snapshot.SetPointer(new PointerState(id, UIFixture.Screen(540, 960), true, kind));
        ui.Host.UI.DispatchInput(snapshot);
        // Clearing removes the pointer from the snapshot without reporting a release, so the
        // second dispatch finds it missing. Both kinds then get an "up", which ends the press; the
        // click is what differs.
        snapshot.Clear();
        ui.Host.UI.DispatchInput(snapshot);

        Assert.Equal(expected, string.Join(' ', log.Tagged));
    }

    [Fact]
    public void GroupsThatDoNotBlockInputLetPointersThroughAndNonInteractableButtonsDoNotClick()
    {
        var back = ui.Box("back", size: new Vector2(400, 400));
        var backButton = back.Object.AddComponent<Button>();
        var clicks = 0;
        backButton.OnClick.AddListener(() => clicks++);
        var cover = ui.Box("cover", size: new Vector2(400, 400));
        var coverGroup = cover.Object.AddComponent<UIGroup>();
        ui.Host.Step();

        ui.Input.Click(UIFixture.Screen(540, 960));
        ui.Host.StepFrames(3);
        // The cover has no click listener, but it is on top and blocks input. Events bubble to
        // parents and not to siblings behind, so the button gets nothing.
        Assert.Equal(0, clicks);

        coverGroup.BlocksInput = false;
        ui.Input.Click(UIFixture.Screen(540, 960));
        ui.Host.StepFrames(3);
        Assert.Equal(1, clicks);

        back.Object.AddComponent<UIGroup>().Interactable = false;
        ui.Input.Click(UIFixture.Screen(540, 960));
        ui.Host.StepFrames(3);
        // The count stays at 1 because the group makes the button inside it non-interactable, even
        // though the pointer now reaches it.
        Assert.Equal(1, clicks);

        // The disabled look eases in over the button's fade.
        ui.Host.StepFrames(5);
        Assert.Equal(backButton.DisabledColor, back.Color);
    }

    [Fact]
    public void ButtonShowsHoverAndPressedLooksAndCallsItsSceneBinding()
    {
        var img = ui.Box("b", size: new Vector2(200, 200));
        var button = img.Object.AddComponent<Button>();
        var target = ui.Rect("target");
        var counter = target.Object.AddComponent<ClickCounter>();
        button.ClickTarget = target.Object;
        // The method is looked up by name on the target object. Using nameof keeps the binding
        // right if Count is renamed.
        button.ClickMethod = nameof(ClickCounter.Count);
        ui.Host.Step();

        // A colour given to the graphic after the button started is what the looks tint.
        var red = new Color(1, 0, 0);
        img.Color = red;
        // Without a fade, each look is complete after the single step that follows it.
        button.FadeDuration = 0f;
        var p = UIFixture.Screen(540, 960);
        ui.Input.Move(p);
        ui.Host.Step();
        Assert.Equal(red * button.HoverColor, img.Color);
        ui.Input.Down(p);
        ui.Host.Step();
        Assert.Equal(red * button.PressedColor, img.Color);
        // The release happens while the pointer is still over the button, which makes the click
        // count; the move away comes a frame later and brings back the plain red.
        ui.Input.Up().NextFrame().Move(new Vector2(5, 5));
        ui.Host.StepFrames(2);
        Assert.Equal(red, img.Color);
        Assert.Equal(1, counter.Clicks);
    }

    [Fact]
    public void HandlersMayDestroyAndAddObjectsDuringDelivery()
    {
        var box = ui.Box("box", size: new Vector2(400, 400));
        var button = box.Object.AddComponent<Button>();
        button.OnClick.AddListener(() =>
        {
            // The button destroys its own object in the middle of its click and adds another to
            // the tree, so delivery has to cope with a tree that changes under it.
            box.Object.Destroy();
            ui.Box("fresh", size: new Vector2(400, 400));
        });
        ui.Host.Step();
        ui.Input.Click(UIFixture.Screen(540, 960));
        ui.Host.StepFrames(3);
        Assert.True(box.Object.IsDestroyed);
        Assert.NotNull(ui.Root.Find("fresh"));
    }

    [Fact]
    public void EscapeIsTheBackKeyForOneFrame()
    {
        ui.Input.Press(Key.Escape);
        ui.Host.Step();
        Assert.True(App.BackPressed);
        // The second step has no new key press, so the flag must have been reset by the host.
        ui.Host.Step();
        Assert.False(App.BackPressed);
    }

    private sealed class ClickCounter : Component
    {
        public int Clicks { get; private set; }

        public void Count() => Clicks++;
    }

    /// <summary>
    /// Add fills three lists in step, so the same index describes the same event in each. Calls
    /// suits tests with one pointer, Tagged adds the pointer id, as in "down:1", and Hits keeps the
    /// graphic that was hit, which may be a child of this object.
    /// </summary>
    private sealed class Recorder : Component, IPointerDownListener, IPointerUpListener, IClickListener, IDragPrepareListener, IDragStartListener, IDragListener, IDragEndListener
    {
        public List<string> Calls { get; } = [];

        public List<string> Tagged { get; } = [];

        public List<SceneObject?> Hits { get; } = [];

        public void OnPointerDown(PointerEvent e) => Add("down", e);

        public void OnPointerUp(PointerEvent e) => Add("up", e);

        public void OnPointerClick(PointerEvent e) => Add("click", e);

        public void OnDragPrepare(PointerEvent e) => Add("prepare", e);

        public void OnBeginDrag(PointerEvent e) => Add("begin", e);

        public void OnDrag(PointerEvent e) => Add("drag", e);

        public void OnEndDrag(PointerEvent e) => Add("end", e);

        private void Add(string what, PointerEvent e)
        {
            Calls.Add(what);
            Tagged.Add(what + ":" + e.PointerId);
            Hits.Add(e.Hit);
        }
    }
}
