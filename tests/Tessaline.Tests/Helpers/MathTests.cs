/*
 * Pins down the edge rules of the geometry helpers in Quorvel.Math: a triangle leaves out its
 * border, while a rectangle includes it. The alias makes the bare name Math mean that class and
 * not System.Math.
 */
using System.Numerics;
using Quorvel.Platform;
using Math = Quorvel.Math;

namespace Tessaline.Tests.Helpers;

public sealed class MathTests
{
    [Theory]
    [InlineData(3f, 1f, true)]
    [InlineData(3.9f, 0.05f, true)]
    [InlineData(2f, 2f, false)] // on the hypotenuse
    [InlineData(2f, 0f, false)] // on the bottom edge
    [InlineData(0f, 0f, false)] // a corner
    [InlineData(1f, 3f, false)]
    [InlineData(-1f, 1f, false)]
    [InlineData(1f, 5f, false)]
    public void TrianglesContainOnlyPointsStrictlyInsideWhateverTheWinding(float x, float y, bool inside)
    {
        Vector2 a = new(0, 0), b = new(4, 0), c = new(4, 4);
        var p = new Vector2(x, y);
        // The triangle covers 0 < y < x < 4. The second call reverses the winding and the third
        // only starts from another corner, so neither may change the answer.
        Assert.Equal(inside, Math.TriangleContainsPoint(p, a, b, c));
        Assert.Equal(inside, Math.TriangleContainsPoint(p, c, b, a));
        Assert.Equal(inside, Math.TriangleContainsPoint(p, b, c, a));
    }

    /// <summary>
    /// With these points the term is (-4 * -4) - (-2 * 1) = 18.
    /// </summary>
    [Fact]
    public void TheHelperIsTheSignedAreaTerm() =>
        Assert.Equal(((1f - 5f) * (2f - 6f)) - ((3f - 5f) * (7f - 6f)), Math.TriangleContainsPointHelper(new(1, 7), new(3, 2), new(5, 6)));

    [Theory]
    [InlineData(1f, 2f, true)]
    [InlineData(4f, 7f, true)]
    [InlineData(2.5f, 5f, true)]
    [InlineData(0.99f, 5f, false)]
    [InlineData(2f, 7.01f, false)]
    public void RectanglesIncludeTheirEdgesInAllThreeForms(float x, float y, bool inside)
    {
        var p = new Vector2(x, y);
        // Rect takes a position and a size, so (1, 2, 3, 5) ends at (4, 7), the same corner the
        // other two forms are given.
        Assert.Equal(inside, Math.RectangleContainsPoint(p, new Rect(1, 2, 3, 5)));
        Assert.Equal(inside, Math.RectangleContainsPoint(p, new Vector2(1, 2), new Vector2(4, 7)));
        Assert.Equal(inside, Math.RectangleContainsPoint(p, 1, 2, 4, 7));
    }
}
