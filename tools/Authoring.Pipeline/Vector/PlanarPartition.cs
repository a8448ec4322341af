using Clipper2Lib;

namespace Quorvel.Tessaline.Authoring.Vector;

/// <summary>Flattens a drawing of overlapping shapes into disjoint pieces, each showing one opaque colour.</summary>
/// <remarks>
/// The work is done in integers (Clipper64 on a fixed 1/256 pixel grid, whose points doubles hold exactly): integer
/// boolean operations are exact, so the result is the same on every machine and neighbouring pieces share their
/// edges point for point. Pieces are kept within tiles of the canvas, and a shape is only set against the pieces of
/// the tiles it reaches.
/// </remarks>
internal static class PlanarPartition
{
    /// <summary>Units of the integer grid per picture pixel.</summary>
    public const long Scale = 256;

    /// <summary>Translucent shapes with less alpha than this are left out.</summary>
    public const int MinAlpha = 8;

    // Tiles along the longer side of the canvas, each at least this many pixels wide.
    private const int TilesPerSide = 16;
    private const double MinTile = 32;

    /// <summary>The pieces of a drawing clipped to the canvas [0, width] x [0, height]: later shapes cover earlier
    /// ones, translucent ones blend over what lies under them, touching pieces of one colour are joined.</summary>
    public static List<VectorPiece> Resolve(IReadOnlyList<VectorShape> shapes, int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            return [];
        }

        // The canvas is cut into tiles and every piece kept within one, so that a shape is only set against the
        // pieces near it and a large background never grows into one outline with a hole for every shape.
        var tile = (long)System.Math.Ceiling(System.Math.Max(System.Math.Max(width, height) / (double)TilesPerSide, MinTile) * Scale);
        var columns = (int)(((width * Scale) + tile - 1) / tile);
        var rows = (int)(((height * Scale) + tile - 1) / tile);
        var canvas = new Rect64(0, 0, width * Scale, height * Scale);
        var tiles = new List<Piece?>[columns * rows];
        for (var t = 0; t < tiles.Length; t++)
        {
            tiles[t] = [];
        }

        foreach (var shape in shapes)
        {
            if (shape.Color.A < MinAlpha || shape.Paths.Count == 0)
            {
                continue;
            }

            var bounds = Clipper.GetBounds(shape.Paths);
            if (bounds.right <= 0 || bounds.bottom <= 0 || bounds.left >= width || bounds.top >= height)
            {
                continue;
            }

            // Every later operation reads its operands by the non-zero rule, so such a shape inside the canvas needs
            // no clean-up of its own.
            var scaled = Clipper.ScalePaths64(shape.Paths, Scale);
            var inside = bounds.left >= 0 && bounds.top >= 0 && bounds.right <= width && bounds.bottom <= height;
            var paths = inside && shape.Rule == FillRule.NonZero ? scaled : Clipper.Intersect(scaled, [canvas.AsPath()], shape.Rule);
            if (paths.Count == 0)
            {
                continue;
            }

            var box = Clipper.GetBounds(paths);
            var c0 = (int)(box.left / tile);
            var c1 = (int)System.Math.Min(columns - 1, (box.right - 1) / tile);
            var r0 = (int)(box.top / tile);
            var r1 = (int)System.Math.Min(rows - 1, (box.bottom - 1) / tile);
            if (c0 != c1 || r0 != r1)
            {
                paths = AtSeams(paths, tile);
            }
            for (var row = r0; row <= r1; row++)
            {
                for (var column = c0; column <= c1; column++)
                {
                    var rect = new Rect64(column * tile, row * tile, System.Math.Min((column + 1) * tile, canvas.right), System.Math.Min((row + 1) * tile, canvas.bottom));
                    var part = c0 == c1 && r0 == r1 ? paths : Clipper.Intersect(paths, [rect.AsPath()], FillRule.NonZero);
                    if (part.Count == 0)
                    {
                        continue;
                    }

                    var pieces = tiles[(row * columns) + column];
                    var partBox = Clipper.GetBounds(part);
                    if (shape.Color.A == 255)
                    {
                        Cover(pieces, part, partBox);
                        pieces.Add(new Piece(part, partBox, shape.Color));
                    }
                    else
                    {
                        Blend(pieces, part, partBox, shape.Color);
                    }

                    // Emptied pieces are dropped now and then so the bounds scan stays short.
                    if (pieces.Count > 32 && pieces.Count(p => p == null) * 4 > pieces.Count)
                    {
                        pieces.RemoveAll(p => p == null);
                    }
                }
            }
        }

        return Join(tiles.SelectMany(t => t));
    }

    // The outlines with a point added wherever an edge crosses a tile seam, rounded once, so that the parts on
    // both sides of a seam meet there point for point instead of each rounding its own crossing.
    private static Paths64 AtSeams(Paths64 paths, long tile)
    {
        var result = new Paths64(paths.Count);
        var cuts = new List<(double T, Point64 P)>();
        foreach (var path in paths)
        {
            var split = new Path64(path.Count + 8);
            for (var i = 0; i < path.Count; i++)
            {
                var a = path[i];
                var b = path[(i + 1) % path.Count];
                split.Add(a);
                cuts.Clear();
                Crossings(a.X, b.X, true);
                Crossings(a.Y, b.Y, false);
                cuts.Sort((u, v) => u.T.CompareTo(v.T));
                foreach (var (_, p) in cuts)
                {
                    if (p != split[^1] && p != b)
                    {
                        split.Add(p);
                    }
                }

                void Crossings(long from, long to, bool vertical)
                {
                    var lo = System.Math.Min(from, to);
                    var hi = System.Math.Max(from, to);
                    for (var seam = ((lo / tile) + 1) * tile; seam < hi; seam += tile)
                    {
                        // The crossing lies on the seam exactly; only the other coordinate is rounded.
                        var t = (seam - from) / (double)(to - from);
                        cuts.Add((t, vertical
                            ? new Point64(seam, (long)System.Math.Round(a.Y + (t * (b.Y - a.Y))))
                            : new Point64((long)System.Math.Round(a.X + (t * (b.X - a.X))), seam)));
                    }
                }
            }

            result.Add(split);
        }

        return result;
    }

    /// <summary>A colour painted over an opaque one (source-over, straight alpha).</summary>
    public static ShapeColor Over(ShapeColor top, ShapeColor under)
    {
        var a = top.A / 255.0;
        return new ShapeColor(Mix(top.R, under.R), Mix(top.G, under.G), Mix(top.B, under.B));

        byte Mix(byte t, byte u) => (byte)System.Math.Clamp(System.Math.Round((t * a) + (u * (1 - a))), 0, 255);
    }

    private static void Cover(List<Piece?> pieces, Paths64 paths, Rect64 box)
    {
        for (var i = 0; i < pieces.Count; i++)
        {
            if (pieces[i] is not { } piece || !Meets(piece.Bounds, box))
            {
                continue;
            }

            var rest = Clipper.Difference(piece.Paths, paths, FillRule.NonZero);
            pieces[i] = rest.Count == 0 ? null : piece with { Paths = rest, Bounds = Clipper.GetBounds(rest) };
        }
    }

    private static void Blend(List<Piece?> pieces, Paths64 paths, Rect64 box, ShapeColor color)
    {
        var under = new Paths64();
        var blended = new List<Piece>();
        for (var i = 0; i < pieces.Count; i++)
        {
            if (pieces[i] is not { } piece || !Meets(piece.Bounds, box))
            {
                continue;
            }

            var shared = Clipper.Intersect(piece.Paths, paths, FillRule.NonZero);
            if (shared.Count == 0)
            {
                continue;
            }

            var rest = Clipper.Difference(piece.Paths, paths, FillRule.NonZero);
            pieces[i] = rest.Count == 0 ? null : piece with { Paths = rest, Bounds = Clipper.GetBounds(rest) };
            blended.Add(new Piece(shared, Clipper.GetBounds(shared), Over(color, piece.Color)));
            under.AddRange(shared);
        }

        // Over nothing the shape shows its own colour as opaque paint.
        var bare = under.Count == 0 ? paths : Clipper.Difference(paths, under, FillRule.NonZero);
        if (bare.Count > 0)
        {
            pieces.Add(new Piece(bare, Clipper.GetBounds(bare), color with { A = 255 }));
        }

        pieces.AddRange(blended);
    }

    private static bool Meets(Rect64 a, Rect64 b) =>
        a.left < b.right && b.left < a.right && a.top < b.bottom && b.top < a.bottom;

    // Pieces of one colour are united and split into connected parts (an outline with the holes inside it).
    private static List<VectorPiece> Join(IEnumerable<Piece?> pieces)
    {
        var byColor = new Dictionary<int, Paths64>();
        var order = new List<int>();
        foreach (var piece in pieces)
        {
            if (piece == null)
            {
                continue;
            }

            var key = piece.Color.Rgb;
            if (!byColor.TryGetValue(key, out var list))
            {
                list = [];
                byColor[key] = list;
                order.Add(key);
            }

            list.AddRange(piece.Paths);
        }

        var parts = new List<(Rect64 Bounds, int Key, Paths64 Paths)>();
        foreach (var key in order)
        {
            foreach (var part in Components(byColor[key]))
            {
                parts.Add((Clipper.GetBounds(part), key, part));
            }
        }

        // Top to bottom, then left to right, so the order does not depend on how the drawing was layered.
        parts.Sort((a, b) => a.Bounds.top != b.Bounds.top ? a.Bounds.top.CompareTo(b.Bounds.top)
            : a.Bounds.left != b.Bounds.left ? a.Bounds.left.CompareTo(b.Bounds.left)
            : a.Key != b.Key ? a.Key.CompareTo(b.Key)
            : Clipper.Area(a.Paths).CompareTo(Clipper.Area(b.Paths)));
        return parts.ConvertAll(p => new VectorPiece(
            Clipper.ScalePathsD(p.Paths, 1.0 / Scale),
            new ShapeColor((byte)(p.Key >> 16), (byte)(p.Key >> 8), (byte)p.Key)));
    }

    /// <summary>The connected parts of the union of some paths: each outer outline with the holes directly inside it.</summary>
    public static List<Paths64> Components(Paths64 paths)
    {
        var tree = new PolyTree64();
        var clipper = new Clipper64 { PreserveCollinear = false };
        clipper.AddSubject(paths);
        clipper.Execute(ClipType.Union, FillRule.NonZero, tree);
        var result = new List<Paths64>();
        Walk(tree);
        return result;

        void Walk(PolyPath64 node)
        {
            for (var i = 0; i < node.Count; i++)
            {
                var outer = node[i];
                var part = new Paths64 { outer.Polygon! };
                for (var j = 0; j < outer.Count; j++)
                {
                    var hole = outer[j];
                    part.Add(hole.Polygon!);
                    Walk(hole);
                }

                result.Add(part);
            }
        }
    }

    private sealed record Piece(Paths64 Paths, Rect64 Bounds, ShapeColor Color);
}
