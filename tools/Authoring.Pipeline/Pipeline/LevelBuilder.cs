using System.Diagnostics;
using Clipper2Lib;
using Quorvel.Tessaline.Authoring.Imaging;
using Quorvel.Tessaline.Authoring.Levels;

namespace Quorvel.Tessaline.Authoring.Pipeline;

/// <summary>Turns an image into a picture: palette, regions, outlines, triangles and number positions.</summary>
internal static class LevelBuilder
{
    /// <summary>Outline coordinates are kept in 1/16 pixel units for the polygon library.</summary>
    internal const long Scale = 16;

    /// <summary>Builds the picture of an image.</summary>
    public static LevelPicture Build(RgbaImage image, BuildOptions options, Action<string, TimeSpan>? stage = null)
    {
        var clock = Stopwatch.StartNew();
        void Mark(string name)
        {
            stage?.Invoke(name, clock.Elapsed);
            clock.Restart();
        }

        if (options.Style == PictureStyle.Photo)
        {
            image = PictureStyles.Smooth(image);
            Mark("smooth");
        }

        var reduced = PaletteReducer.Reduce(image, options.Colors, continuous: options.Style == PictureStyle.Photo);
        Mark("palette");
        if (reduced.Palette.Count == 0)
        {
            throw new AuthoringException("the picture is empty: every pixel is transparent");
        }

        if (options.Style == PictureStyle.Photo)
        {
            reduced = PictureStyles.Settle(reduced);
        }

        reduced = PictureStyles.Distinct(reduced, options.White);
        var styled = PictureStyles.Apply(reduced, options);
        if (styled.Image != reduced)
        {
            styled = styled with { Image = PictureStyles.Distinct(styled.Image, options.White) };
        }

        Mark("style");
        var (map, distance) = Regions(styled, options);
        Mark("regions");
        var picture = Geometry(map, styled.Image, distance, options);
        Mark("outlines");
        if (!picture.Regions.Any(r => r.ColorIndex >= 0))
        {
            throw new AuthoringException("the picture reduces to no colourable region");
        }

        return picture;
    }

    /// <summary>Connected regions after specks and slivers have been merged into their neighbours.</summary>
    public static (RegionMap Map, float[] Distance) Regions(StyledImage styled, BuildOptions options)
    {
        var reduced = styled.Image;
        var minArea = options.EffectiveMinArea(reduced.Width, reduced.Height);
        var map = RegionMap.Build(reduced.Width, reduced.Height, styled.Keys());

        // Specks and slivers: regions nowhere wide enough to hold their number and a tap once the outline gap is
        // taken from both sides (edge blends, hairlines, small details).
        var minWidth = options.EffectiveMinWidth(reduced.Width, reduced.Height);

        // Areas left unpainted are never tapped, so they only need to survive the outline gap.
        var minBlankWidth = (options.EffectiveGap(reduced.Width, reduced.Height) / 2f) + 1.5f;
        var distance = DistanceField.Compute(map.Labels, map.Width, map.Height);

        // In a photograph the pieces of one detail (the shades of a ladybird's shell) come in several classes:
        // a piece that goes joins the neighbour nearest its colour, so the detail gathers instead of vanishing.
        // Pieces still too small after the passes by colour go by shared border, as in other pictures.
        var byColour = options.Style == PictureStyle.Photo ? ClassDistance(styled) : null;
        var colourPasses = byColour != null ? 8 : 0;
        for (var pass = 0; pass < colourPasses + 6; pass++)
        {
            var widest = new float[map.Count];
            for (var i = 0; i < distance.Length; i++)
            {
                var r = map.Labels[i];
                widest[r] = MathF.Max(widest[r], distance[i]);
            }

            var current = map;
            var (classes, changed) = current.MergeInto(r => current.Area[r] < minArea
                || widest[r] < (styled.ClassOf(current.RegionClass[r]) < 0 ? minBlankWidth : minWidth), pass < colourPasses ? byColour : null);
            if (!changed)
            {
                break;
            }

            map = RegionMap.Build(map.Width, map.Height, classes);
            distance = DistanceField.Compute(map.Labels, map.Width, map.Height);
        }

        return (map.WithClasses(styled.ClassOf), distance);
    }

    // CIE76 distance between the colours of two region keys; transparency is far from every colour.
    private static Func<int, int, float> ClassDistance(StyledImage styled)
    {
        var labs = styled.Image.Palette.Select(c =>
        {
            var (r, g, b) = PaletteReducer.ToRgb(c);
            return PaletteRules.Lab(r, g, b);
        }).ToArray();
        return (a, b) =>
        {
            var ca = styled.ClassOf(a);
            var cb = styled.ClassOf(b);
            return ca < 0 || cb < 0 ? (ca == cb ? 0f : 1000f) : System.Numerics.Vector3.Distance(labs[ca], labs[cb]);
        };
    }

    private static LevelPicture Geometry(RegionMap map, ReducedImage reduced, float[] distance, BuildOptions options)
    {
        var w = map.Width;
        var h = map.Height;
        var k = map.Count;

        // Palette entries still used, in palette order.
        var used = new bool[reduced.Palette.Count];
        foreach (var c in map.RegionClass)
        {
            if (c >= 0)
            {
                used[c] = true;
            }
        }

        var remap = new int[used.Length];
        var picture = new LevelPicture { Width = w, Height = h };
        for (var i = 0; i < used.Length; i++)
        {
            remap[i] = -1;
            if (used[i])
            {
                remap[i] = picture.Palette.Count;
                picture.Palette.Add(PaletteReducer.ToRgb(reduced.Palette[i]));
            }
        }

        // Bounds (y upward), centroids and the most interior pixels of every region.
        var minX = new int[k];
        var maxX = new int[k];
        var minY = new int[k];
        var maxY = new int[k];
        var sumX = new double[k];
        var sumY = new double[k];
        Array.Fill(minX, int.MaxValue);
        Array.Fill(minY, int.MaxValue);
        Array.Fill(maxX, -1);
        Array.Fill(maxY, -1);
        for (var row = 0; row < h; row++)
        {
            var yUp = h - 1 - row;
            for (var x = 0; x < w; x++)
            {
                var r = map.Labels[(row * w) + x];
                minX[r] = System.Math.Min(minX[r], x);
                maxX[r] = System.Math.Max(maxX[r], x);
                minY[r] = System.Math.Min(minY[r], yUp);
                maxY[r] = System.Math.Max(maxY[r], yUp);
                sumX[r] += x;
                sumY[r] += yUp;
            }
        }

        var candidates = InteriorCandidates(map.Labels, w, h, map.Area, distance, sumX, sumY);
        var loops = OutlineTracer.Trace(map, Scale);
        var smoothed = OutlineSmoother.Smooth(map, loops, Scale, options.Simplify);
        var gap = options.EffectiveGap(w, h);
        var regions = new LevelRegion[k];
        Parallel.For(0, k, new ParallelOptions { MaxDegreeOfParallelism = System.Math.Max(1, Environment.ProcessorCount / 2) }, r =>
        {
            var region = new LevelRegion
            {
                ColorIndex = map.RegionClass[r] >= 0 ? remap[map.RegionClass[r]] : -1,
                X = minX[r],
                Y = minY[r],
                Width = maxX[r] - minX[r] + 1,
                Height = maxY[r] - minY[r] + 1,
            };
            Shape(region, loops[r], smoothed[r], gap, options.Simplify, candidates[r]);
            regions[r] = region;
        });
        picture.Regions.AddRange(regions);
        return picture;
    }

    /// <summary>The few pixels of each region farthest from its border, best first (ties: nearer the centroid), y upward.</summary>
    /// <param name="labels">The region of every pixel, rows from the top; negative for none.</param>
    /// <param name="w">The width in pixels.</param>
    /// <param name="h">The height in pixels.</param>
    /// <param name="area">The pixel count of every region.</param>
    /// <param name="distance">The distance of every pixel to its region's border.</param>
    /// <param name="sumX">The sum of the pixel columns of every region.</param>
    /// <param name="sumY">The sum of the pixel rows (y upward) of every region.</param>
    internal static List<(int X, int Y, float D)>[] InteriorCandidates(int[] labels, int w, int h, int[] area, float[] distance, double[] sumX, double[] sumY)
    {
        const int Keep = 8;
        var count = area.Length;
        var result = new List<(int X, int Y, float D)>[count];
        var cx = new double[count];
        var cy = new double[count];
        for (var r = 0; r < count; r++)
        {
            result[r] = new List<(int, int, float)>(Keep + 1);
            cx[r] = (sumX[r] / System.Math.Max(1, area[r])) + 0.5;
            cy[r] = (sumY[r] / System.Math.Max(1, area[r])) + 0.5;
        }

        for (var row = 0; row < h; row++)
        {
            var yUp = h - 1 - row;
            for (var x = 0; x < w; x++)
            {
                var i = (row * w) + x;
                var r = labels[i];
                if (r < 0)
                {
                    continue;
                }

                var list = result[r];
                var d = distance[i];
                if (list.Count == Keep && !Better(d, x, yUp, list[Keep - 1]))
                {
                    continue;
                }

                var at = list.Count;
                while (at > 0 && Better(d, x, yUp, list[at - 1]))
                {
                    at--;
                }

                list.Insert(at, (x, yUp, d));
                if (list.Count > Keep)
                {
                    list.RemoveAt(Keep);
                }

                bool Better(float dist, int px, int py, (int X, int Y, float D) other)
                {
                    // Compare on half-pixel steps so that a plateau is decided by nearness to the centroid.
                    var a = (int)(dist * 2f);
                    var b = (int)(other.D * 2f);
                    if (a != b)
                    {
                        return a > b;
                    }

                    var da = Sq(px + 0.5 - cx[r]) + Sq(py + 0.5 - cy[r]);
                    var db = Sq(other.X + 0.5 - cx[r]) + Sq(other.Y + 0.5 - cy[r]);
                    return da < db;
                }
            }
        }

        return result;
    }

    private static double Sq(double v) => v * v;

    private static void Shape(LevelRegion region, List<Path64> loops, List<Path64> smoothed, float gap, float simplify, List<(int X, int Y, float D)> candidates)
    {
        // Most regions take their share of the smoothed borders, inset; a region too thin for that keeps its pixel
        // outline, inset less or not at all.
        var attempts = new (bool Smooth, float Inset)[] { (true, gap / 2f), (true, gap / 4f), (false, gap / 4f), (false, 0f) };
        foreach (var (smooth, inset) in attempts)
        {
            var paths = new Paths64(smooth ? smoothed : loops);
            paths = inset > 0
                ? Clipper.InflatePaths(paths, -inset * Scale, JoinType.Miter, EndType.Polygon, 2.0, 0.0)
                : Clipper.Union(paths, FillRule.Positive);
            var triangles = paths.Count == 0 ? null : TriangulateChecked(paths);
            if (triangles == null)
            {
                continue;
            }

            Fill(region, triangles);
            if (PlaceNumber(region, candidates, inset + (smooth ? simplify / 2f : 0f)))
            {
                return;
            }
        }

        // Last resort: the pixel outline itself contains every pixel corner of the region.
        var rawTriangles = TriangulateChecked(Clipper.Union(new Paths64(loops), FillRule.Positive));
        if (rawTriangles != null)
        {
            Fill(region, rawTriangles);
        }

        PlaceNumber(region, candidates, 0f, force: true);
    }

    /// <summary>Triangles that cover exactly the polygons, or none.</summary>
    /// <remarks>
    /// The polygon library's triangulation now and then returns overlapping triangles on rectilinear outlines
    /// (their areas add up to more than the polygon), which would make a region cover a neighbour's pixels. Such a
    /// result is refused and the outline is moved inward by one unit (1/16 pixel) and triangulated again. Where that
    /// fails too (collinear edges of one outline can defeat it however far they move), the outline is cut in two
    /// and each half triangulated on its own.
    /// </remarks>
    internal static Paths64? TriangulateChecked(Paths64 paths) => TriangulateChecked(paths, 6);

    private static Paths64? TriangulateChecked(Paths64 paths, int cuts)
    {
        var whole = paths;
        for (var attempt = 0; attempt < 4 && paths.Count > 0; attempt++)
        {
            if (Clipper.Triangulate(paths, out var triangles, true) == TriangulateResult.success && triangles.Count > 0)
            {
                var want = paths.Sum(p => Clipper.Area(p));
                var got = triangles.Sum(t => System.Math.Abs(Clipper.Area(t)));
                if (System.Math.Abs(got - want) <= 0.5 + (want * 1e-9))
                {
                    return triangles;
                }
            }

            paths = Clipper.InflatePaths(paths, -1, JoinType.Miter, EndType.Polygon, 2.0, 0.0);
        }

        return cuts > 0 && whole.Count > 0 ? TriangulateHalves(whole, cuts - 1) : null;
    }

    // Cuts across the longer side a little off the middle, where vertices rarely lie.
    private static Paths64? TriangulateHalves(Paths64 paths, int cuts)
    {
        var b = Clipper.GetBounds(paths);
        var across = b.Width >= b.Height;
        var at = across ? b.left + (long)(b.Width * 0.4637) : b.top + (long)(b.Height * 0.4637);
        if ((across ? b.Width : b.Height) < 4)
        {
            return null;
        }

        var first = across ? new Rect64(b.left - 1, b.top - 1, at, b.bottom + 1) : new Rect64(b.left - 1, b.top - 1, b.right + 1, at);
        var second = across ? new Rect64(at, b.top - 1, b.right + 1, b.bottom + 1) : new Rect64(b.left - 1, at, b.right + 1, b.bottom + 1);
        var result = new Paths64();
        foreach (var half in new[] { first, second })
        {
            var part = Clipper.Intersect(paths, new Paths64 { half.AsPath() }, FillRule.NonZero);
            if (part.Count == 0)
            {
                continue;
            }

            var triangles = TriangulateChecked(part, cuts);
            if (triangles == null)
            {
                return null;
            }

            result.AddRange(triangles);
        }

        return result.Count > 0 ? result : null;
    }

    /// <summary>Stores triangles (y upward, in units of 1/scale pixel) as the region's points relative to its box and indices.</summary>
    internal static void Fill(LevelRegion region, Paths64 triangles, long scale = Scale)
    {
        var index = new Dictionary<(long, long), int>();
        var points = new List<float>();
        var tris = new List<int>(triangles.Count * 3);
        var ox = region.X * scale;
        var oy = region.Y * scale;
        foreach (var t in triangles)
        {
            if (t.Count != 3)
            {
                continue;
            }

            // Counter-clockwise, like every outer outline.
            var (a, b, c) = (t[0], t[1], t[2]);
            if (LevelGeometry.Cross(a.X, a.Y, b.X, b.Y, c.X, c.Y) < 0)
            {
                (b, c) = (c, b);
            }

            tris.Add(Index(a));
            tris.Add(Index(b));
            tris.Add(Index(c));
        }

        region.Points = [.. points];
        region.Triangles = [.. tris];

        int Index(Point64 p)
        {
            if (!index.TryGetValue((p.X, p.Y), out var i))
            {
                i = points.Count / 2;
                index[(p.X, p.Y)] = i;
                points.Add((float)(p.X - ox) / scale);
                points.Add((float)(p.Y - oy) / scale);
            }

            return i;
        }
    }

    /// <summary>Puts the number at a pixel corner of the most interior pixels that lies in the triangles, sized to
    /// the square that fits in the circle left after the shrink; false when no candidate holds the smallest number.</summary>
    internal static bool PlaceNumber(LevelRegion region, List<(int X, int Y, float D)> candidates, float shrink, bool force = false)
    {
        (int X, int Y, int Size)? fallback = null;
        foreach (var (x, y, d) in candidates)
        {
            foreach (var (px, py) in new[] { (x, y), (x + 1, y + 1), (x + 1, y), (x, y + 1) })
            {
                if (LevelGeometry.HitsPixel(region, px, py))
                {
                    region.NumberX = px;
                    region.NumberY = py;
                    var radius = d + 0.5f - shrink - 0.71f;
                    var size = System.Math.Max(1, (int)(radius * MathF.Sqrt(2f)));
                    fallback ??= (px, py, size);

                    // The size is measured on the pixel grid; the final outline can cut a corner off the square.
                    while (size > Playability.MinNumberSize && !Playability.HoldsSquare(region, size))
                    {
                        size--;
                    }

                    if (Playability.HoldsSquare(region, System.Math.Max(size, Playability.MinNumberSize)))
                    {
                        region.NumberSize = size;
                        return true;
                    }
                }
            }
        }

        if (fallback is { } first)
        {
            (region.NumberX, region.NumberY, region.NumberSize) = first;
            return !force && first.Size < Playability.MinNumberSize;
        }

        if (force && candidates.Count > 0)
        {
            region.NumberX = candidates[0].X;
            region.NumberY = candidates[0].Y;
            region.NumberSize = 1;
        }

        return false;
    }
}
