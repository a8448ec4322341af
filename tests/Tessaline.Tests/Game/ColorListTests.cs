/*
 * Exercises the colour palette: filling it from the active level, selecting by click or key,
 * marking finished colours and scrolling the chosen swatch into view. The constructor builds a
 * scene with a game manager, a swatch template and a palette; a test then calls SetLevel to make a
 * level active and Setup to fill the palette from it. Selections land in the shared selected list
 * and clicks in the counter, so a test can tell a real change from an ignored one. The scrolling
 * tests build a second palette inside a strip and reuse the same template.
 */
using Quorvel;
using Quorvel.Platform;
using Quorvel.Tessaline;
using Tessaline.Tests.UI;

namespace Tessaline.Tests.Game;

public sealed class ColorListTests : IDisposable
{
    private readonly UITestScene scene = new();
    private readonly GameManager game;
    private readonly ColorList palette;
    private readonly SceneObject container;
    private readonly RecordingCounter counter = new();
    private readonly List<int> selected = [];

    public ColorListTests()
    {
        // Backs the LevelFile path that SetLevel gives its levels.
        scene.WriteResource("Levels/pal.txt", "pal\nLevels/pal");
        // The "@" references point at objects by their path from the template's root, so the names
        // here and in the children must agree. Done and Selected start inactive, so a new swatch
        // carries no mark.
        scene.WriteResource("Scenes/Swatch.json", """
            {
              "name": "Swatch",
              "components": [
                { "type": "UIRect", "SizeDelta": [80, 80] }, { "type": "Image" }, { "type": "Button" },
                { "type": "ColorListItem", "colorImage": "@Swatch", "numberText": "@Swatch/Number",
                  "completedObj": "@Swatch/Done", "selectedObj": "@Swatch/Selected" }
              ],
              "children": [
                { "name": "Number", "components": [ { "type": "UIRect" }, { "type": "Text", "TakesInput": false } ] },
                { "name": "Done", "active": false, "components": [ { "type": "UIRect" }, { "type": "Image" } ] },
                { "name": "Selected", "active": false, "components": [ { "type": "UIRect" }, { "type": "Image" } ] }
              ]
            }
            """);
        var managers = new SceneObject("Game");
        game = managers.AddComponent<GameManager>();
        scene.Attach(managers);

        var root = scene.Rect("Palette");
        palette = root.AddComponent<ColorList>();
        container = scene.Rect("Container", root);
        palette.ColorListItemTemplate = SceneLoader.Build(scene.Host.Resources, "Scenes/Swatch").GetComponent<ColorListItem>();
        palette.ColorListContainer = container;
        palette.OnColorSelected = selected.Add;
        palette.Initialize();
        ClickCounterHook.Counter = counter;
    }

    public void Dispose()
    {
        // The hook is static and would otherwise keep this test's counter for whatever runs next.
        ClickCounterHook.Counter = null;
        scene.Dispose();
    }

    /// <summary>
    /// Makes a level active without filling the palette; Setup does that. Region i uses colour i,
    /// so colouring one region finishes the colour with the same number. The red channel is i / 20,
    /// which tells the colours apart: colour 5 has 0.25.
    /// </summary>
    private LevelData SetLevel(int colours, params int[] colouredRegions)
    {
        var level = new LevelData { LevelFile = "Levels/pal" };
        var file = new LevelFileData();
        for (var i = 0; i < colours; i++)
        {
            file.Colors.Add(new(i / 20f, 0.5f, 1f, 1f));
            file.Regions.Add(new Region { Id = i, ColorIndex = i });
        }

        level.LevelFileData = file;
        level.LevelSaveData.ColoredRegions.UnionWith(colouredRegions);
        game.ActiveLevelData = level;
        return level;
    }

    /// <summary>
    /// Leaves out inactive children, since swatches a smaller palette does not need may stay in the
    /// container, hidden.
    /// </summary>
    private List<ColorListItem> ShownInChildOrder() =>
        container.Children.Where(c => c.Active).Select(c => c.GetComponent<ColorListItem>()!).ToList();

    [Fact]
    public void SetupNumbersTheSwatchesFromOneInChildOrderAndShowsSavedFinishedColours()
    {
        SetLevel(12, 2);
        palette.Setup(0);

        var items = palette.ColorListItems;
        Assert.Equal(items, ShownInChildOrder());
        Assert.Equal(Enumerable.Range(1, 12).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)), items.Select(i => i.NumberText!.Value));
        Assert.Equal(new Quorvel.Platform.Color(0.25f, 0.5f, 1f, 1f), items[5].ColorImage!.Color);
        Assert.Equal([0], Indexes(i => i.IsSelected));
        Assert.Equal([2], Indexes(i => i.IsCompleted));
        Assert.False(items[2].NumberText!.Enabled);
        Assert.True(items[3].NumberText!.Enabled);
        Assert.Equal(0, palette.SelectedColorIndex);
        Assert.Equal(Enumerable.Range(0, 12), items.Select(i => i.Index));
    }

    [Fact]
    public void TappingTheSelectedSwatchDoesNothingAndAnotherMovesTheMarkReportsOnceAndCountsOneClick()
    {
        SetLevel(6);
        palette.Setup(0);
        scene.Host.Step();

        // Setup(0) has already selected this swatch, so neither the callback nor the counter may
        // move.
        palette.ColorListItems[0].UIButton!.Click();
        Assert.Empty(selected);
        Assert.Equal(0, counter.Clicks);

        palette.ColorListItems[4].UIButton!.Click();
        Assert.Equal([4], selected);
        Assert.Equal(1, counter.Clicks);
        Assert.Equal(4, palette.SelectedColorIndex);
        Assert.Equal([4], Indexes(i => i.IsSelected));
    }

    [Fact]
    public void WithoutAClickCounterASelectionStillWorks()
    {
        ClickCounterHook.Counter = null;
        SetLevel(3);
        palette.Setup(0);
        // Calls the click handler directly, with no hook to count the click; the callback must
        // still come.
        palette.OnColorListItemClicked(2, null);
        Assert.Equal([2], selected);
    }

    [Fact]
    public void CheckCompletedMarksAFinishedColourNeverUnmarksAndIgnoresIndexesOutsideThePalette()
    {
        var level = SetLevel(8);
        palette.Setup(0);
        palette.CheckCompleted(5);
        Assert.Empty(Indexes(i => i.IsCompleted));

        level.LevelSaveData.ColoredRegions.Add(5);
        palette.CheckCompleted(5);
        // With eight colours the valid indexes are 0 to 7, so 8 and -1 lie just outside on either
        // side.
        palette.CheckCompleted(8);
        palette.CheckCompleted(-1);
        Assert.Equal([5], Indexes(i => i.IsCompleted));

        // CheckCompleted can only add the mark. Removing the region from the save data takes
        // effect once Setup reads it again.
        level.LevelSaveData.ColoredRegions.Remove(5);
        palette.CheckCompleted(5);
        Assert.Equal([5], Indexes(i => i.IsCompleted));

        palette.Setup(0);
        Assert.Empty(Indexes(i => i.IsCompleted));
    }

    [Fact]
    public void ASmallerPaletteReusesTheFirstSwatchesInOrderAndClearOrNoLevelLeavesNone()
    {
        SetLevel(12);
        palette.Setup(0);
        // A copy, because the next Setup may change the list behind ColorListItems.
        var first = palette.ColorListItems.ToList();

        SetLevel(3);
        palette.Setup(1);
        Assert.Equal(first.Take(3), palette.ColorListItems);
        Assert.Equal(first.Take(3), ShownInChildOrder());
        Assert.Equal([1], Indexes(i => i.IsSelected));

        palette.Clear();
        Assert.Empty(palette.ColorListItems);
        Assert.Empty(ShownInChildOrder());

        game.ActiveLevelData = null;
        // With no active level there is nothing to show, yet the requested index is still stored.
        palette.Setup(2);
        Assert.Empty(ShownInChildOrder());
        Assert.Equal(2, palette.SelectedColorIndex);
    }

    /// <summary>
    /// The columns are colour count, start, key, expected index and expected clicks. Digits count
    /// from one, so Digit3 selects index 2, while Digit0 or a digit beyond the palette does
    /// nothing. Right and Down step forward, Left and Up back, and both ends stop without wrapping.
    /// Choosing the colour already selected, as Digit1 does here, counts no click.
    /// </summary>
    [Theory]
    [InlineData(12, 0, Key.Digit3, 2, 1)]
    [InlineData(12, 0, Key.Digit9, 8, 1)]
    [InlineData(12, 0, Key.Digit1, 0, 0)]
    [InlineData(12, 0, Key.Digit0, 0, 0)]
    [InlineData(3, 0, Key.Digit5, 0, 0)]
    [InlineData(12, 3, Key.Right, 4, 1)]
    [InlineData(12, 3, Key.Down, 4, 1)]
    [InlineData(12, 3, Key.Left, 2, 1)]
    [InlineData(12, 3, Key.Up, 2, 1)]
    [InlineData(12, 0, Key.Left, 0, 0)]
    [InlineData(12, 11, Key.Right, 11, 0)]
    public void KeysSelectColoursAsAClickOnTheSwatchWould(int colours, int start, Key key, int expected, int clicks)
    {
        SetLevel(colours);
        palette.Setup(start);
        scene.Host.Step();

        scene.Host.Script.Press(key);
        scene.Host.StepFrames(2);
        Assert.Equal(expected, palette.SelectedColorIndex);
        Assert.Equal([expected], Indexes(i => i.IsSelected));
        Assert.Equal(clicks, counter.Clicks);
        Assert.Equal(clicks, selected.Count);
    }

    [Fact]
    public void AKeyPressedOnTheFrameTheSwatchesAreMadeSelectsItsColour()
    {
        SetLevel(6);
        scene.Host.Step();

        // The palette is filled inside the frame whose input holds the key, before its update reads it.
        scene.Host.Script.Hold(Key.Digit4).At(scene.Host.Script.PollCount + 1, _ => palette.Setup(0));
        scene.Host.Step();
        Assert.Equal(3, palette.SelectedColorIndex);
        Assert.Equal([3], selected);
    }

    [Fact]
    public void AColourPickedByKeyInAScrollingStripIsScrolledIntoView()
    {
        var strip = scene.Rect("Strip");
        strip.GetComponent<UIRect>()!.SizeDelta = new(300f, 100f);
        var scroll = strip.AddComponent<ScrollView>();
        scroll.Horizontal = true;
        scroll.Vertical = false;
        var content = scene.Rect("Content", strip);
        var contentRect = content.GetComponent<UIRect>()!;
        // Anchoring and pivoting at the left edge makes X zero when the strip shows its start;
        // scrolling right makes it negative.
        contentRect.AnchorMin = contentRect.AnchorMax = contentRect.Pivot = new(0f, 0.5f);
        contentRect.SizeDelta = new(960f, 100f);
        var grid = content.AddComponent<GridLayout>();
        grid.CellSize = new(80f, 80f);
        grid.Columns = 12;
        scroll.Content = contentRect;
        var stripPalette = strip.AddComponent<ColorList>();
        stripPalette.ColorListItemTemplate = palette.ColorListItemTemplate;
        stripPalette.ColorListContainer = content;
        SetLevel(12);
        stripPalette.Setup(0);
        scene.Host.Step();

        scene.Host.Script.Press(Key.Digit9);
        scene.Host.StepFrames(2);
        Assert.Equal(8, stripPalette.SelectedColorIndex);
        var swatch = stripPalette.ColorListItems[8].RectT!.ScreenBounds();
        var view = strip.GetComponent<UIRect>()!.ScreenBounds();
        Assert.InRange(swatch.XMin, view.XMin - 0.01f, view.XMax);
        Assert.InRange(swatch.XMax, view.XMin, view.XMax + 0.01f);
        // Swatch 8 spans 640 to 720 in the content, so its right edge meets that of the 300 wide
        // view after a shift of 720 - 300 = 420. A key scrolls only as far as needed, not to the
        // middle.
        Assert.Equal(-420f, contentRect.AnchoredPosition.X, 2);
    }

    [Fact]
    public void APaletteSetUpOnAColourFarDownItsStripScrollsThatSwatchIntoTheMiddleAndNotPastTheEnd()
    {
        var (strip, scroll, contentRect, stripPalette) = VerticalStrip();
        SetLevel(12);
        scene.Host.Step();

        // Swatch 6 spans 300 to 350 down the content, with its middle at 325; a scroll of 225
        // brings that to the middle of the 200 high view. No step follows, so Setup itself must
        // lay out and scroll.
        stripPalette.Setup(6);
        var view = strip.GetComponent<UIRect>()!.ScreenBounds();
        Assert.Equal(view.Center.Y, stripPalette.ColorListItems[6].RectT!.ScreenBounds().Center.Y, 1);

        // The last swatch can only come as far as the strip's end allows.
        stripPalette.Setup(11);
        // Twelve swatches of 50 make 600, which leaves 400 to scroll; centring swatch 11 would
        // take 575 - 100 = 475.
        Assert.Equal(400f, contentRect.AnchoredPosition.Y, 1);

        // Centring the first swatch would need 25 - 100 = -75, which is held at zero.
        stripPalette.Setup(0);
        Assert.Equal(0f, contentRect.AnchoredPosition.Y, 1);
    }

    /// <summary>
    /// Four swatches fill the 200 high strip exactly, so neither end is marked. Twelve leave 400 to
    /// scroll: at 0 more lies below only, at 200 on both sides, and at 400 above only.
    /// </summary>
    [Theory]
    [InlineData(4, 0f, false, false)]
    [InlineData(12, 0f, false, true)]
    [InlineData(12, 200f, true, true)]
    [InlineData(12, 400f, true, false)]
    public void AStripThatHoldsMoreThanItShowsMarksTheEndsWhereMoreLies(int colours, float scrolled, bool before, bool after)
    {
        var (strip, scroll, contentRect, stripPalette) = VerticalStrip();
        var marks = strip.AddComponent<ScrollMoreMarks>();
        marks.ScrollView = scroll;
        marks.StartMark = scene.Rect("Above", strip);
        marks.EndMark = scene.Rect("Below", strip);
        SetLevel(colours);
        stripPalette.Setup(0);
        scene.Host.StepFrames(2);

        // Moves the content by hand after Setup, which scrolls as well, and then lets frames pass
        // for the marks to follow.
        contentRect.AnchoredPosition = new(0f, scrolled);
        scene.Host.StepFrames(2);
        Assert.Equal(before, marks.StartMark.Active);
        Assert.Equal(after, marks.EndMark.Active);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KeysAreIgnoredWhileThePaletteIsNotInteractableOrAPopupIsOpen(bool popup)
    {
        SetLevel(4);
        palette.Setup(0);
        if (popup)
        {
            var popups = new SceneObject("Popups");
            var manager = popups.AddComponent<PopupManager>();
            var dialog = new SceneObject("dialog");
            manager.PopupInfos.Add(new() { PopupId = "dialog", Popup = dialog.AddComponent<Quorvel.Popup>() });
            dialog.SetParent(popups);
            scene.Attach(popups);
            manager.Show("dialog");
        }
        else
        {
            palette.Object.AddComponent<UIGroup>().Interactable = false;
        }

        scene.Host.Step();
        scene.Host.Script.Press(Key.Digit2);
        scene.Host.StepFrames(2);
        // Digit2 would otherwise select index 1 and count a click.
        Assert.Equal(0, palette.SelectedColorIndex);
        Assert.Equal(0, counter.Clicks);
    }

    [Fact]
    public void TheHintButtonShowsTheHintsAndRefreshesOnAnyCurrencyChange()
    {
        var managers = new SceneObject("Currencies");
        var currencies = managers.AddComponent<CurrencyManager>();
        currencies.CurrencyInfos = [new() { Id = "coins", StartingAmount = 5 }, new() { Id = "hints", StartingAmount = 3 }];
        scene.Attach(managers);
        var label = scene.Rect("Hints");
        var text = label.AddComponent<Text>();
        label.AddComponent<HintButton>().HintAmountText = text;
        scene.Host.Step();
        Assert.Equal("3", text.Value);

        currencies.TrySpend("hints", 1);
        Assert.Equal("2", text.Value);
        // A planted text shows that the label is rewritten even though coins, not hints, change;
        // the hint amount is still 2.
        text.Value = "stale";
        currencies.Give("coins", 10);
        Assert.Equal("2", text.Value);

        label.Destroy();
        scene.Host.Step();
        // Hints rise to 3, but a destroyed button must no longer write to the text it was given.
        currencies.Give("hints", 1);
        Assert.Equal("2", text.Value);
    }

    // A 100 x 200 strip scrolling a one-column palette of 80 x 50 swatches, its content anchored at the top.
    private (SceneObject Strip, ScrollView Scroll, UIRect Content, ColorList Palette) VerticalStrip()
    {
        var strip = scene.Rect("Strip");
        strip.GetComponent<UIRect>()!.SizeDelta = new(100f, 200f);
        var scroll = strip.AddComponent<ScrollView>();
        var content = scene.Rect("Content", strip);
        var contentRect = content.GetComponent<UIRect>()!;
        // Stretches the content across the strip's width and pins it to the top, so a positive Y
        // scrolls down.
        contentRect.AnchorMin = new(0f, 1f);
        contentRect.AnchorMax = contentRect.Pivot = new(1f, 1f);
        var grid = content.AddComponent<GridLayout>();
        grid.CellSize = new(80f, 50f);
        grid.Columns = 1;
        // The content height follows the swatch count, 600 for twelve and 200 for four, which the
        // scroll limit depends on.
        grid.FitHeight = true;
        scroll.Content = contentRect;
        var stripPalette = strip.AddComponent<ColorList>();
        stripPalette.ColorListItemTemplate = palette.ColorListItemTemplate;
        stripPalette.ColorListContainer = content;
        return (strip, scroll, contentRect, stripPalette);
    }

    /// <summary>
    /// Returns positions in the palette's list rather than the swatches' own Index values, so the
    /// check does not rely on them.
    /// </summary>
    private List<int> Indexes(Func<ColorListItem, bool> which) =>
        palette.ColorListItems.Select((item, i) => (item, i)).Where(x => which(x.item)).Select(x => x.i).ToList();

    private sealed class RecordingCounter : IClickCounter
    {
        public int Clicks { get; private set; }

        public void IncrementClickCount() => Clicks++;
    }
}
