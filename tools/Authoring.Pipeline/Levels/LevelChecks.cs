namespace Quorvel.Tessaline.Authoring.Levels;

/// <summary>The well-formedness checks of a parsed picture: what inspect reports and the library must pass.</summary>
internal static class LevelChecks
{
    /// <summary>The problems found, empty when the picture is well formed.</summary>
    /// <param name="picture">The parsed picture.</param>
    /// <param name="minArea">Regions of a palette colour with less triangle area than this are reported; 0 checks nothing.</param>
    /// <param name="tappable">Also require what the game's tap test needs: the number pixel strictly inside a triangle
    /// (not on an edge) and not covered by an earlier region.</param>
    public static List<string> Check(LevelPicture picture, double minArea = 0, bool tappable = false)
    {
        var problems = new List<string>();
        if (picture.Width <= 0 || picture.Height <= 0)
        {
            problems.Add($"image size {picture.Width} x {picture.Height} is not positive");
        }

        foreach (var (r, g, b) in picture.Palette)
        {
            if (r is < 0 or > 255 || g is < 0 or > 255 || b is < 0 or > 255)
            {
                problems.Add($"palette entry ({r}, {g}, {b}) is outside 0..255");
            }
        }

        if (!picture.Regions.Any(r => r.ColorIndex >= 0))
        {
            problems.Add("no region has a palette colour");
        }

        for (var id = 0; id < picture.Regions.Count; id++)
        {
            var region = picture.Regions[id];
            var pointCount = region.Points.Length / 2;
            if (region.ColorIndex >= picture.Palette.Count)
            {
                problems.Add($"region {id}: colour index {region.ColorIndex} is beyond the palette of {picture.Palette.Count}");
            }

            if (region.Width <= 0 || region.Height <= 0)
            {
                problems.Add($"region {id}: bounding box {region.Width} x {region.Height} is not positive");
            }

            if (region.Triangles.Length == 0 || region.Triangles.Length % 3 != 0)
            {
                problems.Add($"region {id}: {region.Triangles.Length} triangle indices, not a positive multiple of 3");
            }

            var badTriangles = 0;
            for (var t = 0; t + 2 < region.Triangles.Length; t += 3)
            {
                int a = region.Triangles[t], b = region.Triangles[t + 1], c = region.Triangles[t + 2];
                if (a < 0 || b < 0 || c < 0 || a >= pointCount || b >= pointCount || c >= pointCount || a == b || b == c || a == c)
                {
                    badTriangles++;
                    continue;
                }

                var p = region.Points;
                var area = LevelGeometry.Cross(p[a * 2], p[(a * 2) + 1], p[b * 2], p[(b * 2) + 1], p[c * 2], p[(c * 2) + 1]);
                if (System.Math.Abs(area) < 1e-9)
                {
                    badTriangles++;
                }
            }

            if (badTriangles > 0)
            {
                problems.Add($"region {id}: {badTriangles} malformed triangles (index out of range, repeated or zero area)");
            }

            for (var i = 0; i < region.Points.Length; i++)
            {
                var v = region.Points[i];
                var limit = i % 2 == 0 ? region.Width : region.Height;
                if (!float.IsFinite(v) || v < -0.01f || v > limit + 0.01f)
                {
                    problems.Add($"region {id}: point {i / 2} lies outside its bounding box");
                    break;
                }
            }

            // The number position must lie in the region; regions of no colour are checked too, as a tap finds them.
            var inside = tappable
                ? LevelGeometry.HitsPixel(region, region.NumberX, region.NumberY)
                : LevelGeometry.Contains(region, region.NumberX - region.X, region.NumberY - region.Y);
            if (!inside)
            {
                problems.Add($"region {id}: number position ({region.NumberX}, {region.NumberY}) is not inside the region");
            }

            // A tap finds the first region in file order, so no earlier region may cover the number pixel.
            for (var other = 0; tappable && other < id; other++)
            {
                if (LevelGeometry.HitsPixel(picture.Regions[other], region.NumberX, region.NumberY))
                {
                    problems.Add($"region {id}: number position ({region.NumberX}, {region.NumberY}) is covered by region {other}");
                    break;
                }
            }

            if (region.ColorIndex < 0)
            {
                continue;
            }

            if (region.NumberSize <= 0)
            {
                problems.Add($"region {id}: number size {region.NumberSize} is not positive");
            }

            if (minArea > 0 && LevelGeometry.Area(region) < minArea)
            {
                problems.Add($"region {id}: area {LevelGeometry.Area(region):0.#} is below the minimum {minArea}");
            }
        }

        return problems;
    }
}
