/*
 * Loads the showcase scene and uses it as a player would. The fixture has already stepped two
 * frames, so the layout is done and screen positions can be taken from the rectangles. The tests
 * find objects by their path in the scene, so renaming one there breaks them.
 */
using System.Numerics;
using Quorvel.Platform;

namespace Platform.Tests.UI;

public sealed class ShowcaseSceneTests : IDisposable
{
    private readonly SceneFixture scene = new("Scenes/showcase");

    private HeadlessHost Host => scene.Host;

    private SceneObject Root => scene.Root;

    public void Dispose() => scene.Dispose();

    [Fact]
    public void TheShowcaseBuildsItsGridAndDrawsOnlyTheVisibleCells()
    {
        var content = Root.Find("Scroll/Content")!;
        Assert.Equal(500, content.Children.Count);
        // Labels count from 1, so the last of the 500 cells reads "500".
        Assert.Equal("500", content.Children[499].GetComponentInChildren<Text>()!.Value);
        Assert.True(content.GetComponent<UIRect>()!.Height > 10000);
        var frame = Host.LastFrame.Count;
        // With 500 cells in the scene, at most 200 draw commands means that cells scrolled out of
        // view are left out.
        Assert.InRange(frame, 20, 200);
        Assert.Contains(Host.LastFrame.Commands.ToArray(), c => c.Mesh == Root.Find("Top/Star")!.GetComponent<PolygonGraphic>()!.Mesh);
    }

    [Fact]
    public void ButtonsScrollingAndTheBackKeyWork()
    {
        var count = Root.Find("Buttons/Count")!.GetComponent<UIRect>()!;
        // The click goes to the centre of the button's rectangle as laid out, so moving the button
        // in the scene does not break the test.
        Host.Script.Click(count.LocalToScreen(Vector2.Zero));
        Host.StepFrames(3);
        Assert.Equal("Clicks: 1", Root.Find("Buttons/Count/Label")!.GetComponent<Text>()!.Value);

        var star = Root.Find("Top/Star")!.GetComponent<PolygonGraphic>()!;
        Host.Script.Click(Root.Find("Buttons/Points")!.GetComponent<UIRect>()!.LocalToScreen(Vector2.Zero));
        Host.StepFrames(3);
        Assert.Equal(6, star.Sides);

        var scroll = Root.Find("Scroll")!.GetComponent<ScrollView>()!;
        // A negative wheel value scrolls towards the end, which raises the content's y above 0.
        Host.Script.Move(Root.Find("Scroll")!.GetComponent<UIRect>()!.LocalToScreen(Vector2.Zero)).Scroll(new Vector2(0, -5));
        Host.StepFrames(2);
        Assert.True(scroll.Content!.AnchoredPosition.Y > 0);

        // Checked before the key press so that the quit request can only come from Escape.
        Assert.False(Host.QuitRequested);
        Host.Script.Press(Key.Escape);
        Host.Step();
        Assert.True(Host.QuitRequested);
    }
}
