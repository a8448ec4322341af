/*
 * Checks the user's scale factor on the UI root: its limits, and its effect on canvas size,
 * layout, hit testing and window resizing. The factor multiplies the scale that fits the canvas to
 * the window, which is 0.5 in the fixture.
 */
using System.Numerics;
using Quorvel.Platform;

namespace Platform.Tests.UI;

public sealed class UserScaleTests : IDisposable
{
    private readonly UIFixture ui = new();

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// The range is 0.9 to 1.5. Infinity is clamped like any large number, but NaN falls back to 1,
    /// as it has no nearest bound.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(1.25f, 1.25f)]
    [InlineData(0.9f, 0.9f)]
    [InlineData(0.5f, 0.9f)]
    [InlineData(3f, 1.5f)]
    [InlineData(float.PositiveInfinity, 1.5f)]
    [InlineData(float.NaN, 1f)]
    public void TheFactorIsClampedToItsRange(float asked, float kept)
    {
        var root = ui.Root.GetComponent<UIRoot>()!;
        root.UserScale = asked;
        Assert.Equal(kept, root.UserScale);
        Assert.Equal(0.5f * kept, root.ScaleFactor, 5);
    }

    [Fact]
    public void AGrownInterfaceDrawsLargerOnASmallerCanvasAndReLaysOut()
    {
        var root = ui.Root.GetComponent<UIRoot>()!;
        var page = ui.Rect("Page", anchorMin: Vector2.Zero, anchorMax: Vector2.One, size: Vector2.Zero);
        var corner = ui.Box("Corner", page.Object, size: new Vector2(100, 100));
        corner.RectT.AnchorMin = corner.RectT.AnchorMax = Vector2.One;
        corner.RectT.Pivot = Vector2.One;
        var box = ui.Box("Box", size: new Vector2(200, 100));
        ui.Host.Step();
        Assert.Equal(new Vector2(1080, 1920), root.CanvasSize);
        // 200 x 100 units at scale 0.5 is 100 x 50 pixels, centred on (270, 480), which puts the
        // left edge at 270 - 50 = 220 and the top at 455.
        Assert.Equal(new Rect(220, 455, 100, 50), box.RectT.ScreenBounds());
        Assert.Equal(new Rect(490, 0, 50, 50), corner.RectT.ScreenBounds());

        // At 1.5 the canvas is 720 x 1280 and everything is 1.5 times as large on the screen.
        root.UserScale = 1.5f;
        ui.Host.Step();
        Assert.Equal(0.75f, root.ScaleFactor);
        Assert.Equal(new Vector2(720, 1280), root.CanvasSize);
        Assert.Equal(new Vector2(720, 1280), page.Rect.Size);
        Assert.Equal(new Rect(195, 442.5f, 150, 75), box.RectT.ScreenBounds());
        Assert.Equal(new Rect(465, 0, 75, 75), corner.RectT.ScreenBounds());

        // Pointers follow: a press just inside the grown box's edge hits it, one just outside misses.
        Assert.Equal(box, ui.Host.UI.HitTest(new Vector2(196, 480)));
        // The grown box starts at x = 195, so 196 hits it and 194 misses. The page behind has no
        // graphic and catches nothing.
        Assert.Null(ui.Host.UI.HitTest(new Vector2(194, 480)));

        // A window resize keeps the factor on top of the new fit.
        ui.Host.Screen.Width = 1080;
        ui.Host.Screen.Height = 1920;
        ui.Host.Step();
        // The doubled window fits at scale 1, and 1 * 1.5 = 1.5. The canvas stays at 1080 / 1.5 =
        // 720 wide.
        Assert.Equal(1.5f, root.ScaleFactor);
        Assert.Equal(new Vector2(720, 1280), root.CanvasSize);
    }
}
