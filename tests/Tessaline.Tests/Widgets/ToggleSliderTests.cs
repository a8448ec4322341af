/*
 * Exercises a sliding on/off switch through direct calls and through scripted pointer input. Build
 * assembles the switch, runs one frame so it settles in its default state, and only then starts
 * recording change events in the shared list, so each test sees just the changes it causes.
 * Pointer tests give positions as canvas offsets from the switch centre, which ScreenAt turns into
 * screen pixels, and the knob position is read back in the same units. Stepping the host then
 * plays the script and any slide.
 */
using System.Numerics;
using Quorvel;
using Quorvel.Platform;
using Tessaline.Tests.UI;
using UIColor = Quorvel.Platform.Color;

namespace Tessaline.Tests.Widgets;

public sealed class ToggleSliderTests : IDisposable
{
    /// <summary>
    /// Pure blue and pure red, so the red channel alone tells how far the track colour has moved
    /// towards off.
    /// </summary>
    private static readonly UIColor On = new(0f, 0f, 1f);
    private static readonly UIColor Off = new(1f, 0f, 0f);
    private readonly UITestScene scene = new();
    private readonly List<bool> changes = [];

    public void Dispose() => scene.Dispose();

    /// <summary>A 200-wide switch centred on a 0.5-scale root, with a 100-wide track: the knob moves between x -50 and +50.</summary>
    private ToggleSlider Build(bool defaultOn, float slide = 0.2f, bool follow = false)
    {
        var root = new SceneObject("Root");
        root.AddComponent<UIRect>();
        root.AddComponent<UIRoot>();
        var o = new SceneObject("Switch");
        o.AddComponent<UIRect>().SizeDelta = new Vector2(200, 100);
        var track = o.AddComponent<Image>();
        var area = new SceneObject("Slide");
        var areaRect = area.AddComponent<UIRect>();
        areaRect.SizeDelta = new Vector2(100, 100);
        area.SetParent(o);
        var knob = new SceneObject("Knob");
        var knobRect = knob.AddComponent<UIRect>();
        knobRect.SizeDelta = new Vector2(80, 80);
        knob.AddComponent<Image>();
        knob.AddComponent<ToggleSliderHandle>();
        knob.SetParent(area);
        var onLabel = new SceneObject("On").AddComponent<Text>();
        onLabel.Object.SetParent(o);
        var offLabel = new SceneObject("Off").AddComponent<Text>();
        offLabel.Object.SetParent(o);
        var toggle = o.AddComponent<ToggleSlider>();
        toggle.DefaultIsOn = defaultOn;
        // The fields are all set before the root joins the scene, because the first frame already
        // places the knob and colours from them.
        toggle.Handle = knobRect;
        toggle.HandleSlideArea = areaRect;
        toggle.HandleAnimSpeed = slide;
        toggle.HandleFollowsMouse = follow;
        toggle.HandleColorGraphic = track;
        toggle.HandleOnColor = On;
        toggle.HandleOffColor = Off;
        toggle.OnText = onLabel;
        toggle.OffText = offLabel;
        o.SetParent(root);
        scene.Host.Scene.Add(root);
        scene.Host.Step();
        // Listening starts after the first frame, so nothing raised during start-up can end up in
        // the list.
        toggle.OnValueChanged.AddListener(changes.Add);
        return toggle;
    }

    private static float KnobX(ToggleSlider t) => t.Handle!.AnchoredPosition.X;

    // Canvas x of the switch centre is 540; the screen is half the canvas.
    private static Vector2 ScreenAt(float canvasDx) => new((540f + canvasDx) * 0.5f, 480f);

    [Theory]
    [InlineData(true, 50f, 1f)]
    [InlineData(false, -50f, 0f)]
    public void ItStartsInItsDefaultStateWithTheKnobColoursAndLabelsForIt(bool on, float x, float t)
    {
        var toggle = Build(on);
        Assert.Equal(on, toggle.IsOn);
        Assert.Equal(x, KnobX(toggle));
        Assert.Equal(on ? On : Off, toggle.HandleColorGraphic!.Color);
        // The labels cross-fade: their alphas add up to 1, with the on label taking the knob's
        // share of the track.
        Assert.Equal((t, 1f - t), (toggle.OnText!.Color.A, toggle.OffText!.Color.A));
    }

    [Fact]
    public void SettingTheSameStateStillRaisesTheChangeAndAnAnimatedSetSlidesWithColoursFollowing()
    {
        var toggle = Build(true);
        toggle.SetToggle(true, false);
        Assert.Equal([true], changes);

        toggle.SetToggle(false, true);
        // The event and the new state come with the call itself, while the knob still has its
        // slide ahead of it.
        Assert.Equal([true, false], changes);
        Assert.True(toggle.IsHandleAnimating);
        // The slide lasts 0.2 seconds, which is 12 frames at 60 a second, so 6 frames land inside
        // it and 10 more pass its end.
        scene.Host.StepFrames(6);
        Assert.InRange(KnobX(toggle), -49f, 49f);
        // Maps x from -50..50 to 0..1, so a knob at 0 gives 0.5. Label alpha and track colour must
        // both match this share.
        var t = (KnobX(toggle) + 50f) / 100f;
        Assert.Equal(t, toggle.OnText!.Color.A, 3);
        Assert.Equal(1f - t, toggle.HandleColorGraphic!.Color.R, 3);

        scene.Host.StepFrames(10);
        Assert.False(toggle.IsHandleAnimating);
        Assert.Equal(-50f, KnobX(toggle));
        Assert.Equal(Off, toggle.HandleColorGraphic.Color);
    }

    // Without follow mode a press decides at once by the half it lands on; pressing the half of the current state does nothing.
    [Theory]
    [InlineData(true, -60f, false)]
    [InlineData(true, 60f, true)]
    [InlineData(false, -60f, false)]
    [InlineData(false, 30f, true)]
    public void APressOnAHalfSwitchesToThatHalfsState(bool startOn, float canvasDx, bool endsOn)
    {
        // A slide time of zero puts the knob at its end within the frame of the press, so its
        // position can be checked straight away.
        var toggle = Build(startOn, slide: 0f);
        scene.Host.Script.Down(ScreenAt(canvasDx));
        scene.Host.Step();
        Assert.Equal(endsOn, toggle.IsOn);
        // Unlike SetToggle, a press on the half of the current state raises no event.
        Assert.Equal(startOn == endsOn ? [] : new[] { endsOn }, changes);
        Assert.Equal(endsOn ? 50f : -50f, KnobX(toggle));
        // The press has already decided, so the release must neither flip the state again nor
        // leave the knob marked as moving.
        scene.Host.Script.Up();
        scene.Host.StepFrames(2);
        Assert.Equal(endsOn, toggle.IsOn);
        Assert.False(toggle.IsHandleMoving);
    }

    [Fact]
    public void InFollowModeTheKnobTracksTheDragAndTheReleaseSideDecides()
    {
        var toggle = Build(false, slide: 0f, follow: true);

        // The drag starts on the knob, so it reaches the switch through the handle.
        scene.Host.Script.Down(ScreenAt(-50f)).NextFrame().Move(ScreenAt(-10f)).NextFrame().Move(ScreenAt(20f)).NextFrame();
        scene.Host.StepFrames(3);
        // The pointer went from -50 to 20, and the knob with it. The state is still off although
        // the knob is past the middle, because only the release decides; the label already shows
        // (20 + 50) / 100 = 0.7.
        Assert.Equal(20f, KnobX(toggle), 1);
        Assert.False(toggle.IsOn);
        Assert.Equal(0.7f, toggle.OnText!.Color.A, 2);

        scene.Host.Script.Up(position: ScreenAt(30f));
        scene.Host.StepFrames(2);
        Assert.True(toggle.IsOn);
        Assert.Equal([true], changes);
        Assert.Equal(50f, KnobX(toggle));

        // Released on the side it already was: the knob goes back to its end and the state stays.
        scene.Host.Script.Down(ScreenAt(50f)).NextFrame().Move(ScreenAt(10f)).NextFrame().Up(position: ScreenAt(10f));
        // The knob was dragged from 50 to 10, which is still right of the centre, so the release
        // keeps the switch on.
        scene.Host.StepFrames(4);
        Assert.True(toggle.IsOn);
        Assert.Equal(50f, KnobX(toggle));
    }

    [Fact]
    public void ToggleFlipsTheStateWithTheSlide()
    {
        var toggle = Build(true);
        toggle.Toggle();
        Assert.False(toggle.IsOn);
        Assert.True(toggle.IsHandleAnimating);
        // The second flip comes with no frame in between, so it has to turn round a slide that has
        // only begun. Both changes are still reported, in order.
        toggle.Toggle();
        Assert.True(toggle.IsOn);
        Assert.Equal([false, true], changes);
        scene.Host.StepFrames(20);
        Assert.Equal(50f, KnobX(toggle));
    }
}
