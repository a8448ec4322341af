using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Tessaline.Authoring.Levels;

/// <summary>What makes a palette pleasant to play: every pair told apart at a glance, no paint that is nearly white.</summary>
internal static class PaletteRules
{
    /// <summary>The smallest CIE76 difference allowed between two palette colours.</summary>
    public const float MinDistance = 12f;

    /// <summary>Lightness (L*) from which a low-chroma colour counts as near-white.</summary>
    public const float WhiteLightness = 90f;

    /// <summary>Chroma below which a light colour counts as near-white.</summary>
    public const float WhiteChroma = 12f;

    /// <summary>A colour in CIE L*a*b*.</summary>
    public static Vector3 Lab(int r, int g, int b)
    {
        ColorUtils.RGBToLAB(new Color(r / 255f, g / 255f, b / 255f, 1f), out var l, out var a, out var bb);
        return new Vector3(l, a, bb);
    }

    /// <summary>The sRGB colour nearest a CIE L*a*b* colour (D65), each channel clamped to 0..255.</summary>
    public static (int R, int G, int B) FromLab(Vector3 lab)
    {
        var fy = (lab.X + 16f) / 116f;
        var fx = fy + (lab.Y / 500f);
        var fz = fy - (lab.Z / 200f);
        var x = 95.047f * Inverse(fx);
        var y = 100f * Inverse(fy);
        var z = 108.883f * Inverse(fz);
        var r = (x * 3.2406f) + (y * -1.5372f) + (z * -0.4986f);
        var g = (x * -0.9689f) + (y * 1.8758f) + (z * 0.0415f);
        var b = (x * 0.0557f) + (y * -0.2040f) + (z * 1.0570f);
        return (Encode(r / 100f), Encode(g / 100f), Encode(b / 100f));

        static float Inverse(float t) => t > 6f / 29f ? t * t * t : 3f * (6f / 29f) * (6f / 29f) * (t - (4f / 29f));

        static int Encode(float linear)
        {
            linear = System.Math.Clamp(linear, 0f, 1f);
            var v = linear <= 0.0031308f ? linear * 12.92f : (1.055f * MathF.Pow(linear, 1f / 2.4f)) - 0.055f;
            return (int)System.Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
        }
    }

    /// <summary>The CIE76 difference of two colours.</summary>
    public static float DeltaE((int R, int G, int B) x, (int R, int G, int B) y) =>
        Vector3.Distance(Lab(x.R, x.G, x.B), Lab(y.R, y.G, y.B));

    /// <summary>Whether a colour is so light and grey that painting it looks like leaving the paper white.</summary>
    public static bool IsNearWhite((int R, int G, int B) c)
    {
        var lab = Lab(c.R, c.G, c.B);
        return lab.X >= WhiteLightness && MathF.Sqrt((lab.Y * lab.Y) + (lab.Z * lab.Z)) < WhiteChroma;
    }

    /// <summary>The problems of a palette: pairs closer than the minimum and, unless allowed, near-white paint.</summary>
    public static List<string> Check(IReadOnlyList<(int R, int G, int B)> palette, bool allowWhite)
    {
        var problems = new List<string>();
        for (var i = 0; i < palette.Count; i++)
        {
            if (!allowWhite && IsNearWhite(palette[i]))
            {
                problems.Add($"palette colour {i} ({Hex(palette[i])}) is near-white paint");
            }

            for (var j = i + 1; j < palette.Count; j++)
            {
                var d = DeltaE(palette[i], palette[j]);
                if (d < MinDistance)
                {
                    problems.Add($"palette colours {i} ({Hex(palette[i])}) and {j} ({Hex(palette[j])}) differ by {d:0.0} < {MinDistance} (CIE76)");
                }
            }
        }

        return problems;
    }

    /// <summary>For each entry, the entry it is merged into so that the kept entries are pairwise distinct.</summary>
    /// <remarks>The heaviest entries are kept first; an entry too close to a kept one takes that one's colour.</remarks>
    public static int[] Separate(IReadOnlyList<(int R, int G, int B)> palette, IReadOnlyList<long> weights, float minDistance = MinDistance)
    {
        var order = Enumerable.Range(0, palette.Count)
            .OrderByDescending(i => weights[i])
            .ThenBy(i => i)
            .ToList();
        var labs = palette.Select(c => Lab(c.R, c.G, c.B)).ToArray();
        var target = new int[palette.Count];
        var kept = new List<int>();
        foreach (var i in order)
        {
            var best = -1;
            var bestDistance = float.MaxValue;
            foreach (var k in kept)
            {
                var d = Vector3.Distance(labs[i], labs[k]);
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = k;
                }
            }

            if (best >= 0 && bestDistance < minDistance)
            {
                target[i] = best;
            }
            else
            {
                target[i] = i;
                kept.Add(i);
            }
        }

        return target;
    }

    private static string Hex((int R, int G, int B) c) => $"#{c.R:x2}{c.G:x2}{c.B:x2}";
}
