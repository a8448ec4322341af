using Quorvel.Tessaline.Authoring.Commands;
using Quorvel.Tessaline.Authoring.Library;

namespace Quorvel.Tessaline.Authoring.Tests;

/// <summary>Code-drawn pictures recorded as shapes: painted back, they give the pixels of the raster drawing.</summary>
public sealed class ArtShapesTests
{
    private static readonly string Sources = Path.Combine(LibraryCommand.RepositoryRoot(), "tools/Authoring/Sources");

    // Mandalas are curves, which Skia cuts into coarser chords than the shapes when it draws without antialiasing,
    // so about one pixel in a hundred along their outlines falls the other way; cell pictures match all but a few.
    [Theory]
    [InlineData("mandala", 3, 0.985)]
    [InlineData("mandala", 11, 0.985)]
    [InlineData("glass", 5, 0.995)]
    [InlineData("glass", 8, 0.995)]
    [InlineData("pattern", 20, 0.995)]
    [InlineData("pattern", 21, 0.995)]
    [InlineData("pattern", 22, 0.995)]
    [InlineData("pattern", 23, 0.995)]
    public void DrawnPictureShapesPaintTheSamePixels(string kind, int seed, double minimum)
    {
        const int Size = 240;
        var reference = ProceduralArt.Draw(kind, seed, Size);
        var shapes = ProceduralArt.Shapes(kind, seed, Size);

        var (inside, _, overall) = Fixtures.Compare(Fixtures.Paint(shapes, Size, Size), reference, 2);
        Assert.True(overall >= minimum, $"{kind} {seed}: {overall:P2} of pixels agree");
        Assert.True(inside >= 0.999, $"{kind} {seed}: {inside:P2} of pixels away from outlines agree");
        Assert.All(shapes, s => Assert.Equal(255, s.Color.A));
    }

    [Theory]
    [InlineData("meadow", 4)]
    [InlineData("kitchen", 9)]
    [InlineData("space", 2)]
    public void SceneShapesPaintTheSceneWithItsItems(string kind, int seed)
    {
        const int Size = 240;
        var items = new List<SceneItem>
        {
            new() { Source = "twemoji/26fa.svg", X = 0.35f, Y = 0.6f, Size = 0.4f },
            new() { Source = "twemoji/1f525.svg", X = 0.75f, Y = 0.7f, Size = 0.25f, Flip = true },
        };
        var reference = SceneArt.Draw(kind, seed, Size, items, Sources);
        var shapes = SceneArt.Shapes(kind, seed, Size, items, Sources);
        var bare = SceneArt.Shapes(kind, seed, Size, [], Sources);

        var (agreement, edges, _) = Fixtures.Compare(Fixtures.Paint(shapes, Size, Size), reference, 12);
        Assert.True(agreement >= 0.99, $"{kind}: {agreement:P2} of pixels agree");
        Assert.True(edges < 0.2, $"{kind}: {edges:P1} of pixels are edges");
        Assert.True(shapes.Count > bare.Count, "the items add their own shapes");
    }
}
