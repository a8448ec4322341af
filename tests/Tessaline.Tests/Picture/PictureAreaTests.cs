/*
 * Tests how a PictureArea fits a level's picture into its scroll area, turns taps into picture
 * pixels and reacts to zoom, hints and completion. Each test builds its area with AddArea; where a
 * picture is needed, Show puts the level on the GameManager, from which Setup takes it, and steps
 * a frame. Reported pixels collect in one list, which starts empty because xUnit makes a new
 * instance of the class for each test. The expected numbers rest on a view 400 units wide, so a
 * 1000 x 500 picture gets scale 0.4.
 */
using System.Numerics;
using Quorvel.Platform;
using Quorvel.Tessaline;
using static Tessaline.Tests.Picture.PictureFixture;

namespace Tessaline.Tests.Picture;

public sealed class PictureAreaTests : IDisposable
{
    private readonly PictureFixture fixture = new();
    private readonly List<(int X, int Y)> pixels = [];
    private readonly GameManager gameManager;

    public PictureAreaTests()
    {
        // The area finds its level through the GameManager, so one must be in the scene before an
        // area is set up.
        var managers = new SceneObject("managers");
        gameManager = managers.AddComponent<GameManager>();
        fixture.Host.Scene.Add(managers);
    }

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void AWidePictureIsShrunkToFitAndTapsMapFromTheLowerLeftCorner()
    {
        var area = AddArea();
        Show(area, Level(1000, 500, 1, Box(0, 0, 0, 0, 1000, 500)));

        Assert.Equal(0.4f, area.PictureContainer!.LocalScale.X, 5);
        Assert.Equal(new Vector2(1000f, 500f), area.PictureContainer.Rect.Size);
        Assert.Equal(1f + 2.5f, area.ScrollArea!.MaxZoom, 4);
        Assert.Equal(1f, area.ScrollArea.CurrentZoom);

        // Positions are rounded down to whole pixels: (12.9, 0.2) gives (12, 0), and the far
        // corner gives the last pixel, (999, 499).
        area.OnPictureAreaClicked(PixelOnScreen(12.9f, 0.2f));
        area.OnPictureAreaClicked(PixelOnScreen(999.5f, 499.5f));
        Assert.Equal([(12, 0), (999, 499)], pixels);
    }

    /// <summary>
    /// The valid range is half open: 0 is inside and the full width or height is outside. The -0.5
    /// rows catch rounding toward zero, which would turn them into pixel 0.
    /// </summary>
    [Theory]
    [InlineData(800f, 200f, false)]
    [InlineData(400f, 400f, false)]
    [InlineData(-0.5f, 10f, false)]
    [InlineData(10f, -0.5f, false)]
    [InlineData(900f, 200f, false)]
    [InlineData(0f, 0f, true)]
    [InlineData(799.5f, 399.5f, true)]
    public void TapsOnTheRightOrTopEdgeOrOutsideThePictureGiveNoPixel(float x, float y, bool inside)
    {
        // Scale 0.5 maps screen pixels to picture pixels exactly, so the edges can be hit.
        var area = AddArea();
        Show(area, Level(800, 400, 1, Box(0, 0, 0, 0, 800, 400)));

        area.OnPictureAreaClicked(Screen((x - 400f) * 0.5f, (y - 200f) * 0.5f));

        Assert.Equal(inside ? 1 : 0, pixels.Count);
    }

    /// <summary>
    /// A 200 x 100 picture would fit the 400-unit view at scale 2, yet it keeps scale 1.
    /// </summary>
    [Fact]
    public void APictureSmallerThanTheSpaceIsNotEnlarged()
    {
        var area = AddArea(a => a.MaxScale = 4f);
        Show(area, Level(200, 100, 1, Box(0, 0, 0, 0, 200, 100)));

        Assert.Equal(1f, area.PictureContainer!.LocalScale.X);
        Assert.Equal(4f - 1f, area.ScrollArea!.MaxZoom);
    }

    [Fact]
    public void EdgePaddingShrinksTheSpaceThePictureIsFittedTo()
    {
        var area = AddArea(a => a.EdgePadding = 50f);
        Show(area, Level(600, 600, 1, Box(0, 0, 0, 0, 600, 600)));

        // The padding is taken from both sides: 400 - 2 * 50 leaves 300, and 300 / 600 is 0.5.
        Assert.Equal(0.5f, area.PictureContainer!.LocalScale.X, 5);
    }

    [Fact]
    public void ATapThroughTheScrollAreaReachesThePixelHandler()
    {
        var area = AddArea();
        Show(area, Level(1000, 500, 1, Box(0, 0, 0, 0, 1000, 500)));

        // This click goes through the host's input instead of calling OnPictureAreaClicked, so it
        // also covers the scroll area's passing on of taps.
        fixture.Host.Script.Click(PixelOnScreen(100f, 50f)).NextFrame();
        fixture.Host.StepFrames(3);

        Assert.Equal([(100, 50)], pixels);
    }

    [Fact]
    public void SetupWithNoActiveLevelLeavesTheAreaClearedAndHidden()
    {
        var area = AddArea();
        // A picture is shown first so that the Setup without a level has something to clear.
        Show(area, Level(100, 100, 1, Box(0, 0, 0, 0, 100, 100)));
        gameManager.ActiveLevelData = null;

        area.Setup(0);
        fixture.Host.Step();

        Assert.False(area.PictureContainer!.Object.Active);
        Assert.False(area.ColorNumbersText!.Enabled);
        Assert.All(area.PictureCreator!.PictureImages, i => Assert.False(i.Enabled));
    }

    [Fact]
    public void TheFrameIsAWhiteFillWithAnOutlineAndBorderSizeZeroMeansNone()
    {
        var framed = AddArea(a => a.BorderSize = 3f);
        Assert.NotNull(framed.PictureContainer!.Object.GetComponent<Image>());
        Assert.Equal(new Vector2(3f, 3f), framed.PictureContainer.Object.GetComponent<Outline>()!.EffectDistance);

        var plain = AddArea(a => a.BorderSize = 0f);
        Assert.Null(plain.PictureContainer!.Object.GetComponent<Image>());
        Assert.Null(plain.PictureContainer.Object.GetComponent<Outline>());
    }

    [Fact]
    public void AHintZoomBringsTheRegionsNumberToTheViewCentreAtTheLargestZoom()
    {
        var area = AddArea();
        var region = Box(0, 0, 700, 300, 100, 150);
        Show(area, Level(1000, 500, 1, region));

        // The region's centre lies at (750, 375), well off the picture's centre, so the content
        // has to scroll as well as zoom. The 32 frames let the animation end before the position
        // is read.
        area.ZoomInOnRegion(region);
        fixture.Host.StepFrames(32);

        Assert.Equal(3.5f, area.ScrollArea!.CurrentZoom, 4);
        var screen = area.PictureContainer!.LocalToScreen(new Vector2(region.NumberX - 500f, region.NumberY - 250f));
        Assert.Equal(ScreenCentreX, screen.X, 2);
        Assert.Equal(ScreenCentreY, screen.Y, 2);
    }

    [Fact]
    public void CompletionZoomsOutAndLocksTouchUntilTheNextPicture()
    {
        var area = AddArea();
        var level = Level(1000, 500, 1, Box(0, 0, 0, 0, 1000, 500));
        Show(area, level);
        // Starting zoomed in makes the zoom-out observable. The click below comes after it has
        // ended, when PixelOnScreen is valid again, so an empty list means that touch is locked
        // and not that the tap missed.
        area.ScrollArea!.CurrentZoom = 3f;

        area.NotifyLevelCompleted();
        fixture.Host.StepFrames(32);
        fixture.Host.Script.Click(PixelOnScreen(100f, 50f)).NextFrame();
        fixture.Host.StepFrames(3);

        Assert.Equal(1f, area.ScrollArea.CurrentZoom);
        Assert.Equal(Vector2.Zero, area.ScrollArea.Content!.AnchoredPosition);
        Assert.Empty(pixels);

        Show(area, level);
        Assert.False(area.ScrollArea.DisableTouch);
    }

    /// <summary>
    /// Start and end are fractions of the zoom range still left before the largest zoom, here 1 to
    /// 3.5. At zoom 2.625 the fraction left is 0.875 / 2.5 = 0.35, halfway from 0.5 to 0.2, so the
    /// threshold is halfway from 100 to 10, which is 55. Outside the two fractions it stays at 100
    /// or 10.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0f, 100f)]
    [InlineData(3.5f, 1f, 0f, 10f)]
    [InlineData(2.25f, 1f, 0f, 55f)]
    [InlineData(2.25f, 0.5f, 0f, 100f)]
    [InlineData(2.625f, 0.5f, 0.2f, 55f)]
    [InlineData(3.5f, 0.5f, 0.2f, 10f)]
    public void TheShowThresholdFallsFromTheLargestToTheSmallestNumberSizeOverTheConfiguredZoomRange(
        float zoom, float start, float end, float expected)
    {
        var area = AddArea(a =>
        {
            a.NumberStartAppearing = start;
            a.NumberEndAppearing = end;
        });
        Show(area, Level(1000, 500, 1, Box(0, 0, 0, 0, 1000, 500)));

        area.ScrollArea!.CurrentZoom = zoom;
        area.OnPictureAreaZoomed(new Vector2(zoom, zoom));

        Assert.Equal(expected, area.ColorNumbersText!.MinSizeToShow, 3);
    }

    [Fact]
    public void ColouringARegionRebuildsTheNumbersAndImages()
    {
        var area = AddArea();
        var level = Level(1000, 500, 2, Box(0, 0, 0, 0, 500, 500, numberSize: 200), Box(1, 1, 500, 0, 500, 500, numberSize: 200));
        Show(area, level);
        var numbers = area.ColorNumbersText!;
        // Two numbers of one digit each, at six vertices a digit.
        Assert.Equal(12, numbers.Mesh.VertexCount);

        level.LevelSaveData.ColoredRegions.Add(0);
        area.NotifyRegionColored();
        fixture.Host.Step();

        Assert.Equal(6, numbers.Mesh.VertexCount);
        // Vertices 0 to 3 are the background quad, so colour 4 belongs to the first vertex of
        // region 0.
        Assert.Equal(PictureImage.ToColor32(level.LevelFileData!.Colors[0]), area.PictureCreator!.PictureImages[0].Mesh.Colors[4]);
    }

    /// <summary>
    /// Holds only for a 1000 x 500 picture at scale 0.4 and zoom 1, with pixels counted from the
    /// lower left corner.
    /// </summary>
    private static Vector2 PixelOnScreen(float x, float y) => Screen((x - 500f) * 0.4f, (y - 250f) * 0.4f);

    /// <summary>
    /// The configure callback runs before Initialize because the border test reads the frame
    /// without a call to Setup.
    /// </summary>
    private PictureArea AddArea(Action<PictureArea>? configure = null)
    {
        var scroll = fixture.AddScrollArea();
        var o = new SceneObject("picture_area");
        o.AddComponent<UIRect>();
        var area = o.AddComponent<PictureArea>();
        area.ScrollArea = scroll;
        configure?.Invoke(area);
        o.SetParent(fixture.Root);
        area.Initialize();
        area.OnPixelClicked = (x, y) => pixels.Add((x, y));
        return area;
    }

    /// <summary>
    /// The level must be set before Setup, which reads it from the GameManager.
    /// </summary>
    private void Show(PictureArea area, LevelData level)
    {
        gameManager.ActiveLevelData = level;
        area.Setup(0);
        fixture.Host.Step();
    }
}
