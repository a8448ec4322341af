/*
 * Builds mosaic-like pictures from a kind, a seed and a size, either as pixels through Draw or as
 * vector shapes through Shapes. Both routes share the step that makes the random choices: one
 * drawing routine runs on two canvases for mandalas, and GlassLayout and PatternLayout serve glass
 * and patterns. Each of these starts a generator from the seed, takes the palette first through
 * KindPalette, then the geometry, and for cells the colouring last. Describe replays the start of
 * that sequence to name the picture, so adding, removing or reordering a draw changes later
 * choices and can make names disagree with pictures.
 */
using SkiaSharp;
using Quorvel.Tessaline.Authoring.Imaging;
using Quorvel.Tessaline.Authoring.Vector;

namespace Quorvel.Tessaline.Authoring.Library;

/// <summary>Pictures drawn by code: mandalas, stained-glass windows and tiled patterns, in flat colours.</summary>
/// <remarks>Every picture comes from its seed alone (a seeded generator, no antialiasing), so rebuilds are identical.</remarks>
internal static partial class ProceduralArt
{
    /// <summary>The kinds of drawn picture.</summary>
    public static readonly string[] Kinds = ["mandala", "glass", "pattern"];

    /// <summary>Draws a picture of a kind from its seed.</summary>
    public static RgbaImage Draw(string kind, int seed, int size) => kind switch
    {
        "mandala" => Mandala(seed, size),
        "glass" => StainedGlass(seed, size),
        "pattern" => Pattern(seed, size),
        _ => throw new AuthoringException($"unknown drawn picture kind \"{kind}\""),
    };

    /// <summary>The picture of <see cref="Draw"/> as filled shapes in paint order, in pixels of a side of the size.</summary>
    public static List<VectorShape> Shapes(string kind, int seed, int size)
    {
        // Glass and pattern shapes reuse the layout that the pixels come from, and that layout
        // samples cells at the given size. Pass the size given to Draw when the two results must
        // match.
        switch (kind)
        {
            case "mandala":
                var canvas = new ShapeArtCanvas(size, size);
                Mandala(canvas, seed, size);
                return canvas.Shapes;
            case "glass":
                return StainedGlassShapes(seed, size);
            case "pattern":
                return PatternShapes(seed, size);
            default:
                throw new AuthoringException($"unknown drawn picture kind \"{kind}\"");
        }
    }

    /// <summary>A palette chosen by a rule of colour harmony in CIE LCh: analogous, complementary or triadic hues
    /// around a seed hue, spread over lightness, every pair at least a clear step apart.</summary>
    public static SKColor[] Palette(Random random, int count) => Palette(random, count, out _, out _);

    /// <summary>The palette of <see cref="Palette(Random, int)"/>, with the seed hue (degrees in CIE LCh) and the
    /// scheme it used: 0 analogous, 1 complementary, 2 triadic.</summary>
    public static SKColor[] Palette(Random random, int count, out int baseHue, out int scheme)
    {
        // Seed hue and scheme are the first two draws here, and Describe builds the colour words
        // of the name from them.
        baseHue = random.Next(360);
        scheme = random.Next(3);
        // With a seed hue of 10, the triadic scheme gives 10, 25, 130, 145, 250 and 265 degrees.
        // Angles below 0 or above 360 need no wrapping, because they only reach the sine and
        // cosine.
        float[] hues = scheme switch
        {
            0 => [baseHue - 40, baseHue - 20, baseHue, baseHue + 20, baseHue + 40],
            1 => [baseHue - 20, baseHue, baseHue + 20, baseHue + 160, baseHue + 180, baseHue + 200],
            _ => [baseHue, baseHue + 15, baseHue + 120, baseHue + 135, baseHue + 240, baseHue + 255],
        };
        var colors = new List<SKColor>(count);
        var labs = new List<System.Numerics.Vector3>(count);
        // The attempt limit ends the search when no more distinct colours fit, so the result can
        // be shorter than count. Callers therefore use the length of the array, not the number
        // they asked for.
        for (var attempt = 0; colors.Count < count && attempt < 4000; attempt++)
        {
            // Each attempt takes four draws, even when its colour is rejected: hue, a shift of -6
            // to 6 degrees, lightness from 32 up to 84 and chroma from 22 up to 64. Changing the
            // rejection rule thus shifts the random sequence for everything drawn after the
            // palette.
            var hue = hues[random.Next(hues.Length)] + random.Next(-6, 7);
            var lightness = 32f + (random.NextSingle() * 52f);
            var chroma = 22f + (random.NextSingle() * 42f);
            var radians = hue * MathF.PI / 180f;
            var lab = new System.Numerics.Vector3(lightness, chroma * MathF.Cos(radians), chroma * MathF.Sin(radians));
            var (r, g, b) = Levels.PaletteRules.FromLab(lab);
            // Converting back from RGB makes the distance test compare the colours that will be
            // painted, not the ones requested, which RGB may be unable to hold exactly.
            lab = Levels.PaletteRules.Lab(r, g, b);
            if (labs.Exists(l => System.Numerics.Vector3.Distance(l, lab) < Levels.PaletteRules.MinDistance + 4f) || Levels.PaletteRules.IsNearWhite((r, g, b)))
            {
                continue;
            }

            labs.Add(lab);
            colors.Add(new SKColor((byte)r, (byte)g, (byte)b));
        }

        return [.. colors];
    }

    private static RgbaImage Mandala(int seed, int size)
    {
        using var surface = SKSurface.Create(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul))!;
        // Without antialiasing, edges don't blend two palette colours into extra ones.
        using (var canvas = new RasterArtCanvas(surface.Canvas, antialias: false))
        {
            Mandala(canvas, seed, size);
        }

        return ImageLoader.ReadSurface(surface, size, size);
    }

    /// <summary>
    /// Paints from the rim inwards, each ring over the ground left by the one before, so the order
    /// of calls decides what stays visible. The origin moves to the centre of the picture and is
    /// not moved back.
    /// </summary>
    private static void Mandala(IArtCanvas canvas, int seed, int size)
    {
        var random = new Random(seed);
        var colors = KindPalette("mandala", random, out _, out _);
        canvas.Clear(SKColors.Transparent);
        canvas.Translate(size / 2f, size / 2f);
        var outer = size * 0.49f;
        // This must stay the first draw after the palette, with the values in the order of
        // FoldWords, because Describe repeats it for the name.
        var folds = new[] { 12, 16, 20, 24 }[random.Next(4)];
        // Asks for 7 to 10 rings; the loop also stops once the radius is down to 6% of the size.
        var rings = 7 + random.Next(4);
        var radius = outer;
        var colorIndex = 0;
        // Walks through the palette and starts again at its end, so calls in a row give different
        // entries as long as there are at least two colours.
        SKColor Next() => colors[colorIndex++ % colors.Length];

        canvas.DrawCircle(0, 0, outer, Next());
        for (var ring = 0; ring < rings && radius > size * 0.06f; ring++)
        {
            // The inner edge lies at 0.74 to 0.83 of the radius. At size 1000 the first radius is
            // 490; a draw of 5 gives an inner edge of 387.1 and a next radius of about 375.5.
            var inner = radius * (0.74f + (random.Next(10) / 100f));
            // One draw in three doubles the petals. Every fold count is even, so the count is too,
            // and petals of alternating colour close the ring without two equal ones side by side.
            var count = folds * (1 + (random.Next(3) == 0 ? 1 : 0));
            var shape = random.Next(4);
            var petal = Next();
            var accent = Next();
            for (var k = 0; k < count; k++)
            {
                var angle = 360f * k / count;
                canvas.Save();
                canvas.RotateDegrees(angle);
                using var path = new SKPath();
                // Half the angle between two petals, which scales their width. With 12 petals it
                // is 15 degrees. Petals are drawn along the positive x axis, as the canvas is
                // already rotated.
                var half = MathF.PI / count;
                switch (shape)
                {
                    case 0:
                        // Pointed petal.
                        path.MoveTo(inner, 0);
                        path.QuadTo((inner + radius) / 2f, -MathF.Tan(half) * radius * 0.9f, radius * 0.98f, 0);
                        path.QuadTo((inner + radius) / 2f, MathF.Tan(half) * radius * 0.9f, inner, 0);
                        break;
                    case 1:
                        // Round lobe.
                        path.AddCircle((inner + radius) / 2f, 0, System.Math.Min((radius - inner) / 2f, MathF.Sin(half) * radius) * 0.92f);
                        break;
                    case 2:
                        // Wedge.
                        path.MoveTo(inner * MathF.Cos(-half * 0.8f), inner * MathF.Sin(-half * 0.8f));
                        path.LineTo(radius * 0.97f * MathF.Cos(-half * 0.3f), radius * 0.97f * MathF.Sin(-half * 0.3f));
                        path.LineTo(radius * 0.97f * MathF.Cos(half * 0.3f), radius * 0.97f * MathF.Sin(half * 0.3f));
                        path.LineTo(inner * MathF.Cos(half * 0.8f), inner * MathF.Sin(half * 0.8f));
                        path.Close();
                        break;
                    default:
                        // Diamond.
                        path.MoveTo(inner, 0);
                        path.LineTo((inner + radius) / 2f, -MathF.Sin(half) * radius * 0.8f);
                        path.LineTo(radius * 0.98f, 0);
                        path.LineTo((inner + radius) / 2f, MathF.Sin(half) * radius * 0.8f);
                        path.Close();
                        break;
                }

                var color = k % 2 == 0 || shape == 1 ? petal : accent;
                canvas.DrawPath(path, color);

                // The half below the petal's axis in the other colour, so each petal is two regions.
                if (shape != 1)
                {
                    canvas.Save();
                    // The clip is set in the rotated frame, so its edge at y = 0 runs along the
                    // petal's own axis. The inner Save and Restore remove it again before the dot,
                    // which straddles that axis.
                    canvas.ClipRect(new SKRect(-size, 0, size, size));
                    color = color == petal ? Shade(petal) : Shade(accent);
                    canvas.DrawPath(path, color);
                    canvas.Restore();
                }

                // A dot inside every other petal splits it into more regions.
                if (shape != 1 && (radius - inner) > size * 0.04f)
                {
                    canvas.DrawCircle((inner + radius) / 2f, 0, (radius - inner) * 0.12f, accent == color ? petal : accent);
                }

                canvas.Restore();
            }

            // Covers whatever reaches inside the inner edge, such as the straight base of a wedge,
            // and becomes the ground for the next ring.
            canvas.DrawCircle(0, 0, inner, Next());

            // A band of beads along the ring's inner edge.
            if (ring % 2 == 1)
            {
                var beadColor = Next();
                var beads = folds * 2;
                // Half the spacing of the beads times 0.7 leaves gaps between them, and 1.8% of
                // the size is the upper limit. At size 1000 with an inner radius of 400 and 24
                // beads, 36.7 is cut to 18.
                var bead = MathF.Min(inner * MathF.PI / beads * 0.7f, size * 0.018f);
                for (var k = 0; k < beads; k++)
                {
                    // The half step keeps beads off the petal axes. The next ring is painted
                    // later, so its petals can cover parts of them.
                    var a = 2 * MathF.PI * (k + 0.5f) / beads;
                    canvas.DrawCircle(MathF.Cos(a) * (inner - (bead * 1.3f)), MathF.Sin(a) * (inner - (bead * 1.3f)), bead, beadColor);
                }
            }

            // The 3% gap leaves a band of the disc visible between this ring and the next.
            radius = inner * 0.97f;
        }

        // A flower in the middle.
        canvas.DrawCircle(0, 0, radius, Next());
        var flower = Next();
        for (var k = 0; k < folds; k++)
        {
            var a = 2 * MathF.PI * k / folds;
            // With 12 or more folds these discs overlap, and their single colour merges them into
            // one rosette reaching 0.8 of the radius.
            canvas.DrawCircle(MathF.Cos(a) * radius * 0.55f, MathF.Sin(a) * radius * 0.55f, radius * 0.25f, flower);
        }

        canvas.DrawCircle(0, 0, radius * 0.28f, Next());
    }

    private static SKColor Shade(SKColor c)
    {
        c.ToHsl(out var h, out var sat, out var l);
        // Lightness runs from 0 to 100, so moving towards the middle can't leave the range: 60
        // becomes 42 and 55 becomes 73.
        return SKColor.FromHsl(h, sat, l > 55 ? l - 18 : l + 18);
    }

    // The cells' seeds, the seed that owns each pixel and each cell's palette index.
    private static (SKColor[] Colors, (float X, float Y)[] Seeds, int Cells, int[] Owner, int[] Assigned) GlassLayout(int seed, int size)
    {
        var random = new Random(seed);
        var colors = KindPalette("glass", random, out _, out _);
        var cells = 17 + random.Next(10);
        var cellSize = size / (float)cells;
        var seeds = new (float X, float Y)[cells * cells];
        for (var j = 0; j < cells; j++)
        {
            for (var i = 0; i < cells; i++)
            {
                // The jitter keeps each seed between 0.15 and 0.85 of its own grid cell, which is
                // what lets the nearest-seed search stay local. X is drawn before Y.
                seeds[(j * cells) + i] = ((i + 0.15f + (0.7f * random.NextSingle())) * cellSize, (j + 0.15f + (0.7f * random.NextSingle())) * cellSize);
            }
        }

        // Nearest seed per pixel, searching the 5 x 5 neighbouring grid cells.
        var owner = new int[size * size];
        for (var y = 0; y < size; y++)
        {
            var cj = (int)(y / cellSize);
            for (var x = 0; x < size; x++)
            {
                var ci = (int)(x / cellSize);
                var best = 0;
                var bestDistance = float.MaxValue;
                // The seed of the pixel's own cell is at most 0.85 times the root of 2, about 1.2
                // cells, away. A seed two cells over can be 1.15 away and still win, while one
                // three cells over is at least 2.15 away.
                for (var dj = -2; dj <= 2; dj++)
                {
                    var j = cj + dj;
                    if (j < 0 || j >= cells)
                    {
                        continue;
                    }

                    for (var di = -2; di <= 2; di++)
                    {
                        var i = ci + di;
                        if (i < 0 || i >= cells)
                        {
                            continue;
                        }

                        var s = seeds[(j * cells) + i];
                        var d = ((s.X - x) * (s.X - x)) + ((s.Y - y) * (s.Y - y));
                        // The strict test gives a tie to the seed met first, in the lower row or
                        // column.
                        if (d < bestDistance)
                        {
                            bestDistance = d;
                            best = (j * cells) + i;
                        }
                    }
                }

                owner[(y * size) + x] = best;
            }
        }

        var assigned = ColorCells(owner, size, size, seeds.Length, colors.Length, random);
        return (colors, seeds, cells, owner, assigned);
    }

    // The glass picture's pointed arch: its half width and centre, the radius of both side arcs, the height where
    // they start, and the centres of the left and right arcs (each beyond the opposite side).
    private static (float HalfWidth, float Centre, float Radius, float Shoulder, float LeftArc, float RightArc) ArchOf(int size)
    {
        // At size 1000 the half width is 420 and the radius 525, so the arc centres lie 105 either
        // side of the middle. The apex height is the root of 525² - 105², about 514, which puts
        // the shoulder near 534 and the apex at 20.
        var halfWidth = size * 0.42f;
        var centre = size / 2f;
        var radius = halfWidth * 1.25f;
        var apexHeight = MathF.Sqrt((radius * radius) - ((radius - halfWidth) * (radius - halfWidth)));
        return (halfWidth, centre, radius, (size * 0.02f) + apexHeight, centre + (radius - halfWidth), centre - (radius - halfWidth));
    }

    private static RgbaImage StainedGlass(int seed, int size)
    {
        var (colors, _, _, owner, assigned) = GlassLayout(seed, size);

        // A pointed arch: everything outside the window is transparent. Each side is an arc of a circle centred
        // beyond the opposite side, and the two arcs meet at the apex.
        var image = new RgbaImage(size, size);
        var (halfWidth, centre, radius, shoulder, leftArc, rightArc) = ArchOf(size);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var inside = System.Math.Abs(x - centre) <= halfWidth && y <= size * 0.98f;
                if (inside && y < shoulder)
                {
                    var dy = (y - shoulder) * (y - shoulder);
                    // Above the shoulder a pixel must lie in both discs. At the shoulder itself
                    // the discs are exactly as wide as the window, so walls and arcs join without
                    // a step.
                    inside = ((x - leftArc) * (x - leftArc)) + dy <= radius * radius
                        && ((x - rightArc) * (x - rightArc)) + dy <= radius * radius;
                }

                if (inside)
                {
                    Put(image, (y * size) + x, colors[assigned[owner[(y * size) + x]]]);
                }
            }
        }

        return image;
    }

    // The tiling (seed % 4), the tile side, each cell's key and id, the cell that owns each pixel and each cell's palette index.
    private static (SKColor[] Colors, int Kind, float Tile, Dictionary<(int, int, int), int> Ids, int[] Owner, int[] Assigned) PatternLayout(int seed, int size)
    {
        var random = new Random(seed);
        var colors = KindPalette("pattern", random, out _, out _);
        // Taken from the seed, not drawn, because Describe picks the motif words with the same
        // remainder.
        var kind = seed % 4;
        var tiles = 10 + random.Next(10);
        var t = size / (float)tiles;
        var owner = new int[size * size];
        var cellCount = 0;
        var ids = new Dictionary<(int, int, int), int>();
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var key = kind switch
                {
                    0 => Hexagon(x, y, t),
                    1 => Triangle(x, y, t),
                    2 => Scale(x, y, t),
                    _ => Checker(x, y, t),
                };
                // Ids follow the order in which the scan first meets each cell, which is also the
                // order of colouring. PatternShapes looks cells up by these keys, so its cell
                // functions must build the same ones.
                if (!ids.TryGetValue(key, out var id))
                {
                    id = cellCount++;
                    ids[key] = id;
                }

                owner[(y * size) + x] = id;
            }
        }

        var assigned = ColorCells(owner, size, size, cellCount, colors.Length, random);
        return (colors, kind, t, ids, owner, assigned);
    }

    private static RgbaImage Pattern(int seed, int size)
    {
        var (colors, _, _, _, owner, assigned) = PatternLayout(seed, size);
        var image = new RgbaImage(size, size);
        for (var i = 0; i < owner.Length; i++)
        {
            Put(image, i, colors[assigned[owner[i]]]);
        }

        return image;
    }

    private static (int, int, int) Hexagon(float x, float y, float t)
    {
        // Axial hexagon coordinates of the pixel, rounded to the nearest cell.
        var q = ((MathF.Sqrt(3) / 3f * x) - (y / 3f)) / (t * 0.6f);
        var r = (2f / 3f * y) / (t * 0.6f);
        var s = -q - r;
        var rq = MathF.Round(q);
        var rr = MathF.Round(r);
        var rs = MathF.Round(s);
        var dq = MathF.Abs(rq - q);
        var dr = MathF.Abs(rr - r);
        var ds = MathF.Abs(rs - s);
        // The three rounded coordinates must add up to zero, so the one with the largest rounding
        // error is rebuilt from the others. For 0.4, 0.4 and -0.8, rounding gives 0, 0 and -1, and
        // the second becomes 1.
        if (dq > dr && dq > ds)
        {
            rq = -rr - rs;
        }
        else if (dr > ds)
        {
            rr = -rq - rs;
        }

        // Each hexagon is split into a ring and a core.
        var cx = (rq + (rr / 2f)) * MathF.Sqrt(3) * t * 0.6f;
        var cy = rr * 1.5f * t * 0.6f;
        // The core's radius of 0.3 tiles is below the hexagon's inner radius of about 0.52, so a
        // ring surrounds it completely.
        var core = ((x - cx) * (x - cx)) + ((y - cy) * (y - cy)) < (t * 0.3f) * (t * 0.3f) ? 1 : 0;
        return ((int)rq, (int)rr, core);
    }

    private static (int, int, int) Triangle(float x, float y, float t)
    {
        // Rows of alternating up and down triangles; odd rows shifted by half a side.
        var h = t * 0.866f;
        var row = (int)MathF.Floor(y / h);
        var fy = (y / h) - row;
        var u = (x / t) + (row % 2 == 0 ? 0f : 0.5f);
        var col = (int)MathF.Floor(u);
        var fu = u - col;
        // True inside the triangle that points down: full width at the top of the row, nothing at
        // the bottom. Points on a slanted side fail the strict test and go to a triangle pointing
        // up.
        if (MathF.Abs(fu - 0.5f) < 0.5f * (1f - fy))
        {
            return (row, col, 0);
        }

        // A triangle pointing up spans two columns. Halfway down a row, 0.9 in one column and 0.1
        // in the next both give the first column's key.
        return fu < 0.5f ? (row, col - 1, 1) : (row, col, 1);
    }

    private static (int, int, int) Scale(float x, float y, float t)
    {
        // Fish scales: overlapping circles in offset rows, the later row on top.
        var row = (int)MathF.Floor(y / (t * 0.5f));
        // Starts one row below because a scale begins 0.05 tiles above its centre. Going from
        // later rows to earlier ones, the first hit is the scale on top.
        for (var r = row + 1; r >= row - 2; r--)
        {
            // Comparing with 0 also works for the negative rows tried near the top edge, where an
            // odd row gives -1.
            var shift = r % 2 == 0 ? 0f : 0.5f;
            var col = (int)MathF.Round((x / t) - shift);
            var cx = (col + shift) * t;
            var cy = r * t * 0.5f;
            var d2 = ((x - cx) * (x - cx)) + ((y - cy) * (y - cy));
            if (d2 <= t * t * 0.36f && y >= cy - (t * 0.05f))
            {
                return (r, col, d2 <= t * t * 0.09f ? 1 : 0);
            }
        }

        // Background between scales: midway between two centres a scale reaches only 0.33 tiles
        // down, while the next row starts at 0.45.
        return (row, (int)(x / t), 2);
    }

    private static (int, int, int) Checker(float x, float y, float t)
    {
        var i = (int)(x / t);
        var j = (int)(y / t);
        var cx = (i + 0.5f) * t;
        var cy = (j + 0.5f) * t;
        // Distance along both axes added together makes the inner cell a diamond. Its corners
        // reach 0.35 of a tile from the centre, short of the border at 0.5.
        var d = MathF.Abs(x - cx) + MathF.Abs(y - cy);
        return (i, j, d < t * 0.35f ? 1 : 0);
    }

    // Greedy colouring of cells so that touching cells differ, choosing among free colours at random.
    private static int[] ColorCells(int[] owner, int width, int height, int count, int colorCount, Random random)
    {
        var neighbours = new HashSet<int>[count];
        for (var i = 0; i < count; i++)
        {
            neighbours[i] = [];
        }

        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var a = owner[(y * width) + x];
                // Looking only right and down meets each side-by-side pair once, so the link is
                // stored for both cells. Cells that touch only at a corner don't count as
                // neighbours.
                if (x + 1 < width && owner[(y * width) + x + 1] != a)
                {
                    neighbours[a].Add(owner[(y * width) + x + 1]);
                    neighbours[owner[(y * width) + x + 1]].Add(a);
                }

                if (y + 1 < height && owner[((y + 1) * width) + x] != a)
                {
                    neighbours[a].Add(owner[((y + 1) * width) + x]);
                    neighbours[owner[((y + 1) * width) + x]].Add(a);
                }
            }
        }

        var assigned = new int[count];
        // The value -1 matches no colour, so only neighbours coloured earlier restrict a cell.
        Array.Fill(assigned, -1);
        var free = new List<int>();
        for (var i = 0; i < count; i++)
        {
            free.Clear();
            for (var c = 0; c < colorCount; c++)
            {
                var taken = false;
                foreach (var n in neighbours[i].Order())
                {
                    if (assigned[n] == c)
                    {
                        taken = true;
                        break;
                    }
                }

                if (!taken)
                {
                    free.Add(c);
                }
            }

            // With six colours and neighbours using 0, 2 and 5, the choice is among 1, 3 and 4.
            // When none is free, any colour is taken and may equal a neighbour's.
            assigned[i] = free.Count > 0 ? free[random.Next(free.Count)] : random.Next(colorCount);
        }

        return assigned;
    }

    private static void Put(RgbaImage image, int index, SKColor color)
    {
        // The index counts pixels, each four bytes in the order red, green, blue, alpha.
        var p = index * 4;
        image.Pixels[p] = color.Red;
        image.Pixels[p + 1] = color.Green;
        image.Pixels[p + 2] = color.Blue;
        image.Pixels[p + 3] = 255;
    }
}
