using System.Diagnostics;
using Clipper2Lib;
using Quorvel.Platform;
using Quorvel.Tessaline.Authoring.Imaging;
using Quorvel.Tessaline.Authoring.Levels;
using Quorvel.Tessaline.Authoring.Pipeline;
using SkiaSharp;

namespace Quorvel.Tessaline.Authoring.Vector;

/// <summary>Turns the pieces of a vector drawing into a picture: palette, regions, inset outlines, triangles and
/// number positions, with smooth outlines where the raster pipeline would have pixel steps.</summary>
/// <remarks>
/// Which region is a speck or a sliver, and which neighbour takes it, is decided on a label image of the regions
/// drawn at the picture size, by the same rules as the raster pipeline; the outlines themselves stay vector. The
/// picture's style is not applied here: shaded bands and mosaic cells arrive already cut into pieces.
/// </remarks>
internal static class VectorBuilder
{
    // Outlines are kept in 1/256 pixel units, the grid of the partition, so its pieces arrive exactly: the polygon
    // library's inset drifts by a unit or two, which on the raster pipeline's 1/16 grid would be a visible wobble.
    private const long Scale = PlanarPartition.Scale;

    // Pieces from elsewhere may meet with rounding cracks or overlaps of a few grid units; these are closed.
    private const double Crack = 2;

    // Largest distance in pixels a flattened outline moves when its points are thinned.
    private const double Tolerance = 0.2;

    // Unpainted slivers left between pieces by rounding to the outline grid are not regions.
    private const double MinBlankArea = 1.0;

    private const int MaxPasses = 8;

    /// <summary>Builds the picture of a drawing: its shapes are partitioned into pieces first.</summary>
    public static LevelPicture Build(IReadOnlyList<VectorShape> shapes, int width, int height, BuildOptions options, Action<string, TimeSpan>? stage = null)
    {
        var clock = Stopwatch.StartNew();
        var pieces = PlanarPartition.Resolve(shapes, width, height);
        stage?.Invoke("partition", clock.Elapsed);
        return Build(pieces, width, height, options, stage);
    }

    /// <summary>Builds the picture of disjoint pieces on a canvas of that size; uncovered canvas stays unpainted.</summary>
    public static LevelPicture Build(IReadOnlyList<VectorPiece> pieces, int width, int height, BuildOptions options, Action<string, TimeSpan>? stage = null)
    {
        if (width <= 0 || height <= 0)
        {
            throw new AuthoringException($"the picture size {width} x {height} is not positive");
        }

        var clock = Stopwatch.StartNew();
        void Mark(string name)
        {
            stage?.Invoke(name, clock.Elapsed);
            clock.Restart();
        }

        var (palette, classes) = Palette(pieces, options);
        Mark("palette");
        var parts = Parts(pieces, classes, width, height);
        Mark("parts");
        var (regions, labels, distance) = Merge(parts, width, height, options);
        Mark("regions");
        var picture = Geometry(regions, labels, distance, palette, width, height, options);
        Mark("outlines");
        if (!picture.Regions.Any(r => r.ColorIndex >= 0))
        {
            throw new AuthoringException("the picture reduces to no colourable region");
        }

        return picture;
    }

    // The palette from the piece colours weighted by area, made distinct, and the class of every piece (-1 unpainted).
    private static (List<(int R, int G, int B)> Palette, int[] Classes) Palette(IReadOnlyList<VectorPiece> pieces, BuildOptions options)
    {
        var weights = new Dictionary<int, long>();
        var areas = new double[pieces.Count];
        for (var i = 0; i < pieces.Count; i++)
        {
            areas[i] = Clipper.Area(pieces[i].Paths);
            if (areas[i] <= 0)
            {
                continue;
            }

            var key = pieces[i].Color.Rgb;
            weights[key] = weights.GetValueOrDefault(key) + System.Math.Max(1, (long)System.Math.Round(areas[i]));
        }

        if (weights.Count == 0)
        {
            throw new AuthoringException("the picture is empty: no shape covers the canvas");
        }

        var entries = PaletteReducer.Reduce(weights, options.Colors);
        var items = entries.ConvertAll(c => new PaletteItem(c));
        var nearest = new Dictionary<int, int>();
        foreach (var key in weights.Keys.Order())
        {
            var item = ColorUtils.GetClosestPaletteItem(PaletteReducer.ToColor(key), items, out _);
            nearest[key] = items.IndexOf(item!);
        }

        // Entries too alike to tell apart are merged, heaviest first; near-white paint becomes unpainted paper.
        var rgb = entries.ConvertAll(PaletteReducer.ToRgb);
        var entryWeights = new long[rgb.Count];
        foreach (var (key, weight) in weights)
        {
            entryWeights[nearest[key]] += weight;
        }

        var target = PaletteRules.Separate(rgb, entryWeights);
        var classes = new int[pieces.Count];
        for (var i = 0; i < pieces.Count; i++)
        {
            if (areas[i] <= 0)
            {
                classes[i] = -1;
                continue;
            }

            var entry = target[nearest[pieces[i].Color.Rgb]];
            classes[i] = !options.White && PaletteRules.IsNearWhite(rgb[entry]) ? -1 : entry;
        }

        return (rgb, classes);
    }

    // The pieces on the outline grid, y upward, with the uncovered canvas as unpainted parts.
    private static List<Part> Parts(IReadOnlyList<VectorPiece> pieces, int[] classes, int w, int h)
    {
        var parts = new List<Part>(pieces.Count + 1);
        var all = new Paths64();
        for (var i = 0; i < pieces.Count; i++)
        {
            var paths = ToGrid(pieces[i].Paths, h);
            all.AddRange(paths);
            parts.Add(new Part(paths, classes[i], pieces[i].Cell));
        }

        var canvas = new Paths64 { new Rect64(0, 0, w * Scale, h * Scale).AsPath() };
        var bare = Clipper.Difference(canvas, all, FillRule.NonZero);
        bare = Clipper.InflatePaths(Clipper.InflatePaths(bare, -Crack, JoinType.Miter, EndType.Polygon, 2.0, 0.0), Crack, JoinType.Miter, EndType.Polygon, 2.0, 0.0);
        foreach (var part in PlanarPartition.Components(bare))
        {
            if (Clipper.Area(part) >= MinBlankArea * Scale * Scale)
            {
                parts.Add(new Part(part, -1, -1));
            }
        }

        return parts;
    }

    private static Paths64 ToGrid(PathsD paths, int h)
    {
        var result = new Paths64(paths.Count);
        foreach (var path in paths)
        {
            var grid = new Path64(path.Count);
            foreach (var p in path)
            {
                grid.Add(new Point64((long)System.Math.Round(p.x * Scale), (long)System.Math.Round((h - p.y) * Scale)));
            }

            result.Add(grid);
        }

        // The flip to y upward turns every outline around; the union turns outer outlines counter-clockwise again.
        return Clipper.Union(result, FillRule.NonZero);
    }

    // Regions are the connected parts of one class; specks and slivers take the class of the neighbour they share
    // most border with, smallest first, until none is left.
    private static (List<Part> Regions, int[] Labels, float[] Distance) Merge(List<Part> parts, int w, int h, BuildOptions options)
    {
        var minArea = options.EffectiveMinArea(w, h);
        var minWidth = options.EffectiveMinWidth(w, h);
        var minBlankWidth = (options.EffectiveGap(w, h) / 2f) + 1.5f;
        for (var pass = 0; ; pass++)
        {
            var regions = Regions(parts);
            var labels = Rasterise(regions, w, h);
            var distance = DistanceField.Compute(labels, w, h);
            if (pass == MaxPasses || regions.Count == 1)
            {
                return (regions, labels, distance);
            }

            var k = regions.Count;
            var widest = new float[k];
            var pixels = new int[k];
            for (var i = 0; i < labels.Length; i++)
            {
                var r = labels[i];
                if (r >= 0)
                {
                    widest[r] = MathF.Max(widest[r], distance[i]);
                    pixels[r]++;
                }
            }

            var area = regions.ConvertAll(r => Clipper.Area(r.Paths) / (Scale * Scale));
            var small = new List<int>();
            for (var r = 0; r < k; r++)
            {
                if (area[r] < minArea || widest[r] < (regions[r].Class < 0 ? minBlankWidth : minWidth))
                {
                    small.Add(r);
                }
            }

            if (small.Count == 0)
            {
                return (regions, labels, distance);
            }

            small.Sort((a, b) => area[a] != area[b] ? area[a].CompareTo(area[b]) : a.CompareTo(b));
            var isSmall = new bool[k];
            foreach (var r in small)
            {
                isSmall[r] = true;
            }

            // Shared border lengths in pixel edges, counted for the selected regions only.
            var border = new Dictionary<long, int>();
            for (var row = 0; row < h; row++)
            {
                for (var x = 0; x < w; x++)
                {
                    var i = (row * w) + x;
                    var a = labels[i];
                    if (x + 1 < w)
                    {
                        Count(a, labels[i + 1]);
                    }

                    if (row + 1 < h)
                    {
                        Count(a, labels[i + w]);
                    }
                }
            }

            var neighbours = new Dictionary<int, List<(int Other, int Count)>>();
            foreach (var (key, count) in border)
            {
                var a = (int)(key >> 32);
                if (!neighbours.TryGetValue(a, out var list))
                {
                    list = [];
                    neighbours[a] = list;
                }

                list.Add(((int)(key & 0xFFFFFFFF), count));
            }

            var parent = new int[k];
            for (var r = 0; r < k; r++)
            {
                parent[r] = r;
            }

            var merged = new double[k];
            area.CopyTo(merged);
            var changed = false;
            foreach (var r in small)
            {
                if (Find(r) != r)
                {
                    continue;
                }

                var shared = new SortedDictionary<int, int>();
                foreach (var (neighbour, count) in neighbours.GetValueOrDefault(r, []))
                {
                    var other = Find(neighbour);
                    if (other != r)
                    {
                        shared[other] = shared.GetValueOrDefault(other) + count;
                    }
                }

                var best = -1;
                var bestCount = 0;
                foreach (var (other, count) in shared)
                {
                    // The longest shared border wins; ties go to the larger neighbour, then the lower id.
                    if (count > bestCount || (count == bestCount && (merged[other] > merged[best] || (merged[other] == merged[best] && other < best))))
                    {
                        best = other;
                        bestCount = count;
                    }
                }

                // A region too small to cover a pixel centre takes the region under one of its corners.
                if (best < 0 && pixels[r] == 0)
                {
                    var corner = regions[r].Paths[0][0];
                    var px = (int)System.Math.Clamp(corner.X / Scale, 0, w - 1);
                    var row = (int)System.Math.Clamp(h - 1 - (corner.Y / Scale), 0, h - 1);
                    var under = labels[(row * w) + px];
                    best = under >= 0 && Find(under) != r ? Find(under) : -1;
                }

                if (best < 0)
                {
                    continue;
                }

                parent[r] = best;
                merged[best] += merged[r];
                changed = true;
            }

            if (!changed)
            {
                return (regions, labels, distance);
            }

            parts = new List<Part>(k);
            for (var r = 0; r < k; r++)
            {
                parts.Add(regions[r] with { Class = regions[Find(r)].Class, Cell = regions[Find(r)].Cell });
            }

            void Count(int a, int b)
            {
                if (a == b || a < 0 || b < 0)
                {
                    return;
                }

                if (isSmall[a])
                {
                    var key = ((long)a << 32) | (uint)b;
                    border[key] = border.GetValueOrDefault(key) + 1;
                }

                if (isSmall[b])
                {
                    var key = ((long)b << 32) | (uint)a;
                    border[key] = border.GetValueOrDefault(key) + 1;
                }
            }

            int Find(int r)
            {
                while (parent[r] != r)
                {
                    parent[r] = parent[parent[r]];
                    r = parent[r];
                }

                return r;
            }
        }
    }

    // The connected parts of every class and cell, in class order (unpainted first), then cell order.
    private static List<Part> Regions(List<Part> parts)
    {
        var byClass = new SortedDictionary<(int Class, int Cell), Paths64>();
        foreach (var part in parts)
        {
            var key = (part.Class, part.Class < 0 ? -1 : part.Cell);
            if (!byClass.TryGetValue(key, out var list))
            {
                list = [];
                byClass[key] = list;
            }

            list.AddRange(part.Paths);
        }

        var regions = new List<Part>();
        foreach (var ((cls, cell), paths) in byClass)
        {
            var closed = Clipper.InflatePaths(Clipper.InflatePaths(paths, Crack, JoinType.Miter, EndType.Polygon, 2.0, 0.0), -Crack, JoinType.Miter, EndType.Polygon, 2.0, 0.0);
            foreach (var component in PlanarPartition.Components(closed))
            {
                regions.Add(new Part(component, cls, cell));
            }
        }

        return regions;
    }

    // The region of every pixel centre, rows from the top, -1 where none is drawn.
    private static int[] Rasterise(List<Part> regions, int w, int h)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            using var paint = new SKPaint { IsAntialias = false, Style = SKPaintStyle.Fill, BlendMode = SKBlendMode.Src };
            for (var r = 0; r < regions.Count; r++)
            {
                using var path = new SKPath { FillType = SKPathFillType.Winding };
                foreach (var loop in regions[r].Paths)
                {
                    for (var i = 0; i < loop.Count; i++)
                    {
                        var p = new SKPoint(loop[i].X / (float)Scale, h - (loop[i].Y / (float)Scale));
                        if (i == 0)
                        {
                            path.MoveTo(p);
                        }
                        else
                        {
                            path.LineTo(p);
                        }
                    }

                    path.Close();
                }

                var id = r + 1;
                paint.Color = new SKColor((byte)(id >> 16), (byte)(id >> 8), (byte)id, 255);
                canvas.DrawPath(path, paint);
            }
        }

        var bytes = bitmap.GetPixelSpan();
        var labels = new int[w * h];
        for (var i = 0; i < labels.Length; i++)
        {
            var o = i * 4;
            labels[i] = bytes[o + 3] == 0 ? -1 : ((bytes[o] << 16) | (bytes[o + 1] << 8) | bytes[o + 2]) - 1;
        }

        return labels;
    }

    private static LevelPicture Geometry(List<Part> regions, int[] labels, float[] distance, List<(int R, int G, int B)> palette, int w, int h, BuildOptions options)
    {
        var k = regions.Count;

        // Pixel counts, sums and first pixel of every region, for the number candidates and the file order.
        var pixels = new int[k];
        var sumX = new double[k];
        var sumY = new double[k];
        var first = new int[k];
        Array.Fill(first, int.MaxValue);
        for (var row = 0; row < h; row++)
        {
            for (var x = 0; x < w; x++)
            {
                var i = (row * w) + x;
                var r = labels[i];
                if (r >= 0)
                {
                    pixels[r]++;
                    sumX[r] += x;
                    sumY[r] += h - 1 - row;
                    first[r] = System.Math.Min(first[r], i);
                }
            }
        }

        // A region that covers no pixel centre is a sliver the merge could not place; it would vanish in the
        // outline gap anyway.
        var kept = Enumerable.Range(0, k).Where(r => pixels[r] > 0).ToList();

        // Palette entries still used, in palette order.
        var used = new bool[palette.Count];
        foreach (var r in kept)
        {
            if (regions[r].Class >= 0)
            {
                used[regions[r].Class] = true;
            }
        }

        var picture = new LevelPicture { Width = w, Height = h };
        var remap = new int[palette.Count];
        for (var i = 0; i < palette.Count; i++)
        {
            remap[i] = -1;
            if (used[i])
            {
                remap[i] = picture.Palette.Count;
                picture.Palette.Add(palette[i]);
            }
        }

        var candidates = LevelBuilder.InteriorCandidates(labels, w, h, pixels, distance, sumX, sumY);
        var gap = options.EffectiveGap(w, h);
        var built = new LevelRegion?[k];
        Parallel.For(0, kept.Count, new ParallelOptions { MaxDegreeOfParallelism = System.Math.Max(1, Environment.ProcessorCount / 2) }, j =>
        {
            var r = kept[j];
            var outline = Clipper.RamerDouglasPeucker(regions[r].Paths, Tolerance * Scale);
            outline.RemoveAll(p => p.Count < 3);
            outline = Clipper.Union(outline, FillRule.NonZero);
            if (outline.Count == 0)
            {
                outline = regions[r].Paths;
            }

            var bounds = Clipper.GetBounds(outline);
            var x0 = (int)System.Math.Floor(bounds.left / (double)Scale);
            var y0 = (int)System.Math.Floor(bounds.top / (double)Scale);
            var region = new LevelRegion
            {
                ColorIndex = regions[r].Class >= 0 ? remap[regions[r].Class] : -1,
                X = x0,
                Y = y0,
                Width = System.Math.Max(1, (int)System.Math.Ceiling(bounds.right / (double)Scale) - x0),
                Height = System.Math.Max(1, (int)System.Math.Ceiling(bounds.bottom / (double)Scale) - y0),
            };
            Shape(region, outline, gap, candidates[r]);

            // The polygon library gives up on a few tangled outlines; a coarser outline of the same area triangulates.
            foreach (var grid in new[] { 1, 16, 64 })
            {
                if (region.Triangles.Length > 0)
                {
                    break;
                }

                Shape(region, Clipper.Union(Snap(Clipper.RamerDouglasPeucker(regions[r].Paths, 4 * Tolerance * Scale), grid), FillRule.NonZero), gap, candidates[r]);
            }

            // Paper that cannot be drawn is left to the black background it would have shown as an outline anyway.
            built[r] = region.Triangles.Length > 0 || region.ColorIndex >= 0 ? region : null;
        });

        // File order follows the first pixel of every region from the top-left, as the raster pipeline's does.
        var order = kept.Where(r => built[r] != null).OrderBy(r => first[r]);
        picture.Regions.AddRange(order.Select(r => built[r]!));
        return picture;
    }

    private static void Shape(LevelRegion region, Paths64 outline, float gap, List<(int X, int Y, float D)> candidates)
    {
        // The outline is inset by half the gap; a region too thin for that keeps more of itself.
        foreach (var inset in new[] { gap / 2f, gap / 4f, 0f })
        {
            var paths = inset > 0
                ? Clipper.InflatePaths(outline, -inset * Scale, JoinType.Miter, EndType.Polygon, 2.0, 0.0)
                : outline;
            var triangles = paths.Count == 0 ? null : LevelBuilder.TriangulateChecked(paths);
            if (triangles == null)
            {
                continue;
            }

            LevelBuilder.Fill(region, triangles, Scale);
            if (LevelBuilder.PlaceNumber(region, candidates, inset + (float)(Tolerance / 2)))
            {
                return;
            }
        }

        LevelBuilder.PlaceNumber(region, candidates, 0f, force: true);
    }

    // The outline with every point moved to the nearest multiple of the grid step (in outline units).
    private static Paths64 Snap(Paths64 paths, long step)
    {
        var result = new Paths64(paths.Count);
        foreach (var path in paths)
        {
            var snapped = new Path64(path.Count);
            foreach (var p in path)
            {
                snapped.Add(new Point64(System.Math.Round(p.X / (double)step) * step, System.Math.Round(p.Y / (double)step) * step));
            }

            result.Add(snapped);
        }

        return result;
    }

    private sealed record Part(Paths64 Paths, int Class, int Cell);
}
