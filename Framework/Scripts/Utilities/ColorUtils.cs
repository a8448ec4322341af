// The image tools live in the global namespace, as the other tool classes of the game do.
#pragma warning disable CA1050
using Quorvel.Platform;

/// <summary>The colour conversions and colour differences of the image tools: sRGB to CIE XYZ to CIE L*a*b* (D65).</summary>
/// <remarks>Alpha is ignored.</remarks>
public static class ColorUtils
{
    private const float WhiteX = 95.047f;
    private const float WhiteY = 100f;
    private const float WhiteZ = 108.883f;

    // The float nearest to 1e-10: colours closer than this (squared RGBA distance) are the same colour.
    private const float SameColorEpsilon = 9.9999994e-11f;

    /// <summary>Perceptual distance of two colours (CIE76 ΔE in L*a*b*).</summary>
    public static float GetColorDiff(Color color1, Color color2)
    {
        RGBToLAB(color1, out var l1, out var a1, out var b1);
        RGBToLAB(color2, out var l2, out var a2, out var b2);
        return LabDistance(l1, a1, b1, l2, a2, b2);
    }

    /// <summary>Euclidean distance of red, green and blue; alpha is ignored.</summary>
    public static float GetColorDiff2(Color color1, Color color2)
    {
        var dr = color1.R - color2.R;
        var dg = color1.G - color2.G;
        var db = color1.B - color2.B;
        return MathF.Sqrt((dr * dr) + (dg * dg) + (db * db));
    }

    /// <summary>Converts an sRGB colour to CIE L*a*b*.</summary>
    public static void RGBToLAB(Color color, out float l, out float a, out float b)
    {
        RGBToXYZ(color, out var x, out var y, out var z);
        XYZToLAB(x, y, z, out l, out a, out b);
    }

    /// <summary>Converts an sRGB colour to CIE XYZ scaled so that white has Y = 100.</summary>
    public static void RGBToXYZ(Color color, out float x, out float y, out float z)
    {
        var r = Linearise(color.R) * 100f;
        var g = Linearise(color.G) * 100f;
        var bl = Linearise(color.B) * 100f;
        x = (r * 0.4124f) + (g * 0.3576f) + (bl * 0.1805f);
        y = (r * 0.2126f) + (g * 0.7152f) + (bl * 0.0722f);
        z = (r * 0.0193f) + (g * 0.1192f) + (bl * 0.9505f);
    }

    /// <summary>Converts CIE XYZ (white Y = 100) to CIE L*a*b* against the D65 white point.</summary>
    public static void XYZToLAB(float x, float y, float z, out float l, out float a, out float b)
    {
        var fx = LabCurve(x / WhiteX);
        var fy = LabCurve(y / WhiteY);
        var fz = LabCurve(z / WhiteZ);
        l = (116f * fy) - 16f;
        a = 500f * (fx - fy);
        b = 200f * (fy - fz);
    }

    /// <summary>The CIE76 distance of two L*a*b* triples.</summary>
    public static float LabDistance(float l1, float a1, float b1, float l2, float a2, float b2)
    {
        var dl = l1 - l2;
        var da = a1 - a2;
        var db = b1 - b2;
        return MathF.Sqrt((dl * dl) + (da * da) + (db * db));
    }

    /// <summary>Whether two colours are the same within the tiny epsilon of squared RGBA distance.</summary>
    public static bool SameColor(Color color1, Color color2)
    {
        float dr = color1.R - color2.R, dg = color1.G - color2.G, db = color1.B - color2.B, da = color1.A - color2.A;
        return (dr * dr) + (dg * dg) + (db * db) + (da * da) < SameColorEpsilon;
    }

    /// <summary>The nearest palette entry and its distance; an equal colour is returned at once with distance 0.</summary>
    /// <remarks>The first of equal distances wins. An empty palette gives no entry and the largest finite float.</remarks>
    public static PaletteItem? GetClosestPaletteItem(Color color, List<PaletteItem> palette, out float diff)
    {
        PaletteItem? best = null;
        diff = float.MaxValue;
        foreach (var item in palette)
        {
            if (SameColor(item.color, color))
            {
                diff = 0f;
                return item;
            }

            var d = GetColorDiff(color, item.color);
            if (d < diff)
            {
                diff = d;
                best = item;
            }
        }

        return best;
    }

    private static float Linearise(float channel) =>
        channel > 0.04045f ? MathF.Pow((channel + 0.055f) / 1.055f, 2.4f) : channel / 12.92f;

    private static float LabCurve(float t) => t > 0.008856f ? MathF.Cbrt(t) : (7.787f * t) + (16f / 116f);
}
