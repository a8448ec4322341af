using System.Collections.Concurrent;
using Clipper2Lib;

namespace Quorvel.Tessaline.Authoring.Pipeline;

/// <summary>Smooths the traced pixel outlines of all regions together, so that neighbours share every smoothed border.</summary>
/// <remarks>
/// The borders are cut into stretches at junctions (pixel corners where three or more regions, a diagonal touch or
/// the canvas edge meet) and at true corners (two straight runs of at least <see cref="CornerRun"/> pixels meeting
/// at a right angle). Each stretch is smoothed once, through the midpoints of its straight runs (which lie on the
/// curve or line the staircase approximates), then simplified; both regions on its sides get the same points, one
/// of them in reverse. So the smoothed outlines neither overlap nor leave a gap, and only the inset separates them.
/// </remarks>
internal static class OutlineSmoother
{
    /// <summary>The shortest straight run, in pixels, on both sides of a right angle that keeps it a sharp corner.</summary>
    public const int CornerRun = 3;

    /// <summary>The smoothed loops of every region, from its traced pixel loops.</summary>
    /// <param name="map">The regions.</param>
    /// <param name="loops">The traced loops of every region (outer counter-clockwise, holes clockwise, y upward),
    /// corners only, in pixel coordinates multiplied by the scale.</param>
    /// <param name="scale">Units per pixel (even).</param>
    /// <param name="tolerance">The largest distance in pixels a smoothed stretch may move when simplified.</param>
    /// <returns>Loops of the same orientation and scale; loops that collapse below three points are left out.</returns>
    public static List<Path64>[] Smooth(RegionMap map, List<Path64>[] loops, long scale, double tolerance)
    {
        var smoother = new Smoother(map, scale, tolerance * scale);
        var result = new List<Path64>[loops.Length];
        Parallel.For(0, loops.Length, new ParallelOptions { MaxDegreeOfParallelism = System.Math.Max(1, Environment.ProcessorCount / 2) }, r =>
        {
            var list = new List<Path64>(loops[r].Count);
            foreach (var loop in loops[r])
            {
                var smoothed = smoother.Loop(loop);
                if (smoothed.Count >= 3)
                {
                    list.Add(smoothed);
                }
            }

            result[r] = list;
        });
        return result;
    }

    private sealed class Smoother(RegionMap map, long scale, double epsilon)
    {
        private readonly int w = map.Width;
        private readonly int h = map.Height;

        // Smoothed stretches by the id of the first edge of their canonical direction: stretches share no edge.
        private readonly ConcurrentDictionary<int, Path64> stretches = new();

        // Loops without any junction or corner (an island and the hole around it), by their least edge id.
        private readonly ConcurrentDictionary<int, Path64> rings = new();

        public Path64 Loop(Path64 corners)
        {
            var v = Expand(corners);
            var n = v.Count;
            var fixedAt = new List<int>();
            for (var i = 0; i < n; i++)
            {
                if (IsJunction(v[i].X, v[i].Y))
                {
                    fixedAt.Add(i);
                }
            }

            if (fixedAt.Count == 0)
            {
                return Ring(v);
            }

            var result = new Path64();
            for (var j = 0; j < fixedAt.Count; j++)
            {
                var from = fixedAt[j];
                var to = j + 1 < fixedAt.Count ? fixedAt[j + 1] : fixedAt[0] + n;
                var chain = new List<(int X, int Y)>(to - from + 1);
                for (var i = from; i <= to; i++)
                {
                    chain.Add(v[i % n]);
                }

                var points = Stretch(chain);

                // The last point starts the next stretch.
                for (var i = 0; i < points.Count - 1; i++)
                {
                    result.Add(points[i]);
                }
            }

            return result;
        }

        // The stretch's smoothed points from its first vertex to its last, computed once for both directions.
        private List<Point64> Stretch(List<(int X, int Y)> chain)
        {
            var m = chain.Count - 1;
            var first = EdgeId(chain[0], chain[1]);
            var last = EdgeId(chain[m - 1], chain[m]);
            var forward = first < last || (first == last && VertexId(chain[0]) < VertexId(chain[m]));
            var key = forward ? first : last;
            var smoothed = stretches.GetOrAdd(key, _ =>
            {
                var canonical = forward ? chain : Enumerable.Reverse(chain).ToList();
                return SmoothOpen(canonical);
            });
            var points = new List<Point64>(smoothed);
            if (!forward)
            {
                points.Reverse();
            }

            return points;
        }

        private Path64 Ring(List<(int X, int Y)> v)
        {
            // The canonical ring runs counter-clockwise from its least edge.
            var n = v.Count;
            var ccw = Area(v) > 0;
            var canonical = ccw ? v : Enumerable.Reverse(v).ToList();
            var start = 0;
            var least = int.MaxValue;
            for (var i = 0; i < n; i++)
            {
                var id = EdgeId(canonical[i], canonical[(i + 1) % n]);
                if (id < least)
                {
                    least = id;
                    start = i;
                }
            }

            var smoothed = rings.GetOrAdd(least, _ =>
            {
                var rotated = new List<(int X, int Y)>(n);
                for (var i = 0; i < n; i++)
                {
                    rotated.Add(canonical[(start + i) % n]);
                }

                return SmoothClosed(rotated);
            });
            var result = new Path64(smoothed);
            if (!ccw)
            {
                result.Reverse();
            }

            return result;
        }

        private Path64 SmoothOpen(List<(int X, int Y)> chain)
        {
            var runs = Runs(chain, closed: false);
            var points = new Path64 { Scaled(chain[0]) };
            var anchors = new List<int> { 0 };
            for (var i = 0; i < runs.Count; i++)
            {
                if (i > 0 && IsCorner(runs[i - 1], runs[i]))
                {
                    anchors.Add(points.Count);
                    points.Add(Scaled(chain[runs[i].Start]));
                }

                points.Add(Midpoint(chain, runs[i]));
            }

            anchors.Add(points.Count);
            points.Add(Scaled(chain[^1]));
            return SimplifyBetween(points, anchors);
        }

        private Path64 SmoothClosed(List<(int X, int Y)> ring)
        {
            var runs = Runs(ring, closed: true);
            var corner = new bool[runs.Count];
            var firstCorner = -1;
            for (var i = 0; i < runs.Count; i++)
            {
                corner[i] = IsCorner(runs[(i + runs.Count - 1) % runs.Count], runs[i]);
                if (corner[i] && firstCorner < 0)
                {
                    firstCorner = i;
                }
            }

            var points = new Path64();
            var anchors = new List<int>();
            var offset = System.Math.Max(0, firstCorner);
            for (var j = 0; j < runs.Count; j++)
            {
                var i = (j + offset) % runs.Count;
                if (corner[i])
                {
                    anchors.Add(points.Count);
                    points.Add(Scaled(ring[runs[i].Start % ring.Count]));
                }

                points.Add(Midpoint(ring, runs[i]));
            }

            if (anchors.Count == 0)
            {
                return OutlineSimplifier.Simplify(points, epsilon);
            }

            // Close the chain at its first corner, simplify, and drop the repeated point.
            anchors.Add(points.Count);
            points.Add(points[0]);
            var result = SimplifyBetween(points, anchors);
            result.RemoveAt(result.Count - 1);
            return result;
        }

        // Douglas-Peucker on each piece between two anchors (junctions and corners stay).
        private Path64 SimplifyBetween(Path64 points, List<int> anchors)
        {
            var keep = new bool[points.Count];
            for (var a = 0; a + 1 < anchors.Count; a++)
            {
                OutlineSimplifier.MarkKept(points, anchors[a], anchors[a + 1], epsilon, keep);
            }

            var result = new Path64();
            for (var i = 0; i < points.Count; i++)
            {
                if (keep[i])
                {
                    result.Add(points[i]);
                }
            }

            return result;
        }

        private static bool IsCorner(Run before, Run after) => before.Length >= CornerRun && after.Length >= CornerRun;

        // Maximal straight runs of unit edges: start vertex index and length. A closed ring's runs may wrap.
        private static List<Run> Runs(List<(int X, int Y)> v, bool closed)
        {
            var n = v.Count;
            var edges = closed ? n : n - 1;
            var runs = new List<Run>();
            var start = 0;
            if (closed)
            {
                // Start at a change of direction so that no run is cut in two by the start.
                var d0 = Direction(v[0], v[1]);
                var back = Direction(v[n - 1], v[0]);
                if (d0 == back)
                {
                    for (var i = 1; i < n; i++)
                    {
                        if (Direction(v[i], v[(i + 1) % n]) != Direction(v[i - 1], v[i]))
                        {
                            start = i;
                            break;
                        }
                    }
                }
            }

            var runStart = start;
            var length = 0;
            var dir = Direction(v[start % n], v[(start + 1) % n]);
            for (var k = 0; k < edges; k++)
            {
                var i = start + k;
                var d = Direction(v[i % n], v[(i + 1) % n]);
                if (d != dir)
                {
                    runs.Add(new Run(runStart, length));
                    runStart = i;
                    length = 0;
                    dir = d;
                }

                length++;
            }

            runs.Add(new Run(runStart, length));
            return runs;
        }

        private static int Direction((int X, int Y) a, (int X, int Y) b) =>
            b.X > a.X ? 0 : b.Y > a.Y ? 1 : b.X < a.X ? 2 : 3;

        private static double Area(List<(int X, int Y)> v)
        {
            double sum = 0;
            for (var i = 0; i < v.Count; i++)
            {
                var a = v[i];
                var b = v[(i + 1) % v.Count];
                sum += ((double)a.X * b.Y) - ((double)b.X * a.Y);
            }

            return sum;
        }

        private Point64 Scaled((int X, int Y) p) => new(p.X * scale, p.Y * scale);

        private Point64 Midpoint(List<(int X, int Y)> v, Run run)
        {
            var a = v[run.Start % v.Count];
            var b = v[(run.Start + run.Length) % v.Count];
            return new Point64((a.X + b.X) * scale / 2, (a.Y + b.Y) * scale / 2);
        }

        // The traced loop's corners expanded to every pixel corner along it.
        private List<(int X, int Y)> Expand(Path64 corners)
        {
            var v = new List<(int X, int Y)>();
            for (var i = 0; i < corners.Count; i++)
            {
                var a = corners[i];
                var b = corners[(i + 1) % corners.Count];
                var x = (int)(a.X / scale);
                var y = (int)(a.Y / scale);
                var bx = (int)(b.X / scale);
                var by = (int)(b.Y / scale);
                var sx = System.Math.Sign(bx - x);
                var sy = System.Math.Sign(by - y);
                while (x != bx || y != by)
                {
                    v.Add((x, y));
                    x += sx;
                    y += sy;
                }
            }

            return v;
        }

        private int Label(int x, int yUp) => x < 0 || yUp < 0 || x >= w || yUp >= h ? -1 : map.Labels[((h - 1 - yUp) * w) + x];

        // A pixel corner where three or four of its edges are borders, or a corner of the canvas.
        private bool IsJunction(int vx, int vy)
        {
            if ((vx == 0 || vx == w) && (vy == 0 || vy == h))
            {
                return true;
            }

            var a = Label(vx - 1, vy - 1);
            var b = Label(vx, vy - 1);
            var c = Label(vx - 1, vy);
            var d = Label(vx, vy);
            var borders = (d != b ? 1 : 0) + (c != d ? 1 : 0) + (c != a ? 1 : 0) + (a != b ? 1 : 0);
            return borders >= 3;
        }

        private int VertexId((int X, int Y) p) => (p.Y * (w + 1)) + p.X;

        private int EdgeId((int X, int Y) a, (int X, int Y) b) =>
            a.Y == b.Y ? 2 * VertexId(a.X < b.X ? a : b) : (2 * VertexId(a.Y < b.Y ? a : b)) + 1;
    }

    private readonly record struct Run(int Start, int Length);
}
