using Clipper2Lib;

namespace Quorvel.Tessaline.Authoring.Pipeline;

/// <summary>Douglas-Peucker simplification of closed outlines.</summary>
/// <remarks>
/// Pixel outlines are staircases; every corner of a staircase lies within a pixel of the straight line it
/// approximates, so a tolerance near one pixel turns diagonals and curves into few straight segments.
/// </remarks>
internal static class OutlineSimplifier
{
    /// <summary>The loop with every one-pixel step of a staircase replaced by its midpoint.</summary>
    /// <remarks>
    /// The midpoints of unit steps lie on the straight line or curve the staircase approximates, while the
    /// corners of longer runs (true corners, flat edges) stay where they are.
    /// </remarks>
    public static Path64 SmoothSteps(Path64 loop, long unit)
    {
        var n = loop.Count;
        if (n < 8)
        {
            return loop;
        }

        var result = new Path64(n);
        for (var i = 0; i < n; i++)
        {
            var a = loop[i];
            var b = loop[(i + 1) % n];
            var length = System.Math.Abs(b.X - a.X) + System.Math.Abs(b.Y - a.Y);
            var previous = loop[(i + n - 1) % n];
            var previousLength = System.Math.Abs(a.X - previous.X) + System.Math.Abs(a.Y - previous.Y);

            // A corner stays unless it touches a unit step.
            if (length > unit && previousLength > unit)
            {
                result.Add(a);
            }

            if (length <= unit)
            {
                result.Add(new Point64((a.X + b.X) / 2, (a.Y + b.Y) / 2));
            }
        }

        return result.Count >= 3 ? result : loop;
    }

    /// <summary>The simplified loop; loops that collapse below three points are returned unchanged.</summary>
    public static Path64 Simplify(Path64 loop, double epsilon)
    {
        var n = loop.Count;
        if (n <= 4 || epsilon <= 0)
        {
            return loop;
        }

        // Split the loop at its first point and the point farthest from it, then simplify both chains.
        var far = 0;
        var farDistance = -1.0;
        for (var i = 1; i < n; i++)
        {
            var dx = (double)(loop[i].X - loop[0].X);
            var dy = (double)(loop[i].Y - loop[0].Y);
            var d = (dx * dx) + (dy * dy);
            if (d > farDistance)
            {
                farDistance = d;
                far = i;
            }
        }

        // The chain closes on its first point, so both halves are open simplifications.
        var closed = new List<Point64>(n + 1);
        closed.AddRange(loop);
        closed.Add(loop[0]);
        var keep = new bool[n + 1];
        MarkKept(closed, 0, far, epsilon, keep);
        MarkKept(closed, far, n, epsilon, keep);

        var result = new Path64();
        for (var i = 0; i < n; i++)
        {
            if (keep[i])
            {
                result.Add(loop[i]);
            }
        }

        return result.Count >= 3 ? result : loop;
    }

    /// <summary>Marks the points an open Douglas-Peucker simplification keeps between two indices, both kept.</summary>
    public static void MarkKept(IReadOnlyList<Point64> points, int from, int to, double epsilon, bool[] keep)
    {
        keep[from] = true;
        keep[to] = true;
        var stack = new Stack<(int, int)>();
        stack.Push((from, to));
        var eps2 = epsilon * epsilon;
        while (stack.Count > 0)
        {
            var (a, b) = stack.Pop();
            if (b - a < 2)
            {
                continue;
            }

            var best = -1;
            var bestDistance = eps2;
            for (var i = a + 1; i < b; i++)
            {
                var d = SegmentDistanceSquared(points[i], points[a], points[b]);
                if (d > bestDistance)
                {
                    bestDistance = d;
                    best = i;
                }
            }

            if (best >= 0)
            {
                keep[best] = true;
                stack.Push((a, best));
                stack.Push((best, b));
            }
        }
    }

    private static double SegmentDistanceSquared(Point64 p, Point64 a, Point64 b)
    {
        double dx = b.X - a.X, dy = b.Y - a.Y;
        double px = p.X - a.X, py = p.Y - a.Y;
        var len2 = (dx * dx) + (dy * dy);
        var t = len2 > 0 ? System.Math.Clamp(((px * dx) + (py * dy)) / len2, 0, 1) : 0;
        var ex = px - (t * dx);
        var ey = py - (t * dy);
        return (ex * ex) + (ey * ey);
    }
}
