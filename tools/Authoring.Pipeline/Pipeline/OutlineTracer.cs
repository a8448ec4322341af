using Clipper2Lib;

namespace Quorvel.Tessaline.Authoring.Pipeline;

/// <summary>Traces the pixel-edge outlines of every region: outer loops counter-clockwise and holes clockwise, y upward.</summary>
/// <remarks>
/// Each boundary edge is directed with its region on the left. At a vertex where a region touches itself only
/// diagonally the trace turns left, which keeps diagonal pixels apart as 4-connectivity does.
/// </remarks>
internal static class OutlineTracer
{
    // Directions: 0 right (+x), 1 up (+y), 2 left (-x), 3 down (-y).
    private static readonly int[] Dx = [1, 0, -1, 0];
    private static readonly int[] Dy = [0, 1, 0, -1];

    /// <summary>The loops of every region, corners only, in coordinates multiplied by the scale.</summary>
    public static List<Path64>[] Trace(RegionMap map, long scale)
    {
        var w = map.Width;
        var h = map.Height;
        var labels = map.Labels;
        var loops = new List<Path64>[map.Count];
        for (var r = 0; r < loops.Length; r++)
        {
            loops[r] = [];
        }

        // Visited "right" edges, keyed by their start vertex (vx, vy) as vy * (w + 1) + vx.
        var visited = new bool[(w + 1) * (h + 1)];
        for (var vy = 0; vy < h; vy++)
        {
            for (var vx = 0; vx < w; vx++)
            {
                if (visited[(vy * (w + 1)) + vx] || !EdgeExists(vx, vy, 0, out var region))
                {
                    continue;
                }

                loops[region].Add(Follow(vx, vy, region));
            }
        }

        return loops;

        int Label(int x, int yUp) => x < 0 || yUp < 0 || x >= w || yUp >= h ? -1 : labels[((h - 1 - yUp) * w) + x];

        // The pixel on the left of a directed edge belongs to the edge's region; the one on the right differs.
        bool EdgeExists(int vx, int vy, int dir, out int region)
        {
            int lx, ly, rx, ry;
            switch (dir)
            {
                case 0: lx = vx; ly = vy; rx = vx; ry = vy - 1; break;
                case 1: lx = vx - 1; ly = vy; rx = vx; ry = vy; break;
                case 2: lx = vx - 1; ly = vy - 1; rx = vx - 1; ry = vy; break;
                default: lx = vx; ly = vy - 1; rx = vx - 1; ry = vy - 1; break;
            }

            region = Label(lx, ly);
            return region >= 0 && Label(rx, ry) != region;
        }

        Path64 Follow(int sx, int sy, int region)
        {
            var path = new Path64();
            var x = sx;
            var y = sy;
            var dir = 0;
            var lastDir = -1;
            while (true)
            {
                if (dir != lastDir)
                {
                    path.Add(new Point64(x * scale, y * scale));
                    lastDir = dir;
                }

                if (dir == 0)
                {
                    visited[(y * (w + 1)) + x] = true;
                }

                x += Dx[dir];
                y += Dy[dir];

                // Left turn first, then straight on, then right. Back at the start vertex the loop is closed only
                // if the trace would leave along the first edge again: at a pinch vertex it passes through twice.
                var left = (dir + 1) & 3;
                var right = (dir + 3) & 3;
                if (EdgeExists(x, y, left, out var rl) && rl == region)
                {
                    dir = left;
                }
                else if (EdgeExists(x, y, dir, out var rs) && rs == region)
                {
                    // straight on
                }
                else if (EdgeExists(x, y, right, out var rr) && rr == region)
                {
                    dir = right;
                }
                else
                {
                    throw new InvalidOperationException($"outline of region {region} is open at ({x}, {y})");
                }

                if (x == sx && y == sy && dir == 0)
                {
                    break;
                }
            }

            // The start vertex is a corner unless the loop arrives at it heading right.
            if (path.Count > 1 && lastDir == 0)
            {
                path.RemoveAt(0);
            }

            return path;
        }
    }
}
