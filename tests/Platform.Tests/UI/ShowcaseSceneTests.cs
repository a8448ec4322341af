using System.Numerics;
using Quorvel.Platform;

namespace Platform.Tests.UI;

public sealed class ShowcaseSceneTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("tess-show-").FullName;
    private readonly HeadlessHost host;
    private readonly SceneObject root;

    public ShowcaseSceneTests()
    {
        host = new HeadlessHost(new HostOptions { DataPath = data, ResourcesPath = UIFixture.ShippedResources });
        try
        {
            root = SceneLoader.Load(host.Scene, host.Resources, "Scenes/showcase");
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
    public void TheShowcaseBuildsItsGridAndDrawsOnlyTheVisibleCells()
    {
        var content = root.Find("Scroll/Content")!;
        Assert.Equal(500, content.Children.Count);
        Assert.Equal("500", content.Children[499].GetComponentInChildren<Text>()!.Value);
        Assert.True(content.GetComponent<UIRect>()!.Height > 10000);
        var frame = host.LastFrame.Count;
        Assert.InRange(frame, 20, 200);
        Assert.Contains(host.LastFrame.Commands.ToArray(), c => c.Mesh == root.Find("Top/Star")!.GetComponent<PolygonGraphic>()!.Mesh);
    }

    [Fact]
    public void ButtonsScrollingAndTheBackKeyWork()
    {
        var count = root.Find("Buttons/Count")!.GetComponent<UIRect>()!;
        host.Script.Click(count.LocalToScreen(Vector2.Zero));
        host.StepFrames(3);
        Assert.Equal("Clicks: 1", root.Find("Buttons/Count/Label")!.GetComponent<Text>()!.Value);

        var star = root.Find("Top/Star")!.GetComponent<PolygonGraphic>()!;
        host.Script.Click(root.Find("Buttons/Points")!.GetComponent<UIRect>()!.LocalToScreen(Vector2.Zero));
        host.StepFrames(3);
        Assert.Equal(6, star.Sides);

        var scroll = root.Find("Scroll")!.GetComponent<ScrollView>()!;
        host.Script.Move(root.Find("Scroll")!.GetComponent<UIRect>()!.LocalToScreen(Vector2.Zero)).Scroll(new Vector2(0, -5));
        host.StepFrames(2);
        Assert.True(scroll.Content!.AnchoredPosition.Y > 0);

        Assert.False(host.QuitRequested);
        host.Script.Press(Key.Escape);
        host.Step();
        Assert.True(host.QuitRequested);
    }
}
