using System.Numerics;

namespace Quorvel.Tessaline.Authoring.Levels;

/// <summary>Geometric checks on region records: point in triangles, triangle area.</summary>
internal static class LevelGeometry
{
    /// <summary>Whether a point (relative to the region's box) lies in one of its triangles, edges included.</summary>
    public static bool Contains(LevelRegion region, float px, float py)
    {
        var pts = region.Points;
        var tris = region.Triangles;
        for (var t = 0; t + 2 < tris.Length; t += 3)
        {
            int a = tris[t] * 2, b = tris[t + 1] * 2, c = tris[t + 2] * 2;
            if (a < 0 || b < 0 || c < 0 || a + 1 >= pts.Length || b + 1 >= pts.Length || c + 1 >= pts.Length)
            {
                continue;
            }

            if (InTriangle(px, py, pts[a], pts[a + 1], pts[b], pts[b + 1], pts[c], pts[c + 1]))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether the game's hit test finds the pixel in the region: inside its bounds and strictly inside a triangle.</summary>
    public static bool HitsPixel(LevelRegion region, int x, int y)
    {
        if (x < region.X || y < region.Y || x > region.X + region.Width - 1 || y > region.Y + region.Height - 1)
        {
            return false;
        }

        var p = new Vector2(x - region.X, y - region.Y);
        var pts = region.Points;
        var tris = region.Triangles;
        for (var t = 0; t + 2 < tris.Length; t += 3)
        {
            int a = tris[t] * 2, b = tris[t + 1] * 2, c = tris[t + 2] * 2;
            if (a < 0 || b < 0 || c < 0 || a + 1 >= pts.Length || b + 1 >= pts.Length || c + 1 >= pts.Length)
            {
                continue;
            }

            if (StrictlyInside(p, new Vector2(pts[a], pts[a + 1]), new Vector2(pts[b], pts[b + 1]), new Vector2(pts[c], pts[c + 1])))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Twice the signed area of a triangle (positive when counter-clockwise).</summary>
    public static double Cross(double ax, double ay, double bx, double by, double cx, double cy) =>
        ((bx - ax) * (cy - ay)) - ((by - ay) * (cx - ax));

    /// <summary>The total area of a region's triangles.</summary>
    public static double Area(LevelRegion region)
    {
        var pts = region.Points;
        var tris = region.Triangles;
        var sum = 0.0;
        for (var t = 0; t + 2 < tris.Length; t += 3)
        {
            int a = tris[t] * 2, b = tris[t + 1] * 2, c = tris[t + 2] * 2;
            sum += System.Math.Abs(Cross(pts[a], pts[a + 1], pts[b], pts[b + 1], pts[c], pts[c + 1])) / 2;
        }

        return sum;
    }

    // The same float arithmetic as the game's triangle test: points on an edge or corner are outside.
    private static bool StrictlyInside(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        var d1 = Side(p, c, a);
        var d2 = Side(p, a, b);
        var d3 = Side(p, b, c);
        if (d1 == 0f || d2 == 0f || d3 == 0f)
        {
            return false;
        }

        return (d1 > 0f && d2 > 0f && d3 > 0f) || (d1 < 0f && d2 < 0f && d3 < 0f);
    }

    private static float Side(Vector2 p1, Vector2 p2, Vector2 p3) =>
        ((p1.X - p3.X) * (p2.Y - p3.Y)) - ((p2.X - p3.X) * (p1.Y - p3.Y));

    private static bool InTriangle(float px, float py, float ax, float ay, float bx, float by, float cx, float cy)
    {
        var d1 = Cross(ax, ay, bx, by, px, py);
        var d2 = Cross(bx, by, cx, cy, px, py);
        var d3 = Cross(cx, cy, ax, ay, px, py);
        var negative = d1 < 0 || d2 < 0 || d3 < 0;
        var positive = d1 > 0 || d2 > 0 || d3 > 0;
        return !(negative && positive);
    }
}
