/*
 * Sends Escape to a small world of two screens and three popups and checks who takes it. The
 * constructor registers the popups, one of which the back key may not close, before the world
 * starts. Each popup opened through Open records its closing in a shared list, so the tests can
 * check the order of closing as well as the resulting screen and the quit request.
 */
using Quorvel;
using Quorvel.Platform;

namespace Tessaline.Tests.Screens;

/// <summary>Escape through the key layers: the topmost popup, then the back stack, then quitting from the home screen.</summary>
public sealed class BackKeyTests : IDisposable
{
    private readonly ScreenWorld world = new();
    private readonly PopupManager popups;
    private readonly List<string> closes = [];

    public BackKeyTests()
    {
        world.Add("main");
        world.Add("game");
        popups = world.Root.AddComponent<PopupManager>();
        foreach (var (id, backCloses) in new[] { ("first", true), ("second", true), ("sticky", false) })
        {
            var o = new SceneObject(id);
            o.AddComponent<UIRect>();
            var popup = o.AddComponent<Quorvel.Popup>();
            popup.CanAndroidBackClosePopup = backCloses;
            o.SetParent(world.Root);
            popups.PopupInfos.Add(new() { PopupId = id, Popup = popup });
        }

        // Starting comes last, so the screens, the popup manager and its list are complete when
        // the world begins to run.
        world.Start();
    }

    public void Dispose() => world.Dispose();

    private void Escape()
    {
        world.Host.Script.Press(Key.Escape);
        world.Host.StepFrames(2);
    }

    /// <summary>
    /// The callback adds the id and the cancelled flag, so a popup closed by the back key appears
    /// as "second:True".
    /// </summary>
    private void Open(string id) => popups.Show(id, null, (cancelled, _) => closes.Add(id + ":" + cancelled));

    [Fact]
    public void PopupsCloseFromTheTopThenTheBackStackUnwindsThenTheHomeScreenQuits()
    {
        world.Manager.Show("game");
        Open("first");
        Open("second");
        world.Host.Step();

        Escape();
        Assert.Equal(["second:True"], closes);
        Assert.Equal("game", world.Manager.CurrentScreenId);
        Escape();
        Assert.Equal(["second:True", "first:True"], closes);
        Assert.Equal("game", world.Manager.CurrentScreenId);

        Escape();
        Assert.Equal("main", world.Manager.CurrentScreenId);
        Assert.Empty(world.Manager.BackStack);
        Assert.False(world.Host.QuitRequested);

        // Back past the home screen: the game saves and quits, with no warning about an empty stack.
        Escape();
        Assert.True(world.Host.QuitRequested);
        Assert.Empty(world.Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void APopupTheBackKeyMayNotCloseSwallowsTheKeyEntirely()
    {
        world.Manager.Show("game");
        Open("sticky");
        world.Host.Step();
        Escape();
        Escape();
        Assert.Empty(closes);
        Assert.Equal("game", world.Manager.CurrentScreenId);
        Assert.Equal(Quorvel.Popup.State.Shown, popups.GetPopupById("sticky")!.CurrentState);

        // Hidden by code, the popup gives up its hold on the key, and the next Escape unwinds the
        // back stack from game to main.
        popups.GetPopupById("sticky")!.Hide(true);
        Escape();
        Assert.Equal("main", world.Manager.CurrentScreenId);
    }

    [Fact]
    public void APopupFadingOutNoLongerTakesTheBackKeyAndCannotBeReopenedUntilHidden()
    {
        var first = popups.GetPopupById("first")!;
        first.AnimDuration = 0.5f;
        Open("first");
        // At sixty frames a second the half-second opening takes 30 frames; one more makes sure it
        // is over before Escape starts the closing fade.
        world.Host.StepFrames(31);
        Escape();
        Assert.Equal(Quorvel.Popup.State.Hidding, first.CurrentState);

        // Refused while it fades: the callback of the refused request is never called.
        popups.Show("first", null, (_, _) => closes.Add("refused"));
        Assert.Empty(popups.ActivePopups);

        // No other screen was opened, so once the fading popup lets the key through there is
        // nothing to go back to and the game quits. The fade still runs to its end afterwards.
        Escape();
        Assert.True(world.Host.QuitRequested);
        world.Host.StepFrames(30);
        Assert.Equal(Quorvel.Popup.State.Hidden, first.CurrentState);
        Assert.Equal(["first:True"], closes);
    }
}
