namespace Quorvel.Tessaline.Authoring.Pipeline;

/// <summary>Connected regions of equal class (4-connected) over an image, rows from the top.</summary>
internal sealed class RegionMap
{
    private RegionMap(int width, int height, int[] labels, int[] regionClass, int[] area)
    {
        Width = width;
        Height = height;
        Labels = labels;
        RegionClass = regionClass;
        Area = area;
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>The region of every pixel.</summary>
    public int[] Labels { get; }

    /// <summary>The class (palette index, or -1 for transparency) of every region.</summary>
    public int[] RegionClass { get; }

    /// <summary>The pixel count of every region.</summary>
    public int[] Area { get; }

    /// <summary>The number of regions.</summary>
    public int Count => RegionClass.Length;

    /// <summary>Labels the 4-connected components of equal class, numbered in scan order.</summary>
    public static RegionMap Build(int width, int height, int[] classes)
    {
        var n = width * height;
        var labels = new int[n];
        Array.Fill(labels, -1);
        var regionClass = new List<int>();
        var area = new List<int>();
        var stack = new Stack<int>();
        for (var start = 0; start < n; start++)
        {
            if (labels[start] >= 0)
            {
                continue;
            }

            var label = regionClass.Count;
            var cls = classes[start];
            var count = 0;
            labels[start] = label;
            stack.Push(start);
            while (stack.Count > 0)
            {
                var i = stack.Pop();
                count++;
                var x = i % width;
                if (x > 0)
                {
                    Visit(i - 1);
                }

                if (x < width - 1)
                {
                    Visit(i + 1);
                }

                if (i >= width)
                {
                    Visit(i - width);
                }

                if (i < n - width)
                {
                    Visit(i + width);
                }
            }

            regionClass.Add(cls);
            area.Add(count);

            void Visit(int j)
            {
                if (labels[j] < 0 && classes[j] == cls)
                {
                    labels[j] = label;
                    stack.Push(j);
                }
            }
        }

        return new RegionMap(width, height, labels, [.. regionClass], [.. area]);
    }

    /// <summary>The same regions with every region's class mapped.</summary>
    public RegionMap WithClasses(Func<int, int> map) =>
        new(Width, Height, Labels, [.. RegionClass.Select(map)], Area);

    /// <summary>The class of every pixel, through its region.</summary>
    public int[] PixelClasses()
    {
        var classes = new int[Labels.Length];
        for (var i = 0; i < classes.Length; i++)
        {
            classes[i] = RegionClass[Labels[i]];
        }

        return classes;
    }

    /// <summary>Gives every region selected by the predicate the class of the neighbour it shares most border with
    /// (or, given a distance between classes, the neighbour nearest its colour), smallest first.</summary>
    /// <param name="shouldMerge">Whether a region goes.</param>
    /// <param name="classDistance">The colour distance between two classes; the longest border breaks ties.</param>
    /// <returns>The new class of every pixel, and whether any region changed.</returns>
    public (int[] Classes, bool Changed) MergeInto(Func<int, bool> shouldMerge, Func<int, int, float>? classDistance = null)
    {
        var k = Count;
        var small = new List<int>();
        for (var r = 0; r < k; r++)
        {
            if (shouldMerge(r))
            {
                small.Add(r);
            }
        }

        var classes = PixelClasses();
        if (small.Count == 0 || k == 1)
        {
            return (classes, false);
        }

        // Pixel lists of the selected regions only (they are small or thin, so this stays cheap).
        var isSmall = new bool[k];
        foreach (var r in small)
        {
            isSmall[r] = true;
        }

        var pixels = new Dictionary<int, List<int>>();
        for (var i = 0; i < Labels.Length; i++)
        {
            var r = Labels[i];
            if (isSmall[r])
            {
                if (!pixels.TryGetValue(r, out var list))
                {
                    list = [];
                    pixels[r] = list;
                }

                list.Add(i);
            }
        }

        // Union-find over regions: a merged region points at the region that absorbed it.
        var parent = new int[k];
        for (var r = 0; r < k; r++)
        {
            parent[r] = r;
        }

        var area = (int[])Area.Clone();
        var cls = (int[])RegionClass.Clone();
        small.Sort((a, b) => area[a] != area[b] ? area[a].CompareTo(area[b]) : a.CompareTo(b));
        var changed = false;
        var border = new Dictionary<int, int>();
        foreach (var r in small)
        {
            if (Find(parent, r) != r || !pixels.TryGetValue(r, out var list))
            {
                continue;
            }

            // Merging by colour chains small pieces of one detail together; a piece that has grown is judged
            // again by its new size on the next pass instead of going as a whole.
            if (classDistance != null && area[r] != Area[r])
            {
                continue;
            }

            border.Clear();
            foreach (var i in list)
            {
                var x = i % Width;
                Count(x > 0 ? i - 1 : -1);
                Count(x < Width - 1 ? i + 1 : -1);
                Count(i >= Width ? i - Width : -1);
                Count(i < Labels.Length - Width ? i + Width : -1);
            }

            var best = -1;
            var bestCount = 0;
            var bestDistance = float.MaxValue;
            foreach (var (neighbour, count) in border)
            {
                // The nearest colour wins when colours count; then the longest shared border, the larger
                // neighbour, the lower label.
                var d = classDistance == null ? 0f : classDistance(cls[r], cls[neighbour]);
                if (d < bestDistance || (d == bestDistance && (count > bestCount || (count == bestCount && (area[neighbour] > area[best] || (area[neighbour] == area[best] && neighbour < best))))))
                {
                    best = neighbour;
                    bestCount = count;
                    bestDistance = d;
                }
            }

            if (best < 0)
            {
                continue;
            }

            parent[r] = best;
            area[best] += area[r];
            if (pixels.TryGetValue(best, out var target))
            {
                target.AddRange(list);
            }

            changed = true;

            void Count(int j)
            {
                if (j < 0)
                {
                    return;
                }

                var other = Find(parent, Labels[j]);
                if (other != r)
                {
                    border[other] = border.GetValueOrDefault(other) + 1;
                }
            }
        }

        if (changed)
        {
            for (var i = 0; i < classes.Length; i++)
            {
                classes[i] = cls[Find(parent, Labels[i])];
            }
        }

        return (classes, changed);
    }

    private static int Find(int[] parent, int r)
    {
        while (parent[r] != r)
        {
            parent[r] = parent[parent[r]];
            r = parent[r];
        }

        return r;
    }
}
