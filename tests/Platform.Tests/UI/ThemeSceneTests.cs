using System.Numerics;
using Quorvel.Platform;

namespace Platform.Tests.UI;

public sealed class ThemeSceneTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("tess-theme-").FullName;
    private readonly HeadlessHost host;
    private readonly SceneObject root;

    public ThemeSceneTests()
    {
        host = new HeadlessHost(new HostOptions { DataPath = data, ResourcesPath = UIFixture.ShippedResources });
        try
        {
            root = SceneLoader.Load(host.Scene, host.Resources, "Scenes/theme");
            host.StepFrames(2);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        host.Dispose();
        Directory.Delete(data, true);
    }

    [Fact]
    public void ThePageShowsEveryShippedIconAndBothFontsWithNothingMissing()
    {
        using var log = new LogRecorder();
        host.Step();
        var shown = root.GetComponentsInChildren<Image>()
            .Where(i => i.TextureName.StartsWith("Textures/Icons/", StringComparison.Ordinal))
            .ToList();
        Assert.All(shown, i => Assert.NotNull(i.Texture));
        var icons = Directory.GetFiles(Path.Combine(UIFixture.ShippedResources, "Textures", "Icons"), "*.png")
            .Select(f => "Textures/Icons/" + Path.GetFileNameWithoutExtension(f));
        Assert.Empty(icons.Except(shown.Select(i => i.TextureName)));

        var fonts = root.GetComponentsInChildren<Text>().Select(t => t.FontName).Distinct().Order().ToArray();
        Assert.Equal(["Fonts/DejaVuSans", "Fonts/Quicksand-Bold"], fonts);
        Assert.All(root.GetComponentsInChildren<Text>(), t => Assert.True(t.Mesh.VertexCount == 6 * t.Value.Length));
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void ItsLiveButtonsHoverPressAndClickWhileTheLockedOneStaysDisabled()
    {
        var play = root.Find("Column/Buttons/Play")!;
        var button = play.GetComponent<Button>()!;
        var shape = play.GetComponent<RoundedRectGraphic>()!;
        var rest = shape.Color;
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var centre = play.GetComponent<UIRect>()!.LocalToScreen(Vector2.Zero);

        host.Script.Move(centre);
        host.StepFrames(8);
        Assert.Equal(rest * button.HoverColor, shape.Color);
        host.Script.Down(centre);
        host.StepFrames(8);
        Assert.Equal(rest * button.PressedColor, shape.Color);
        Assert.Equal(button.PressedScale, play.GetComponent<UIRect>()!.LocalScale.X, 4);
        host.Script.Up().NextFrame().Move(Vector2.Zero);
        host.StepFrames(10);
        Assert.Equal(1, clicks);
        Assert.Equal(rest, shape.Color);
        Assert.Equal(1f, play.GetComponent<UIRect>()!.LocalScale.X);

        var locked = root.Find("Column/Buttons/RoundLocked")!;
        Assert.False(locked.GetComponent<Button>()!.IsInteractable);
        Assert.Equal(locked.GetComponent<Button>()!.DisabledColor, locked.GetComponent<EllipseGraphic>()!.Color);
    }
}
