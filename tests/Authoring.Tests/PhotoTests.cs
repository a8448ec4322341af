using Quorvel.Tessaline.Authoring.Imaging;
using Quorvel.Tessaline.Authoring.Levels;
using Quorvel.Tessaline.Authoring.Pipeline;
using SkiaSharp;

namespace Quorvel.Tessaline.Authoring.Tests;

public sealed class PhotoTests
{
    // The photograph is committed small; the game imports photographs at up to 1024 pixels, so it is built at
    // twice its size, where a number fits in a ladybird's shell.
    private static RgbaImage Photo()
    {
        var small = ImageLoader.Load(Path.Combine(AppContext.BaseDirectory, "Photos", "ladybird.jpg"), 1024);
        var w = small.Width * 2;
        var h = small.Height * 2;
        var info = new SKImageInfo(small.Width, small.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        System.Runtime.InteropServices.Marshal.Copy(small.Pixels, 0, bitmap.GetPixels(), small.Pixels.Length);
        using var image = SKImage.FromBitmap(bitmap);
        using var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul))!;
        surface.Canvas.DrawImage(image, new SKRect(0, 0, w, h), new SKSamplingOptions(SKCubicResampler.Mitchell));
        return ImageLoader.ReadSurface(surface, w, h);
    }

    [Fact]
    public void APhotographKeepsItsColoursAndItsSmallBrightDetail()
    {
        var photo = Photo();
        var picture = LevelBuilder.Build(photo, new BuildOptions { Colors = 16, Style = PictureStyle.Photo });
        Assert.Empty(LevelChecks.Check(picture, tappable: true));
        Assert.Empty(Playability.Check(picture));
        var meanDeltaE = LevelPreview.MeanDeltaE(picture, photo);

        // Measured 8.8; the build before the majority vote and the merging by colour gave about 0.6 more on a
        // like copy. The bound leaves room for rounding on other machines, not for that loss.
        Assert.InRange(meanDeltaE, 0, 9.3);

        // Spots (x, y from the top of the 768 x 480 photo): the ladybird's red shell (twice), the stem it sits on,
        // the blue flower below; each lies in a region whose colour is close to the photo's there.
        foreach (var (x, y) in new[] { (345, 236), (420, 222), (100, 205), (300, 400) })
        {
            var region = Assert.Single(picture.Regions, r => LevelGeometry.HitsPixel(r, x, photo.Height - 1 - y));
            Assert.True(region.ColorIndex >= 0, $"the region at ({x}, {y}) is left unpainted");
            var (r, g, b) = picture.Palette[region.ColorIndex];
            var d = System.Numerics.Vector3.Distance(PaletteRules.Lab(r, g, b), Mean(photo, x, y));
            Assert.True(d < 16, $"the region at ({x}, {y}) is #{r:x2}{g:x2}{b:x2}, {d:0.0} from the photo");
        }

        // The white spot on the ladybird's head stays white: a small region of no paint (its box under 1% of the picture).
        var spot = Assert.Single(picture.Regions, r => LevelGeometry.HitsPixel(r, 410, photo.Height - 1 - 272));
        Assert.True(spot.ColorIndex < 0);
        Assert.InRange(spot.Width * spot.Height, 20, 3000);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void ADroppedSpeckJoinsTheNeighbourNearestItsColourWhenColoursCount(bool byColour, int expected)
    {
        // Class 0 is green ground, 1 a red shell, 2 a dark red speck with three sides on the ground, one on the shell.
        var classes = new int[]
        {
            0, 0, 0, 0, 0, 0,
            0, 1, 1, 1, 0, 0,
            0, 1, 1, 1, 2, 0,
            0, 1, 1, 1, 0, 0,
            0, 0, 0, 0, 0, 0,
        };
        var colours = new[] { PaletteRules.Lab(60, 140, 40), PaletteRules.Lab(210, 60, 20), PaletteRules.Lab(150, 40, 20) };
        var map = RegionMap.Build(6, 5, classes);
        var speck = map.Labels[(2 * 6) + 4];
        var (merged, changed) = map.MergeInto(r => r == speck, byColour ? (a, b) => System.Numerics.Vector3.Distance(colours[a], colours[b]) : null);
        Assert.True(changed);
        Assert.Equal(expected, merged[(2 * 6) + 4]);
        Assert.Equal(classes.Where((c, i) => i != (2 * 6) + 4), merged.Where((c, i) => i != (2 * 6) + 4));
    }

    // The mean L*a*b* colour of the 5 x 5 pixels around a point.
    private static System.Numerics.Vector3 Mean(RgbaImage image, int x, int y)
    {
        var sum = System.Numerics.Vector3.Zero;
        for (var dy = -2; dy <= 2; dy++)
        {
            for (var dx = -2; dx <= 2; dx++)
            {
                var rgb = image.Rgb(((y + dy) * image.Width) + x + dx);
                sum += PaletteRules.Lab((rgb >> 16) & 255, (rgb >> 8) & 255, rgb & 255);
            }
        }

        return sum / 25;
    }
}
