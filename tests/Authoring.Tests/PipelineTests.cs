/*
 * Runs the picture pipeline end to end on small drawn images: LevelBuilder turns pixels into a
 * palette and triangulated regions, LevelChecks looks for faults, and LevelBytes and GameLoader
 * write the result and read it back. The fixtures have known shapes, so areas, boxes and palettes
 * can be worked out by hand. Image y runs down while picture y runs up, which matters wherever a
 * test compares positions. Other tests cover colour reduction, repeatable output and the errors
 * for images with nothing to colour.
 */
using CsCheck;
using Quorvel.Tessaline.Authoring.Imaging;
using Quorvel.Tessaline.Authoring.Levels;
using Quorvel.Tessaline.Authoring.Pipeline;
using SkiaSharp;

namespace Quorvel.Tessaline.Authoring.Tests;

public sealed class PipelineTests
{
    /// <summary>
    /// Shared by most tests. The shapes are sized around MinArea: anything under 20 pixels is
    /// expected to vanish.
    /// </summary>
    private static readonly BuildOptions Options = new() { Colors = 16, MinArea = 20, Gap = 1f };

    [Fact]
    public void RingTriangulatesWithTheHoleLeftOut()
    {
        var image = Fixtures.Draw(120, 120, (c, p) =>
        {
            p.Color = new SKColor(200, 30, 30);
            c.DrawCircle(60, 60, 50, p);
            p.Color = SKColors.Transparent;
            // Clear erases what is already there. Drawing a transparent colour with normal
            // blending would change nothing and leave a full disc.
            p.BlendMode = SKBlendMode.Clear;
            c.DrawCircle(60, 60, 25, p);
        });
        var picture = LevelBuilder.Build(image, Options);
        var ring = Assert.Single(picture.Regions, r => r.ColorIndex >= 0);
        Assert.Empty(LevelChecks.Check(picture));

        // Picture y is upward; the centre is the hole, a point at radius 38 is ring.
        Assert.False(LevelGeometry.Contains(ring, 60 - ring.X, 60 - ring.Y));
        // Region geometry is relative to the region's own corner, so X and Y are subtracted from
        // picture coordinates first.
        Assert.True(LevelGeometry.Contains(ring, 60 + 38 - ring.X, 60 - ring.Y));
        var ringArea = LevelGeometry.Area(ring);
        // The drawn ring has radii 50 and 25. The lower bound allows each edge to lose up to 2
        // pixels to the gap and smoothing, giving an area between about 4948 and 5890.
        Assert.InRange(ringArea, System.Math.PI * ((48 * 48) - (27 * 27)), System.Math.PI * ((50 * 50) - (25 * 25)));

        // The hole and the outside are regions of no palette colour.
        Assert.Equal(2, picture.Regions.Count(r => r.ColorIndex < 0));
    }

    [Fact]
    public void TouchingShapesOfOneColourMergeIntoOneRegion()
    {
        var image = Fixtures.Draw(100, 60, (c, p) =>
        {
            p.Color = new SKColor(240, 200, 80);
            c.DrawRect(0, 0, 100, 60, p);
            p.Color = new SKColor(20, 120, 220);
            c.DrawRect(10, 10, 40, 40, p);
            // Shares the edge x = 50 with the first rectangle and has the same colour, so together
            // they form one L-like shape.
            c.DrawRect(50, 20, 40, 30, p);
        });
        var picture = LevelBuilder.Build(image, Options);
        Assert.Equal(2, picture.Palette.Count);
        // Looked up by colour, so the test does not depend on the order of the palette.
        var blue = picture.Palette.IndexOf((20, 120, 220));
        var region = Assert.Single(picture.Regions, r => r.ColorIndex == blue);
        // The rectangles span x from 10 to 90 and y from 10 to 50 in the image. Flipped in a
        // height of 60, the lower edge is 60 - 50 = 10, and the size is 80 by 40.
        Assert.Equal((10, 60 - 50, 80, 40), (region.X, region.Y, region.Width, region.Height));
    }

    [Fact]
    public void SpeckBelowTheMinimumAreaDisappearsIntoItsNeighbour()
    {
        var image = Fixtures.Draw(96, 96, (c, p) =>
        {
            p.Color = new SKColor(40, 160, 60);
            c.DrawRect(0, 0, 96, 96, p);
            p.Color = new SKColor(250, 0, 0);
            // Nine pixels, under the minimum of 20, so the speck takes the green around it and red
            // leaves the palette too. The blue square of 900 pixels stays.
            c.DrawRect(60, 60, 3, 3, p);
            p.Color = new SKColor(0, 0, 250);
            c.DrawRect(5, 5, 30, 30, p);
        });
        var picture = LevelBuilder.Build(image, Options);
        Assert.DoesNotContain((250, 0, 0), picture.Palette);
        Assert.Equal(2, picture.Regions.Count);
        Assert.Empty(LevelChecks.Check(picture, 20));
    }

    [Fact]
    public void TransparentBorderBecomesARegionOfNoPaletteColour()
    {
        var image = Fixtures.Draw(80, 80, (c, p) =>
        {
            p.Color = new SKColor(255, 200, 0);
            c.DrawRect(10, 10, 60, 60, p);
        });
        var picture = LevelBuilder.Build(image, Options);
        Assert.Single(picture.Palette);
        var border = Assert.Single(picture.Regions, r => r.ColorIndex < 0);
        // The box spans the whole image because the region runs all round; the square in the
        // middle is a hole, so the centre is inside the box but not inside the region.
        Assert.Equal((0, 0, 80, 80), (border.X, border.Y, border.Width, border.Height));
        Assert.False(LevelGeometry.Contains(border, 40, 40));
        Assert.True(LevelGeometry.Contains(border, 3, 3));
    }

    [Fact]
    public void AntialiasedTwelveColourImageKeepsTheTwelveColoursAndTheShapes()
    {
        // Eleven circle colours; the background drawn below is the twelfth.
        var colours = new SKColor[]
        {
            new(230, 25, 75), new(60, 180, 75), new(255, 225, 25), new(67, 99, 216), new(245, 130, 49), new(145, 30, 180),
            new(70, 240, 240), new(240, 50, 230), new(188, 246, 12), new(250, 190, 190), new(0, 128, 128),
        };
        var image = Fixtures.Draw(400, 400, (c, p) =>
        {
            p.Color = new SKColor(154, 99, 36);
            c.DrawRect(0, 0, 400, 400, p);
            for (var i = 0; i < colours.Length; i++)
            {
                p.Color = colours[i];
                // Four circles to a row. For i = 5 the centre is (150, 180) and the radius 40.
                // Neighbours are at least 100 apart and their radii sum to less, so no two touch
                // and each stays a region of its own.
                c.DrawCircle(50 + ((i % 4) * 100), 60 + ((i / 4) * 120), 30 + (i % 3 * 5), p);
            }
        }, antialias: true);

        var distinct = new HashSet<int>();
        for (var i = 0; i < image.Width * image.Height; i++)
        {
            distinct.Add(image.Rgb(i));
        }

        // Guards the fixture itself: without many blended edge colours the palette check below
        // would prove nothing.
        Assert.True(distinct.Count > 100, $"the fixture should have many edge colours, has {distinct.Count}");
        // 24 entries leave room for blended edge colours, so getting exactly 12 shows they were
        // removed and not merely squeezed out by the limit.
        var picture = LevelBuilder.Build(image, new BuildOptions { Colors = 24 });
        var expected = colours.Select(c => ((int)c.Red, (int)c.Green, (int)c.Blue)).Append((154, 99, 36)).Order().ToList();
        Assert.Equal(expected, picture.Palette.Order().ToList());
        Assert.Equal(12, picture.Regions.Count);
        Assert.Empty(LevelChecks.Check(picture));
    }

    [Fact]
    public void FlatColoursReducedWithAtLeastAsManyEntriesAreAllKept()
    {
        // Draws 1 to 10 random colours, one stripe of 20 pixels each. The limit is the number of
        // distinct colours plus 0, 1 or 2, so the exact fit is tested as well as spare room.
        Gen.Int[1, 10].SelectMany(n => Gen.Int[0, 0xFFFFFF].Array[n].Select(c => (n, c))).Sample(t =>
        {
            // Random draws can repeat a colour, and a repeat would make the expected list longer
            // than any palette could be.
            var colours = t.c.Distinct().ToArray();
            var image = Fixtures.Draw(colours.Length * 20, 20, (c, p) =>
            {
                for (var i = 0; i < colours.Length; i++)
                {
                    p.Color = new SKColor((uint)(0xFF000000 | (uint)colours[i]));
                    c.DrawRect(i * 20, 0, 20, 20, p);
                }
            });
            var reduced = PaletteReducer.Reduce(image, colours.Length + (t.n % 3));
            return reduced.Palette.Select(PaletteReducer.Pack).Order().SequenceEqual(colours.Order());
        }, iter: 40);
    }

    [Fact]
    public void BuiltPicturesRoundTripThroughTheGamesLoader()
    {
        var image = Fixtures.Draw(160, 120, (c, p) =>
        {
            p.Color = new SKColor(30, 140, 90);
            c.DrawCircle(60, 60, 45, p);
            p.Color = new SKColor(250, 210, 40);
            c.DrawRect(100, 20, 50, 80, p);
        }, antialias: true);
        var built = LevelBuilder.Build(image, Options);
        // Goes through the game's own parser, so writer and loader must agree on the format.
        var (parsed, error) = GameLoader.Parse(LevelBytes.Write(built));
        Assert.True(parsed != null, error);
        Assert.Equal((built.Width, built.Height), (parsed!.Width, parsed.Height));
        Assert.Equal(built.Palette, parsed.Palette);
        Assert.Equal(built.Regions.Count, parsed.Regions.Count);
        for (var i = 0; i < built.Regions.Count; i++)
        {
            // Regions are paired by index: the format has to keep their order as well as their
            // contents.
            var (a, b) = (built.Regions[i], parsed.Regions[i]);
            Assert.Equal((a.ColorIndex, a.X, a.Y, a.Width, a.Height, a.NumberX, a.NumberY, a.NumberSize), (b.ColorIndex, b.X, b.Y, b.Width, b.Height, b.NumberX, b.NumberY, b.NumberSize));
            Assert.Equal(a.Points, b.Points);
            Assert.Equal(a.Triangles, b.Triangles);
        }

        // Checks the parsed copy, the one a player would get, and adds the tappable rules that the
        // other tests leave off.
        Assert.Empty(LevelChecks.Check(parsed, tappable: true));
    }

    [Fact]
    public void RebuildingGivesTheSameBytes()
    {
        var image = Fixtures.Draw(200, 150, (c, p) =>
        {
            p.Color = new SKColor(10, 90, 200);
            c.DrawRect(0, 0, 200, 150, p);
            p.Color = new SKColor(240, 240, 20);
            c.DrawOval(100, 75, 70, 40, p);
            p.Color = new SKColor(200, 20, 20);
            c.DrawCircle(60, 50, 25, p);
        }, antialias: true);
        // Builds twice from the same image, so any dependence on hash order, timing or leftover
        // state would show up as differing bytes.
        var first = LevelBytes.Write(LevelBuilder.Build(image, Options));
        var second = LevelBytes.Write(LevelBuilder.Build(image, Options));
        Assert.Equal(first, second);
    }

    [Fact]
    public void EmptyAndColourlessPicturesAreRefusedWithClearErrors()
    {
        // A new image is all zeros, which means fully transparent.
        var empty = new RgbaImage(30, 30);
        Assert.Contains("empty", Assert.Throws<AuthoringException>(() => LevelBuilder.Build(empty, Options)).Message, StringComparison.Ordinal);

        // Opaque pixels too few to form a region: everything merges into the transparent background.
        var dust = new RgbaImage(30, 30);
        // Sets the alpha byte of the pixel at (15, 15): four bytes per pixel and 30 pixels per row
        // give 1800 + 60 + 3 = 1863. One opaque black pixel gets past the empty check but is far
        // below the minimum area.
        dust.Pixels[(15 * 30 * 4) + (15 * 4) + 3] = 255;
        Assert.Contains("no colourable region", Assert.Throws<AuthoringException>(() => LevelBuilder.Build(dust, Options)).Message, StringComparison.Ordinal);
    }
}
