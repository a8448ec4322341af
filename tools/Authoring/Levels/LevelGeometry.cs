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
