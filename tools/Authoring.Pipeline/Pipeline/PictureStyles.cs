using System.Numerics;
using Quorvel.Platform;
using Quorvel.Tessaline.Authoring.Imaging;
using Quorvel.Tessaline.Authoring.Levels;

namespace Quorvel.Tessaline.Authoring.Pipeline;

/// <summary>How flat colour areas are cut into regions.</summary>
internal enum PictureStyle
{
    /// <summary>One region per connected area of one colour.</summary>
    Flat,

    /// <summary>Large areas get a shadow band along their far rim and a highlight on the lit side.</summary>
    Shaded,

    /// <summary>Shaded, then every area cut into cells that follow its outline.</summary>
    Mosaic,

    /// <summary>A photograph: edge-preserving smoothing before the colours are clustered.</summary>
    Photo,
}

/// <summary>A styled class image: palette classes per pixel and, for cut styles, a cell id per pixel.</summary>
/// <param name="Image">The palette and the class of every pixel.</param>
/// <param name="Cells">The cell of every pixel, or null when regions follow colour alone.</param>
/// <param name="CellCount">The number of cells.</param>
internal sealed record StyledImage(ReducedImage Image, int[]? Cells, int CellCount)
{
    /// <summary>The region key of every pixel: regions are connected areas of one key.</summary>
    public int[] Keys()
    {
        if (Cells == null)
        {
            return Image.Classes;
        }

        var keys = new int[Image.Classes.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            var c = Image.Classes[i];
            keys[i] = c < 0 ? -1 : (c * CellCount) + Cells[i];
        }

        return keys;
    }

    /// <summary>The palette class of a region key.</summary>
    public int ClassOf(int key) => key < 0 ? -1 : Cells == null ? key : key / CellCount;
}

/// <summary>The picture styles of a build.</summary>
internal static class PictureStyles
{
    // Light falls from the upper left; shadows lie toward the lower right (image rows run downward).
    private static readonly Vector2 ShadowDirection = Vector2.Normalize(new Vector2(0.55f, 1f));

    /// <summary>Parses a style name.</summary>
    public static PictureStyle Parse(string name) => name switch
    {
        "flat" => PictureStyle.Flat,
        "shaded" => PictureStyle.Shaded,
        "mosaic" => PictureStyle.Mosaic,
        "photo" => PictureStyle.Photo,
        _ => throw new AuthoringException($"unknown style \"{name}\" (flat, shaded, mosaic or photo)"),
    };

    /// <summary>Smooths a photograph within its edges so that clustering sees areas, not grain.</summary>
    /// <remarks>A few passes of a small bilateral filter: neighbours count by nearness and by likeness of colour,
    /// so an edge (an eye, a bright detail) is kept while the texture on either side of it is flattened.</remarks>
    public static RgbaImage Smooth(RgbaImage image, int passes = 3)
    {
        const int Radius = 2;
        const float RangeSigma = 18f;
        var w = image.Width;
        var h = image.Height;
        // The range weight of a colour difference is the product of one small table's entries per channel.
        var rangeWeights = new float[511];
        for (var d = -255; d <= 255; d++)
        {
            rangeWeights[d + 255] = MathF.Exp(-(d * d) / (2f * 3f * RangeSigma * RangeSigma));
        }

        var spatial = new float[((2 * Radius) + 1) * ((2 * Radius) + 1)];
        for (var dy = -Radius; dy <= Radius; dy++)
        {
            for (var dx = -Radius; dx <= Radius; dx++)
            {
                spatial[((dy + Radius) * ((2 * Radius) + 1)) + dx + Radius] = MathF.Exp(-((dx * dx) + (dy * dy)) / 4.5f);
            }
        }

        var source = (byte[])image.Pixels.Clone();
        var target = new byte[source.Length];
        for (var pass = 0; pass < passes; pass++)
        {
            var src = source;
            var dst = target;
            Parallel.For(0, h, y =>
            {
                for (var x = 0; x < w; x++)
                {
                    var i = ((y * w) + x) * 4;
                    int r0 = src[i], g0 = src[i + 1], b0 = src[i + 2];
                    float sr = 0, sg = 0, sb = 0, sw = 0;
                    for (var dy = -Radius; dy <= Radius; dy++)
                    {
                        var yy = System.Math.Clamp(y + dy, 0, h - 1);
                        for (var dx = -Radius; dx <= Radius; dx++)
                        {
                            var xx = System.Math.Clamp(x + dx, 0, w - 1);
                            var j = ((yy * w) + xx) * 4;
                            int dr = src[j] - r0, dg = src[j + 1] - g0, db = src[j + 2] - b0;
                            var weight = spatial[((dy + Radius) * ((2 * Radius) + 1)) + dx + Radius] * rangeWeights[dr + 255] * rangeWeights[dg + 255] * rangeWeights[db + 255];
                            sr += src[j] * weight;
                            sg += src[j + 1] * weight;
                            sb += src[j + 2] * weight;
                            sw += weight;
                        }
                    }

                    dst[i] = (byte)System.Math.Clamp(MathF.Round(sr / sw), 0, 255);
                    dst[i + 1] = (byte)System.Math.Clamp(MathF.Round(sg / sw), 0, 255);
                    dst[i + 2] = (byte)System.Math.Clamp(MathF.Round(sb / sw), 0, 255);
                    dst[i + 3] = src[i + 3];
                }
            });
            (source, target) = (target, source);
        }

        return new RgbaImage(w, h, source);
    }

    /// <summary>Every pixel takes the class most of its neighbourhood has, so that borders between shades of a
    /// photograph follow the shapes instead of the grain.</summary>
    /// <remarks>A few passes of a 5 x 5 majority vote; a pixel changes only to a class strictly more common around
    /// it than its own. Details narrower than a few pixels go, which the regions would not keep anyway.</remarks>
    public static ReducedImage Settle(ReducedImage reduced, int passes = 2)
    {
        const int Radius = 2;
        var w = reduced.Width;
        var h = reduced.Height;
        var classCount = reduced.Palette.Count + 1;
        var source = (int[])reduced.Classes.Clone();
        var target = new int[source.Length];
        for (var pass = 0; pass < passes; pass++)
        {
            var src = source;
            var dst = target;
            Parallel.For(0, h, () => new int[classCount], (y, _, counts) =>
            {
                var y0 = System.Math.Max(0, y - Radius);
                var y1 = System.Math.Min(h - 1, y + Radius);
                for (var x = 0; x < w; x++)
                {
                    var x0 = System.Math.Max(0, x - Radius);
                    var x1 = System.Math.Min(w - 1, x + Radius);
                    var own = src[(y * w) + x];
                    var best = own;
                    var bestCount = 0;
                    for (var yy = y0; yy <= y1; yy++)
                    {
                        var row = yy * w;
                        for (var xx = x0; xx <= x1; xx++)
                        {
                            counts[src[row + xx] + 1]++;
                        }
                    }

                    var ownCount = counts[own + 1];
                    for (var yy = y0; yy <= y1; yy++)
                    {
                        var row = yy * w;
                        for (var xx = x0; xx <= x1; xx++)
                        {
                            var c = src[row + xx];
                            var n = counts[c + 1];
                            if (n > bestCount)
                            {
                                bestCount = n;
                                best = c;
                            }
                        }
                    }

                    for (var yy = y0; yy <= y1; yy++)
                    {
                        var row = yy * w;
                        for (var xx = x0; xx <= x1; xx++)
                        {
                            counts[src[row + xx] + 1] = 0;
                        }
                    }

                    dst[(y * w) + x] = bestCount > ownCount ? best : own;
                }

                return counts;
            }, _ => { });
            (source, target) = (target, source);
        }

        return reduced with { Classes = source };
    }

    /// <summary>Applies the build's style to a reduced image.</summary>
    public static StyledImage Apply(ReducedImage reduced, BuildOptions options) => options.Style switch
    {
        PictureStyle.Shaded => new StyledImage(Shade(reduced, options), null, 0),
        PictureStyle.Mosaic => Mosaic(reduced, options),
        _ => new StyledImage(reduced, null, 0),
    };

    /// <summary>Removes near-white paint (unless allowed) and merges palette entries too alike to tell apart.</summary>
    public static ReducedImage Distinct(ReducedImage reduced, bool allowWhite)
    {
        var palette = reduced.Palette.Select(PaletteReducer.ToRgb).ToList();
        var weights = new long[palette.Count];
        foreach (var c in reduced.Classes)
        {
            if (c >= 0)
            {
                weights[c]++;
            }
        }

        // The class every entry becomes: the entry it merges into, or none when that is near-white paper.
        var target = PaletteRules.Separate(palette, weights);
        var final = new int[palette.Count];
        for (var c = 0; c < final.Length; c++)
        {
            final[c] = !allowWhite && PaletteRules.IsNearWhite(palette[target[c]]) ? -1 : target[c];
        }

        var classes = new int[reduced.Classes.Length];
        for (var i = 0; i < classes.Length; i++)
        {
            var c = reduced.Classes[i];
            classes[i] = c < 0 ? -1 : final[c];
        }

        return reduced with { Classes = classes };
    }

    /// <summary>A colour moved in lightness (and chroma) in L*a*b*, clamped to sRGB.</summary>
    public static Color Tone(Color color, float deltaL, float chroma)
    {
        var (r, g, b) = PaletteReducer.ToRgb(color);
        var lab = PaletteRules.Lab(r, g, b);
        var (nr, ng, nb) = PaletteRules.FromLab(new Vector3(System.Math.Clamp(lab.X + deltaL, 2f, 98f), lab.Y * chroma, lab.Z * chroma));
        return PaletteReducer.ToColor((nr << 16) | (ng << 8) | nb);
    }

    // The palette grows by a shadow and a highlight tone of every entry: base i, shadow n + i, highlight 2n + i.
    private static List<Color> WithTones(List<Color> palette, float shadowL, float highlightL)
    {
        var result = new List<Color>(palette);
        result.AddRange(palette.Select(c => Tone(c, shadowL, StyleRules.ShadowChroma)));
        result.AddRange(palette.Select(c => Tone(c, highlightL, StyleRules.HighlightChroma)));
        return result;
    }

    private static ReducedImage Shade(ReducedImage reduced, BuildOptions options)
    {
        var w = reduced.Width;
        var h = reduced.Height;
        var n = reduced.Palette.Count;
        var map = RegionMap.Build(w, h, reduced.Classes);
        var distance = DistanceField.Compute(map.Labels, w, h);
        var k = map.Count;
        var widest = new float[k];
        var sumX = new double[k];
        var sumY = new double[k];
        for (var i = 0; i < distance.Length; i++)
        {
            var r = map.Labels[i];
            widest[r] = MathF.Max(widest[r], distance[i]);
            sumX[r] += i % w;
            sumY[r] += i / w;
        }

        var centreX = new float[k];
        var centreY = new float[k];
        for (var r = 0; r < k; r++)
        {
            centreX[r] = (float)(sumX[r] / map.Area[r]);
            centreY[r] = (float)(sumY[r] / map.Area[r]);
        }

        // Extent of each region along the light direction, from its centroid.
        var lo = new float[k];
        var hi = new float[k];
        for (var i = 0; i < distance.Length; i++)
        {
            var r = map.Labels[i];
            var s = Project(i, r);
            lo[r] = MathF.Min(lo[r], s);
            hi[r] = MathF.Max(hi[r], s);
        }

        // Bands only where they stay wide enough to hold a number.
        var minWidest = options.EffectiveMinWidth(w, h) * (float)StyleRules.ShadedWidest;
        var classes = (int[])reduced.Classes.Clone();
        for (var i = 0; i < classes.Length; i++)
        {
            var r = map.Labels[i];
            var c = classes[i];
            if (c < 0 || widest[r] < minWidest)
            {
                continue;
            }

            var band = MathF.Max(options.EffectiveMinWidth(w, h) * (float)StyleRules.BandMinWidths, widest[r] * (float)StyleRules.BandOfWidest);
            if (distance[i] >= band)
            {
                continue;
            }

            var s = Project(i, r);
            if (s > hi[r] * (float)StyleRules.ShadowFrom)
            {
                classes[i] = n + c;
            }
            else if (s < lo[r] * (float)StyleRules.HighlightFrom)
            {
                classes[i] = (2 * n) + c;
            }
        }

        return new ReducedImage(w, h, classes, WithTones(reduced.Palette, StyleRules.ShadowLightness, StyleRules.HighlightLightness));

        float Project(int i, int r) =>
            (((i % w) - centreX[r]) * ShadowDirection.X) + (((i / w) - centreY[r]) * ShadowDirection.Y);
    }

    private static StyledImage Mosaic(ReducedImage reduced, BuildOptions options)
    {
        // Cells keep the shaded colours, so the subject's shapes and its light still read through the cells.
        reduced = Shade(reduced, options);
        var w = reduced.Width;
        var h = reduced.Height;
        // The cells share the painted area, so the count of regions follows the option whatever the subject's size.
        var painted = System.Math.Max(1, reduced.Classes.Count(c => c >= 0));
        var seeds = StyleRules.MosaicSeeds(w, h, painted, options, out var gw, out var gh, out var spacing);

        var cells = new int[w * h];
        Parallel.For(0, h, y =>
        {
            var gy = System.Math.Min(gh - 1, (int)(y / spacing));
            for (var x = 0; x < w; x++)
            {
                var gx = System.Math.Min(gw - 1, (int)(x / spacing));
                var best = 0;
                var bestD = float.MaxValue;
                for (var oy = System.Math.Max(0, gy - 2); oy <= System.Math.Min(gh - 1, gy + 2); oy++)
                {
                    for (var ox = System.Math.Max(0, gx - 2); ox <= System.Math.Min(gw - 1, gx + 2); ox++)
                    {
                        var s = seeds[(oy * gw) + ox];
                        var d = ((s.X - x) * (s.X - x)) + ((s.Y - y) * (s.Y - y));
                        if (d < bestD)
                        {
                            bestD = d;
                            best = (oy * gw) + ox;
                        }
                    }
                }

                cells[(y * w) + x] = best;
            }
        });

        return new StyledImage(reduced, cells, seeds.Length);
    }
}
