/*
 * Exercises RecyclableListHandler through a headless scene: 30 entries in three columns make ten
 * rows, of which the viewport shows four. The constructor builds the cell template, the scroll
 * view and its content, then the handler, but leaves Setup to each test so that callbacks and the
 * spare count can be set first. Tests then move the content, step the host and compare the filled
 * placeholders, the item pool and the static call log in TestListItem with the expected window.
 * The last test needs no list and checks the logging of ClickableListItem alone.
 */
using System.Numerics;
using Quorvel;
using Quorvel.Platform;

namespace Tessaline.Tests.UI;

/// <summary>A 300 x 400 viewport over a grid of 100 x 100 cells in three columns: four rows are visible at a time.</summary>
public sealed class RecyclableListTests : IDisposable
{
    private readonly UITestScene scene = new();
    private readonly UIRect content;
    private readonly ScrollView scrollView;
    /// <summary>
    /// Entry i sits at index i, so expected windows can be written as plain index ranges. Ten rows
    /// of 100 make 1000 units of content, which puts the furthest scroll at 1000 - 400 = 600.
    /// </summary>
    private readonly List<ListEntry> data = Enumerable.Range(0, 30).Select(i => new ListEntry(i)).ToList();
    private readonly RecyclableListHandler<ListEntry> handler;

    public RecyclableListTests()
    {
        // The log is static while xUnit builds a new instance of this class per test, so entries
        // from an earlier test would otherwise remain.
        TestListItem.Calls.Clear();
        // Has to come before the first use of scene.Host, which indexes the resources as it
        // starts.
        scene.WriteResource("Scenes/ListCell.json", """
            { "name": "Cell", "components": [ { "type": "UIRect", "SizeDelta": [100, 100] }, { "type": "Image" }, { "type": "Button" },
              { "type": "TestListItem" } ] }
            """);
        var template = SceneLoader.Build(scene.Host.Resources, "Scenes/ListCell").GetComponent<TestListItem>()!;

        var view = scene.Rect("List");
        view.GetComponent<UIRect>()!.SizeDelta = new(300f, 400f);
        scrollView = view.AddComponent<ScrollView>();
        var contentObject = new SceneObject("Content");
        content = contentObject.AddComponent<UIRect>();
        // Anchors and pivot tie the content to the viewport's top edge at full width, so a
        // positive y moves it up: y = 100 hides exactly the first row.
        content.AnchorMin = new(0f, 1f);
        content.AnchorMax = new(1f, 1f);
        content.Pivot = new(0.5f, 1f);
        content.SizeDelta = Vector2.Zero;
        var grid = contentObject.AddComponent<GridLayout>();
        grid.CellSize = new(100f, 100f);
        grid.Columns = 3;
        grid.FitHeight = true;
        scene.Attach(contentObject, view);
        scrollView.Content = content;

        handler = new RecyclableListHandler<ListEntry>(data, template, content, scrollView);
    }

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Indices of placeholders holding exactly one active child, in ascending order. Comparing the
    /// whole list with a range therefore also proves that no placeholder outside the window is
    /// filled.
    /// </summary>
    private List<int> Shown() => handler.Placeholders
        .Select((p, i) => (p, i))
        .Where(x => x.p.Object.Children.Count == 1 && x.p.Object.Children[0].Active)
        .Select(x => x.i)
        .ToList();

    /// <summary>
    /// Both ends are included: Range(3, 14) gives 12 values, four rows of three.
    /// </summary>
    private static List<int> Range(int first, int last) => Enumerable.Range(first, last - first + 1).ToList();

    private void ScrollTo(float y)
    {
        content.AnchoredPosition = new(0f, y);
        scene.Host.Step();
    }

    [Fact]
    public void OnlyVisibleRowsHoldItemsAndARowScrolledOutIsReusedForTheRowScrolledIn()
    {
        var created = 0;
        handler.OnListItemCreated = _ => created++;
        handler.Setup();
        Assert.Equal(30, handler.Placeholders.Count);
        Assert.Equal(Range(0, 11), Shown());
        Assert.Equal((0, 11), (handler.TopItemIndex, handler.BottomItemIndex));
        Assert.Equal(12, created);
        Assert.Equal(12, TestListItem.Calls.Count(c => c.StartsWith("init", StringComparison.Ordinal)));

        // Drops the entries made by Setup, so the exact sequence below covers the scroll alone.
        TestListItem.Calls.Clear();
        ScrollTo(100f);
        Assert.Equal(Range(3, 14), Shown());
        Assert.Equal((3, 14), (handler.TopItemIndex, handler.BottomItemIndex));
        Assert.Equal(12, handler.ListItemPool.PoolObjects.Count);
        // The order matters: the three leaving items are released before the entering ones are set
        // up, which is how the pool can stay at 12.
        Assert.Equal(["removed 0", "removed 1", "removed 2", "setup 12", "setup 13", "setup 14"], TestListItem.Calls);
    }

    [Fact]
    public void ARowScrolledOutMovesStraightToTheRowScrolledInStayingActiveWithItsMeshesAndSparesAreClonedAtSetup()
    {
        var created = 0;
        handler.OnListItemCreated = _ => created++;
        // Set before Setup, which clones the spares along with the visible items: 12 + 4 = 16.
        handler.SpareListItems = 4;
        handler.Setup();
        Assert.Equal(16, created);
        Assert.Equal(16, handler.ListItemPool.PoolObjects.Count);
        Assert.Equal(4, handler.ListItemPool.PoolObjects.Count(p => p.IsInPool));
        // Lets the images build first, so that a dirty image or a higher rebuild count after the
        // scroll can only come from the move.
        scene.Host.Step();

        // The first row's cells, their images built, are the ones that show the fifth row.
        var firstRow = Range(0, 2).Select(i => handler.Placeholders[i].Object.Children[0]).ToList();
        var images = firstRow.Select(o => o.GetComponent<Image>()!).ToList();
        var rebuilds = scene.Host.UI.Rebuilds;
        ScrollTo(100f);
        Assert.Equal(Range(3, 14), Shown());
        // Compares the objects themselves, in order: the cell from index 0 now sits at 12, 1 at 13
        // and 2 at 14.
        Assert.Equal(firstRow, Range(12, 14).Select(i => handler.Placeholders[i].Object.Children[0]));
        Assert.All(images, i => Assert.False(i.IsDirty));
        Assert.Equal(rebuilds, scene.Host.UI.Rebuilds);
        Assert.Equal(16, created);
        Assert.Equal(4, handler.ListItemPool.PoolObjects.Count(p => p.IsInPool));

        // A jump past the whole view moves every cell across and clones none.
        ScrollTo(600f);
        // 600 / 100 = 6 rows are hidden, so the window starts at 6 * 3 = 18. It shares no index
        // with 3 to 14, so all 12 cells have to move.
        Assert.Equal(Range(18, 29), Shown());
        Assert.Equal(16, created);
        Assert.Equal(4, handler.ListItemPool.PoolObjects.Count(p => p.IsInPool));
    }

    [Fact]
    public void ALongJumpFindsTheNewWindowWithoutTouchingTheSkippedItemsInBothDirections()
    {
        handler.Setup();
        TestListItem.Calls.Clear();

        ScrollTo(600f);
        Assert.Equal(Range(18, 29), Shown());
        Assert.Equal((18, 29), (handler.TopItemIndex, handler.BottomItemIndex));
        // Indices 12 to 17 lie between the old window and the new one; one or two from each
        // skipped row are sampled.
        Assert.DoesNotContain(TestListItem.Calls, c => c is "setup 12" or "setup 15" or "setup 17");
        Assert.Equal(12, handler.ListItemPool.PoolObjects.Count);

        ScrollTo(0f);
        Assert.Equal(Range(0, 11), Shown());
        Assert.Equal((0, 11), (handler.TopItemIndex, handler.BottomItemIndex));
        Assert.Equal(12, handler.ListItemPool.PoolObjects.Count);
    }

    [Fact]
    public void ShrinkingDataDeactivatesSurplusPlaceholdersReturnsEveryItemAndGoesBackToTheTop()
    {
        handler.Setup();
        // Starts away from the top, otherwise the check for a zero position would pass without any
        // reset.
        ScrollTo(300f);

        handler.UpdateDataObjects(data.Take(5).ToList());
        Assert.Equal(Vector2.Zero, content.AnchoredPosition);
        Assert.Equal(Range(0, 4), Shown());
        Assert.All(handler.Placeholders.Skip(5), p => Assert.False(p.Object.Active));
        Assert.All(handler.Placeholders.Skip(5), p => Assert.Empty(p.Object.Children));
        Assert.Equal(5, handler.ListItemPool.PoolObjects.Count(p => !p.IsInPool));

        handler.UpdateDataObjects([]);
        Assert.Empty(Shown());
        Assert.All(handler.Placeholders, p => Assert.False(p.Object.Active));
        Assert.All(handler.ListItemPool.PoolObjects, p => Assert.True(p.IsInPool));

        handler.UpdateDataObjects(data);
        // Growing again after the empty list must end at one placeholder per entry, not add 30 to
        // those already there.
        Assert.Equal(30, handler.Placeholders.Count);
        Assert.Equal(Range(0, 11), Shown());
    }

    [Fact]
    public void RefreshSetsUpOnlyTheVisibleItemsAgain()
    {
        handler.Setup();
        ScrollTo(100f);
        TestListItem.Calls.Clear();

        handler.Refresh();
        // An exact sequence, so a refresh may neither release nor initialise items, and it runs in
        // index order.
        Assert.Equal(Range(3, 14).Select(i => "setup " + i), TestListItem.Calls);
        Assert.Equal(Range(3, 14), Shown());
    }

    [Fact]
    public void AClickedItemReportsItsDataObject()
    {
        ListEntry? clicked = null;
        handler.OnListItemClicked = d => clicked = d;
        handler.Setup();
        scene.Host.Step();

        var item = handler.Placeholders[4].Object.Children[0].GetComponent<TestListItem>()!;
        Assert.Equal(4, item.Index);
        item.UIButton!.Click();
        Assert.Same(data[4], clicked);
    }

    [Fact]
    public void AnItemWithoutAButtonOrWithoutACallbackLogs()
    {
        // Two separate failures: Silent has a button but no callback, which warns on the click,
        // while Bare has no button and logs an error without being clicked.
        var silent = new SceneObject("Silent");
        silent.AddComponent<Button>();
        var item = silent.AddComponent<ClickableListItem>();
        var bare = new SceneObject("Bare");
        bare.AddComponent<ClickableListItem>();
        scene.Attach(silent);
        scene.Attach(bare);
        scene.Host.Step();

        item.UIButton!.Click();
        Assert.Contains("[ClickableListItem] OnListItemClicked has not been set on object Silent", scene.Log.Messages(LogLevel.Warning));
        Assert.Contains(scene.Log.Messages(LogLevel.Error), m => m.StartsWith("[ClickableListItem]", StringComparison.Ordinal) && m.Contains("Bare"));
    }
}
