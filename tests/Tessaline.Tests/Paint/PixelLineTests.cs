/*
 * Checks PixelLine.Visit, which reports the pixels a segment crosses, in order, and returns their
 * count. The theory compares exact lists on a 4 x 3 picture; the other test checks general
 * properties on 300 seeded random segments.
 */
using System.Numerics;
using Quorvel.Tessaline;

namespace Tessaline.Tests.Paint;

public sealed class PixelLineTests
{
    /// <summary>
    /// The shallow diagonal reaches y = 1 exactly at x = 2, a pixel corner, and must pass through
    /// 1,1 on its way to 2,1. The point 4,3 on the far corner counts as the last pixel, 3,2.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, "0,0")]
    [InlineData(0.5f, 0.5f, 3.5f, 0.5f, "0,0 1,0 2,0 3,0")]
    [InlineData(3.5f, 2.5f, 3.5f, 0.2f, "3,2 3,1 3,0")]

    // A shallow diagonal takes the pixels it passes over, not a staircase that skips corners.
    [InlineData(0.5f, 0.5f, 3.5f, 1.5f, "0,0 1,0 1,1 2,1 3,1")]

    // Outside the 4 x 3 picture the segment is cut at its edges; wholly outside it visits nothing.
    [InlineData(-5f, 1.5f, 9f, 1.5f, "0,1 1,1 2,1 3,1")]
    [InlineData(-5f, -5f, -1f, 9f, "")]
    [InlineData(4f, 3f, 4f, 3f, "3,2")]
    [InlineData(float.NaN, 0f, 1f, 1f, "")]
    public void TheSegmentVisitsThePixelsItCrossesInOrder(float x1, float y1, float x2, float y2, string expected)
    {
        var visited = new List<string>();
        var n = PixelLine.Visit(new Vector2(x1, y1), new Vector2(x2, y2), 4, 3, (x, y) => visited.Add($"{x},{y}"));

        Assert.Equal(expected, string.Join(' ', visited));
        Assert.Equal(visited.Count, n);
    }

    [Fact]
    public void EveryPointOfAnySegmentLiesInAVisitedPixelAndTheWalkStepsToNeighboursOnly()
    {
        var random = new Random(14);
        for (var run = 0; run < 300; run++)
        {
            var from = new Vector2(random.NextSingle() * 60f, random.NextSingle() * 40f);
            var to = new Vector2(random.NextSingle() * 60f, random.NextSingle() * 40f);
            var visited = new List<(int X, int Y)>();
            PixelLine.Visit(from, to, 60, 40, (x, y) => visited.Add((x, y)));

            Assert.Equal(((int)from.X, (int)from.Y), visited[0]);
            Assert.Equal(((int)to.X, (int)to.Y), visited[^1]);
            for (var i = 1; i < visited.Count; i++)
            {
                // A distance of exactly 1 forbids both diagonal steps and repeated pixels.
                Assert.Equal(1, System.Math.Abs(visited[i].X - visited[i - 1].X) + System.Math.Abs(visited[i].Y - visited[i - 1].Y));
            }

            var set = visited.ToHashSet();
            // 1/512 is exact in binary, so t reaches 1. The longest possible segment, about 72
            // pixels, is sampled every 0.14 pixel.
            for (var t = 0f; t <= 1f; t += 1f / 512f)
            {
                var p = Vector2.Lerp(from, to, t);
                Assert.Contains(((int)p.X, (int)p.Y), set);
            }
        }
    }
}
