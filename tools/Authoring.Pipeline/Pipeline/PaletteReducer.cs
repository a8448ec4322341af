using System.Numerics;
using Quorvel.Platform;
using Quorvel.Tessaline.Authoring.Imaging;

namespace Quorvel.Tessaline.Authoring.Pipeline;

/// <summary>The result of palette reduction: a palette and, per pixel, its palette index or -1 when transparent.</summary>
internal sealed record ReducedImage(int Width, int Height, int[] Classes, List<Color> Palette);

/// <summary>Reduces an image to a small palette by perceptual (L*a*b*) distance, keeping flat colours exact.</summary>
/// <remarks>
/// Flat colours are found as the colours of interior pixels (all four neighbours the same colour); antialiased
/// edge colours are never interior, so they do not become palette entries. Edge pixels far from every entry are
/// then given the closest colour among their already assigned neighbours, so edges do not turn into slivers of a
/// third colour. Images without flat colours (photographs, gradients) fall back to clustering.
/// </remarks>
internal static class PaletteReducer
{
    /// <summary>Pixels with less alpha than this are transparent.</summary>
    public const int AlphaCutoff = 128;

    // ΔE below which a pixel is taken as an entry's colour outright instead of as an edge blend.
    private const float DirectTolerance = 6f;

    // Largest number of candidate colours the agglomeration looks at.
    private const int MaxCandidates = 192;

    // Every 8-bit sRGB channel value linearised.
    private static readonly float[] Linear = [.. Enumerable.Range(0, 256).Select(v =>
    {
        var c = v / 255f;
        return c > 0.04045f ? MathF.Pow((c + 0.055f) / 1.055f, 2.4f) : c / 12.92f;
    })];

    /// <summary>Reduces the image to at most maxColors entries.</summary>
    /// <param name="image">The image.</param>
    /// <param name="maxColors">The most palette entries.</param>
    /// <param name="continuous">Cluster every colour as continuous tone (a photograph) even where smoothing left
    /// runs of equal pixels that would pass for flat colour.</param>
    public static ReducedImage Reduce(RgbaImage image, int maxColors, bool continuous = false)
    {
        if (maxColors < 1 || maxColors > 256)
        {
            throw new AuthoringException($"--colors must be between 1 and 256 (got {maxColors})");
        }

        var w = image.Width;
        var h = image.Height;
        var n = w * h;
        var keys = new int[n];
        var opaque = 0;
        for (var i = 0; i < n; i++)
        {
            if (image.Alpha(i) < AlphaCutoff)
            {
                keys[i] = -1;
            }
            else
            {
                keys[i] = image.Rgb(i);
                opaque++;
            }
        }

        var classes = new int[n];
        if (opaque == 0)
        {
            Array.Fill(classes, -1);
            return new ReducedImage(w, h, classes, []);
        }

        // A photograph has hardly two equal neighbours: its colours are counted in bins of 6 bits per channel
        // (each bin standing for the mean of its pixels, within two levels of each of them).
        int[]? bins = null;
        var stats = continuous ? CountBins(keys, out bins) : CountColors(keys, w, h);
        var minInterior = System.Math.Max(2, opaque / 40000);
        var seeds = new List<Cluster>();
        long interiorCovered = 0;
        foreach (var (key, stat) in stats)
        {
            if (stat.Interior >= minInterior)
            {
                seeds.Add(new Cluster(ToVector(ToColor(key)), stat.Count));
                interiorCovered += stat.Count;
            }
        }

        // Without enough flat colour the image is continuous tone: cluster every colour and assign directly.
        var flat = !continuous && interiorCovered * 2 >= opaque;
        if (!flat)
        {
            seeds = GrowClusters(stats, binned: continuous);
        }

        seeds.Sort((a, b) => b.Weight != a.Weight ? b.Weight.CompareTo(a.Weight) : Pack(a.Color).CompareTo(Pack(b.Color)));
        if (seeds.Count > MaxCandidates)
        {
            seeds.RemoveRange(MaxCandidates, seeds.Count - MaxCandidates);
        }

        if (seeds.Count > maxColors)
        {
            Agglomerate(seeds, maxColors, continuous);
        }

        // Round the entries to what the level file stores, so assignment matches the shipped colours.
        var palette = new List<PaletteItem>(seeds.Count);
        foreach (var seed in seeds)
        {
            palette.Add(new PaletteItem(ToColor(Pack(seed.Color))));
        }

        if (bins != null)
        {
            AssignBins(keys, classes, bins, palette);
        }
        else
        {
            Assign(keys, classes, w, h, palette, stats, flat, minInterior);
        }

        return new ReducedImage(w, h, classes, palette.ConvertAll(p => p.color));
    }

    /// <summary>A palette of at most maxColors entries for flat colours weighted by their area, heaviest first.</summary>
    /// <param name="weights">Each distinct colour as 0xRRGGBB with its weight (its area).</param>
    /// <param name="maxColors">The most palette entries.</param>
    public static List<Color> Reduce(IReadOnlyDictionary<int, long> weights, int maxColors)
    {
        if (maxColors < 1 || maxColors > 256)
        {
            throw new AuthoringException($"--colors must be between 1 and 256 (got {maxColors})");
        }

        List<Cluster> seeds;
        if (weights.Count > MaxCandidates)
        {
            // Many shades (blends of translucent paint) are first gathered so that their areas add up.
            var stats = new Dictionary<int, ColorStat>();
            foreach (var (key, weight) in weights)
            {
                stats[key] = new ColorStat { Count = (int)System.Math.Min(weight, int.MaxValue) };
            }

            seeds = GrowClusters(stats);
        }
        else
        {
            seeds = [.. weights.Select(kv => new Cluster(ToVector(ToColor(kv.Key)), System.Math.Max(1, kv.Value)))];
        }

        seeds.Sort((a, b) => b.Weight != a.Weight ? b.Weight.CompareTo(a.Weight) : Pack(a.Color).CompareTo(Pack(b.Color)));
        if (seeds.Count > MaxCandidates)
        {
            seeds.RemoveRange(MaxCandidates, seeds.Count - MaxCandidates);
        }

        if (seeds.Count > maxColors)
        {
            Agglomerate(seeds, maxColors);
        }

        return seeds.ConvertAll(seed => ToColor(Pack(seed.Color)));
    }

    /// <summary>A colour packed as 0xRRGGBB after rounding to 8 bits.</summary>
    public static int Pack(Color c) =>
        (Channel(c.R) << 16) | (Channel(c.G) << 8) | Channel(c.B);

    /// <summary>A colour as 8-bit (red, green, blue), rounded as <see cref="Pack(Color)"/> rounds it.</summary>
    public static (int R, int G, int B) ToRgb(Color c)
    {
        var key = Pack(c);
        return ((key >> 16) & 255, (key >> 8) & 255, key & 255);
    }

    private static int Pack(Vector4 c) =>
        (Channel(c.X) << 16) | (Channel(c.Y) << 8) | Channel(c.Z);

    /// <summary>A packed 0xRRGGBB colour as an opaque colour vector.</summary>
    public static Color ToColor(int key) =>
        new(((key >> 16) & 255) / 255f, ((key >> 8) & 255) / 255f, (key & 255) / 255f, 1f);

    private static int Channel(float v) => (int)System.Math.Clamp(MathF.Round(v * 255f), 0f, 255f);

    private static Dictionary<int, ColorStat> CountColors(int[] keys, int w, int h)
    {
        var stats = new Dictionary<int, ColorStat>();

        // Runs of one colour along a row are counted before touching the dictionary.
        var runKey = -1;
        var runCount = 0;
        var runInterior = 0;
        for (var y = 0; y < h; y++)
        {
            var row = y * w;
            for (var x = 0; x < w; x++)
            {
                var k = keys[row + x];
                if (k != runKey)
                {
                    Flush();
                    runKey = k;
                }

                if (k < 0)
                {
                    continue;
                }

                runCount++;
                if (x > 0 && x < w - 1 && y > 0 && y < h - 1
                    && keys[row + x - 1] == k && keys[row + x + 1] == k && keys[row + x - w] == k && keys[row + x + w] == k)
                {
                    runInterior++;
                }
            }
        }

        Flush();
        return stats;

        void Flush()
        {
            if (runKey >= 0 && runCount > 0)
            {
                ref var stat = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(stats, runKey, out _);
                stat.Count += runCount;
                stat.Interior += runInterior;
            }

            runCount = 0;
            runInterior = 0;
        }
    }

    private static int Bin(int key) => ((key >> 6) & 0x3F000) | ((key >> 4) & 0xFC0) | ((key >> 2) & 0x3F);

    // Colours by 6-bit bin: the key of every used bin is the mean colour of its pixels; bins gives the key of each bin.
    private static Dictionary<int, ColorStat> CountBins(int[] keys, out int[] bins)
    {
        const int Size = 1 << 18;
        var count = new int[Size];
        var sums = new long[Size * 3];
        foreach (var k in keys)
        {
            if (k < 0)
            {
                continue;
            }

            var b = Bin(k);
            count[b]++;
            sums[b * 3] += (k >> 16) & 255;
            sums[(b * 3) + 1] += (k >> 8) & 255;
            sums[(b * 3) + 2] += k & 255;
        }

        bins = new int[Size];
        var stats = new Dictionary<int, ColorStat>();
        for (var b = 0; b < Size; b++)
        {
            bins[b] = -1;
            var n = count[b];
            if (n == 0)
            {
                continue;
            }

            // The mean stays inside the bin, so every used bin has a key of its own.
            var key = ((int)((sums[b * 3] + (n / 2)) / n) << 16) | ((int)((sums[(b * 3) + 1] + (n / 2)) / n) << 8) | (int)((sums[(b * 3) + 2] + (n / 2)) / n);
            bins[b] = key;
            stats[key] = new ColorStat { Count = n };
        }

        return stats;
    }

    // Every pixel takes the entry nearest its bin's colour.
    private static void AssignBins(int[] keys, int[] classes, int[] bins, List<PaletteItem> palette)
    {
        var labs = palette.ConvertAll(p => Lab(p.color));
        var entry = new int[bins.Length];
        Parallel.For(0, bins.Length, b =>
        {
            entry[b] = bins[b] < 0 ? -1 : Nearest(LabOf(bins[b]), bins[b], palette, labs, out _);
        });
        Parallel.For(0, keys.Length, i =>
        {
            classes[i] = keys[i] < 0 ? -1 : entry[Bin(keys[i])];
        });
    }

    // Continuous tone: the palette growth of the image tools over the distinct colours (most used first), each
    // entry's weight being the pixels it took.
    // Binned, colours are first gathered in 5-bit-per-channel bins, so that the many distinct shades of a small
    // bright detail of a photograph add up instead of each being too rare to be among the colours looked at.
    private static List<Cluster> GrowClusters(Dictionary<int, ColorStat> stats, bool binned = false)
    {
        if (binned)
        {
            var bins = new Dictionary<int, (double R, double G, double B, int Count)>();
            foreach (var (key, stat) in stats)
            {
                var bin = key & 0xF8F8F8;
                var (r, g, b, n) = bins.GetValueOrDefault(bin);
                bins[bin] = (r + (((key >> 16) & 255) * (double)stat.Count), g + (((key >> 8) & 255) * (double)stat.Count), b + ((key & 255) * (double)stat.Count), n + stat.Count);
            }

            stats = bins.ToDictionary(
                kv => ((int)System.Math.Round(kv.Value.R / kv.Value.Count) << 16) | ((int)System.Math.Round(kv.Value.G / kv.Value.Count) << 8) | (int)System.Math.Round(kv.Value.B / kv.Value.Count),
                kv => new ColorStat { Count = kv.Value.Count },
                EqualityComparer<int>.Default);
        }

        var ordered = stats.OrderByDescending(s => s.Value.Count).ThenBy(s => s.Key).Take(4096).ToList();
        var palette = new List<PaletteItem>();
        var weights = new Dictionary<PaletteItem, long>();

        // The entries' L*a*b* colours, kept in step with their running means (the nearest entry is looked up for
        // thousands of colours).
        var labs = new List<Vector3>();
        foreach (var (key, stat) in ordered)
        {
            var color = ToColor(key);
            var lab = LabOf(key);
            var at = Nearest(lab, key, palette, labs, out var diff);
            if (at < 0 || diff > 8f)
            {
                at = palette.Count;
                palette.Add(new PaletteItem(color));
                labs.Add(lab);
                weights[palette[at]] = 0;
            }

            // Weighted running mean, the same rule as merging an entry of that many pixels.
            var nearest = palette[at];
            var before = weights[nearest];
            var total = before + stat.Count;
            nearest.color = new Color(
                ((nearest.color.R * before) + (color.R * stat.Count)) / total,
                ((nearest.color.G * before) + (color.G * stat.Count)) / total,
                ((nearest.color.B * before) + (color.B * stat.Count)) / total,
                1f);
            labs[at] = Lab(nearest.color);
            weights[nearest] = total;
        }

        return palette.ConvertAll(p => new Cluster(ToVector(p.color), weights[p]));
    }

    // Ward-style merging: the pair whose merge adds the least weighted squared ΔE goes first, so that small
    // clusters close to a big one are absorbed before two large distinct colours meet.
    private static void Agglomerate(List<Cluster> clusters, int target, bool keepDetails = false)
    {
        var k = clusters.Count;
        var labs = new Vector3[k];
        for (var i = 0; i < k; i++)
        {
            labs[i] = Lab(clusters[i].Color);
        }

        var alive = new bool[k];
        Array.Fill(alive, true);
        var cost = new float[k, k];
        for (var i = 0; i < k; i++)
        {
            for (var j = i + 1; j < k; j++)
            {
                cost[i, j] = WardCost(clusters[i], labs[i], clusters[j], labs[j], keepDetails);
            }
        }

        for (var count = k; count > target; count--)
        {
            var bi = -1;
            var bj = -1;
            var best = float.MaxValue;
            for (var i = 0; i < k; i++)
            {
                if (!alive[i])
                {
                    continue;
                }

                for (var j = i + 1; j < k; j++)
                {
                    if (alive[j] && cost[i, j] < best)
                    {
                        best = cost[i, j];
                        bi = i;
                        bj = j;
                    }
                }
            }

            var a = clusters[bi];
            var b = clusters[bj];
            var total = a.Weight + b.Weight;
            var merged = new Cluster(((a.Color * a.Weight) + (b.Color * b.Weight)) / total, total);
            merged.Color.W = 1f;
            clusters[bi] = merged;
            labs[bi] = Lab(merged.Color);
            alive[bj] = false;
            for (var j = 0; j < k; j++)
            {
                if (alive[j] && j != bi)
                {
                    var c = WardCost(clusters[bi], labs[bi], clusters[j], labs[j], keepDetails);
                    if (j < bi)
                    {
                        cost[j, bi] = c;
                    }
                    else
                    {
                        cost[bi, j] = c;
                    }
                }
            }
        }

        var kept = new List<Cluster>(target);
        for (var i = 0; i < k; i++)
        {
            if (alive[i])
            {
                kept.Add(clusters[i]);
            }
        }

        clusters.Clear();
        clusters.AddRange(kept);
    }

    // Ward's merge cost. Keeping details weighs the pixel counts by their square root, so a small area of a colour
    // far from the rest (an eye, a ladybird on a leaf) outlasts near shades of a large area.
    private static float WardCost(Cluster a, Vector3 la, Cluster b, Vector3 lb, bool keepDetails = false)
    {
        var d2 = Vector3.DistanceSquared(la, lb);
        var weight = (float)a.Weight * b.Weight / (a.Weight + b.Weight);
        return keepDetails ? d2 * d2 * MathF.Sqrt(weight) : d2 * weight;
    }

    private static Vector4 ToVector(Color c) => new(c.R, c.G, c.B, c.A);

    private static Vector3 Lab(Vector4 c) => Lab(new Color(c.X, c.Y, c.Z, c.W));

    // The image tools' nearest entry (an equal colour first, then the first of the least ΔE), on L*a*b* colours
    // worked out once.
    private static int Nearest(Vector3 lab, int key, List<PaletteItem> palette, List<Vector3> labs, out float diff)
    {
        var color = ToColor(key);
        var best = -1;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < palette.Count; i++)
        {
            if (ColorUtils.SameColor(palette[i].color, color))
            {
                diff = 0f;
                return i;
            }

            var d = Vector3.DistanceSquared(lab, labs[i]);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }

        diff = MathF.Sqrt(bestDistance);
        return best;
    }

    // sRGB to L*a*b* of a packed colour through a table of the linearised channels, the image tools' formula.
    private static Vector3 LabOf(int key)
    {
        var r = Linear[(key >> 16) & 255] * 100f;
        var g = Linear[(key >> 8) & 255] * 100f;
        var b = Linear[key & 255] * 100f;
        var x = (r * 0.4124f) + (g * 0.3576f) + (b * 0.1805f);
        var y = (r * 0.2126f) + (g * 0.7152f) + (b * 0.0722f);
        var z = (r * 0.0193f) + (g * 0.1192f) + (b * 0.9505f);
        ColorUtils.XYZToLAB(x, y, z, out var l, out var a, out var bb);
        return new Vector3(l, a, bb);
    }

    private static Vector3 Lab(Color c)
    {
        ColorUtils.RGBToLAB(c, out var l, out var a, out var b);
        return new Vector3(l, a, b);
    }

    private static void Assign(int[] keys, int[] classes, int w, int h, List<PaletteItem> palette, Dictionary<int, ColorStat> stats, bool flat, int minInterior)
    {
        const int Unassigned = -2;
        var labs = palette.ConvertAll(p => Lab(p.color));

        // The nearest entry of every distinct colour, found in parallel (thousands of edge colours).
        var distinct = stats.Keys.ToArray();
        var found = new int[distinct.Length];
        Parallel.For(0, distinct.Length, j =>
        {
            var k = distinct[j];
            var index = Nearest(LabOf(k), k, palette, labs, out var diff);
            var direct = !flat || diff <= DirectTolerance || stats[k].Interior >= minInterior;
            found[j] = direct ? index : Unassigned - index;
        });
        var nearest = new Dictionary<int, int>(distinct.Length);
        for (var j = 0; j < distinct.Length; j++)
        {
            nearest[distinct[j]] = found[j];
        }

        var pending = new Queue<int>();
        var lastKey = -1;
        var lastIndex = 0;
        for (var i = 0; i < keys.Length; i++)
        {
            var k = keys[i];
            if (k < 0)
            {
                classes[i] = -1;
                continue;
            }

            if (k == lastKey)
            {
                classes[i] = lastIndex >= 0 ? lastIndex : Unassigned;
                continue;
            }

            var index = nearest[k];
            classes[i] = index >= 0 ? index : Unassigned;
            lastKey = k;
            lastIndex = index;
        }

        if (!flat)
        {
            return;
        }

        // Blend pixels next to an assigned pixel go first; each takes the closest colour among its assigned
        // neighbours, then passes the wave on.
        for (var i = 0; i < classes.Length; i++)
        {
            if (classes[i] == Unassigned && HasAssignedNeighbour(classes, i, w, h))
            {
                pending.Enqueue(i);
                classes[i] = Unassigned - 1_000_000;
            }
        }

        var labCache = new Dictionary<int, Vector3>();
        while (pending.Count > 0)
        {
            var i = pending.Dequeue();
            var key = keys[i];
            if (!labCache.TryGetValue(key, out var lab))
            {
                lab = LabOf(key);
                labCache[key] = lab;
            }

            var x = i % w;
            var y = i / w;
            var best = -1;
            var bestDistance = float.MaxValue;
            Consider(x > 0 ? i - 1 : -1);
            Consider(x < w - 1 ? i + 1 : -1);
            Consider(y > 0 ? i - w : -1);
            Consider(y < h - 1 ? i + w : -1);
            if (best < 0)
            {
                best = -(nearest[key] - Unassigned);
            }

            classes[i] = best;
            Enqueue(x > 0 ? i - 1 : -1);
            Enqueue(x < w - 1 ? i + 1 : -1);
            Enqueue(y > 0 ? i - w : -1);
            Enqueue(y < h - 1 ? i + w : -1);

            void Consider(int j)
            {
                if (j < 0 || classes[j] < 0)
                {
                    return;
                }

                var d = Vector3.DistanceSquared(lab, labs[classes[j]]);
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = classes[j];
                }
            }

            void Enqueue(int j)
            {
                if (j >= 0 && classes[j] == Unassigned)
                {
                    classes[j] = Unassigned - 1_000_000;
                    pending.Enqueue(j);
                }
            }
        }

        // Blend pixels cut off from every assigned pixel (only transparency around them) take their nearest entry.
        for (var i = 0; i < classes.Length; i++)
        {
            if (classes[i] < -1)
            {
                classes[i] = -(nearest[keys[i]] - Unassigned);
            }
        }
    }

    private static bool HasAssignedNeighbour(int[] classes, int i, int w, int h)
    {
        var x = i % w;
        var y = i / w;
        return (x > 0 && classes[i - 1] >= 0) || (x < w - 1 && classes[i + 1] >= 0)
            || (y > 0 && classes[i - w] >= 0) || (y < h - 1 && classes[i + w] >= 0);
    }

    private struct ColorStat
    {
        public int Count;
        public int Interior;
    }

    private struct Cluster(Vector4 color, long weight)
    {
        public Vector4 Color = color;
        public long Weight = weight;
    }
}
