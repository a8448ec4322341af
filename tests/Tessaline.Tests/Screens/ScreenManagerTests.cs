/*
 * Exercises the screen manager's Show, Back, BackTo and Home on screens built in code. A test adds
 * its screens, calls Start so that the manager opens the home screen, then switches and reads
 * positions, opacities, the back stack and the "from>to" entries in Switches. The stack and the
 * start positions are checked straight after a call, without a frame. End positions need the
 * default half-second animation to run, which is 30 frames, so the tests step 31.
 */
using Quorvel;
using Quorvel.Platform;
using TransitionType = Quorvel.Screen.TransitionInfo.Type;

namespace Tessaline.Tests.Screens;

public sealed class ScreenManagerTests : IDisposable
{
    private readonly ScreenWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Zero is in place, the screen's width is just off to the right and its negative just off to
    /// the left.
    /// </summary>
    private static float X(Screen s) => s.RectT!.AnchoredPosition.X;

    private static float Opacity(Screen s) => s.CG.Opacity;

    [Fact]
    public void TheManagerStartsOnTheHomeScreenWithEveryOtherScreenHiddenAndAnEmptyStack()
    {
        var main = world.Add("main");
        var game = world.Add("game", TransitionType.Fade);
        world.Start();

        Assert.Same(main, world.Manager.CurrentScreen);
        Assert.Equal("main", world.Manager.CurrentScreenId);
        Assert.Empty(world.Manager.BackStack);
        Assert.Empty(world.Switches);
        Assert.Equal(1f, Opacity(main));
        // Opacity 0 alone would leave an unseen screen catching clicks, so both input flags must
        // be off too.
        Assert.Equal((0f, false, false), (Opacity(game), game.CG.Interactable, game.CG.BlocksInput));
    }

    // A forward switch swipes the new screen in from the right and the old one out to the left; back mirrors it.
    [Fact]
    public void SwipesRunBothWaysAndTheBackStackGrowsForwardAndShrinksBack()
    {
        var main = world.Add("main");
        var game = world.Add("game");
        world.Start();
        var w = main.RectT!.Width;
        // The display is 540 pixels wide at a UI scale of 0.5, giving 1080 units.
        Assert.Equal(1080f, w);

        world.Manager.Show("game");
        Assert.Equal(["main"], world.Manager.BackStack);
        Assert.Equal(["main>game"], world.Switches);
        Assert.Equal((w, 0f), (X(game), X(main)));
        world.Host.StepFrames(15);
        // Fifteen of 30 linear frames put the screens halfway, at 540 and -540, with one unit
        // allowed for frame timing.
        Assert.Equal(w / 2f, X(game), 1f);
        Assert.Equal(-w / 2f, X(main), 1f);
        world.Host.StepFrames(16);
        Assert.Equal((0f, -w), (X(game), X(main)));
        // The old screen is not just moved aside but also made transparent once its swipe ends.
        Assert.Equal(0f, Opacity(main));
        Assert.Equal(1f, Opacity(game));

        world.Manager.Back();
        Assert.Empty(world.Manager.BackStack);
        Assert.Equal(["main>game", "game>main"], world.Switches);
        // Going back mirrors the start positions: main comes in from the left while game leaves
        // from the centre.
        Assert.Equal((-w, 0f), (X(main), X(game)));
        world.Host.StepFrames(31);
        Assert.Equal((0f, w), (X(main), X(game)));
        Assert.Equal((1f, 0f), (Opacity(main), Opacity(game)));
        Assert.False(game.CG.BlocksInput);
    }

    [Fact]
    public void ShowingTheCurrentIdDoesNothingButTheFullFormReRunsItAndPushesItsOwnId()
    {
        world.Add("main");
        world.Start();
        world.Manager.Show("main");
        Assert.Empty(world.Switches);
        Assert.Empty(world.Manager.BackStack);

        // The form with both flags skips the check for the current id, so main is switched to
        // itself and pushed as the screen being left.
        world.Manager.Show("main", false, false);
        Assert.Equal(["main>main"], world.Switches);
        Assert.Equal(["main"], world.Manager.BackStack);
    }

    [Fact]
    public void AnUnknownIdLogsBothErrorsAndChangesNothingAndBackOnAnEmptyStackWarns()
    {
        world.Add("main");
        world.Start();
        world.Manager.Show("nowhere");
        // The lookup for the transition and the one in the manager each log their own error, in
        // this order.
        Assert.Equal(
            ["[ScreenTransitionController] No Screen exists with the id nowhere", "[ScreenController] Could not find screen with the given screenId: nowhere"],
            world.Log.Messages(LogLevel.Error));
        Assert.Equal("main", world.Manager.CurrentScreenId);

        world.Manager.Back();
        Assert.Equal(["[ScreenController] There is no screen on the back stack to go back to."], world.Log.Messages(LogLevel.Warning));
        Assert.Equal("main", world.Manager.CurrentScreenId);
    }

    [Fact]
    public void BackToDropsNewerEntriesAndAnIdNotOnTheStackGoesHome()
    {
        world.Add("a");
        world.Add("b");
        world.Add("c");
        // The home id has to be set before Start, which opens that screen, as no screen here is
        // called "main".
        world.Manager.HomeScreenId = "a";
        world.Start();
        world.Manager.Show("b");
        world.Manager.Show("c");
        // The stack holds the screens that were left, oldest first; the current one, c, is not on
        // it.
        Assert.Equal(["a", "b"], world.Manager.BackStack);

        world.Manager.BackTo("a");
        Assert.Equal("a", world.Manager.CurrentScreenId);
        // BackTo removes b, which is newer, and also a itself, since a is now the current screen.
        Assert.Empty(world.Manager.BackStack);

        world.Manager.Show("b");
        world.Manager.Show("c");
        world.Manager.BackTo("missing");
        Assert.Equal("a", world.Manager.CurrentScreenId);
        Assert.Empty(world.Manager.BackStack);
        // The fallback is a single switch from c to a and doesn't pass through b.
        Assert.Equal("c>a", world.Switches[^1]);
    }

    [Fact]
    public void HomeAsksForAnInterstitialEvenAtHomeAndClearsTheStackOnlyWhenItMoves()
    {
        var ads = new FakeAds();
        AdCalls.Current = ads;
        try
        {
            world.Add("main");
            world.Add("game");
            world.Start();
            // Showing main over itself puts an entry on the stack while still at home, so there is
            // something Home could wrongly clear.
            world.Manager.Show("main", false, false);
            world.Manager.Home();
            Assert.Equal(1, ads.Interstitials);
            Assert.Equal(["main"], world.Manager.BackStack);

            world.Manager.Show("game");
            world.Manager.Home();
            Assert.Equal(2, ads.Interstitials);
            Assert.Equal("main", world.Manager.CurrentScreenId);
            // The stack held "main" twice by now, once from each Show, and a Home that moves drops
            // both.
            Assert.Empty(world.Manager.BackStack);
        }
        finally
        {
            AdCalls.Current = null!;
        }
    }

    // Switching back while the forward swipe runs restarts both screens' animations from their start values.
    [Fact]
    public void ASwitchDuringATransitionTakesOverBothScreensAnimations()
    {
        var main = world.Add("main");
        var game = world.Add("game");
        world.Start();
        var w = main.RectT!.Width;
        world.Manager.Show("game");
        world.Host.StepFrames(10);
        // Makes sure the swipe is still under way; after 10 of 30 frames game is about two thirds
        // of the width from its place.
        Assert.InRange(X(game), 1f, w - 1f);

        world.Manager.Back();
        // The animations start over, so Back needs its full 31 frames and not just the 10 already
        // played.
        world.Host.StepFrames(31);
        Assert.Equal((0f, w), (X(main), X(game)));
        Assert.Equal((1f, 0f), (Opacity(main), Opacity(game)));
        Assert.Equal("main", world.Manager.CurrentScreenId);
        Assert.Empty(world.Manager.BackStack);
        // Finished or replaced animations must not stay behind as components, where they could go
        // on moving a screen.
        Assert.Empty(world.Host.Scene.FindComponents<UIAnimation>());
    }

    [Fact]
    public void FadesAndImmediateSwitchesAndUnanimatedScreens()
    {
        var main = world.Add("main", TransitionType.Fade);
        var game = world.Add("game", TransitionType.Fade);
        var plain = world.Add("plain", animate: false);
        world.Start();

        world.Manager.Show("game");
        // Both screens are at their fade's start values as soon as Show returns.
        Assert.Equal((0f, 1f), (Opacity(game), Opacity(main)));
        world.Host.StepFrames(15);
        Assert.Equal(0.5f, Opacity(game), 0.05f);
        Assert.Equal(0.5f, Opacity(main), 0.05f);
        world.Host.StepFrames(16);
        Assert.Equal((1f, 0f), (Opacity(game), Opacity(main)));

        // Immediate: zero-length animations put both screens at their end states at once.
        world.Manager.Show("main", true, true);
        Assert.Equal((0f, 1f), (Opacity(game), Opacity(main)));
        Assert.False(game.CG.BlocksInput);
        // One more frame shows that no leftover animation changes the end states.
        world.Host.Step();
        Assert.Equal((0f, 1f), (Opacity(game), Opacity(main)));

        // A screen without animation appears at once while the one it replaces fades out.
        world.Manager.Show("plain");
        // Plain is opaque at once, while main has only begun its fade and is still at 1.
        Assert.Equal((1f, 1f), (Opacity(plain), Opacity(main)));
        world.Host.StepFrames(31);
        Assert.Equal((1f, 0f), (Opacity(plain), Opacity(main)));
    }

    [Fact]
    public void EveryTransitionRaisesItsInfosEventAndTheHooksRunAsItStarts()
    {
        var main = world.Add<HookScreen>("main");
        var game = world.Add<HookScreen>("game");
        var raised = new List<string>();
        world.Start();
        // The listeners are added after Start, so the transitions of the first frame are not
        // recorded here, though the hooks do record them.
        game.ShowTransition.OnTransition.Listeners.AddListener(() => raised.Add("game shown"));
        main.HideTransition.OnTransition.Listeners.AddListener(() => raised.Add("main hidden"));

        world.Manager.Show("game");
        // No frame is stepped after Show, so both events are raised during the call, that of the
        // leaving screen first.
        Assert.Equal(["main hidden", "game shown"], raised);
        // The first "hiding" comes from the start, when the manager hides the screens before
        // showing the home one; the last comes from the switch to game.
        Assert.Equal(["hiding", "showing", "hiding"], main.Hooks);
        Assert.Equal(["hiding", "showing"], game.Hooks);
    }

    private sealed class HookScreen : Screen
    {
        public List<string> Hooks { get; } = [];

        protected override void OnShowing() => Hooks.Add("showing");

        protected override void OnHiding() => Hooks.Add("hiding");
    }
}
