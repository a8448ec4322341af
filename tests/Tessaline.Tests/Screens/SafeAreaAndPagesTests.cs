/*
 * Covers the fitting of a screen's rectangle to the safe area and banner, and the main screen's
 * switching between its sub pages. InsetScreen feeds the fit a chosen safe area, while BuildMain
 * wires three recording pages to three bar buttons. Both run in a ScreenWorld, where screens are
 * added and configured before Start runs the first frame. After that, tests call the screens
 * directly and step frames only to let swipes finish.
 */
using System.Numerics;
using Quorvel;
using Quorvel.Platform;
using Quorvel.Tessaline;

namespace Tessaline.Tests.Screens;

public sealed class SafeAreaAndPagesTests : IDisposable
{
    private readonly ScreenWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>A screen whose display reports a safe area chosen by the test.</summary>
    private sealed class InsetScreen : Screen
    {
        /// <summary>
        /// In display pixels, with Y counted from the top; the offsets it leads to are in UI units.
        /// </summary>
        public Rect Safe { get; set; }

        protected override Rect SafeAreaPixels => Safe;
    }

    // 540 x 960 display, UI scale 0.5: a pixel inset is twice as many UI units.
    [Theory]
    [InlineData(true, false, 30f, 20f, -60f, 40f)]
    [InlineData(true, true, 30f, 0f, -60f, 0f)]
    [InlineData(false, true, 30f, 20f, 0f, 0f)]
    [InlineData(false, false, 30f, 20f, -7f, 7f)]
    public void TheFitBringsTheTopDownByTheTopInsetAndTheBottomUpByTheBottomInset(
        bool safe, bool banner, float topPixels, float bottomPixels, float offsetMaxY, float offsetMinY)
    {
        // Unanimated, so no swipe moves the rectangle sideways.
        var screen = world.Add<InsetScreen>("main", animate: false);
        // The first row's insets of 30 and 20 give a safe area starting at 30 and 910 high. At
        // scale 0.5 that becomes a top offset of -60 and a bottom offset of 40.
        screen.Safe = new Rect(0f, topPixels, 540f, 960f - topPixels - bottomPixels);
        screen.AdjustForSafeArea = safe;
        screen.AdjustForBannerAd = banner;
        // The starting offsets are odd values on purpose of comparison: a fit must replace -7 and
        // 7 rather than add to them, and must leave the X values 5 and 3 alone. With both flags
        // off, the Y values stay as well.
        screen.RectT!.OffsetMax = new Vector2(5f, -7f);
        screen.RectT.OffsetMin = new Vector2(3f, 7f);
        world.Start();

        Assert.Equal(new Vector2(5f, offsetMaxY), screen.RectT.OffsetMax);
        Assert.Equal(new Vector2(3f, offsetMinY), screen.RectT.OffsetMin);
    }

    [Fact]
    public void ABannerFitWaitsForTheAdManagerAndFollowsAdsBeingRemoved()
    {
        var ads = new FakeAds();
        // The current ad service is static, so the finally block clears it again even when an
        // assertion fails.
        AdCalls.Current = ads;
        try
        {
            var screen = world.Add<InsetScreen>("main");
            screen.Safe = new Rect(0f, 0f, 540f, 960f);
            screen.AdjustForBannerAd = true;
            world.Start();
            // The 50 is a marker: a refit sets it to 0, and if no refit happens it stays. It is
            // written after Start, so the first frame's fit can't be what clears it.
            screen.RectT!.OffsetMin = new Vector2(0f, 50f);
            ads.Initialize();
            Assert.Equal(0f, screen.RectT.OffsetMin.Y);

            // Once initialised it no longer listens for that; removing ads refits.
            screen.RectT.OffsetMin = new Vector2(0f, 50f);
            ads.Initialize();
            Assert.Equal(50f, screen.RectT.OffsetMin.Y);
        }
        finally
        {
            AdCalls.Current = null!;
        }
    }

    /// <summary>
    /// Builds the main screen with three swiping pages and their bar buttons, then starts the
    /// world. The returned arrays share the order of main.SubScreens, so index i means the same
    /// page and button throughout.
    /// </summary>
    private (MainScreen Main, RecordingPage[] Pages, MainScreenSubNavButton[] Buttons) BuildMain()
    {
        var main = world.Add<MainScreen>("main");
        // A second managed screen gives the main screen somewhere to leave to.
        world.Add("game");
        var pages = new RecordingPage[3];
        var buttons = new MainScreenSubNavButton[3];
        var ids = new[] { "library", "my_works", "extra" };
        for (var i = 0; i < 3; i++)
        {
            var page = new SceneObject(ids[i]);
            var rect = page.AddComponent<UIRect>();
            // Anchors from zero to one with no size delta stretch the page over its parent, so a
            // swipe distance equals the main screen's width.
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
            rect.SizeDelta = Vector2.Zero;
            pages[i] = page.AddComponent<RecordingPage>();
            pages[i].Id = ids[i];
            foreach (var info in new[] { pages[i].ShowTransition, pages[i].HideTransition })
            {
                info.Animate = true;
                // A quarter of a second is 15 frames, so the tests step 16 to be past the end.
                info.AnimationDuration = 0.25f;
                info.AnimationType = Screen.TransitionInfo.Type.Swipe;
            }

            page.SetParent(main.Object);
            var button = new SceneObject("Nav" + i);
            button.AddComponent<UIRect>();
            buttons[i] = button.AddComponent<MainScreenSubNavButton>();
            buttons[i].SubScreenId = ids[i];
            buttons[i].NormalColor = new Color(0.5f, 0.5f, 0.5f);
            buttons[i].SelectedColor = new Color(0f, 0f, 1f);
            var icon = new SceneObject("Icon").AddComponent<Image>();
            icon.Object.SetParent(button);
            var selectedIcon = new SceneObject("Selected").AddComponent<Image>();
            selectedIcon.Object.SetParent(button);
            var label = new SceneObject("Label").AddComponent<Text>();
            label.Object.SetParent(button);
            buttons[i].ButtonIcon = icon;
            buttons[i].ButtonIcon1 = selectedIcon;
            buttons[i].ButtonText = label;
            button.SetParent(main.Object);
            // The order of this list is the bar order, which decides the side a page enters from.
            main.SubScreens.Add(new MainScreen.SubScreen { Screen = pages[i], NavButton = buttons[i] });
        }

        world.Start();
        return (main, pages, buttons);
    }

    /// <summary>
    /// Gives one character per button, so "x--" means the first is selected. An "x" needs the flag,
    /// the selected icon shown and the normal icon hidden; any other mix reads as "-".
    /// </summary>
    private static string Selection(MainScreenSubNavButton[] buttons) =>
        string.Concat(buttons.Select(b => b.IsSelected && b.ButtonIcon1!.Object.Active && !b.ButtonIcon!.Object.Active ? "x" : "-"));

    [Fact]
    public void TheMainScreenOpensOnItsFirstPageAndSwipesByBarOrderWithoutTouchingTheBackStack()
    {
        var (main, pages, buttons) = BuildMain();
        Assert.Same(pages[0], main.CurrentSubScreen!.Screen);
        Assert.Equal("x--", Selection(buttons));
        Assert.Equal(new Color(0f, 0f, 1f), buttons[0].ButtonText!.Color);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), buttons[1].ButtonIcon!.Color);
        Assert.Equal((1f, 0f, 0f), (pages[0].CG.Opacity, pages[1].CG.Opacity, pages[2].CG.Opacity));
        var (r0, r1, r2) = (pages[0].RectT!, pages[1].RectT!, pages[2].RectT!);
        var w = r0.Width;

        // Rightward in the bar: the new page enters from the right.
        buttons[2].ShowSubScreen();
        // Read before any frame is stepped: the call itself puts the pages at their start
        // positions, the new one a full width to the right.
        Assert.Equal((w, 0f), (r2.AnchoredPosition.X, r0.AnchoredPosition.X));
        world.Host.StepFrames(16);
        Assert.Equal((0f, -w), (r2.AnchoredPosition.X, r0.AnchoredPosition.X));
        Assert.Equal("--x", Selection(buttons));

        // Leftward: it enters from the left. Showing the current page again does nothing.
        main.ShowSubScreen("my_works");
        // Page 1 lies left of page 2 in the bar, so it starts at -w.
        Assert.Equal(-w, r1.AnchoredPosition.X);
        world.Host.StepFrames(16);
        main.ShowSubScreen("my_works");
        // An unknown id is ignored in the same way, leaving page 1 in place and selected.
        main.ShowSubScreen("nosuch");
        Assert.Equal(0f, r1.AnchoredPosition.X);
        Assert.Equal("-x-", Selection(buttons));
        // Sub pages are switched inside the main screen, so the manager records no history and
        // raises no switch for them.
        Assert.Empty(world.Manager.BackStack);
        Assert.Empty(world.Switches);
    }

    [Fact]
    public void TheShownPagesHooksRunWhenTheMainScreenLeavesAndComesBack()
    {
        var (_, pages, _) = BuildMain();
        // Opening the main screen has already run hooks, so the lists are emptied to leave just
        // those of the switch.
        pages[0].Hooks.Clear();
        pages[1].Hooks.Clear();
        world.Manager.Show("game");
        // Forty frames outlast the half-second swipe of 30, so going back starts from a settled
        // state.
        world.Host.StepFrames(40);
        world.Manager.Back();
        Assert.Equal(["hiding", "showing"], pages[0].Hooks);
        // Page 1 is not the current page, so leaving and returning must not reach it.
        Assert.Empty(pages[1].Hooks);
    }

    private sealed class RecordingPage : Screen
    {
        public List<string> Hooks { get; } = [];

        protected override void OnShowing() => Hooks.Add("showing");

        protected override void OnHiding() => Hooks.Add("hiding");
    }
}
