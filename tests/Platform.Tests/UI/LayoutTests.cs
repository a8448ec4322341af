/*
 * Checks where UI rectangles end up: the root's scale, anchors, pivots, offsets, nested scale and
 * rotation, and how cached results follow later changes. The starting setup is a 540 x 960 display
 * showing a 1080 x 1920 canvas, so canvas units are halved to get pixels. Canvas y runs upward and
 * screen y downward, which explains the many "960 minus" and sign changes. Many tests read a
 * rectangle straight after changing it, with no step between, so they also require layout to be
 * worked out on demand.
 */
using System.Numerics;
using Quorvel.Platform;

namespace Platform.Tests.UI;

public sealed class LayoutTests : IDisposable
{
    private readonly UIFixture ui = new();

    public void Dispose() => ui.Dispose();

    [Fact]
    public void RootFitsTheReferenceResolutionToTheDisplay()
    {
        var root = ui.Root.GetComponent<UIRoot>()!;
        // 540 / 1080 and 960 / 1920 both give 0.5, so neither side limits the fit.
        Assert.Equal(0.5f, root.ScaleFactor);
        Assert.Equal(new Vector2(1080, 1920), root.CanvasSize);

        // Landscape: height limits the scale, the canvas grows wider.
        ui.Host.Screen.Width = 1920;
        ui.Host.Screen.Height = 1080;
        ui.Host.Step();
        // The smaller ratio wins: 1080 / 1920 = 0.5625 against 1920 / 1080 = 1.78. The canvas
        // keeps its 1920 height and becomes 1920 / 0.5625 = 3413.33 wide.
        Assert.Equal(1080f / 1920f, root.ScaleFactor, 5);
        Assert.Equal(1920f / root.ScaleFactor, root.CanvasSize.X, 2);
        Assert.Equal(1920f, root.CanvasSize.Y, 2);
        Assert.Equal(ScreenOrientation.Landscape, App.Orientation);
    }


    /// <summary>
    /// With equal anchors, sizeDelta is the size: the first row centres 100 x 50 on (540, 960),
    /// giving x = 540 - 50 and y = 960 - 25. With anchors apart, it is added to the span between
    /// them: the fourth row is 1080 - 20 wide, leaving 10 a side. The fifth hangs from the top
    /// edge: 1920 - 10 - 200 = 1710.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Placements => new()
    {
        // anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition -> canvas rectangle (x, y, w, h), y upward
        { new(0.5f), new(0.5f), new(0.5f), new(100, 50), Vector2.Zero, new Rect(490, 935, 100, 50) },
        { new(0, 0), new(0, 0), new(0, 0), new(100, 50), new(10, 20), new Rect(10, 20, 100, 50) },
        { new(1, 1), new(1, 1), new(1, 1), new(100, 50), Vector2.Zero, new Rect(980, 1870, 100, 50) },
        { new(0, 0), new(1, 1), new(0.5f), new(-20, -40), Vector2.Zero, new Rect(10, 20, 1060, 1880) },
        { new(0, 1), new(1, 1), new(0.5f, 1), new(0, 200), new(0, -10), new Rect(0, 1710, 1080, 200) },
        { new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), new(300, 300), new(5, 0), new Rect(5, 810, 300, 300) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void AnchorsPivotSizeAndPositionPlaceTheRectangle(Vector2 min, Vector2 max, Vector2 pivot, Vector2 size, Vector2 pos, Rect expected)
    {
        var r = ui.Rect("r", anchorMin: min, anchorMax: max, size: size, position: pos, pivot: pivot);
        var canvas = CanvasRect(r);
        AssertRect(expected, canvas);
    }

    [Fact]
    public void OffsetsAreTheCornersRelativeToTheAnchors()
    {
        var r = ui.Rect("r", anchorMin: Vector2.Zero, anchorMax: Vector2.One);
        r.OffsetMin = new Vector2(10, 20);
        r.OffsetMax = new Vector2(-30, -40);
        // The offsets push the lower-left corner in by (10, 20) and the upper-right in by (30,
        // 40), so the width loses 10 + 30 and the height 20 + 40.
        AssertRect(new Rect(10, 20, 1080 - 40, 1920 - 60), CanvasRect(r));
        Assert.Equal(new Vector2(10, 20), r.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), r.OffsetMax);
    }

    [Fact]
    public void ScaleAndRotationActAroundThePivotAndNest()
    {
        var parent = ui.Rect("p", size: new(200, 200));
        parent.LocalScale = new Vector3(2, 2, 1);
        var child = ui.Rect("c", parent.Object, anchorMin: new(1, 1), size: new(10, 10), pivot: Vector2.Zero);

        // Child's lower-left corner sits on the parent's upper-right corner: (100, 100) local, (200, 200) scaled.
        var screen = child.LocalToScreen(Vector2.Zero);
        // The 540 x 960 display shows the canvas at half size, centred on (270, 480).
        Assert.Equal(new Vector2(270 + 100, 480 - 100), screen, new VecEq());

        parent.Rotation = 90;
        screen = child.LocalToScreen(Vector2.Zero);

        // Rotating the parent a quarter turn counter-clockwise moves (200, 200) to (-200, 200) about its centre.
        Assert.Equal(new Vector2(270 - 100, 480 - 100), screen, new VecEq());
        // Going back has to undo the canvas scale, the parent's rotation and its doubled size to
        // arrive at the child's own origin.
        Assert.True(child.ScreenPointToLocal(screen, out var back));
        Assert.Equal(Vector2.Zero, back, new VecEq());
    }

    [Fact]
    public void ScreenPointToLocalInvertsTheWorldMatrix()
    {
        var r = ui.Rect("r", anchorMin: Vector2.Zero, size: new(200, 100), position: new(100, 50), pivot: Vector2.Zero);
        // The position (100, 50) in canvas units is 50 pixels from the left and 25 from the
        // bottom, which is y = 935 counted from the top.
        Assert.True(r.ScreenPointToLocal(new Vector2(50, 960 - 25), out var local));
        Assert.Equal(new Vector2(0, 0), local, new VecEq());
        Assert.True(r.ContainsScreenPoint(new Vector2(100, 900)));
        // x = 10 lies left of the rectangle's left edge at pixel 50.
        Assert.False(r.ContainsScreenPoint(new Vector2(10, 900)));
    }

    [Fact]
    public void ResizingTheDisplayRelaysOutStretchedChildrenAndRebuildsTheirMeshes()
    {
        var img = ui.Box("b");
        img.RectT.Stretch();
        ui.Host.Step();
        var builds = img.RebuildCount;
        Assert.Equal(1080f, img.RectT.Width);

        ui.Host.Screen.Width = 1080;
        ui.Host.Step();

        // The height still limits the scale to 0.5, so the canvas widens to 2160 units.
        var root = ui.Root.GetComponent<UIRoot>()!;
        Assert.Equal(root.CanvasSize.X, img.RectT.Width, 2);
        Assert.Equal(2160f, img.RectT.Width, 2);
        // The new width changes the geometry, unlike a plain move, so one rebuild is due.
        Assert.Equal(builds + 1, img.RebuildCount);
        var cmd = ui.Host.LastFrame[0];
        // The command's matrix takes local points to screen pixels: the canvas's top-right corner
        // must land on the display's, where y is 0.
        Assert.Equal(new Vector2(1080, 0), Vector2.Transform(new Vector2(img.RectT.Rect.XMax, img.RectT.Rect.YMax), cmd.Transform), new VecEq());
    }

    [Fact]
    public void WorldMatricesFollowAParentMoveAndAReparent()
    {
        var a = ui.Rect("a", size: new(100, 100), position: new(-200, 0));
        var b = ui.Rect("b", size: new(100, 100), position: new(200, 0));
        var child = ui.Rect("c", a.Object, size: new(10, 10));
        Assert.Equal(270 - 100, child.LocalToScreen(Vector2.Zero).X, 3);
        // The child's matrix has already been read once, so the move must invalidate it for the
        // next read to be right.
        a.AnchoredPosition = new Vector2(-400, 0);
        Assert.Equal(270 - 200, child.LocalToScreen(Vector2.Zero).X, 3);
        // The child keeps its local placement under the new parent rather than its place on
        // screen, so it jumps to b's centre.
        child.Object.SetParent(b.Object);
        Assert.Equal(270 + 100, child.LocalToScreen(Vector2.Zero).X, 3);
    }

    [Fact]
    public void ADeepRectangleReadOnceFollowsEveryLaterChangeAboveIt()
    {
        // Each level stretches over its parent minus 10 units a side, so the grandchild's width tells its chain.
        var a = ui.Rect("a", size: new(400, 400));
        var b = ui.Rect("b", a.Object, anchorMin: Vector2.Zero, anchorMax: Vector2.One, size: new(-20, -20));
        var c = ui.Rect("c", b.Object, anchorMin: Vector2.Zero, anchorMax: Vector2.One, size: new(-20, -20));
        // 400 less 20 at each of two levels. The second read checks that asking again gives the
        // same answer.
        Assert.Equal(360, c.Width, 3);
        Assert.Equal(360, c.Width, 3);

        a.SizeDelta = new Vector2(600, 600);
        // The change is two levels above c, and b is not read in between, so staleness has to
        // reach past the direct children.
        Assert.Equal(560, c.Width, 3);

        var other = ui.Rect("other", size: new(200, 200));
        b.Object.SetParent(other.Object);
        Assert.Equal(160, c.Width, 3);
    }
    [Fact]
    public void SettingWidthKeepsAnchorsAndChangesSizeDelta()
    {
        var r = ui.Rect("r", anchorMin: new(0, 0), anchorMax: new(0.5f, 1));
        r.SizeDelta = Vector2.Zero;
        r.Width = 600;
        Assert.Equal(600, r.Width, 3);
        // The anchors span half the canvas, 540 units, so a width of 600 needs a sizeDelta of 60.
        Assert.Equal(60, r.SizeDelta.X, 3);
    }

    /// <summary>
    /// Holds only for an unrotated rectangle on the 960-pixel-high display at scale 0.5. Canvas
    /// point (490, 935) shows at pixel (245, 492.5), and doubling 245 and 960 - 492.5 brings it
    /// back.
    /// </summary>
    internal static Rect CanvasRect(UIRect r)
    {
        // Screen corners back to canvas units of the 0.5-scale root.
        var min = r.LocalToScreen(r.Rect.Min);
        var max = r.LocalToScreen(r.Rect.Max);
        return Rect.FromMinMax(new Vector2(min.X * 2, (960 - min.Y) * 2), new Vector2(max.X * 2, (960 - max.Y) * 2));
    }

    /// <summary>
    /// Compares to two decimals, since the values have passed through float matrices.
    /// </summary>
    internal static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}
