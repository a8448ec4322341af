/*
 * Checks the tooltip that names a swatch's colour and counts its regions left. Describe is tested
 * directly; the other tests rest a scripted mouse on a swatch of the open mosaic and step frames
 * until the tooltip shows, then make it hide.
 */
using System.Numerics;
using Quorvel;
using Quorvel.Platform;
using Quorvel.Tessaline;
using Tessaline.Tests.Picture;

namespace Tessaline.Tests.Paint;

public sealed class SwatchTooltipTests : IDisposable
{
    private readonly ShippedGame mosaic = new();

    private SwatchTooltip Tooltip => mosaic.Host.Scene.FindComponent<SwatchTooltip>()!;

    public void Dispose() => mosaic.Dispose();

    /// <summary>
    /// The third colour differs from the first yet gets the same name, as the nearest one wins; a
    /// count of 0 reads as "done".
    /// </summary>
    [Theory]
    [InlineData(0x20, 0xB2, 0xAA, 12, "light sea green, 12 left")]
    [InlineData(0xFF, 0x00, 0x00, 1, "red, 1 left")]
    [InlineData(0x2A, 0x9D, 0x8F, 0, "light sea green, done")]
    public void TheWordsNameTheNearestPlainColourAndTheRegionsLeft(int r, int g, int b, int left, string expected) =>
        Assert.Equal(expected, SwatchTooltip.Describe(new Color(r / 255f, g / 255f, b / 255f, 1f), left), ignoreCase: false);

    [Fact]
    public void RestingOnASwatchShowsItsNameAboveItFollowsTheCountAndHidesOnLeaving()
    {
        var host = mosaic.Host;
        host.Script.Move(mosaic.Swatch(2)).NextFrame();
        host.StepFrames(5);
        // The tooltip waits before showing: still hidden after 5 frames, visible after 35.
        Assert.False(Tooltip.IsShowing);

        host.StepFrames(30);
        Assert.True(Tooltip.IsShowing);
        Assert.Same(mosaic.Game.ColorList!.ColorListItems[2], Tooltip.Target);
        Assert.Equal("light sea green, 2 left", Tooltip.Label!.Value);
        var box = Tooltip.Panel!.ScreenBounds();
        var swatch = mosaic.Game.ColorList.ColorListItems[2].RectT!.ScreenBounds();
        // Screen Y grows downwards, so above means a smaller Y.
        Assert.True(box.YMax < swatch.YMin, "the tooltip stands above the swatch");
        Assert.Equal(swatch.Center.X, box.Center.X, 1);
        Assert.True(box.Width > swatch.Width, "the words fit in their box");

        // Colouring a region of that colour (by key, so the mouse stays) updates the count.
        mosaic.Game.ColorList.OnColorListItemClicked(2, null);
        // Tile 1 is one of the two tiles of colour 2, so the count falls from 2 to 1.
        mosaic.Game.OnPixelClicked(ColouringPicture.TileCentre(1).X, ColouringPicture.TileCentre(1).Y);
        host.Step();
        Assert.Equal("light sea green, 1 left", Tooltip.Label.Value);

        host.Script.Move(mosaic.Tile(4)).NextFrame();
        host.StepFrames(2);
        Assert.False(Tooltip.IsShowing);
    }

    [Fact]
    public void APopupOverThePaletteHidesTheTooltip()
    {
        var host = mosaic.Host;
        host.Script.Move(mosaic.Swatch(0)).NextFrame();
        host.StepFrames(40);
        Assert.True(Tooltip.IsShowing);

        // The mouse stays on the swatch, so only the popup can be what hides the tooltip.
        PopupManager.Instance!.Show("settings");
        host.StepFrames(2);
        Assert.False(Tooltip.IsShowing);
    }
}
