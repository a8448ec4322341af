using Clipper2Lib;

namespace Quorvel.Tessaline.Authoring.Vector;

/// <summary>The Voronoi cells of a set of seeds inside a box, as convex polygons that tile the box.</summary>
/// <remarks>Cell vertices are snapped to the polygon library's grid, so neighbouring cells share their edges exactly
/// and pieces cut by them stay disjoint.</remarks>
internal sealed class VoronoiCells
{
    // Vertices land on the grid the cuts are rounded to.
    private static readonly double Snap = System.Math.Pow(10, VectorStyles.Precision);

    private readonly PointD[] seeds;
    private readonly List<int>[] buckets;
    private readonly RectD box;
    private readonly double bucketSize;
    private readonly int columns;
    private readonly int rows;

    private VoronoiCells(PointD[] points, RectD bounds)
    {
        seeds = points;
        box = bounds;
        bucketSize = System.Math.Max(1e-3, System.Math.Sqrt(box.Width * box.Height / System.Math.Max(1, seeds.Length)));
        columns = System.Math.Max(1, (int)System.Math.Ceiling(box.Width / bucketSize));
        rows = System.Math.Max(1, (int)System.Math.Ceiling(box.Height / bucketSize));
        buckets = new List<int>[columns * rows];
        for (var b = 0; b < buckets.Length; b++)
        {
            buckets[b] = [];
        }

        for (var i = 0; i < seeds.Length; i++)
        {
            var (cx, cy) = BucketOf(seeds[i]);
            buckets[(cy * columns) + cx].Add(i);
        }

        Polygons = new PathD[seeds.Length];
        Neighbours = new int[seeds.Length][];
        Parallel.For(0, seeds.Length, i => (Polygons[i], Neighbours[i]) = Cell(i));
    }

    /// <summary>The seeds, one per cell.</summary>
    public IReadOnlyList<PointD> Seeds => seeds;

    /// <summary>The cell of every seed, counter-clockwise in the polygon library's sense (positive area).</summary>
    public PathD[] Polygons { get; }

    /// <summary>For every cell, the seeds whose bisectors were tested against it: its neighbours among them.</summary>
    public int[][] Neighbours { get; }

    /// <summary>Builds the cells of seeds that lie inside a box.</summary>
    public static VoronoiCells Build(PointD[] seeds, RectD box) => new(seeds, box);

    /// <summary>The signed distance of a point from the bisector of two seeds, positive on the side of the second.</summary>
    public double BisectorDistance(PointD p, int from, int to)
    {
        var a = seeds[from];
        var b = seeds[to];
        var dx = b.x - a.x;
        var dy = b.y - a.y;
        var length = System.Math.Sqrt((dx * dx) + (dy * dy));
        return (((p.x - ((a.x + b.x) / 2)) * dx) + ((p.y - ((a.y + b.y) / 2)) * dy)) / length;
    }

    /// <summary>The area centroid of a cell.</summary>
    public PointD Centroid(int i)
    {
        var polygon = Polygons[i];
        double area = 0, cx = 0, cy = 0;
        for (var k = 0; k < polygon.Count; k++)
        {
            var p = polygon[k];
            var q = polygon[(k + 1) % polygon.Count];
            var cross = (p.x * q.y) - (q.x * p.y);
            area += cross;
            cx += (p.x + q.x) * cross;
            cy += (p.y + q.y) * cross;
        }

        return System.Math.Abs(area) < 1e-12 ? seeds[i] : new PointD(cx / (3 * area), cy / (3 * area));
    }

    private (int X, int Y) BucketOf(PointD p) =>
        (System.Math.Clamp((int)((p.x - box.left) / bucketSize), 0, columns - 1),
            System.Math.Clamp((int)((p.y - box.top) / bucketSize), 0, rows - 1));

    private (PathD Polygon, int[] Neighbours) Cell(int i)
    {
        var s = seeds[i];
        var polygon = new List<PointD>
        {
            new(box.left, box.top), new(box.right, box.top), new(box.right, box.bottom), new(box.left, box.bottom),
        };
        var tested = new List<int>();
        var (bx, by) = BucketOf(s);
        var ring = new List<int>();
        for (var k = 0; ; k++)
        {
            // Every seed in ring k lies at least (k - 1) buckets away; one farther than twice the cell's reach
            // cannot cut it.
            if (k > 0 && (k - 1) * bucketSize > 2 * Reach(polygon, s))
            {
                break;
            }

            if (bx - k < 0 && by - k < 0 && bx + k >= columns && by + k >= rows)
            {
                break;
            }

            ring.Clear();
            for (var y = by - k; y <= by + k; y++)
            {
                if (y < 0 || y >= rows)
                {
                    continue;
                }

                for (var x = bx - k; x <= bx + k; x++)
                {
                    if (x < 0 || x >= columns || (System.Math.Abs(x - bx) != k && System.Math.Abs(y - by) != k))
                    {
                        continue;
                    }

                    foreach (var j in buckets[(y * columns) + x])
                    {
                        if (j != i)
                        {
                            ring.Add(j);
                        }
                    }
                }
            }

            // Nearer seeds first: they shrink the cell soonest.
            ring.Sort((a, b) =>
            {
                var c = Distance2(seeds[a], s).CompareTo(Distance2(seeds[b], s));
                return c != 0 ? c : a.CompareTo(b);
            });
            foreach (var j in ring)
            {
                if (Distance2(seeds[j], s) > 4 * Reach(polygon, s) * Reach(polygon, s))
                {
                    continue;
                }

                polygon = ClipToward(polygon, s, seeds[j]);
                tested.Add(j);
            }
        }

        var path = new PathD(polygon.Count);
        foreach (var p in polygon)
        {
            var q = new PointD(System.Math.Round(p.x * Snap) / Snap, System.Math.Round(p.y * Snap) / Snap);
            if (path.Count == 0 || path[^1].x != q.x || path[^1].y != q.y)
            {
                path.Add(q);
            }
        }

        while (path.Count > 1 && path[0].x == path[^1].x && path[0].y == path[^1].y)
        {
            path.RemoveAt(path.Count - 1);
        }

        return (path, [.. tested]);
    }

    private static double Distance2(PointD a, PointD b) => ((a.x - b.x) * (a.x - b.x)) + ((a.y - b.y) * (a.y - b.y));

    private static double Reach(List<PointD> polygon, PointD s)
    {
        var reach = 0.0;
        foreach (var p in polygon)
        {
            reach = System.Math.Max(reach, Distance2(p, s));
        }

        return System.Math.Sqrt(reach);
    }

    // Keeps the part of a convex polygon nearer to s than to t.
    private static List<PointD> ClipToward(List<PointD> polygon, PointD s, PointD t)
    {
        var nx = t.x - s.x;
        var ny = t.y - s.y;
        var mx = (s.x + t.x) / 2;
        var my = (s.y + t.y) / 2;
        return ClipToSide(polygon, p => ((p.x - mx) * nx) + ((p.y - my) * ny));
    }

    /// <summary>The part of a convex polygon where <paramref name="side"/> is zero or less, each edge cut where the
    /// side changes sign (Sutherland-Hodgman against one boundary).</summary>
    internal static PathD ClipToSide(IReadOnlyList<PointD> polygon, Func<PointD, double> side)
    {
        var result = new PathD(polygon.Count + 1);
        for (var k = 0; k < polygon.Count; k++)
        {
            var p = polygon[k];
            var q = polygon[(k + 1) % polygon.Count];
            var sp = side(p);
            var sq = side(q);
            if (sp <= 0)
            {
                result.Add(p);
            }

            if ((sp < 0 && sq > 0) || (sp > 0 && sq < 0))
            {
                var f = sp / (sp - sq);
                result.Add(new PointD(p.x + ((q.x - p.x) * f), p.y + ((q.y - p.y) * f)));
            }
        }

        return result;
    }
}
