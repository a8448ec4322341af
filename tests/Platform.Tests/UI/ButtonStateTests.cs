/*
 * Checks how a button's tint and scale move between its normal, hover, pressed and disabled looks.
 * MakeButton builds a white graphic with a 0.1 s fade, and the tests queue pointer input, step the
 * host by Frame and compare the shown colour or scale with the curve in Ease. A fade therefore
 * takes four steps, and the tests often step a few more to show that the end value holds. Input is
 * queued per frame, so NextFrame decides which step sees a move and which sees a press.
 */
using System.Numerics;
using Quorvel.Platform;

namespace Platform.Tests.UI;

public sealed class ButtonStateTests : IDisposable
{
    // Frames of 25 ms make a 100 ms fade reach a quarter, half and three quarters exactly.
    private const float Frame = 0.025f;

    private static readonly Color Hover = new(0.8f, 0.8f, 0.8f, 1f);
    private static readonly Color Pressed = new(0.5f, 0.5f, 0.5f, 1f);
    private static readonly Vector2 Centre = UIFixture.Screen(540, 960);

    private readonly UIFixture ui = new();

    public void Dispose() => ui.Dispose();

    [Fact]
    public void HoverEasesOutOverTheFadeAndLeavingEasesBack()
    {
        var (img, button) = MakeButton();
        ui.Input.Move(Centre);
        var seen = new List<float>();
        // Four steps complete the fade; the fifth shows that the colour stays on the hover tint.
        for (var i = 0; i < 5; i++)
        {
            ui.Host.Step(Frame);
            seen.Add(img.Color.R);
        }

        // Eased out: the first quarter of the time covers more than the last, and it lands exactly on the hover tint.
        Assert.Equal(Ease(0.25f), Progress(seen[0], 1f, Hover.R), 3);
        Assert.Equal(Ease(0.5f), Progress(seen[1], 1f, Hover.R), 3);
        Assert.Equal(Ease(0.75f), Progress(seen[2], 1f, Hover.R), 3);
        Assert.Equal(Hover, img.Color);
        Assert.Equal(Hover, button.CurrentTint);

        ui.Input.Move(new Vector2(2, 2));
        ui.Host.Step(Frame);
        // One step into the way back, red is about 0.8 + 0.2 * 0.578 = 0.916, strictly between
        // both looks.
        Assert.InRange(img.Color.R, Hover.R + 0.01f, 0.99f);
        ui.Host.StepFrames(4, Frame);
        Assert.Equal(Color.White, img.Color);
    }

    [Fact]
    public void APressDuringTheHoverFadeStartsFromWhatIsShownAndTheClickStillCounts()
    {
        var (img, button) = MakeButton();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.Input.Move(Centre);
        ui.Host.StepFrames(2, Frame);
        var shown = img.Color.R;

        ui.Input.Down(Centre);
        ui.Host.Step(Frame);
        // Two hover steps show 1 - 0.2 * 0.875 = 0.825. The press fades from there, not from the
        // full hover tint, so its first step gives about 0.825 - 0.325 * 0.578 = 0.637.
        Assert.Equal(shown + ((Pressed.R - shown) * Ease(0.25f)), img.Color.R, 3);
        ui.Host.StepFrames(4, Frame);
        Assert.Equal(Pressed, img.Color);

        ui.Input.Up();
        ui.Host.StepFrames(5, Frame);
        Assert.Equal(1, clicks);
        Assert.Equal(Hover, img.Color);
    }

    [Fact]
    public void PressedScaleMultipliesTheButtonsOwnScaleAndAButtonThatNeverScalesLeavesItAlone()
    {
        var (_, button) = MakeButton();
        var rect = button.Object.GetComponent<UIRect>()!;
        rect.LocalScale = new Vector3(2f, 2f, 1f);
        button.PressedScale = 0.9f;
        // The first step below delivers the move and the second the press, so the range check sees
        // a single step of the scale fade, about 1.88 on the way from 2 to 2 * 0.9 = 1.8.
        ui.Input.Move(Centre).NextFrame().Down(Centre);
        ui.Host.Step(Frame);
        ui.Host.Step(Frame);
        Assert.InRange(rect.LocalScale.X, 1.8f, 1.99f);
        ui.Host.StepFrames(4, Frame);
        Assert.Equal(new Vector3(1.8f, 1.8f, 1f), rect.LocalScale);

        ui.Input.Up().NextFrame().Move(new Vector2(2, 2));
        ui.Host.StepFrames(8, Frame);
        Assert.Equal(new Vector3(2f, 2f, 1f), rect.LocalScale);

        var (_, plain) = MakeButton("plain");
        var plainRect = plain.Object.GetComponent<UIRect>()!;
        ui.Input.Move(Centre).NextFrame().Down(Centre);
        ui.Host.Step(Frame);
        // Set by hand between the move and the press. PressedScale was left alone on this button,
        // so the press must not write the scale; IsPressed below proves that the press did arrive.
        plainRect.LocalScale = new Vector3(3f, 3f, 1f);
        ui.Host.StepFrames(5, Frame);
        Assert.Equal(new Vector3(3f, 3f, 1f), plainRect.LocalScale);
        Assert.True(plain.IsPressed);
    }

    [Fact]
    public void TheDisabledLookEasesInAndAButtonShownAgainStartsAtItsStateAtOnce()
    {
        var (img, button) = MakeButton();
        ui.Host.Step(Frame);
        button.Interactable = false;
        ui.Host.Step(Frame);
        Assert.InRange(img.Color.A, button.DisabledColor.A + 0.01f, 0.99f);
        ui.Host.StepFrames(4, Frame);
        Assert.Equal(button.DisabledColor, img.Color);

        // Hidden while disabled and shown again interactable: no fade from the old look.
        button.Object.Active = false;
        button.Interactable = true;
        button.Object.Active = true;
        // A fade would need four steps to reach white, so exact white after one step shows that
        // none was started.
        ui.Host.Step(Frame);
        Assert.Equal(Color.White, img.Color);

        // A disabled button ignores the pointer's hover and press.
        button.Interactable = false;
        ui.Input.Move(Centre).NextFrame().Down(Centre);
        ui.Host.StepFrames(6, Frame);
        Assert.Equal(button.DisabledColor, img.Color);
    }

    /// <summary>
    /// Cubic ease-out: 0.25 gives 0.578, 0.5 gives 0.875, 0.75 gives 0.984 and 1 gives 1.
    /// </summary>
    private static float Ease(float t) => 1f - ((1f - t) * (1f - t) * (1f - t));

    /// <summary>
    /// Undoes the blend to get the eased fraction: red 0.884 between 1 and 0.8 is -0.116 / -0.2, or
    /// about 0.578. The two ends must differ, or this divides by zero.
    /// </summary>
    private static float Progress(float value, float from, float to) => (value - from) / (to - from);

    private (RoundedRectGraphic Image, Button Button) MakeButton(string name = "button")
    {
        var r = ui.Rect(name, size: new Vector2(300, 120));
        var img = r.Object.AddComponent<RoundedRectGraphic>();
        var button = r.Object.AddComponent<Button>();
        button.HoverColor = Hover;
        button.PressedColor = Pressed;
        button.FadeDuration = 0.1f;
        // Steps one frame so that the tests begin with a button that is already on screen in its
        // normal look.
        ui.Host.Step(Frame);
        return (img, button);
    }
}
