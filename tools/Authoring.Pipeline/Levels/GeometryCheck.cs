namespace Quorvel.Tessaline.Authoring.Levels;

/// <summary>Finds pictures whose regions are nearly the same, whatever their colours: the same picture shipped twice.</summary>
/// <remarks>
/// Every region's bounding box is taken as a fraction of the picture's size; two boxes match when each of their
/// four sides lies within <see cref="Tolerance"/> of the other's. Each box matches at most one box of the other
/// picture, and the share is the matched boxes over the larger picture's count, so a picture that only repeats a
/// part of another (a cut-out, a frame) stays under the limit, while a recolouring or a rebuild with a slightly
/// different setting does not.
/// </remarks>
internal static class GeometryCheck
{
    /// <summary>How far, as a fraction of the picture's width or height, a side of a matching box may lie.</summary>
    public const float Tolerance = 0.01f;

    /// <summary>The share of matching boxes from which two pictures count as the same.</summary>
    public const double MaxShared = 0.75;

    /// <summary>The share of the two pictures' region boxes that match, from 0 to 1.</summary>
    public static double Shared(LevelPicture a, LevelPicture b) => Shared(Boxes(a), Boxes(b));

    /// <summary>The pairs of pictures that share too much of their geometry, each named by both ids.</summary>
    public static List<string> Check(IReadOnlyList<(string Id, LevelPicture Picture)> pictures)
    {
        var boxes = pictures.Select(p => Boxes(p.Picture)).ToArray();
        var found = new List<(int A, int B, double Share)>();
        Parallel.For(0, pictures.Count, i =>
        {
            for (var j = i + 1; j < pictures.Count; j++)
            {
                // Counts too far apart cannot reach the limit.
                var (small, large) = (System.Math.Min(boxes[i].Length, boxes[j].Length), System.Math.Max(boxes[i].Length, boxes[j].Length));
                if (large == 0 || small < MaxShared * large)
                {
                    continue;
                }

                var share = Shared(boxes[i], boxes[j]);
                if (share >= MaxShared)
                {
                    lock (found)
                    {
                        found.Add((i, j, share));
                    }
                }
            }
        });
        return [.. found.OrderBy(f => f.A).ThenBy(f => f.B)
            .Select(f => $"{pictures[f.A].Id} and {pictures[f.B].Id} have nearly the same geometry ({f.Share:P0} of their region boxes match)")];
    }

    // Boxes as (left, bottom, right, top) fractions of the picture, sorted by left side.
    private static Box[] Boxes(LevelPicture picture)
    {
        var w = (float)System.Math.Max(1, picture.Width);
        var h = (float)System.Math.Max(1, picture.Height);
        return [.. picture.Regions
            .Select(r => new Box(r.X / w, r.Y / h, (r.X + r.Width) / w, (r.Y + r.Height) / h))
            .OrderBy(b => b.Left)];
    }

    private static double Shared(Box[] a, Box[] b)
    {
        if (a.Length == 0 || b.Length == 0)
        {
            return 0;
        }

        var used = new bool[b.Length];
        var matched = 0;
        var from = 0;
        foreach (var box in a)
        {
            // b is sorted by left side: skip what lies too far left, stop at what lies too far right.
            while (from < b.Length && b[from].Left < box.Left - Tolerance)
            {
                from++;
            }

            for (var j = from; j < b.Length && b[j].Left <= box.Left + Tolerance; j++)
            {
                var other = b[j];
                if (!used[j] && System.Math.Abs(other.Bottom - box.Bottom) <= Tolerance
                    && System.Math.Abs(other.Right - box.Right) <= Tolerance && System.Math.Abs(other.Top - box.Top) <= Tolerance)
                {
                    used[j] = true;
                    matched++;
                    break;
                }
            }
        }

        return (double)matched / System.Math.Max(a.Length, b.Length);
    }

    private readonly record struct Box(float Left, float Bottom, float Right, float Top);
}
