/*
 * Checks the palette rules and the playability rules on small hand-made inputs, then holds the
 * level builder to the same rules. The early tests pass colours or a single square region straight
 * to the checks and look for a fragment of the message, or for no message. The later ones draw an
 * image, build a level from it and inspect its palette and regions; the style test also writes the
 * level to bytes and reads it back through the game's loader first. The helpers at the end unpack
 * colours and draw the two source images.
 */
using Quorvel.Tessaline.Authoring.Imaging;
using Quorvel.Tessaline.Authoring.Levels;
using Quorvel.Tessaline.Authoring.Pipeline;
using SkiaSharp;

namespace Quorvel.Tessaline.Authoring.Tests;

/// <summary>The palette and playability rules, and the styles that must keep them.</summary>
public sealed class PlayableRulesTests
{
    /// <summary>
    /// The fourth value is a fragment the messages must contain, and null means there may be no
    /// message. The first pair differs by 2, 4 and 8 in red, green and blue, so it counts as too
    /// close; the near-white pair with allowWhite set is close as well, which shows that the flag
    /// lifts the near-white rule but not the distance rule.
    /// </summary>
    [Theory]
    [InlineData(0x272b2b, 0x292f33, false, "differ by")]
    [InlineData(0xffffff, 0xf5f8fa, true, "differ by")]
    [InlineData(0xf5f8fa, 0x1d3557, false, "near-white paint")]
    [InlineData(0xf5f8fa, 0x1d3557, true, null)]
    [InlineData(0xe63946, 0x1d3557, false, null)]
    [InlineData(0xfff1c1, 0x1d3557, false, null)]
    public void PaletteRulesFlagCloseAndNearWhitePaint(int first, int second, bool allowWhite, string? problem)
    {
        var problems = PaletteRules.Check([Rgb(first), Rgb(second)], allowWhite);
        if (problem == null)
        {
            Assert.Empty(problems);
        }
        else
        {
            // One matching message is enough, so a palette that breaks several rules at once still
            // passes its row.
            Assert.Contains(problems, p => p.Contains(problem, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void SeparateKeepsTheHeaviestOfEachCloseGroup()
    {
        // Two dark greys a player cannot tell apart, a far red; the lighter grey covers more of the picture.
        var target = PaletteRules.Separate([Rgb(0x272b2b), Rgb(0x292f33), Rgb(0xe63946)], [10, 50, 5]);
        // Entry i names the colour that colour i becomes. The greys 0 and 1 both map to 1, because
        // its weight of 50 beats 10, while the red keeps its own index 2 although its weight of 5
        // is the smallest.
        Assert.Equal([1, 1, 2], target);
    }

    [Fact]
    public void LabRoundTripsThroughSrgb()
    {
        foreach (var c in new[] { 0x000000, 0xffffff, 0xe63946, 0x2a9d8f, 0x6a4c93, 0xfcbf49 })
        {
            var (r, g, b) = Rgb(c);
            // The comparison has no tolerance: converting to Lab and back has to round to the same
            // three bytes, at black and white as well as for saturated colours.
            Assert.Equal((r, g, b), PaletteRules.FromLab(PaletteRules.Lab(r, g, b)));
        }
    }

    /// <summary>
    /// At about 2.5 screen pixels per picture pixel, a number of size 3 is some 7.5 pixels on
    /// screen. The row "spills" centres a size 20 number at x = 6, so it would start at 6 - 10 =
    /// -4, left of the region.
    /// </summary>
    [Theory]
    [InlineData("too small", 3, 50, 50, "too small to tap")]
    [InlineData("spills", 20, 6, 50, "is not inside the region")]
    [InlineData("drawn larger", 8, 50, 50, "spills out of the region")]
    [InlineData("fits", 30, 50, 50, null)]
    public void PlayabilityFlagsSmallRegionsAndSpillingNumbers(string name, int numberSize, int numberX, int numberY, string? problem)
    {
        // A 1000-pixel picture shows about 2.5 screen pixels per picture pixel at its largest zoom.
        var picture = new LevelPicture { Width = 1000, Height = 1000 };
        picture.Palette.Add((230, 57, 70));
        // With a side of 9 the number is centred at 9 / 2 = 4, and its size of 8 spans 0 to 8.
        // That square lies within the region, so this row depends on the check that allows for the
        // number being drawn larger than its nominal size.
        var side = name == "drawn larger" ? 9 : 100;
        // Points holds x, y pairs for the four corners, and Triangles indexes those corners three
        // at a time, so the two triangles together cover the whole square.
        picture.Regions.Add(new LevelRegion
        {
            ColorIndex = 0, X = 0, Y = 0, Width = side, Height = side,
            NumberX = System.Math.Min(numberX, side / 2), NumberY = System.Math.Min(numberY, side / 2), NumberSize = numberSize,
            Points = [0, 0, side, 0, side, side, 0, side], Triangles = [0, 1, 2, 0, 2, 3],
        });
        var problems = Playability.Check(picture);
        if (problem == null)
        {
            Assert.Empty(problems);
        }
        else
        {
            Assert.Contains(problems, p => p.Contains(problem, StringComparison.Ordinal));
        }
    }

    [Theory]
    [InlineData(1000, 1000, 2.5f)]
    [InlineData(2000, 1000, 1.75f)]
    [InlineData(400, 300, 2.0f)]
    public void TheLargestZoomFollowsThePictureView(int width, int height, float screenPerPixel) =>
        Assert.Equal(screenPerPixel, Playability.LargestZoomScale(width, height), 3);

    [Theory]
    [InlineData("flat")]
    [InlineData("shaded")]
    [InlineData("mosaic")]
    [InlineData("photo")]
    public void EveryStyleBuildsAPlayablePictureTheGameLoads(string name)
    {
        var style = PictureStyles.Parse(name);
        var image = style == PictureStyle.Photo ? Photo() : Subject();
        var options = new BuildOptions { Colors = 12, Style = style, Cells = 60, Seed = 3 };
        var built = LevelBuilder.Build(image, options);
        // The checks below run on the picture the game's loader returns, so a level that is built
        // well but written or read wrongly fails too. A null picture comes with the error text,
        // which the assertion shows.
        var (picture, error) = GameLoader.Parse(LevelBytes.Write(built));
        Assert.True(picture != null, error);
        // This list collects the messages of all three checks, so one failure can report problems
        // of different kinds.
        var problems = LevelChecks.Check(picture!, tappable: true);
        problems.AddRange(Playability.Check(picture!));
        problems.AddRange(PaletteRules.Check(picture!.Palette, allowWhite: false));
        Assert.True(problems.Count == 0, string.Join("; ", problems.Take(5)));

        // The same image and options built flat give the baseline for the shaded and mosaic cases.
        // Regions with a negative ColorIndex are not for painting and are left out of both counts.
        var flat = LevelBuilder.Build(image, options with { Style = PictureStyle.Flat }).Regions.Count(r => r.ColorIndex >= 0);
        var colourable = picture.Regions.Count(r => r.ColorIndex >= 0);
        switch (style)
        {
            case PictureStyle.Shaded:
                Assert.True(colourable > flat, $"shaded {colourable}, flat {flat}");
                // The division is in integers: a built palette of 12 needs more than 4 colours
                // after loading.
                Assert.True(picture.Palette.Count > built.Palette.Count / 3, "the shaded tones were all merged away");
                break;
            case PictureStyle.Mosaic:
                Assert.True(colourable >= 3 * flat, $"mosaic {colourable}, flat {flat}");
                break;
            case PictureStyle.Photo:
                // The grain is smoothed away, but the ball and the background keep their own colours.
                Assert.Contains(picture.Palette, c => c.R > c.B + 60);
                // Red and blue of a background pixel carry the same grain, so blue leads by 120 +
                // 60 * light, at least 120, and the margin of 60 leaves room for smoothing. In the
                // ball, red leads by 200 * light, up to 200 at the brightest point.
                Assert.Contains(picture.Palette, c => c.B > c.R + 60);
                // The lower bound asks for at least ball and background; the upper one fails if
                // the grain breaks the picture into many small regions.
                Assert.InRange(colourable, 2, 40);
                break;
        }
    }

    [Fact]
    public void NearWhiteStaysUnpaintedUnlessTheSubjectIsWhite()
    {
        var image = Fixtures.Draw(300, 300, (c, p) =>
        {
            p.Color = new SKColor(250, 250, 250);
            c.DrawRect(0, 0, 300, 300, p);
            p.Color = new SKColor(29, 53, 87);
            c.DrawCircle(150, 150, 80, p);
        });
        var paper = LevelBuilder.Build(image, new BuildOptions { Colors = 4 });
        // Colors is a ceiling, not a target: four are allowed and the dark blue alone is used.
        Assert.Equal([(29, 53, 87)], paper.Palette);
        // The paper is still a region, 300 wide like the image, but its negative ColorIndex keeps
        // it out of the painting.
        Assert.Contains(paper.Regions, r => r.ColorIndex < 0 && r.Width == 300);

        var white = LevelBuilder.Build(image, new BuildOptions { Colors = 4, White = true });
        Assert.Contains((250, 250, 250), white.Palette);
    }

    [Fact]
    public void DetailsTooSmallForTheirNumberMergeIntoTheirNeighbours()
    {
        // A dot 8 pixels across holds no 10-pixel number square once the outline is inset.
        var image = Fixtures.Draw(300, 300, (c, p) =>
        {
            p.Color = new SKColor(42, 157, 143);
            c.DrawRect(0, 0, 300, 300, p);
            p.Color = new SKColor(230, 57, 70);
            c.DrawCircle(80, 80, 4, p);
            c.DrawCircle(200, 200, 40, p);
        }, antialias: true);
        var picture = LevelBuilder.Build(image, new BuildOptions { Colors = 4 });
        // The ground and the large disc remain. A third colourable region would mean that the dot
        // had survived on its own.
        Assert.Equal(2, picture.Regions.Count(r => r.ColorIndex >= 0));
        Assert.Empty(Playability.Check(picture));
    }

    /// <summary>
    /// Unpacks 0xRRGGBB by shifting each byte down and masking it: 0xe63946 gives (230, 57, 70).
    /// </summary>
    private static (int R, int G, int B) Rgb(int c) => ((c >> 16) & 255, (c >> 8) & 255, c & 255);

    // A flat subject: a sun of two colours over ground, on a transparent sky.
    private static RgbaImage Subject() => Fixtures.Draw(400, 400, (c, p) =>
    {
        p.Color = new SKColor(76, 175, 80);
        c.DrawRect(0, 260, 400, 140, p);
        p.Color = new SKColor(255, 193, 7);
        // The outer disc reaches down to y = 150 + 110 = 260, where the ground begins, so the two
        // just touch. The smaller disc has to be drawn after it or it would be covered.
        c.DrawCircle(200, 150, 110, p);
        p.Color = new SKColor(230, 81, 0);
        c.DrawCircle(200, 150, 45, p);
    }, antialias: true);

    // A continuous-tone image: a lit ball with grain on a graded background.
    private static RgbaImage Photo()
    {
        var image = new RgbaImage(256, 256);
        // The fixed seed gives the same grain on every run, so the region counts do not vary.
        var random = new Random(5);
        for (var y = 0; y < 256; y++)
        {
            for (var x = 0; x < 256; x++)
            {
                // Four bytes per pixel, row by row: pixel (1, 2) starts at (2 * 256 + 1) * 4 =
                // 2052.
                var i = ((y * 256) + x) * 4;
                var inBall = ((x - 128) * (x - 128)) + ((y - 128) * (y - 128)) < 70 * 70;
                // The ball is brightest at (100, 100), up and left of its centre. Its farthest
                // point from there is about 40 + 70 = 110 pixels away, where light is still about
                // 0.21, so it does not go negative. The background brightens from 0 at the top row
                // to 255 / 256 at the bottom.
                var light = inBall ? 1f - (MathF.Sqrt(((x - 100) * (x - 100)) + ((y - 100) * (y - 100))) / 140f) : y / 256f;
                // The upper bound is exclusive, so the grain runs from -12 to 12, and one value
                // serves all three channels, changing brightness rather than hue.
                var grain = random.Next(-12, 13);
                image.Pixels[i] = (byte)System.Math.Clamp(inBall ? 200 * light + 40 + grain : 40 + grain, 0, 255);
                image.Pixels[i + 1] = (byte)System.Math.Clamp(inBall ? 60 * light + 20 + grain : 90 + (100 * light) + grain, 0, 255);
                image.Pixels[i + 2] = (byte)System.Math.Clamp(inBall ? 40 + grain : 160 + (60 * light) + grain, 0, 255);
                image.Pixels[i + 3] = 255;
            }
        }

        return image;
    }
}
