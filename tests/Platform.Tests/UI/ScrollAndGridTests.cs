/*
 * Covers the grid and stack layouts and the scroll view that moves a grid inside a clipped
 * viewport. The constructor gives each test the same view of 100 cells, already laid out by one
 * step. Gestures are given to ui.Input and play out as the host steps, so tests step several
 * frames before reading results. The content hangs from the top of the view: its y is 0 at the
 * start of the list and grows to its height minus 800 at the end, while NormalizedPosition.Y runs
 * the other way, from 1 to 0.
 */
using System.Numerics;
using Quorvel.Platform;

namespace Platform.Tests.UI;

public sealed class ScrollAndGridTests : IDisposable
{
    private readonly UIFixture ui = new();
    private readonly ScrollView scroll;
    private readonly UIRect content;
    private readonly GridLayout grid;
    /// <summary>
    /// Positions reported by OnValueChanged, oldest first. The last must match where the content
    /// is, and the count must stop growing once it rests.
    /// </summary>
    private readonly List<Vector2> changes = [];

    public ScrollAndGridTests()
    {
        // A 600 x 800 viewport over a grid of 100 cells in 5 columns of 100 x 100 with 10 spacing: 20 rows, 2190 high.
        var view = ui.Box("view", size: new Vector2(600, 800));
        view.Object.AddComponent<ClipArea>();
        scroll = view.Object.AddComponent<ScrollView>();
        // Anchored along the view's top edge with its pivot there, the content takes the view's
        // width and grows downward. Its height starts at 0 and comes from the grid.
        content = ui.Rect("content", view.Object, anchorMin: new Vector2(0, 1), anchorMax: new Vector2(1, 1), size: new Vector2(0, 0), pivot: new Vector2(0.5f, 1));
        grid = content.Object.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(100, 100);
        grid.Spacing = new Vector2(10, 10);
        grid.PaddingTop = 20;
        grid.FitHeight = true;
        for (var i = 0; i < 100; i++)
        {
            ui.Box("cell" + i, content.Object);
        }

        scroll.Content = content;
        scroll.OnValueChanged.AddListener(changes.Add);
        ui.Host.Step();
    }

    public void Dispose() => ui.Dispose();

    [Fact]
    public void GridPlacesCellsFromTheTopLeftAndFitsItsHeight()
    {
        // Five cells and four gaps take 540 of the 600 units; a sixth would need 650.
        Assert.Equal(5, grid.ColumnCount);
        // The top padding counts as well: 20 + 2000 + 190 = 2210.
        Assert.Equal(20 + (20 * 100) + (19 * 10), content.Height, 3);
        var cell7 = content.Object.Children[7].GetComponent<UIRect>()!;
        Assert.Equal(new Vector2(0, 1), cell7.AnchorMin);
        // Child 7 is row 1, column 2. Cells repeat every 110 units and the position is that of the
        // centre, so x = 220 + 50 and y = -(20 + 110 + 50), negative because it is measured down
        // from the top.
        Assert.Equal(new Vector2(2 * 110 + 50, -(20 + 110 + 50)), cell7.AnchoredPosition);

        // Inactive children leave no hole; the immediate pass applies at once.
        content.Object.Children[0].Active = false;
        grid.LayoutNow();
        // With child 0 hidden, child 6 is the sixth one placed and opens the second row.
        Assert.Equal(new Vector2(50, -(20 + 110 + 50)), content.Object.Children[6].GetComponent<UIRect>()!.AnchoredPosition);
    }

    [Fact]
    public void AOneRowGridFitsItsWidthForHorizontalLists()
    {
        // An explicit column count replaces the one worked out from the width, so all 100 cells
        // share a row that the view could not hold.
        grid.Columns = 100;
        grid.FitWidth = true;
        grid.PaddingLeft = 5;
        grid.PaddingRight = 5;
        grid.LayoutNow();
        Assert.Equal(10 + (100 * 100) + (99 * 10), content.Width, 3);
        Assert.Equal(20 + 100, content.Height, 3);
    }

    [Theory]
    [InlineData(StackDirection.Horizontal)]
    [InlineData(StackDirection.Vertical)]
    public void AStackPlacesChildrenOfTheirOwnSizesOneAfterAnother(StackDirection direction)
    {
        var row = ui.Rect("row", size: new Vector2(300, 300));
        var stack = row.Object.AddComponent<StackLayout>();
        stack.Direction = direction;
        stack.Spacing = 10;
        stack.PaddingStart = 5;
        stack.FitSize = true;
        var a = ui.Rect("a", row.Object, size: new Vector2(100, 40));
        var b = ui.Rect("b", row.Object, size: new Vector2(60, 80));
        ui.Host.Step();
        if (direction == StackDirection.Horizontal)
        {
            // Along the stack, a's centre is the start padding plus half its width. Across it,
            // children are centred: half of 300 is 150.
            Assert.Equal(new Vector2(5 + 50, -150), a.AnchoredPosition);
            Assert.Equal(new Vector2(5 + 100 + 10 + 30, -150), b.AnchoredPosition);
            // 5 + 100 + 10 + 60: the fitted length includes the padding and the gap between the
            // two children.
            Assert.Equal(175, row.Width, 3);
        }
        else
        {
            Assert.Equal(new Vector2(150, -(5 + 20)), a.AnchoredPosition);
            Assert.Equal(new Vector2(150, -(5 + 40 + 10 + 40)), b.AnchoredPosition);
            Assert.Equal(135, row.Height, 3);
        }

        // A hidden child closes up the row on the next frame.
        a.Object.Active = false;
        ui.Host.StepFrames(2);
        // Now first in line, b sits at the padding plus half its own size, with no gap left for a.
        // The absolute value lets one assertion serve both directions, as y is negative in a
        // column.
        Assert.Equal(5 + (direction == StackDirection.Horizontal ? 30 : 40), System.Math.Abs(direction == StackDirection.Horizontal ? b.AnchoredPosition.X : b.AnchoredPosition.Y), 3);
    }

    // A column holding a fitted column: when the inner one grows or shrinks, the outer one places its children again
    // in the same frame and fits around the new size.
    [Fact]
    public void AFittedStackInsideAnotherPassesTheOuterOneAgainInTheSameFrame()
    {
        var outer = ui.Rect("outer", size: new Vector2(400, 100));
        var outerStack = outer.Object.AddComponent<StackLayout>();
        outerStack.Direction = StackDirection.Vertical;
        outerStack.FitSize = true;
        var top = ui.Rect("top", outer.Object, size: new Vector2(200, 50));
        var inner = ui.Rect("inner", outer.Object, size: new Vector2(200, 10));
        var innerStack = inner.Object.AddComponent<StackLayout>();
        innerStack.Direction = StackDirection.Vertical;
        innerStack.FitSize = true;
        var items = new[] { ui.Rect("i0", inner.Object, size: new Vector2(100, 30)), ui.Rect("i1", inner.Object, size: new Vector2(100, 30)) };
        var below = ui.Rect("below", outer.Object, size: new Vector2(200, 20));
        ui.Host.Step();
        Assert.Equal(60, inner.Height, 3);
        // Half of the inner column's new height, 60, is used here. Placed by its old height of 10,
        // it would sit at -55, so this shows the outer pass ran again.
        Assert.Equal(-(50 + 30), inner.AnchoredPosition.Y, 3);
        Assert.Equal(-(50 + 60 + 10), below.AnchoredPosition.Y, 3);
        Assert.Equal(130, outer.Height, 3);

        items[1].Object.Active = false;
        ui.Host.Step();
        Assert.Equal(30, inner.Height, 3);
        Assert.Equal(-(50 + 30 + 10), below.AnchoredPosition.Y, 3);
        // 50 + 30 + 20: the outer column shrinks along with the inner one in the same step.
        Assert.Equal(100, outer.Height, 3);
        Assert.Equal(-25, top.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void DraggingScrollsAndStopsAtTheEnds()
    {
        // Drag up by 400 screen pixels = 800 canvas units.
        ui.Input.Drag(UIFixture.Screen(540, 800), UIFixture.Screen(540, 1600), steps: 8);
        ui.Host.StepFrames(12);
        Assert.True(content.AnchoredPosition.Y > 700);
        // Listeners were told the final position, not one from an earlier frame.
        Assert.Equal(content.AnchoredPosition, changes[^1]);

        // Pulls back 1000 units, more than the content has moved, so it must come to rest exactly
        // at the top.
        ui.Input.Drag(UIFixture.Screen(540, 1200), UIFixture.Screen(540, 200), steps: 4);
        ui.Host.StepFrames(60);
        Assert.Equal(0f, content.AnchoredPosition.Y, 3);

        Assert.Equal(1f, scroll.NormalizedPosition.Y, 3);
        // The end is 2210 - 800 = 1410 units away and one drag covers 750, so it takes two to run
        // past it. NextFrame keeps the second press apart from the first release.
        ui.Input.Drag(UIFixture.Screen(540, 600), UIFixture.Screen(540, 1350), steps: 2).NextFrame();
        ui.Input.Drag(UIFixture.Screen(540, 600), UIFixture.Screen(540, 1350), steps: 2);
        ui.Host.StepFrames(120);
        Assert.Equal(content.Height - 800, content.AnchoredPosition.Y, 3);
        Assert.Equal(0f, scroll.NormalizedPosition.Y, 3);

        scroll.NormalizedPosition = new Vector2(0, 0.5f);
        // Setting the normalised position moves the content at once, with no step: half of 1410 is
        // 705.
        Assert.Equal((content.Height - 800) / 2, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void InertiaCarriesTheContentOnAfterReleaseAndDies()
    {
        ui.Input.Drag(UIFixture.Screen(540, 700), UIFixture.Screen(540, 1000), steps: 3);
        ui.Host.StepFrames(4);
        var atRelease = content.AnchoredPosition.Y;
        ui.Host.StepFrames(2);
        var coasting = content.AnchoredPosition.Y;
        Assert.True(coasting > atRelease);
        Assert.True(scroll.Velocity.Y > 0);
        ui.Host.StepFrames(600);
        // The speed must reach exactly zero, not just become small, or the content would keep
        // creeping and reporting changes.
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        var rest = content.AnchoredPosition;
        var count = changes.Count;
        ui.Host.StepFrames(5);
        Assert.Equal(rest, content.AnchoredPosition);
        Assert.Equal(count, changes.Count);
    }

    [Fact]
    public void TheWheelScrollsTheViewUnderTheMouse()
    {
        // The pointer is moved over the view first, since the wheel acts on what lies beneath it.
        // A negative step moves on through the list.
        ui.Input.Move(UIFixture.Screen(540, 960)).Scroll(new Vector2(0, -3));
        ui.Host.Step();

        // The step glides: part of the way on the next frame, all of it within a fraction of a second.
        ui.Host.Step();
        // Both bounds matter: the content has started to move but has not jumped to its target.
        Assert.InRange(content.AnchoredPosition.Y, 1f, (3 * scroll.WheelSensitivity) - 1f);
        ui.Host.StepFrames(30);
        Assert.Equal(3 * scroll.WheelSensitivity, content.AnchoredPosition.Y, 3);

        // Steps during a glide add up, and the end is kept in bounds.
        ui.Input.Scroll(new Vector2(0, 2));
        ui.Host.StepFrames(2);
        ui.Input.Scroll(new Vector2(0, 8));
        ui.Host.StepFrames(30);
        // Ten steps back against three forward would go past the top, so the target has to stop at
        // 0.
        Assert.Equal(0f, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void ADragStopsAWheelGlideWhereItIs()
    {
        ui.Input.Move(UIFixture.Screen(540, 960)).Scroll(new Vector2(0, -3));
        ui.Host.StepFrames(2);
        var caught = content.AnchoredPosition.Y;
        var at = UIFixture.Screen(540, 960);
        // Start and end are the same point, so the content can only be stopped by the press
        // itself, not dragged.
        ui.Input.Drag(at, at, steps: 1);
        ui.Host.StepFrames(30);
        // The range leaves a little room for the glide to run on until the press is handled; the
        // next line rules out its having finished.
        Assert.InRange(content.AnchoredPosition.Y, caught - 1f, caught + 20f);
        Assert.True(content.AnchoredPosition.Y < (3 * scroll.WheelSensitivity) - 1f);
    }

    [Fact]
    public void ClickingACellInsideTheScrollViewIsAClickNotADrag()
    {
        var cell = content.Object.Children[0];
        var button = cell.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var at = cell.GetComponent<UIRect>()!.LocalToScreen(Vector2.Zero);
        // Three pixels of travel still count as a click, while the 60 below become a drag, so the
        // button and the scroll view can share one press.
        ui.Input.Drag(at, at + new Vector2(0, 3), steps: 1);
        ui.Host.StepFrames(3);
        Assert.Equal(1, clicks);
        ui.Input.Drag(at, at + new Vector2(0, -60), steps: 3);
        ui.Host.StepFrames(6);
        Assert.Equal(1, clicks);
        // Screen y runs downward, so the -60 pixels are an upward drag, which moves the content's
        // y above 0.
        Assert.True(content.AnchoredPosition.Y > 0);
    }
}
