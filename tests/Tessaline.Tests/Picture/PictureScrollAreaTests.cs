/*
 * Drives a PictureScrollArea with scripted pointers and the wheel on a headless host, and checks
 * its zoom, content position, state and events. The constructor puts a 400 x 400 view over content
 * of the same size and records clicks and zooms in two lists. Down, MoveTo and Up each queue one
 * input and step the host, so an assertion after them sees its effect. Coordinates count from the
 * canvas centre and one canvas unit is one screen pixel, so finger distances compare directly with
 * content positions.
 */
using System.Numerics;
using Quorvel.Tessaline;
using static Tessaline.Tests.Picture.PictureFixture;

namespace Tessaline.Tests.Picture;

public sealed class PictureScrollAreaTests : IDisposable
{
    private const int Mouse = 0;
    private const int FingerA = 1;
    private const int FingerB = 2;
    private const int FingerC = 3;

    private readonly PictureFixture fixture = new();
    private readonly List<Vector2> clicks = [];
    private readonly List<Vector2> zooms = [];
    private readonly PictureScrollArea area;

    public PictureScrollAreaTests()
    {
        // The limit goes in through the callback so that it is set before the view joins the scene
        // and the first frame runs.
        area = fixture.AddScrollArea(configure: a => a.MaxZoom = 5f);
        area.OnClick.AddListener(clicks.Add);
        area.OnZoom.AddListener(zooms.Add);
    }

    private Vector2 ContentPosition => area.Content!.AnchoredPosition;

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void ATapReleasedBelowTheDragThresholdClicksAtTheReleasePosition()
    {
        Down(Mouse, 10, 10);
        Assert.Equal(PictureScrollArea.State.Click, area.CurrentState);
        MoveTo(Mouse, 13, 10);
        Up(Mouse);

        Assert.Equal([Screen(13, 10)], clicks);
        Assert.Equal(PictureScrollArea.State.None, area.CurrentState);
        Assert.Equal(0, area.PointerCount);
    }

    /// <summary>
    /// Sixty-one frames are just over a second, long enough for the held press to turn into a Drag.
    /// Zoom 2 leaves 200 units of room each way, so the zero position shows that a Drag ignores the
    /// move, not that an edge stopped it.
    /// </summary>
    [Fact]
    public void ALongPressNeitherClicksNorPans()
    {
        area.CurrentZoom = 2f;
        Down(Mouse, 0, 0);
        fixture.Host.StepFrames(61);
        Assert.Equal(PictureScrollArea.State.Drag, area.CurrentState);

        MoveTo(Mouse, 60, 0);
        Up(Mouse);

        Assert.Empty(clicks);
        Assert.Equal(Vector2.Zero, ContentPosition);
        Assert.Equal(PictureScrollArea.State.None, area.CurrentState);
    }

    [Fact]
    public void WithNoDelayAPressHeldLongStillClicks()
    {
        // A zero delay turns the hold timeout off: 120 frames is about twice the hold that ends
        // the click in the long-press test.
        area.DelayTillDrag = 0f;
        Down(Mouse, 5, 5);
        fixture.Host.StepFrames(120);
        Up(Mouse);

        Assert.Single(clicks);
    }

    [Fact]
    public void PanningStopsAtTheEdgeAndReversingMovesBackAtOnce()
    {
        area.CurrentZoom = 2f;
        Down(Mouse, 0, 0);
        MoveTo(Mouse, 100, 0);
        Assert.Equal(PictureScrollArea.State.Move, area.CurrentState);
        Assert.Equal(new Vector2(100f, 0f), ContentPosition);

        // The content is 800 wide in a 400 view, so it can move 200 each way.
        MoveTo(Mouse, 350, 0);
        Assert.Equal(new Vector2(200f, 0f), ContentPosition);
        // The step is taken from the last pointer position, 350, so it is (-30, -40) and gives
        // (170, -40). Measured from the press it would ask for 320, be cut to 200 again, and the
        // picture would seem stuck at the edge.
        MoveTo(Mouse, 320, -40);
        Assert.Equal(new Vector2(170f, -40f), ContentPosition);
        Up(Mouse);

        Assert.Empty(clicks);
        Assert.Equal(PictureScrollArea.State.None, area.CurrentState);
    }

    [Fact]
    public void AtZoomOneTheContentCannotMove()
    {
        Down(Mouse, 0, 0);
        MoveTo(Mouse, 80, -50);

        Assert.Equal(Vector2.Zero, ContentPosition);
    }

    [Fact]
    public void SpreadingTwoFingersByAHundredPixelsAddsOneToTheZoomAroundTheSecondFinger()
    {
        Down(FingerA, -50, 0);
        Down(FingerB, 50, 0);
        Assert.Equal(PictureScrollArea.State.Pinch, area.CurrentState);

        // The fingers go from 100 to 200 pixels apart, so the zoom becomes 1 + 100 / 100 = 2.
        // Keeping the point at 150 in place needs an offset of 150 - 150 * 2 = -150, which is
        // inside the limit of 200.
        MoveTo(FingerB, 150, 0);

        Assert.Equal(2f, area.CurrentZoom, 4);

        // The content point that was under the second finger (150 from the centre at zoom 1) is still under it.
        Assert.Equal(-150f, ContentPosition.X, 3);
        Assert.Equal(new Vector2(2f, 2f), zooms[^1]);
    }

    [Theory]
    [InlineData(1000f, 5f)]
    [InlineData(-90f, 1f)]
    public void PinchZoomStaysWithinTheLimits(float spread, float expected)
    {
        area.CurrentZoom = 1.5f;
        Down(FingerA, -100, 0);
        Down(FingerB, 100, 0);

        // From 1.5, spreading by 1000 asks for 11.5 and is cut to 5, while closing by 90 asks for
        // 0.6 and is raised to 1.
        MoveTo(FingerB, 100 + spread, 0);

        Assert.Equal(expected, area.CurrentZoom, 4);
    }

    /// <summary>
    /// keptX is where the remaining finger rests after the pinch. The pinch leaves the content at
    /// -150, so 40 pixels of panning end at -110, clear of the edge, and a jump at the change from
    /// two fingers to one would show in the sum.
    /// </summary>
    [Theory]
    [InlineData(FingerB, FingerA, -50f)]
    [InlineData(FingerA, FingerB, 150f)]
    public void LiftingOneFingerOfAPinchPansWithTheOtherWithoutAJumpAndReleasesWithoutAClick(int lifted, int kept, float keptX)
    {
        Down(FingerA, -50, 0);
        Down(FingerB, 50, 0);
        MoveTo(FingerB, 150, 0);
        var before = ContentPosition;

        Up(lifted);
        Assert.Equal(PictureScrollArea.State.Move, area.CurrentState);
        MoveTo(kept, keptX + 20, 0);
        MoveTo(kept, keptX + 40, 0);

        Assert.Equal(before + new Vector2(40f, 0f), ContentPosition);
        Up(kept);
        Assert.Empty(clicks);
        Assert.Equal(PictureScrollArea.State.None, area.CurrentState);
    }

    [Fact]
    public void AThirdFingerAndItsReleaseAreIgnored()
    {
        Down(FingerA, -50, 0);
        Down(FingerB, 50, 0);

        Down(FingerC, 0, 100);
        MoveTo(FingerC, 0, 150);
        Up(FingerC);

        Assert.Equal(PictureScrollArea.State.Pinch, area.CurrentState);
        Assert.Equal(2, area.PointerCount);
        Assert.Equal(1f, area.CurrentZoom);
        Assert.Empty(clicks);
    }

    [Fact]
    public void ZoomToAnimatesWithACubicEaseOutEndsOnTargetAndIgnoresTouchesMeanwhile()
    {
        area.ZoomTo(100f, -60f, 3f);

        Step(0.25f);
        // At 0.25 s the animation is half done, and the ease-out gives 1 - (1 - 0.5)^3 = 0.875.
        // Zoom and position share that fraction: 87.5 is 0.875 of 100.
        Assert.Equal(1f + (2f * 0.875f), area.CurrentZoom, 4);
        Assert.Equal(new Vector2(87.5f, -52.5f), ContentPosition);

        // The tap falls in mid-animation and uses two frames. With the 15 before and the 18 after,
        // 35 frames pass, more than the 30 the animation takes.
        Down(Mouse, 0, 0);
        Up(Mouse);
        Step(0.3f);

        Assert.False(area.IsAnimating);
        Assert.Equal(3f, area.CurrentZoom);
        Assert.Equal(new Vector2(100f, -60f), ContentPosition);
        Assert.Empty(clicks);
        Assert.Equal(0, area.PointerCount);
        Assert.Equal(new Vector2(3f, 3f), zooms[^1]);
    }

    [Fact]
    public void TheKeepInsideStepCorrectsAnAnimationTargetBeyondTheEdge()
    {
        area.ZoomTo(500f, 0f, 2f);
        Step(0.6f);

        Assert.Equal(new Vector2(200f, 0f), ContentPosition);
    }

    [Fact]
    public void WithTouchDisabledTheAnimationStillRunsButTapsAndPansAreIgnored()
    {
        area.ZoomTo(0f, 0f, 2f);
        area.DisableTouch = true;
        Step(0.6f);
        Assert.Equal(2f, area.CurrentZoom);

        // Zoom 2 leaves room to pan, so an accepted drag of 100 would move the content.
        Down(Mouse, 0, 0);
        MoveTo(Mouse, 100, 0);
        Up(Mouse);
        fixture.Host.Script.Move(Screen(0, 0)).Scroll(new Vector2(0f, 1f)).NextFrame();
        fixture.Host.Step();

        Assert.Empty(clicks);
        Assert.Equal(Vector2.Zero, ContentPosition);
        Assert.Equal(2f, area.CurrentZoom);
    }

    [Fact]
    public void TheWheelZoomsAroundTheCursorWithinTheLimits()
    {
        fixture.Host.Script.Move(Screen(100, 0)).Scroll(new Vector2(0f, 2f)).NextFrame();
        fixture.Host.Step();

        var expected = MathF.Pow(area.WheelZoomFactor, 2f);
        Assert.Equal(expected, area.CurrentZoom, 4);
        // The point under the cursor is 100 from the centre, so at zoom z the offset is 100 - 100
        // * z.
        Assert.Equal(-(expected - 1f) * 100f, ContentPosition.X, 3);
        Assert.Equal(new Vector2(expected, expected), zooms[^1]);

        fixture.Host.Script.Scroll(new Vector2(0f, 40f)).NextFrame();
        fixture.Host.Step();
        Assert.Equal(5f, area.CurrentZoom);

        // Back at zoom 1 the content has no room to move, so it must end centred wherever the
        // cursor is.
        fixture.Host.Script.Scroll(new Vector2(0f, -60f)).NextFrame();
        fixture.Host.Step();
        Assert.Equal(1f, area.CurrentZoom, 4);
        Assert.Equal(Vector2.Zero, ContentPosition);
    }

    /// <summary>
    /// The wheel moves the content while a pan is under way, so the pan has to add each pointer
    /// step to the current position and not to one remembered from the press.
    /// </summary>
    [Fact]
    public void AWheelZoomDuringAPanKeepsThePointUnderTheCursorOnTheNextMove()
    {
        area.CurrentZoom = 2f;
        Down(Mouse, 60, 30);
        MoveTo(Mouse, 100, 30);
        Assert.Equal(PictureScrollArea.State.Move, area.CurrentState);

        fixture.Host.Script.Scroll(new Vector2(0f, 1f)).NextFrame();
        fixture.Host.Step();
        var afterWheel = ContentPosition;
        Assert.True(area.CurrentZoom > 2f);

        // The pan goes on from where the wheel left the picture: a 10-pixel move moves it 10 pixels, no jump.
        MoveTo(Mouse, 110, 30);
        Assert.Equal(afterWheel.X + 10f, ContentPosition.X, 3);
        Assert.Equal(afterWheel.Y, ContentPosition.Y, 3);
    }

    [Fact]
    public void ResetObjStopsTheAnimationAndKeepsTheInputState()
    {
        Down(Mouse, 0, 0);
        area.ZoomTo(10f, 10f, 2f);

        // No frame runs between ZoomTo and ResetObj, so zoom and position are still at their
        // start. The 0.6 s afterwards outlasts the animation and shows that nothing resumes, while
        // the press stays counted.
        area.ResetObj();
        Step(0.6f);

        Assert.False(area.IsAnimating);
        Assert.Equal(1f, area.CurrentZoom);
        Assert.Equal(Vector2.Zero, ContentPosition);
        Assert.Equal(1, area.PointerCount);
    }

    private void Down(int id, float x, float y)
    {
        fixture.Host.Script.Down(Screen(x, y), id).NextFrame();
        fixture.Host.Step();
    }

    private void MoveTo(int id, float x, float y)
    {
        fixture.Host.Script.Move(Screen(x, y), id).NextFrame();
        fixture.Host.Step();
    }

    private void Up(int id)
    {
        fixture.Host.Script.Up(id).NextFrame();
        fixture.Host.Step();
    }

    private void Step(float seconds)
    {
        // The host is taken to run 60 frames a second, so 0.25 s is 15 frames. Rounding keeps a
        // product just below a whole number from losing a frame.
        var frames = (int)MathF.Round(seconds * 60f);
        fixture.Host.StepFrames(frames);
    }
}
