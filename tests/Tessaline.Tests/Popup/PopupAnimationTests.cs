/*
 * Checks the timing of a popup's show and hide animations and the route from a button click to the
 * close callback. Build makes the popup with a given animation and duration, and Open shows it
 * through the manager and records each close as "cancelled:data". Time passes only when the host
 * is stepped, at 60 frames a second, so durations turn into frame counts. Hiding calls back at
 * once and fades afterwards, so the tests look at the callback and the state separately.
 */
using System.Numerics;
using Quorvel;
using Quorvel.Platform;
using Tessaline.Tests.UI;

namespace Tessaline.Tests.Popup;

public sealed class PopupAnimationTests : IDisposable
{
    private readonly UITestScene scene = new();
    private readonly List<string> closes = [];
    private PopupManager manager = null!;

    public void Dispose() => scene.Dispose();

    /// <summary>A popup on a 0.5-scale root with a dim backdrop, a panel and two action buttons on the panel.</summary>
    private Quorvel.Popup Build(Quorvel.Popup.AnimType type, float duration)
    {
        var root = new SceneObject("Game");
        root.AddComponent<UIRect>();
        root.AddComponent<UIRoot>();
        manager = root.AddComponent<PopupManager>();
        var o = new SceneObject("Popup");
        var rect = o.AddComponent<UIRect>();
        // Anchors at opposite corners with a zero size delta stretch the popup over its whole
        // parent.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        var popup = o.AddComponent<Quorvel.Popup>();
        popup.AnimDuration = duration;
        popup.AnimationType = type;
        popup.CanAndroidBackClosePopup = true;
        var panel = new SceneObject("Panel");
        var panelRect = panel.AddComponent<UIRect>();
        panelRect.SizeDelta = new Vector2(800, 800);
        panel.AddComponent<Image>();
        panel.SetParent(o);
        popup.AnimContainer = panelRect;
        // The buttons are 300 wide and centred at -200 and 200, so they span -350 to -50 and 50 to
        // 350. They do not overlap and both fit on the 800-wide panel.
        foreach (var (name, action, x) in new[] { ("Continue", "continue", -200f), ("Delete", "delete", 200f) })
        {
            var b = new SceneObject(name);
            var br = b.AddComponent<UIRect>();
            br.SizeDelta = new Vector2(300, 150);
            br.AnchoredPosition = new Vector2(x, 0);
            b.AddComponent<Image>();
            var button = b.AddComponent<Button>();
            // The click finds its handler by name on the target object, so the "Send" string must
            // match the method on PopupAction, which is added to the same object.
            button.ClickTarget = b;
            button.ClickMethod = "Send";
            b.AddComponent<PopupAction>().Action = action;
            b.SetParent(panel);
        }

        o.SetParent(root);
        manager.PopupInfos.Add(new() { PopupId = "popup", Popup = popup });
        scene.Host.Scene.Add(root);
        scene.Host.Step();
        return popup;
    }

    private void Open() => manager.Show("popup", null, (cancelled, data) => closes.Add($"{cancelled}:{string.Join(",", data ?? [])}"));

    [Fact]
    public void AZoomGrowsThePanelWhileFadingInAndAlwaysFadesOutFromFullOpacity()
    {
        var popup = Build(Quorvel.Popup.AnimType.Zoom, 0.5f);
        var panel = popup.AnimContainer!;
        Open();
        Assert.Equal(Quorvel.Popup.State.Showing, popup.CurrentState);
        // The start values are already in place before the first frame, so the full-size panel
        // never flashes up.
        Assert.Equal((0f, 0f, 0f), (popup.CG.Opacity, panel.LocalScale.X, panel.LocalScale.Y));

        // Fifteen frames are half of the 0.5 s. The lower bound of 0.6 is above the 0.5 a linear
        // animation would give, so it also checks that the start is fast.
        scene.Host.StepFrames(15);
        Assert.InRange(panel.LocalScale.X, 0.6f, 0.99f);
        Assert.Equal(panel.LocalScale.X, panel.LocalScale.Y);
        Assert.InRange(popup.CG.Opacity, 0.6f, 0.99f);

        // Hidden mid-zoom: the callback runs at once, the panel keeps its partial scale and the fade starts from 1.
        var partial = panel.LocalScale.X;
        popup.Hide(true);
        Assert.Equal(["True:"], closes);
        Assert.Equal(Quorvel.Popup.State.Hidding, popup.CurrentState);
        Assert.Equal(1f, popup.CG.Opacity);
        scene.Host.StepFrames(2);
        Assert.Equal(partial, panel.LocalScale.X);
        Assert.InRange(popup.CG.Opacity, 0.5f, 0.99f);

        // With the two frames above this makes 32, just past the 30 that the fade-out takes.
        scene.Host.StepFrames(30);
        Assert.Equal(Quorvel.Popup.State.Hidden, popup.CurrentState);
        Assert.False(popup.Object.Active);
        Assert.Equal(0f, popup.CG.Opacity);
    }

    [Theory]
    [InlineData(Quorvel.Popup.AnimType.Fade)]
    [InlineData(Quorvel.Popup.AnimType.Zoom)]
    public void TheShowAnimationEndsShownAtFullOpacityAndScale(Quorvel.Popup.AnimType type)
    {
        var popup = Build(type, 0.25f);
        Open();
        // The 0.25 s lasts 15 frames. Checking at 14 and at 16 brackets the end without depending
        // on the exact frame.
        scene.Host.StepFrames(14);
        Assert.Equal(Quorvel.Popup.State.Showing, popup.CurrentState);
        scene.Host.StepFrames(2);
        Assert.Equal(Quorvel.Popup.State.Shown, popup.CurrentState);
        Assert.Equal(1f, popup.CG.Opacity);
        Assert.Equal(Vector3.One, popup.AnimContainer!.LocalScale);
    }

    // The buttons close with their action as the output data; the close callback gets it before the fade-out.
    [Theory]
    [InlineData(-200f, "False:continue")]
    [InlineData(200f, "False:delete")]
    public void AButtonClosesThePopupWithItsAction(float canvasX, string expected)
    {
        var popup = Build(Quorvel.Popup.AnimType.Fade, 0.1f);
        Open();
        // Ten frames outlast the 0.1 s show animation, so the click meets a popup that is fully
        // open.
        scene.Host.StepFrames(10);
        var centre = new Vector2(540f + canvasX, 960f);
        // Canvas units are halved and y is flipped to get screen pixels: for -200 the centre (340,
        // 960) becomes (170, 480).
        scene.Host.Script.Click(new Vector2(centre.X * 0.5f, 960f - (centre.Y * 0.5f)));
        // Two frames let the click through but are fewer than the six of the fade-out, so the
        // popup is still hiding while the manager has already dropped it.
        scene.Host.StepFrames(2);
        Assert.Equal([expected], closes);
        Assert.Equal(Quorvel.Popup.State.Hidding, popup.CurrentState);
        Assert.Empty(manager.ActivePopups);
    }
}
