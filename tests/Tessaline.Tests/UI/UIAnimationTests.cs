/*
 * Checks UI animations by stepping a headless host through fixed slices of time and comparing the
 * animated property after each step. Most tests create an animation through a factory method,
 * which finds or adds a component on the object, then adjust it, call Play and step the host. The
 * expected values follow from elapsed time divided by duration, passed through the easing style
 * and mapped between the start and end values. Later tests cover animations placed by hand or in
 * scene data, and the text and widget effects built on animations.
 */
using Quorvel;
using Quorvel.Platform;
using Style = Quorvel.UIAnimation.Style;
using Type = Quorvel.UIAnimation.Type;
using UIColor = Quorvel.Platform.Color;

namespace Tessaline.Tests.UI;

public sealed class UIAnimationTests : IDisposable
{
    /// <summary>
    /// Seconds per step. Four steps make a one-second run, and 0.25 is exact in binary, so the sum
    /// reaches the duration without rounding error.
    /// </summary>
    private const float Quarter = 0.25f;
    private readonly UITestScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Expected x after each quarter of a run from 0 to 100. EaseIn is t cubed: 0.75 gives
    /// 0.421875, so 42.1875. EaseOut is 1 - (1 - t) cubed: 0.25 gives 1 - 0.421875, so 57.8125.
    /// Custom lies on straight lines between its keys: at 0.75 it is halfway from 1.5 to 1, so 125.
    /// </summary>
    public static TheoryData<Style, float[]> StyleCases => new()
    {
        { Style.Linear, [25f, 50f, 75f, 100f] },
        { Style.EaseIn, [1.5625f, 12.5f, 42.1875f, 100f] },
        { Style.EaseOut, [57.8125f, 87.5f, 98.4375f, 100f] },

        // The curve peaks above 1 at the middle: values are not clamped to the end points.
        { Style.Custom, [75f, 150f, 125f, 100f] },
    };

    [Theory]
    [MemberData(nameof(StyleCases))]
    public void StylesEaseTheRunAtEachQuarterAndTheRunEndsAtTheEndValue(Style style, float[] expected)
    {
        var rect = scene.Rect("Box").GetComponent<UIRect>()!;
        rect.AnchoredPosition = new(0f, 7f);
        var a = UIAnimation.PositionX(rect, 0f, 100f, 1f);
        a.AnimationStyle = style;
        // The curve is set for all styles, but the expected values of the other three do not
        // depend on it.
        a.Curve = new AnimationCurve(new CurveKey(0f, 0f), new CurveKey(0.5f, 1.5f), new CurveKey(1f, 1f));
        a.Play();

        foreach (var value in expected)
        {
            // Checked before each step, so the run must still be playing after three quarters and
            // may end only with the fourth.
            Assert.True(a.IsPlaying);
            scene.Host.Step(Quarter);
            Assert.Equal(value, rect.AnchoredPosition.X, 3);
        }

        Assert.False(a.IsPlaying);
        // Animating x must leave y alone, which is why the box starts at 7 rather than 0.
        Assert.Equal(7f, rect.AnchoredPosition.Y);
    }

    [Fact]
    public void EaseFunctionsAreCubic()
    {
        Assert.Equal(0.125f, Utilities.EaseIn(0.5f), 5);
        Assert.Equal(0.875f, Utilities.EaseOut(0.5f), 5);
        Assert.Equal(1f, Utilities.EaseIn(1f));
        Assert.Equal(0f, Utilities.EaseOut(0f));
    }

    /// <summary>
    /// Repeat shows its end value, 100, for a whole frame and then reads 25, not 0, because the
    /// next run has already advanced by one step. Reverse covers 40 units a second, 10 per step,
    /// and turns at 60 and at 20.
    /// </summary>
    [Theory]
    [InlineData(UIAnimation.LoopType.Repeat, false, new[] { 25f, 50f, 75f, 100f, 25f, 50f, 75f, 100f, 25f })]

    // The first run starts from the current value (20); the swap clears the flag, so later runs swing between 20 and 60.
    [InlineData(UIAnimation.LoopType.Reverse, true, new[] { 30f, 40f, 50f, 60f, 50f, 40f, 30f, 20f, 30f })]
    public void LoopsRestartOrSwingAndNeverFinish(UIAnimation.LoopType loop, bool useCurrentFrom, float[] expected)
    {
        var rect = scene.Rect("Box").GetComponent<UIRect>()!;
        rect.AnchoredPosition = new(20f, 0f);
        // The overload without a start value begins from wherever the property stands when the run
        // starts, here 20.
        var a = useCurrentFrom ? UIAnimation.PositionX(rect, 60f, 1f) : UIAnimation.PositionX(rect, 0f, 100f, 1f);
        a.AnimationLoopType = loop;
        var finished = 0;
        a.OnAnimationFinished = _ => finished++;
        a.Play();

        foreach (var value in expected)
        {
            scene.Host.Step(Quarter);
            Assert.Equal(value, rect.AnchoredPosition.X, 3);
        }

        Assert.Equal(0, finished);
        Assert.True(a.IsPlaying);
        Assert.Same(a, UIAnimation.GetAnimation(rect.Object, Type.PositionX));
        Assert.False(a.IsDestroyed);
    }

    [Fact]
    public void ZeroDurationAppliesTheEndOnTheFirstFrameThenReportsAndRemovesItself()
    {
        var o = scene.Rect("Box");
        var group = o.AddComponent<UIGroup>();
        var a = UIAnimation.Alpha(group, 1f, 0.2f, 0f);
        SceneObject? reported = null;
        a.OnAnimationFinished = x => reported = x;
        a.Play();

        // One step is enough: the end value is applied, the callback receives the animated object
        // and the component can no longer be found.
        scene.Host.Step(Quarter);
        Assert.Equal(0.2f, group.Opacity, 5);
        Assert.Same(o, reported);
        Assert.Null(UIAnimation.GetAnimation(o, Type.Alpha));
    }

    [Fact]
    public void AStartDelayWaitsGameTimeAndStartOnFirstFrameShowsTheStartAtOnce()
    {
        var rect = scene.Rect("Box").GetComponent<UIRect>()!;
        rect.AnchoredPosition = new(5f, 0f);
        var a = UIAnimation.PositionX(rect, 40f, 80f, 1f);
        a.StartDelay = 0.5f;
        a.StartOnFirstFrame = true;
        a.Play();
        // The box jumps from 5 to 40 inside Play, before any frame has run and while the delay is
        // still pending.
        Assert.Equal(40f, rect.AnchoredPosition.X);
        Assert.False(a.IsPlaying);

        scene.Host.Step(Quarter);
        Assert.False(a.IsPlaying);
        // The second quarter uses up the 0.5 second delay and starts the run at zero elapsed time,
        // so x is still 40. Only the third step moves it, by a quarter of 40 units.
        scene.Host.Step(Quarter);
        Assert.True(a.IsPlaying);
        Assert.Equal(40f, rect.AnchoredPosition.X);
        scene.Host.Step(Quarter);
        Assert.Equal(50f, rect.AnchoredPosition.X, 3);
    }

    [Fact]
    public void StopKeepsTheValueCancelsAPendingStartAndPlayRestartsFromTheStart()
    {
        var rect = scene.Rect("Box").GetComponent<UIRect>()!;
        var a = UIAnimation.PositionX(rect, 0f, 100f, 1f);
        a.Play();
        scene.Host.StepFrames(2, Quarter);
        a.Stop();
        // These steps would carry a running animation to its end; x stays at 50 because Stop
        // neither finishes nor resets the run, and the component stays on the object.
        scene.Host.StepFrames(2, Quarter);
        Assert.Equal(50f, rect.AnchoredPosition.X, 3);
        Assert.Same(a, UIAnimation.GetAnimation(rect.Object, Type.PositionX));

        a.Play();
        // Had Play resumed from 50, this step would give 75; 25 shows that the run began again
        // from 0.
        scene.Host.Step(Quarter);
        Assert.Equal(25f, rect.AnchoredPosition.X, 3);

        a.StartDelay = 0.25f;
        a.Play();
        a.Stop();
        // Three steps last 0.75 seconds, well past the 0.25 second delay, so a start that was
        // still pending would have shown by now.
        scene.Host.StepFrames(3, Quarter);
        Assert.False(a.IsPlaying);
        Assert.Equal(25f, rect.AnchoredPosition.X, 3);
    }

    [Fact]
    public void FactoriesFindOrAddOneLiveAnimationPerPropertyAndTheLaterRequestWins()
    {
        var rect = scene.Rect("Box").GetComponent<UIRect>()!;
        var first = UIAnimation.PositionX(rect, 0f, 100f, 1f);
        var callbacks = 0;
        first.OnAnimationFinished += _ => callbacks++;
        first.AnimationStyle = Style.EaseIn;
        first.Play();
        scene.Host.StepFrames(2, Quarter);

        // Asking for the same property again returns the existing component with new end points
        // and duration, while its style and callback stay as they were. A different property gets
        // its own component.
        var again = UIAnimation.PositionX(rect, 200f, 300f, 2f);
        var other = UIAnimation.PositionY(rect, 0f, 10f, 1f);
        Assert.Same(first, again);
        Assert.NotSame(first, other);
        Assert.Equal(Style.EaseIn, again.AnimationStyle);

        again.AnimationStyle = Style.Linear;
        again.Play();
        Assert.Equal(0f, again.ElapsedTime);
        // Half a second of a two-second run is a quarter of the way from 200 to 300, so 225.
        scene.Host.Step(0.5f);
        Assert.Equal(225f, rect.AnchoredPosition.X, 3);
        scene.Host.Step(1.5f);
        // The callback was added for the first run, which was replaced halfway and never finished,
        // so only the second run reports.
        Assert.Equal(1, callbacks);
        Assert.Null(UIAnimation.GetAnimation(rect.Object, Type.PositionX));
        Assert.Same(other, UIAnimation.GetAnimation(rect.Object, Type.PositionY));
    }

    [Fact]
    public void AFinishCallbackThatAnimatesTheSamePropertyGetsAFreshComponent()
    {
        var rect = scene.Rect("Box").GetComponent<UIRect>()!;
        var a = UIAnimation.ScaleX(rect, 1f, 2f, 0.5f);
        UIAnimation? next = null;
        a.OnAnimationFinished = _ =>
        {
            // During the callback the finished component is already marked destroyed, yet a lookup
            // still finds it. The factory therefore has to pass over destroyed components, or the
            // new run would be placed on one about to go.
            Assert.True(a.IsDestroyed);
            Assert.Same(a, UIAnimation.GetAnimation(rect.Object, Type.ScaleX));
            next = UIAnimation.ScaleX(rect, 1f, 0.5f);
            next.Play();
        };
        a.Play();
        scene.Host.StepFrames(2, Quarter);

        Assert.NotNull(next);
        Assert.NotSame(a, next);
        Assert.Same(next, UIAnimation.GetAnimation(rect.Object, Type.ScaleX));
        scene.Host.Step(Quarter);
        // The follow-up run has no start value, so it begins at the 2 left by the first run and is
        // halfway to 1 after a quarter of its 0.5 seconds.
        Assert.Equal(1.5f, rect.LocalScale.X, 3);
        Assert.Equal(1f, rect.LocalScale.Y);
    }

    [Fact]
    public void ADesignerPlacedAnimationIsReusedByFactoriesAndStartedById()
    {
        var o = scene.Rect("Box");
        var placed = o.AddComponent<UIAnimation>();
        placed.Id = "show";
        placed.AnimationType = Type.RotationZ;
        placed.ToValue = 90f;
        placed.Duration = 1f;
        var other = o.AddComponent<UIAnimation>();
        // This id differs only in case, so the lookups below also check that ids are matched
        // case-sensitively.
        other.Id = "Show";
        other.AnimationType = Type.Height;
        other.ToValue = 50f;
        other.Duration = 1f;

        Assert.Equal([placed], UIAnimation.GetAnimationsById(o, "show"));
        // An id that matches nothing must pass quietly.
        UIAnimation.StopAllById(o, "missing");
        UIAnimation.PlayAllById(o, "show");
        Assert.True(placed.IsPlaying);
        Assert.False(other.IsPlaying);
        scene.Host.Step(0.5f);
        UIAnimation.StopAllById(o, "show");
        // Stopped halfway to 90 degrees, the rotation must hold at 45 through this further step.
        scene.Host.Step(0.5f);
        Assert.Equal(45f, o.GetComponent<UIRect>()!.Rotation, 3);
        Assert.False(placed.DestroyOnFinish);

        // The factory takes over the placed component and turns DestroyOnFinish on, so after this
        // call the component no longer outlives its run.
        Assert.Same(placed, UIAnimation.RotationZ(o.GetComponent<UIRect>()!, 0f, 1f));
        Assert.True(placed.DestroyOnFinish);
    }

    [Fact]
    public void AnAnimationPlacedInSceneDataPlaysOnStartWithItsCurveAndColours()
    {
        // The curve rises to 1 at half time and returns to 0, so the colour goes from black to
        // white and back, ending on fromColor rather than toColor. No Play call is made:
        // playOnStart begins the run.
        scene.WriteResource("Scenes/Blink.json", """
            {
              "name": "Blink",
              "components": [
                { "type": "UIRect" }, { "type": "Image" },
                { "type": "UIAnimation", "id": "blink", "AnimationType": "Color", "style": "Custom", "duration": 1,
                  "playOnStart": true, "fromColor": "#000000", "toColor": "#FFFFFF",
                  "animationCurve": { "Keys": [[0, 0, 0, 0], [0.5, 1, 0, 0], [1, 0, 0, 0]] } }
              ]
            }
            """);
        var o = SceneLoader.Load(scene.Host.Scene, scene.Host.Resources, "Scenes/Blink");
        var image = o.GetComponent<Image>()!;

        scene.Host.Step(Quarter);
        Assert.Equal(0.5f, image.Color.R, 3);
        scene.Host.Step(Quarter);
        Assert.Equal(1f, image.Color.R, 3);
        scene.Host.Step(Quarter);
        Assert.Equal(0.5f, image.Color.G, 3);
        scene.Host.Step(Quarter);
        Assert.Equal(0f, image.Color.B, 3);

        // Placed by the designer, it stays for the next Play.
        scene.Host.Step(Quarter);
        var placed = UIAnimation.GetAnimation(o, Type.Color)!;
        Assert.False(placed.IsPlaying);
        Assert.False(placed.IsDestroyed);
        UIAnimation.PlayAllById(o, "blink");
        Assert.True(placed.IsPlaying);
    }

    /// <summary>
    /// Each case pairs a property with the kind of component it needs. The error must name the
    /// property, the object and that component, so that a wrongly built scene can be traced.
    /// </summary>
    [Theory]
    [InlineData(Type.PositionX, "UI rectangle")]
    [InlineData(Type.Height, "UI rectangle")]
    [InlineData(Type.Color, "UI graphic")]
    [InlineData(Type.Alpha, "group-opacity component")]
    public void APropertyWithoutItsComponentLogsAndDoesNotStart(Type type, string missing)
    {
        var o = new SceneObject("Bare");
        scene.Attach(o);
        var a = UIAnimation.CreateAnimation(type, o, false, 0f, 1f, 1f);
        a.Play();

        Assert.False(a.IsPlaying);
        Assert.Contains(scene.Log.Messages(LogLevel.Error), m =>
            m.StartsWith("[UIAnimation]", StringComparison.Ordinal) && m.Contains(type.ToString()) && m.Contains("Bare") && m.Contains(missing));
    }

    [Fact]
    public void ColourAnimationsClampTheirTimeAndSwapTextFadesAroundTheChange()
    {
        var o = scene.Rect("Label");
        var text = o.AddComponent<Text>();
        text.Value = "old";
        text.Color = new UIColor(0.2f, 0.4f, 0.6f, 1f);
        UIAnimation.SwapText(text, "new", 1f);

        scene.Host.Step(Quarter);
        Assert.Equal("old", text.Value);
        // The one-second swap is two half-second fades, so a quarter second is halfway through the
        // fade-out: alpha is 1 - 0.875 = 0.125.
        Assert.Equal(1f - Utilities.EaseOut(0.5f), text.Color.A, 3);
        scene.Host.Step(Quarter);
        // The text changes at the moment alpha reaches 0, so the replacement itself is not
        // visible.
        Assert.Equal("new", text.Value);
        Assert.Equal(0f, text.Color.A, 3);
        scene.Host.StepFrames(2, Quarter);
        Assert.Equal(1f, text.Color.A, 3);
        // Fading touches alpha only; the colour channels come through unchanged.
        Assert.Equal(0.4f, text.Color.G, 3);
        Assert.DoesNotContain(o.Components.OfType<UIAnimation>(), x => x.IsPlaying);
    }

    [Fact]
    public void WidgetEffectsEndWhereTheyStartedAndAnEmptyPulseLeavesNoHandle()
    {
        var o = scene.Rect("Widget");
        var widget = o.AddComponent<UIWidget>();
        var rect = widget.RectT!;

        // A count of zero must add no animation and must not leave the widget reporting a pulse
        // that nothing would ever end.
        widget.Pulse(new(1f, 1f), 0, 1.5f, 0.5f);
        Assert.False(widget.IsPulsing);
        Assert.Empty(o.Components.OfType<UIAnimation>());

        // The 0.5 seconds cover the whole pulse, growing and shrinking: the scale peaks at 2 after
        // one quarter and is back at 1 after the second.
        widget.Pulse(new(1f, 1f), 1, 2f, 0.5f);
        scene.Host.Step(Quarter);
        Assert.Equal((2f, 2f), (rect.LocalScale.X, rect.LocalScale.Y));
        scene.Host.Step(Quarter);
        Assert.Equal((1f, 1f), (rect.LocalScale.X, rect.LocalScale.Y));
        Assert.False(widget.IsPulsing);

        widget.Shake(0f, 3, 10f, 0.25f);
        Assert.True(widget.IsShaking);
        scene.Host.Step(Quarter);
        // The first swing goes to the negative side and reaches its full 10 units in one quarter
        // second.
        Assert.Equal(-10f, rect.AnchoredPosition.X, 3);
        // Eight more steps are enough for the remaining swings and the return to the starting
        // position.
        scene.Host.StepFrames(8, Quarter);
        Assert.False(widget.IsShaking);
        Assert.Equal(0f, rect.AnchoredPosition.X, 3);

        widget.Twist(2, 15f, 0.25f);
        scene.Host.StepFrames(8, Quarter);
        Assert.False(widget.IsTwisting);
        Assert.Equal(0f, rect.Rotation, 3);
        Assert.Same(widget.CG, o.GetComponent<UIGroup>());
    }
}
