using Clipper2Lib;
using Quorvel.Tessaline.Authoring.Levels;
using Quorvel.Tessaline.Authoring.Pipeline;

namespace Quorvel.Tessaline.Authoring.Vector;

/// <summary>The picture styles on vector pieces: shadow and highlight bands along the outlines, and mosaic cells.</summary>
/// <remarks>Pieces go in disjoint and come out disjoint, covering the same area, each one colour; paper (near-white
/// unless white paint is allowed) is never cut.</remarks>
internal static class VectorStyles
{
    // Cuts are rounded to 1/10000 pixel: coarser rounding leaves hairlines along long edges that add up.
    internal const int Precision = 4;

    // Round offsets stay within 1/20 pixel of the true arc; the library's own default is far finer and slow.
    private const double ArcTolerance = 0.05;

    // How far an outline may move when thinned before an offset.
    private const double OffsetSimplify = 0.1;

    // How far past the band its opening reaches, well above the error of the library's round offsets.
    private const double OpenedMargin = 0.25;

    // How far a fragment edge may lie from a cell's bisector and still count as that cell edge.
    private const double OnBisector = 0.05;

    // Light falls from the upper left; shadows lie toward the lower right (y runs downward).
    private static readonly PointD ShadowDirection = Normalized(0.55, 1.0);

    /// <summary>Cuts pieces as the build's style asks; flat and photo pictures come back unchanged.</summary>
    public static List<VectorPiece> Apply(IReadOnlyList<VectorPiece> pieces, int width, int height, BuildOptions options) =>
        options.Style switch
        {
            PictureStyle.Shaded => Shade(pieces, width, height, options),
            PictureStyle.Mosaic => Mosaic(pieces, width, height, options),
            _ => [.. pieces],
        };

    /// <summary>Gives every island wide enough a shadow band along its rim away from the light and a highlight
    /// band on the lit side, each at least as wide as a region needs.</summary>
    public static List<VectorPiece> Shade(IReadOnlyList<VectorPiece> pieces, int width, int height, BuildOptions options)
    {
        var limits = new Limits(options.EffectiveMinWidth(width, height), options.EffectiveMinArea(width, height));
        var results = new List<VectorPiece>[pieces.Count];
        Parallel.For(0, pieces.Count, i => results[i] = ShadePiece(pieces[i], limits, options));
        return [.. results.SelectMany(r => r)];
    }

    /// <summary>Shades the pieces, then cuts every painted piece by the Voronoi cells of <see cref="Cells"/>;
    /// fragments too small or thin for a region join a neighbouring fragment of their own piece.</summary>
    public static List<VectorPiece> Mosaic(IReadOnlyList<VectorPiece> pieces, int width, int height, BuildOptions options)
    {
        var limits = new Limits(options.EffectiveMinWidth(width, height), options.EffectiveMinArea(width, height));
        var shaded = Shade(pieces, width, height, options);
        var cells = Cells(pieces, width, height, options);
        var results = new List<VectorPiece>[shaded.Count];
        Parallel.For(0, shaded.Count, i => results[i] = IsPaper(shaded[i].Color, options) ? [shaded[i]] : Cut(shaded[i], cells, limits));

        // Neighbouring cells of one colour stay regions of their own.
        return [.. results.SelectMany(r => r).Select((piece, i) => piece with { Cell = i })];
    }

    /// <summary>The mosaic's cells: about <see cref="BuildOptions.Cells"/> over the painted area, seeded from
    /// <see cref="BuildOptions.Seed"/> on a jittered grid as the pixel style, then evened by two Lloyd steps.</summary>
    public static VoronoiCells Cells(IReadOnlyList<VectorPiece> pieces, int width, int height, BuildOptions options)
    {
        var painted = System.Math.Max(1.0, pieces.Where(p => !IsPaper(p.Color, options)).Sum(p => Clipper.Area(p.Paths)));
        var seeds = StyleRules.MosaicSeeds(width, height, (float)painted, options, out _, out _, out _).Select(s => new PointD(s.X, s.Y)).ToArray();

        // Cells tile the canvas and everything drawn, so no part of a piece falls outside them.
        var box = new RectD(0, 0, width, height);
        foreach (var piece in pieces)
        {
            var b = Clipper.GetBounds(piece.Paths);
            if (piece.Paths.Count > 0)
            {
                box = new RectD(System.Math.Min(box.left, b.left), System.Math.Min(box.top, b.top), System.Math.Max(box.right, b.right), System.Math.Max(box.bottom, b.bottom));
            }
        }

        var cells = VoronoiCells.Build(seeds, box);
        for (var step = 0; step < 2; step++)
        {
            var moved = new PointD[seeds.Length];
            for (var i = 0; i < seeds.Length; i++)
            {
                moved[i] = cells.Polygons[i].Count >= 3 ? cells.Centroid(i) : seeds[i];
            }

            seeds = moved;
            cells = VoronoiCells.Build(seeds, box);
        }

        return cells;
    }

    /// <summary>The islands of a set of outlines: each outer outline with its holes.</summary>
    public static List<PathsD> Islands(PathsD paths)
    {
        var tree = new PolyTreeD();
        var clipper = new ClipperD(Precision);
        clipper.AddSubject(paths);
        clipper.Execute(ClipType.Union, FillRule.NonZero, tree);
        var islands = new List<PathsD>();
        Collect(tree, islands);
        return islands;

        static void Collect(PolyPathD node, List<PathsD> islands)
        {
            for (var i = 0; i < node.Count; i++)
            {
                var outer = node[i];
                var island = new PathsD { outer.Polygon! };
                for (var h = 0; h < outer.Count; h++)
                {
                    island.Add(outer[h].Polygon!);
                }

                islands.Add(island);
                for (var h = 0; h < outer.Count; h++)
                {
                    Collect(outer[h], islands);
                }
            }
        }
    }

    // Islands split where an outline touches itself at a vertex, so a corner held to the rest by one point stands
    // on its own.
    private static List<PathsD> Lobes(PathsD paths)
    {
        var lobes = new List<PathsD>();
        foreach (var island in Islands(paths))
        {
            var loops = SplitAtTouches(island[0]);
            if (loops.Count <= 1)
            {
                lobes.Add(island);
                continue;
            }

            var outers = loops.Where(l => Clipper.Area(l) > 0).Select(l => new PathsD { l }).ToList();
            if (outers.Count == 0)
            {
                lobes.Add(island);
                continue;
            }

            foreach (var hole in loops.Where(l => Clipper.Area(l) < 0).Concat(island.Skip(1)))
            {
                var home = outers.FindIndex(o => hole.Any(p => Clipper.PointInPolygon(p, o[0], Precision) == PointInPolygonResult.IsInside));
                outers[System.Math.Max(0, home)].Add(hole);
            }

            lobes.AddRange(outers);
        }

        return lobes;
    }

    // The loops of a path that passes a vertex more than once, each closed at the repeated vertex.
    private static List<PathD> SplitAtTouches(PathD path)
    {
        var loops = new List<PathD>();
        var current = new PathD();
        var seen = new Dictionary<(double X, double Y), int>();
        foreach (var p in path)
        {
            if (seen.TryGetValue((p.x, p.y), out var start))
            {
                if (current.Count - start >= 3)
                {
                    loops.Add(new PathD(current.GetRange(start, current.Count - start)));
                }

                for (var k = start + 1; k < current.Count; k++)
                {
                    seen.Remove((current[k].x, current[k].y));
                }

                current.RemoveRange(start + 1, current.Count - start - 1);
                continue;
            }

            seen[(p.x, p.y)] = current.Count;
            current.Add(p);
        }

        if (current.Count >= 3)
        {
            loops.Add(current);
        }

        return loops;
    }

    private static bool IsPaper(ShapeColor c, BuildOptions options) => !options.White && PaletteRules.IsNearWhite((c.R, c.G, c.B));

    private static List<VectorPiece> ShadePiece(VectorPiece piece, Limits limits, BuildOptions options)
    {
        if (IsPaper(piece.Color, options))
        {
            return [piece];
        }

        var shadowTone = Tone(piece.Color, StyleRules.ShadowLightness, StyleRules.ShadowChroma, options);
        var highlightTone = Tone(piece.Color, StyleRules.HighlightLightness, StyleRules.HighlightChroma, options);
        if (shadowTone == null && highlightTone == null)
        {
            return [piece];
        }

        var plain = new PathsD();
        var cut = new List<VectorPiece>();
        foreach (var island in Islands(piece.Paths))
        {
            var parts = ShadeIsland(island, limits, shadowTone != null, highlightTone != null);
            if (parts == null)
            {
                plain.AddRange(island);
                continue;
            }

            var (rest, shadow, highlight) = parts.Value;
            Add(rest, piece.Color);
            Add(shadow, shadowTone ?? piece.Color);
            Add(highlight, highlightTone ?? piece.Color);
        }

        if (cut.Count == 0)
        {
            return [piece];
        }

        if (plain.Count > 0)
        {
            cut.Insert(0, new VectorPiece(plain, piece.Color));
        }

        return cut;

        void Add(PathsD paths, ShapeColor color)
        {
            if (paths.Count > 0)
            {
                cut.Add(new VectorPiece(paths, color));
            }
        }
    }

    // The rest of the island, its shadow band and its highlight band; null when the island is too narrow to shade.
    private static (PathsD Remainder, PathsD Shadow, PathsD Highlight)? ShadeIsland(PathsD island, Limits limits, bool withShadow, bool withHighlight)
    {
        var minWidest = limits.MinWidth * StyleRules.ShadedWidest;
        var core = Inflate(island, -minWidest);
        if (core.Count == 0)
        {
            return null;
        }

        var band = BandWidth(core, minWidest, limits.MinWidth);
        var rim = Clipper.Difference(island, Inflate(island, -band), FillRule.NonZero, Precision);

        // Where along the light the island reaches, from its centroid, as the pixel style measures it.
        var centre = Centroid(island);
        double lo = 0, hi = 0;
        foreach (var path in island)
        {
            foreach (var p in path)
            {
                var s = Project(p, centre);
                lo = System.Math.Min(lo, s);
                hi = System.Math.Max(hi, s);
            }
        }

        var bounds = Clipper.GetBounds(island);
        var reach = bounds.Width + bounds.Height + 1;

        // Opening the bands by a disc at least the width a region needs drops every part too thin to tap and
        // rounds the ends where the half-planes cut them.
        var round = System.Math.Max(limits.MinWidth, 0.4 * band);
        PathsD shadow = [];
        PathsD highlight = [];
        Parallel.Invoke(
            () => shadow = withShadow ? Band(rim, HalfPlane(centre, hi * StyleRules.ShadowFrom, 1, reach), round) : [],
            () => highlight = withHighlight ? Band(rim, HalfPlane(centre, lo * StyleRules.HighlightFrom, -1, reach), round) : []);
        if (shadow.Count == 0 && highlight.Count == 0)
        {
            return null;
        }

        var rest = Clipper.Difference(island, Clipper.Union(shadow, highlight, FillRule.NonZero, Precision), FillRule.NonZero, Precision);

        // Specks of the rest cut off between a band and the outline join the band on their side of the light.
        var restIslands = Lobes(rest);
        if (restIslands.Count > 1)
        {
            var largest = Enumerable.Range(0, restIslands.Count).MaxBy(i => Clipper.Area(restIslands[i]));
            var kept = new PathsD();
            var toShadow = new PathsD();
            var toHighlight = new PathsD();
            for (var i = 0; i < restIslands.Count; i++)
            {
                var speck = restIslands[i];
                var s = i == largest || !limits.IsWeak(speck) ? 0 : Project(Centroid(speck), centre);
                var target = shadow.Count > 0 && s > hi * StyleRules.ShadowFrom ? toShadow
                    : highlight.Count > 0 && s < lo * StyleRules.HighlightFrom ? toHighlight
                    : kept;
                target.AddRange(speck);
            }

            rest = kept;
            shadow = toShadow.Count > 0 ? Clipper.Union(shadow, toShadow, FillRule.NonZero, Precision) : shadow;
            highlight = toHighlight.Count > 0 ? Clipper.Union(highlight, toHighlight, FillRule.NonZero, Precision) : highlight;
        }

        return (rest, shadow, highlight);
    }

    // The band as the pixel style sizes it: its minimum of region widths, or its share of the island's interior
    // width when that is more.
    private static double BandWidth(PathsD core, double coreDepth, double minWidth)
    {
        var growsFrom = minWidth * StyleRules.BandMinWidths / StyleRules.BandOfWidest;
        var wide = Inflate(core, -(growsFrom - coreDepth));
        if (wide.Count == 0)
        {
            return minWidth * StyleRules.BandMinWidths;
        }

        // Eroding by a then b is eroding by a + b, so the search deepens from the last core that survived; the
        // interior width of that core is at most the radius of a disc of its area.
        var depth = growsFrom;
        var top = depth + System.Math.Sqrt(System.Math.Abs(Clipper.Area(wide)) / System.Math.PI) + 1;
        for (var step = 0; step < 6; step++)
        {
            var mid = (depth + top) / 2;
            var deeper = Inflate(wide, -(mid - depth));
            if (deeper.Count > 0)
            {
                depth = mid;
                wide = deeper;
            }
            else
            {
                top = mid;
            }
        }

        return StyleRules.BandOfWidest * depth;
    }

    private static PathsD Band(PathsD rim, PathsD halfPlane, double round)
    {
        var raw = Clipper.Intersect(rim, halfPlane, FillRule.NonZero, Precision);
        if (raw.Count == 0)
        {
            return raw;
        }

        // The opened band reaches a little past the raw one, so where they agree the cut follows the raw outline
        // exactly instead of weaving around it in dust.
        var opened = Inflate(Inflate(raw, -round), round + OpenedMargin);
        if (opened.Count == 0)
        {
            return opened;
        }

        // The opening also rounds off the corners of the outline; those small tips stay with the band they cap
        // instead of hanging off the rest by a hairline.
        var band = Clipper.Intersect(raw, opened, FillRule.NonZero, Precision);
        var tips = new PathsD();
        HashSet<(double X, double Y)>? corners = null;
        foreach (var bit in Islands(Clipper.Difference(raw, band, FillRule.NonZero, Precision)))
        {
            if (Clipper.Area(bit) >= round * round)
            {
                continue;
            }

            // A tip shares a stretch of the band's edge, so at least two of its vertices are the band's own (both
            // come rounded to the same grid); a bit meeting the band at one point would stay apart from it.
            corners ??= [.. band.SelectMany(path => path).Select(v => (v.x, v.y))];
            if (bit.Sum(path => path.Count(v => corners.Contains((v.x, v.y)))) >= 2)
            {
                tips.AddRange(bit);
            }
        }

        return tips.Count == 0 ? band : Clipper.Union(band, tips, FillRule.NonZero, Precision);
    }

    // The points whose projection on the shadow direction, from the centre, lies beyond the offset on the side given.
    private static PathsD HalfPlane(PointD centre, double offset, int side, double reach)
    {
        var d = ShadowDirection;
        var ox = centre.x + (d.x * offset);
        var oy = centre.y + (d.y * offset);
        var ux = -d.y * reach;
        var uy = d.x * reach;
        var fx = d.x * reach * 2 * side;
        var fy = d.y * reach * 2 * side;
        return [[new PointD(ox + ux, oy + uy), new PointD(ox - ux, oy - uy), new PointD(ox - ux + fx, oy - uy + fy), new PointD(ox + ux + fx, oy + uy + fy)]];
    }

    private static double Project(PointD p, PointD centre) =>
        ((p.x - centre.x) * ShadowDirection.x) + ((p.y - centre.y) * ShadowDirection.y);

    private static PointD Centroid(PathsD paths)
    {
        double area = 0, cx = 0, cy = 0;
        foreach (var path in paths)
        {
            for (var k = 0; k < path.Count; k++)
            {
                var p = path[k];
                var q = path[(k + 1) % path.Count];
                var cross = (p.x * q.y) - (q.x * p.y);
                area += cross;
                cx += (p.x + q.x) * cross;
                cy += (p.y + q.y) * cross;
            }
        }

        return new PointD(cx / (3 * area), cy / (3 * area));
    }

    // A tone of the colour moved in lightness as the pixel style does, pushed further where the clamp to sRGB leaves
    // it too close to the base to keep apart; null when no tone is far enough or it would be near-white paper.
    private static ShapeColor? Tone(ShapeColor c, float deltaL, float chroma, BuildOptions options)
    {
        var basis = (c.R, c.G, c.B);
        for (var step = 0; step < 6; step++)
        {
            var tone = PaletteReducer.ToRgb(PictureStyles.Tone(PaletteReducer.ToColor(c.Rgb), deltaL * (1f + (0.25f * step)), chroma));
            if (PaletteRules.DeltaE(basis, tone) >= PaletteRules.MinDistance)
            {
                return IsPaper(new ShapeColor((byte)tone.Item1, (byte)tone.Item2, (byte)tone.Item3), options)
                    ? null
                    : new ShapeColor((byte)tone.Item1, (byte)tone.Item2, (byte)tone.Item3);
            }
        }

        return null;
    }

    private static List<VectorPiece> Cut(VectorPiece piece, VoronoiCells cells, Limits limits)
    {
        var bounds = Clipper.GetBounds(piece.Paths);
        var touched = new List<int>();
        for (var c = 0; c < cells.Polygons.Length; c++)
        {
            var cellBounds = Clipper.GetBounds(cells.Polygons[c]);
            if (cells.Polygons[c].Count >= 3 && cellBounds.left < bounds.right && cellBounds.right > bounds.left
                && cellBounds.top < bounds.bottom && cellBounds.bottom > bounds.top)
            {
                touched.Add(c);
            }
        }

        var found = new List<PathsD>?[cells.Polygons.Length];
        Split(piece.Paths, touched, cells, found);
        var fragments = new List<(int Cell, PathsD Paths)>();
        foreach (var c in touched)
        {
            foreach (var island in found[c] ?? [])
            {
                fragments.Add((c, island));
            }
        }

        if (fragments.Count <= 1)
        {
            return [piece];
        }

        return [.. new FragmentMerge(fragments, cells, limits).Run().Select(paths => new VectorPiece(paths, piece.Color))];
    }

    // Cuts a subject by cells, clipping it to the bounds of ever fewer cells on the way, so that each cut meets only
    // the part of a long outline near its own cell.
    private static void Split(PathsD subject, List<int> ids, VoronoiCells cells, List<PathsD>?[] found)
    {
        if (subject.Count == 0)
        {
            return;
        }

        if (ids.Count <= 4)
        {
            foreach (var c in ids)
            {
                found[c] = Islands(Clipper.Intersect(subject, [cells.Polygons[c]], FillRule.NonZero, Precision));
            }

            return;
        }

        var all = Bounds(ids, cells);
        var alongX = all.Width >= all.Height;
        var order = ids
            .OrderBy(c =>
            {
                var b = Clipper.GetBounds(cells.Polygons[c]);
                return alongX ? b.left + b.right : b.top + b.bottom;
            })
            .ThenBy(c => c)
            .ToList();
        // The halves fill disjoint slots of the result, so cutting them at once changes nothing in it.
        var half = order.Count / 2;
        if (ids.Count > 32)
        {
            Parallel.Invoke(() => Half(order[..half]), () => Half(order[half..]));
        }
        else
        {
            Half(order[..half]);
            Half(order[half..]);
        }

        void Half(List<int> part)
        {
            var b = Bounds(part, cells);
            PathsD box = [[new PointD(b.left, b.top), new PointD(b.right, b.top), new PointD(b.right, b.bottom), new PointD(b.left, b.bottom)]];
            Split(Clipper.Intersect(subject, box, FillRule.NonZero, Precision), part, cells, found);
        }
    }

    private static RectD Bounds(List<int> ids, VoronoiCells cells)
    {
        var result = Clipper.GetBounds(cells.Polygons[ids[0]]);
        foreach (var c in ids)
        {
            var b = Clipper.GetBounds(cells.Polygons[c]);
            result = new RectD(System.Math.Min(result.left, b.left), System.Math.Min(result.top, b.top), System.Math.Max(result.right, b.right), System.Math.Max(result.bottom, b.bottom));
        }

        return result;
    }

    // Offsets only place band edges and test widths, so the outline is thinned first: flattened curves carry far more
    // vertices than a tenth of a pixel needs, and the offset's cost grows with them.
    private static PathsD Inflate(PathsD paths, double delta) =>
        Clipper.InflatePaths(Clipper.SimplifyPaths(paths, OffsetSimplify), delta, JoinType.Round, EndType.Polygon, 2.0, Precision, ArcTolerance);

    private static PointD Normalized(double x, double y)
    {
        var length = System.Math.Sqrt((x * x) + (y * y));
        return new PointD(x / length, y / length);
    }

    // What a region needs: an interior width and an area.
    private sealed record Limits(double MinWidth, double MinArea)
    {
        public bool IsWeak(PathsD paths) =>
            System.Math.Abs(Clipper.Area(paths)) < MinArea || Inflate(paths, -MinWidth).Count == 0;
    }

    // Joins fragments of one piece too small or thin for a region to the neighbouring fragment they share the
    // longest cell edge with, smallest first, until none is left weak or alone.
    /// <summary>The distance from a point to the nearest edge of the outlines.</summary>
    internal static double DistanceToOutline(PathsD paths, PointD p)
    {
        var best = double.MaxValue;
        foreach (var path in paths)
        {
            for (var k = 0; k < path.Count; k++)
            {
                var a = path[k];
                var b = path[(k + 1) % path.Count];
                var dx = b.x - a.x;
                var dy = b.y - a.y;
                var len2 = (dx * dx) + (dy * dy);
                var t = len2 <= 0 ? 0 : System.Math.Clamp((((p.x - a.x) * dx) + ((p.y - a.y) * dy)) / len2, 0, 1);
                var ex = a.x + (t * dx) - p.x;
                var ey = a.y + (t * dy) - p.y;
                best = System.Math.Min(best, System.Math.Sqrt((ex * ex) + (ey * ey)));
            }
        }

        return best;
    }

    private sealed class FragmentMerge
    {
        private readonly List<(int Cell, PathsD Paths)> fragments;
        private readonly VoronoiCells cells;
        private readonly Limits limits;
        private readonly Dictionary<int, List<int>> byCell = [];
        private readonly int[] parent;
        private readonly PathsD[] merged;
        private readonly List<int>[] members;

        public FragmentMerge(List<(int Cell, PathsD Paths)> pieces, VoronoiCells voronoi, Limits needs)
        {
            fragments = pieces;
            cells = voronoi;
            limits = needs;
            parent = new int[pieces.Count];
            merged = new PathsD[pieces.Count];
            members = new List<int>[pieces.Count];
            for (var f = 0; f < pieces.Count; f++)
            {
                parent[f] = f;
                merged[f] = pieces[f].Paths;
                members[f] = [f];
                if (!byCell.TryGetValue(pieces[f].Cell, out var list))
                {
                    list = [];
                    byCell[pieces[f].Cell] = list;
                }

                list.Add(f);
            }
        }

        public List<PathsD> Run()
        {
            var order = Enumerable.Range(0, fragments.Count)
                .OrderBy(f => System.Math.Abs(Clipper.Area(fragments[f].Paths)))
                .ThenBy(f => f)
                .ToList();
            for (var pass = 0; pass < 4; pass++)
            {
                var changed = false;
                foreach (var f in order)
                {
                    var root = Find(f);
                    if (root != f || !limits.IsWeak(merged[root]))
                    {
                        continue;
                    }

                    var target = BestNeighbour(root);
                    if (target < 0)
                    {
                        continue;
                    }

                    // The merged group keeps the lower index, so the output order follows the cells.
                    var (keep, gone) = root < target ? (root, target) : (target, root);
                    merged[keep] = Clipper.Union(merged[keep], merged[gone], FillRule.NonZero, Precision);
                    members[keep].AddRange(members[gone]);
                    parent[gone] = keep;
                    changed = true;
                }

                if (!changed)
                {
                    break;
                }
            }

            var result = new List<PathsD>();
            for (var f = 0; f < fragments.Count; f++)
            {
                if (Find(f) == f)
                {
                    result.Add(merged[f]);
                }
            }

            return result;
        }

        private int Find(int f)
        {
            while (parent[f] != f)
            {
                f = parent[f] = parent[parent[f]];
            }

            return f;
        }

        // The group sharing the longest stretch of cell edge with this one, or -1.
        private int BestNeighbour(int root)
        {
            var contacts = new List<(int Root, double Length)>();
            foreach (var m in members[root])
            {
                var cell = fragments[m].Cell;
                foreach (var path in fragments[m].Paths)
                {
                    for (var k = 0; k < path.Count; k++)
                    {
                        var a = path[k];
                        var b = path[(k + 1) % path.Count];
                        foreach (var other in cells.Neighbours[cell])
                        {
                            if (System.Math.Abs(cells.BisectorDistance(a, cell, other)) > OnBisector
                                || System.Math.Abs(cells.BisectorDistance(b, cell, other)) > OnBisector)
                            {
                                continue;
                            }

                            var touching = Touching(other, new PointD((a.x + b.x) / 2, (a.y + b.y) / 2));
                            if (touching >= 0 && Find(touching) != root)
                            {
                                var t = Find(touching);
                                var length = System.Math.Sqrt(((b.x - a.x) * (b.x - a.x)) + ((b.y - a.y) * (b.y - a.y)));
                                var at = contacts.FindIndex(c => c.Root == t);
                                if (at < 0)
                                {
                                    contacts.Add((t, length));
                                }
                                else
                                {
                                    contacts[at] = (t, contacts[at].Length + length);
                                }
                            }

                            break;
                        }
                    }
                }
            }

            var best = -1;
            var bestLength = 0.0;
            foreach (var (t, length) in contacts)
            {
                if (length > bestLength || (length == bestLength && best >= 0 && t < best))
                {
                    best = t;
                    bestLength = length;
                }
            }

            return best;
        }

        // The fragment of the piece in a cell whose outline passes through a point, or -1.
        private int Touching(int cell, PointD point)
        {
            if (!byCell.TryGetValue(cell, out var list))
            {
                return -1;
            }

            var best = -1;
            var bestDistance = double.MaxValue;
            foreach (var f in list)
            {
                var d = DistanceToOutline(fragments[f].Paths, point);
                if (d < bestDistance)
                {
                    best = f;
                    bestDistance = d;
                }
            }

            return bestDistance <= OnBisector * 2 ? best : -1;
        }
    }
}
