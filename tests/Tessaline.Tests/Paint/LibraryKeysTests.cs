/*
 * Drives the library grid, its category tabs and the locked-picture popup with scripted keys, and
 * checks focus, ring, scrolling and screen changes. Each test starts its own ShippedGame with no
 * picture open, so no focus ring is shown at first. Press queues a key and steps the host; the
 * properties then read the library and its singletons afresh. AssertFocusedCellInView builds on
 * AssertRingOnFocusedCell, which ties the cell that holds the ring to the level at FocusIndex.
 */
using Quorvel;
using Quorvel.Platform;
using Quorvel.Tessaline;
using Tessaline.Tests.Support;

namespace Tessaline.Tests.Paint;

/// <summary>The library page of the shipped start scene used with the keyboard alone.</summary>
public sealed class LibraryKeysTests : IDisposable
{
    /// <summary>
    /// Field initializers run in order, so the scene has finished loading before the log recorder
    /// is created; Dispose goes the other way round.
    /// </summary>
    private readonly ShippedGame start = new(pictureId: null);
    private readonly LogRecorder log = new();

    private HeadlessHost Host => start.Host;

    private LibraryScreen Library => Host.Scene.FindComponent<LibraryScreen>()!;

    /// <summary>
    /// Read anew on each use, because switching the category changes what the list holds.
    /// </summary>
    private IReadOnlyList<LevelData> Levels => Library.LevelListHandler!.DataObjects;

    private int Columns => Library.LevelListContainer!.ColumnCount;

    private GameManager Rules => GameManager.Instance!;

    public void Dispose()
    {
        log.Dispose();
        start.Dispose();
    }

    [Fact]
    public void TheFirstKeyShowsTheRingOnTheFirstPictureAndArrowsMoveItOverTheGrid()
    {
        Assert.False(Library.IsFocusRingShown);
        // The first press only brings up the ring: Down leaves the index at 0 instead of moving a
        // row.
        Press(Key.Down);
        Assert.Equal(0, Library.FocusIndex);
        AssertRingOnFocusedCell();

        Assert.True(Columns >= 2);
        // Each entry continues from the one before. With 3 columns the indexes run 0, 0, 1, 4, 3,
        // 0; Left and Up on the first cell stay put.
        var moves = new (Key Key, int Expected)[]
        {
            (Key.Left, 0), (Key.Up, 0), (Key.Right, 1), (Key.Down, 1 + Columns), (Key.Left, Columns), (Key.Up, 0),
        };
        foreach (var (key, expected) in moves)
        {
            Press(key);
            Assert.Equal(expected, Library.FocusIndex);
            AssertRingOnFocusedCell();
        }
    }

    [Fact]
    public void MovingFarDownScrollsTheFocusIntoViewAboveTheBarAndHomeComesBack()
    {
        Press(Key.Down);
        Press(Key.End);
        Assert.Equal(Levels.Count - 1, Library.FocusIndex);
        AssertRingOnFocusedCell();
        AssertFocusedCellInView();
        Assert.True(ScrollY > 1000f, "the grid scrolled down to its end");

        Press(Key.PageUp);
        // PageUp has to move by more than one row: with 20 levels in 3 columns, from index 19 to
        // below 16.
        Assert.True(Library.FocusIndex < Levels.Count - 1 - Columns);
        AssertFocusedCellInView();

        Press(Key.Home);
        Assert.Equal(0, Library.FocusIndex);
        AssertFocusedCellInView();
        Assert.True(ScrollY < 100f);

        // Step by step down six rows: each one stays in view above the bottom bar.
        for (var row = 1; row <= 6; row++)
        {
            Press(Key.Down);
            Assert.Equal(row * Columns, Library.FocusIndex);
            AssertFocusedCellInView();
        }
    }

    [Fact]
    public void EnterOpensANewPictureAsAClickWould()
    {
        Press(Key.Down);
        Press(Key.Right);
        var level = Levels[1];
        Assert.False(level.Locked);
        Press(Key.Enter);
        Host.StepFrames(5);

        Assert.Same(level, Rules.ActiveLevelData);
        Assert.Equal("game", ScreenManager.Instance!.CurrentScreenId);

        // On the game screen the library's keys are left alone.
        Press(Key.Right);
        Assert.Equal(1, Library.FocusIndex);
    }

    [Fact]
    public void EnterOnALockedPictureOpensItsPopupWhichThenTakesTheKeys()
    {
        // The first level that is locked and not unlocked in the save. Requiring more than 0 rules
        // out both -1 for none found and the first cell, which would leave no room for the Left
        // press at the end.
        var locked = Levels.ToList().FindIndex(l => l.Locked && !l.LevelSaveData.IsUnlocked);
        Assert.True(locked > 0);
        Press(Key.Down);
        // Walks there one cell at a time, so Right must pass from a row's end to the next row when
        // the target lies beyond the first row.
        for (var i = 0; i < locked; i++)
        {
            Press(Key.Right);
        }

        Assert.Equal(locked, Library.FocusIndex);
        Press(Key.Enter);
        Host.StepFrames(5);
        var popup = PopupManager.Instance!.GetPopupById("level_selected")!;
        Assert.Contains(popup, PopupManager.Instance.ActivePopups);

        // With the popup open the library must ignore the arrow; the same key moves the focus
        // again once the popup has left the active list.
        Press(Key.Left);
        Assert.Equal(locked, Library.FocusIndex);
        Press(Key.Escape);
        Host.StepFrames(30);
        Assert.Empty(PopupManager.Instance.ActivePopups);
        Press(Key.Left);
        Assert.Equal(locked - 1, Library.FocusIndex);
        Assert.Equal("main", ScreenManager.Instance!.CurrentScreenId);
    }

    [Fact]
    public void TabAndShiftTabGoThroughTheCategoriesRoundTheEnds()
    {
        var tabs = Library.ActiveCategoryListItems.Count;
        Press(Key.Tab);
        Assert.Equal(1, Library.ActiveCategoryIndex);
        // Tab 1 shows Categories[0], so the tab index is one ahead of the category index here.
        Assert.Equal(Rules.Categories[0].Levels, Levels);

        // Shift goes down in a frame of its own before Tab and stays held over both presses, until
        // the release below.
        Host.Script.Hold(Key.Shift).NextFrame();
        Host.Step();
        Press(Key.Tab);
        Assert.Equal(0, Library.ActiveCategoryIndex);
        // Going back from tab 0 wraps to the last one: with 5 tabs, index 4.
        Press(Key.Tab);
        Assert.Equal(tabs - 1, Library.ActiveCategoryIndex);
        Host.Script.Release(Key.Shift).NextFrame();
        Host.Step();

        // The last tab was scrolled into the tab row's view.
        var row = Library.CategoryListContainer!.GetComponentInParent<ScrollView>()!.View!.ScreenBounds();
        var last = Library.ActiveCategoryListItems[tabs - 1].RectT!.ScreenBounds();
        Assert.InRange(last.XMax, row.XMin, row.XMax + 0.5f);
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    private float ScrollY => Library.LevelListContainer!.Object.GetComponent<UIRect>()!.AnchoredPosition.Y;

    private void Press(Key key)
    {
        // One frame carries the press; the three steps let the library act on it and lay out
        // before a test looks.
        Host.Script.Press(key).NextFrame();
        Host.StepFrames(3);
    }

    private void AssertRingOnFocusedCell()
    {
        Assert.True(Library.IsFocusRingShown);
        // The ring is a child of the focused cell, so its parent tells which cell really carries
        // it, independently of FocusIndex.
        var cell = Library.FocusRing!.Object.Parent!.GetComponent<LevelListItem>()!;
        Assert.Same(Levels[Library.FocusIndex], cell.Data);
    }

    private void AssertFocusedCellInView()
    {
        AssertRingOnFocusedCell();
        var cell = Library.FocusRing!.Object.Parent!.GetComponent<UIRect>()!.ScreenBounds();
        var view = Library.LevelListScrollView!.View!.ScreenBounds();
        var bar = Host.Scene.FindComponent<MainScreen>()!.Object.Children.First(c => c.Name == "Bar").GetComponent<UIRect>()!.ScreenBounds();
        Assert.InRange(cell.YMin, view.YMin - 0.5f, view.YMax);
        // The lower limit is the bar's top edge, not the view's, since a cell behind the bar would
        // count as hidden. Screen Y grows downwards, and half a pixel is allowed for rounding.
        Assert.InRange(cell.YMax, view.YMin, bar.YMin + 0.5f);
    }
}
