/*
 * Loads the theme scene through a scene fixture and checks it as a whole: that it shows the
 * shipped icons and fonts without errors, and that its buttons react to a scripted pointer. The
 * scene is found by object paths and texture names, so renaming either breaks these tests.
 */
using System.Numerics;
using Quorvel.Platform;

namespace Platform.Tests.UI;

public sealed class ThemeSceneTests : IDisposable
{
    private readonly SceneFixture scene = new("Scenes/theme");

    private HeadlessHost Host => scene.Host;

    private SceneObject Root => scene.Root;

    public void Dispose() => scene.Dispose();

    [Fact]
    public void ThePageShowsEveryShippedIconAndBothFontsWithNothingMissing()
    {
        using var log = new LogRecorder();
        Host.Step();
        var shown = Root.GetComponentsInChildren<Image>()
            .Where(i => i.TextureName.StartsWith("Textures/Icons/", StringComparison.Ordinal))
            .ToList();
        Assert.All(shown, i => Assert.NotNull(i.Texture));
        var icons = Directory.GetFiles(Path.Combine(UIFixture.ShippedResources, "Textures", "Icons"), "*.png")
            .Select(f => "Textures/Icons/" + Path.GetFileNameWithoutExtension(f));
        // Compares one way: a shipped icon that the page does not show fails here, so adding an
        // icon file means adding it to the scene.
        Assert.Empty(icons.Except(shown.Select(i => i.TextureName)));

        var fonts = Root.GetComponentsInChildren<Text>().Select(t => t.FontName).Distinct().Order().ToArray();
        Assert.Equal(["Fonts/DejaVuSans", "Fonts/Quicksand-Bold"], fonts);
        // A text whose font failed to load has no vertices and fails this count.
        Assert.All(Root.GetComponentsInChildren<Text>(), t => Assert.True(t.Mesh.VertexCount == 6 * t.Value.Length));
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void ItsLiveButtonsHoverPressAndClickWhileTheLockedOneStaysDisabled()
    {
        var play = Root.Find("Column/Buttons/Play")!;
        var button = play.GetComponent<Button>()!;
        var shape = play.GetComponent<RoundedRectGraphic>()!;
        // Read before the pointer arrives, because the hover and pressed colours are products of
        // this resting colour.
        var rest = shape.Color;
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var centre = play.GetComponent<UIRect>()!.LocalToScreen(Vector2.Zero);

        Host.Script.Move(centre);
        // Several frames run before each exact comparison so that the button has settled in its
        // new state.
        Host.StepFrames(8);
        Assert.Equal(rest * button.HoverColor, shape.Color);
        Host.Script.Down(centre);
        Host.StepFrames(8);
        Assert.Equal(rest * button.PressedColor, shape.Color);
        Assert.Equal(button.PressedScale, play.GetComponent<UIRect>()!.LocalScale.X, 4);
        // The release happens over the button, which completes the click; moving away afterwards
        // is what brings back the resting colour and scale.
        Host.Script.Up().NextFrame().Move(Vector2.Zero);
        Host.StepFrames(10);
        Assert.Equal(1, clicks);
        Assert.Equal(rest, shape.Color);
        Assert.Equal(1f, play.GetComponent<UIRect>()!.LocalScale.X);

        var locked = Root.Find("Column/Buttons/RoundLocked")!;
        Assert.False(locked.GetComponent<Button>()!.IsInteractable);
        Assert.Equal(locked.GetComponent<Button>()!.DisabledColor, locked.GetComponent<EllipseGraphic>()!.Color);
    }
}
