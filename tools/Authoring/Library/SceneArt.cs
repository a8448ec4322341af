/*
 * Builds a square scene from a named background and a list of placed SVG pieces, either as pixels
 * or as a list of filled shapes. Both entry points run the same composing step and differ only in
 * the canvas they pass, so a change to the drawing code reaches both outputs. Composing clears the
 * canvas, paints the background from back to front, then lays the items over it in list order. A
 * single seeded random generator is passed down to the background helpers, so the order of their
 * calls is part of the result.
 */
using Quorvel.Tessaline.Authoring.Imaging;
using Quorvel.Tessaline.Authoring.Vector;
using SkiaSharp;

namespace Quorvel.Tessaline.Authoring.Library;

/// <summary>Composed scenes: pieces of source art placed on a drawn background around one theme.</summary>
/// <remarks>Each background has its own small palette of neighbouring hues (an analogous scheme with one accent), so
/// the scene reads as one place; the hills, waves and dunes come from the seed alone.</remarks>
internal static class SceneArt
{
    /// <summary>The drawn backgrounds.</summary>
    public static readonly string[] Kinds = ["meadow", "beach", "underwater", "space", "winter", "desert", "night", "garden", "kitchen", "autumn"];

    /// <summary>Search words of each background's theme.</summary>
    public static readonly IReadOnlyDictionary<string, string[]> ThemeTags = new Dictionary<string, string[]>(StringComparer.Ordinal)
    {
        ["meadow"] = ["meadow", "countryside", "hills", "grass"],
        ["beach"] = ["beach", "seaside", "summer", "sand"],
        ["underwater"] = ["underwater", "sea", "ocean"],
        ["space"] = ["space", "stars", "planet"],
        ["winter"] = ["winter", "snow", "cold"],
        ["desert"] = ["desert", "sand", "dunes"],
        ["night"] = ["night", "stars", "dark"],
        ["garden"] = ["garden", "spring", "flowers"],
        ["kitchen"] = ["kitchen", "food", "cooking"],
        ["autumn"] = ["autumn", "fall", "leaves"],
    };

    /// <summary>Draws the background of a kind and places the items on it.</summary>
    public static RgbaImage Draw(string kind, int seed, int size, IReadOnlyList<SceneItem> items, string sourcesFolder)
    {
        // Creation gives null when Skia cannot make the surface, for example for a size of zero,
        // and that becomes an authoring error here.
        using var surface = SKSurface.Create(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul))
            ?? throw new AuthoringException("cannot create a drawing surface");
        // The inner scope ends the canvas wrapper and its paint before the pixels are read; the
        // Skia canvas belongs to the surface and is still valid for the flush.
        using (var canvas = new RasterArtCanvas(surface.Canvas, antialias: true))
        {
            Compose(canvas, kind, seed, size, items, sourcesFolder);
        }

        surface.Canvas.Flush();
        return ImageLoader.ReadSurface(surface, size, size);
    }

    /// <summary>The picture of <see cref="Draw"/> as filled shapes in paint order, in pixels of a side of the size.</summary>
    public static List<VectorShape> Shapes(string kind, int seed, int size, IReadOnlyList<SceneItem> items, string sourcesFolder)
    {
        var canvas = new ShapeArtCanvas(size, size);
        Compose(canvas, kind, seed, size, items, sourcesFolder);
        return canvas.Shapes;
    }

    private static void Compose(IArtCanvas canvas, string kind, int seed, int size, IReadOnlyList<SceneItem> items, string sourcesFolder)
    {
        // The seed fixes the sequence of numbers. A hill or band takes one and a set of rocks
        // takes eight, so adding, removing or moving such a call changes the look of those after
        // it in that background.
        var random = new Random(seed);
        canvas.Clear(SKColors.Transparent);
        Background(kind, canvas, size, random);
        foreach (var item in items)
        {
            using var svg = ImageLoader.OpenSvg(Path.Combine(sourcesFolder, item.Source));
            var bounds = svg.Picture!.CullRect;
            // Fits the longer side and keeps the proportions: with a size of 1000 and an item size
            // of 0.3, art of 200 by 100 gets the scale 1.5 and is drawn 300 by 150.
            var scale = item.Size * size / System.Math.Max(bounds.Width, bounds.Height);
            canvas.Save();
            // Transforms act on the art in reverse order of these calls: its centre moves to the
            // origin, it is scaled there, then carried to its place. Mirroring therefore turns it
            // about its own centre and does not shift it.
            canvas.Translate(item.X * size, item.Y * size);
            canvas.Scale(item.Flip ? -scale : scale, scale);
            canvas.Translate(-bounds.MidX, -bounds.MidY);
            canvas.DrawSvg(svg);
            // Drops this item's transforms; without it the next item would be placed relative to
            // this one.
            canvas.Restore();
        }
    }

    private static void Background(string kind, IArtCanvas canvas, int size, Random random)
    {
        // Positions below are fractions of the side with y growing downward, so a larger height
        // means lower ground. Later calls cover earlier ones, which is why the hills run from far
        // to near.
        float s = size;
        switch (kind)
        {
            case "meadow":
                Sky(canvas, s, "#8fd3f4", "#b9e6f8");
                Disc(canvas, s * 0.82f, s * 0.16f, s * 0.09f, "#ffd54f");
                Hill(canvas, s, 0.55f, 0.06f, 2, random, "#aed581");
                Hill(canvas, s, 0.66f, 0.05f, 3, random, "#7cb342");
                Hill(canvas, s, 0.80f, 0.03f, 2, random, "#558b2f");
                break;
            case "beach":
                Sky(canvas, s, "#81d4fa", "#b3e5fc");
                Disc(canvas, s * 0.18f, s * 0.15f, s * 0.08f, "#ffca28");
                Band(canvas, s, 0.45f, 0.012f, 9, random, "#29b6f6");
                Band(canvas, s, 0.56f, 0.015f, 7, random, "#0288d1");
                Hill(canvas, s, 0.74f, 0.04f, 2, random, "#ffcc80");
                Hill(canvas, s, 0.88f, 0.02f, 3, random, "#ffb74d");
                break;
            case "underwater":
                // Equal colours hide the arc, leaving one flat tone behind the water bands.
                Sky(canvas, s, "#4fc3f7", "#4fc3f7");
                Band(canvas, s, 0.25f, 0.02f, 5, random, "#039be5");
                Band(canvas, s, 0.55f, 0.02f, 4, random, "#0277bd");
                Hill(canvas, s, 0.84f, 0.04f, 3, random, "#e6c07b");
                // The rocks are centred at 0.9 of the side, below the ground line, which stays
                // between 0.80 and 0.88 here, so they rest on the sea floor.
                Rocks(canvas, s, random, "#8d6e63");
                break;
            case "space":
                Sky(canvas, s, "#1a237e", "#283593");
                Disc(canvas, s * 0.78f, s * 0.2f, s * 0.12f, "#ff7043");
                Disc(canvas, s * 0.2f, s * 0.3f, s * 0.06f, "#ab47bc");
                Hill(canvas, s, 0.82f, 0.03f, 2, random, "#9e9e9e");
                Rocks(canvas, s, random, "#616161");
                break;
            case "winter":
                Sky(canvas, s, "#90caf9", "#bbdefb");
                Hill(canvas, s, 0.58f, 0.07f, 2, random, "#b0c4de");
                Hill(canvas, s, 0.72f, 0.04f, 3, random, "#cfe0ee");
                Hill(canvas, s, 0.86f, 0.02f, 2, random, "#9fb8d0");
                break;
            case "desert":
                Sky(canvas, s, "#ffcc80", "#ffe0a3");
                Disc(canvas, s * 0.75f, s * 0.2f, s * 0.1f, "#fff176");
                Hill(canvas, s, 0.6f, 0.06f, 2, random, "#ffa726");
                Hill(canvas, s, 0.72f, 0.05f, 2, random, "#fb8c00");
                Hill(canvas, s, 0.86f, 0.03f, 3, random, "#e65100");
                break;
            case "night":
                Sky(canvas, s, "#0d1b2a", "#1b263b");
                Disc(canvas, s * 0.8f, s * 0.17f, s * 0.08f, "#fff59d");
                Hill(canvas, s, 0.62f, 0.06f, 2, random, "#415a77");
                Hill(canvas, s, 0.78f, 0.04f, 3, random, "#2e4057");
                break;
            case "garden":
                Sky(canvas, s, "#b3e5fc", "#d7f0fb");
                Fence(canvas, s, 0.5f, 0.68f, "#bcaaa4");
                Hill(canvas, s, 0.68f, 0.02f, 3, random, "#81c784");
                Hill(canvas, s, 0.84f, 0.02f, 2, random, "#4caf50");
                break;
            case "kitchen":
                // This background has no sky and takes no random numbers: the seed does not affect
                // it, and the wall, the strip from 0.62 to 0.68 and the area below must together
                // cover the picture.
                Tiles(canvas, s, 0.62f, "#ffe0b2", "#ffccbc");
                Rect(canvas, 0, s * 0.62f, s, s * 0.68f, "#6d4c41");
                Rect(canvas, 0, s * 0.68f, s, s, "#a1887f");
                break;
            case "autumn":
                Sky(canvas, s, "#ffe082", "#ffecb3");
                Hill(canvas, s, 0.58f, 0.06f, 2, random, "#ff8a65");
                Hill(canvas, s, 0.72f, 0.04f, 3, random, "#e64a19");
                Hill(canvas, s, 0.86f, 0.03f, 2, random, "#8d6e63");
                break;
            default:
                // Kinds are matched exactly, including case. A new background needs a case here as
                // well as its entries in the list of kinds and the theme words.
                throw new AuthoringException($"unknown scene \"{kind}\" ({string.Join(", ", Kinds)})");
        }
    }

    private static SKColor Hex(string hex) => SKColor.Parse(hex);

    // Two sky bands split by a gentle arc.
    private static void Sky(IArtCanvas canvas, float s, string top, string low)
    {
        // Clearing wipes whatever was drawn before, so the sky has to be the first call of a
        // background.
        canvas.Clear(Hex(top));
        using var path = new SKPath();
        path.MoveTo(0, s * 0.3f);
        // The control point lies at 0.2 but the curve only reaches halfway to it: on a side of
        // 1000 the edge starts at 300, rises to 250 in the middle and returns to 300.
        path.QuadTo(s * 0.5f, s * 0.2f, s, s * 0.3f);
        path.LineTo(s, s);
        path.LineTo(0, s);
        path.Close();
        canvas.DrawPath(path, Hex(low));
    }

    private static void Disc(IArtCanvas canvas, float x, float y, float r, string color)
    {
        canvas.DrawCircle(x, y, r, Hex(color));
    }

    private static void Rect(IArtCanvas canvas, float x0, float y0, float x1, float y1, string color)
    {
        canvas.DrawRect(new SKRect(x0, y0, x1, y1), Hex(color));
    }

    // Ground from a wavy top line at the height (a fraction of the side) down to the bottom.
    private static void Hill(IArtCanvas canvas, float s, float height, float amplitude, int waves, Random random, string color)
    {
        // A random phase slides the wave sideways; height, amplitude and number of waves stay as
        // given.
        var phase = random.NextSingle() * MathF.Tau;
        using var path = new SKPath();
        path.MoveTo(0, s);
        const int Steps = 64;
        for (var i = 0; i <= Steps; i++)
        {
            var x = s * i / Steps;
            // The line swings by the amplitude either way: height 0.55 with amplitude 0.06 keeps
            // it between 0.49 and 0.61 of the side. A whole number of waves makes it end at the
            // height where it began.
            var y = s * (height + (amplitude * MathF.Sin(phase + (MathF.Tau * waves * i / Steps))));
            path.LineTo(x, y);
        }

        path.LineTo(s, s);
        path.Close();
        canvas.DrawPath(path, Hex(color));
    }

    // Water from a rippled top line downward.
    private static void Band(IArtCanvas canvas, float s, float height, float amplitude, int waves, Random random, string color) =>
        Hill(canvas, s, height, amplitude, waves, random, color);

    private static void Rocks(IArtCanvas canvas, float s, Random random, string color)
    {
        for (var i = 0; i < 4; i++)
        {
            // Centres fall between 0.1 and 0.9 of the side and r between 0.04 and 0.08. The
            // position is drawn before the radius, and swapping the two would change the rocks a
            // seed gives.
            var x = s * (0.1f + (0.8f * random.NextSingle()));
            var r = s * (0.04f + (0.04f * random.NextSingle()));
            canvas.DrawOval(x, s * 0.9f, r * 1.4f, r, Hex(color));
        }
    }

    private static void Fence(IArtCanvas canvas, float s, float top, float bottom, string color)
    {
        var plank = s / 12f;
        for (var i = 0; i < 12; i++)
        {
            // A plank fills 76% of its slot with 12% free on both sides: on a side of 1200 the
            // slot is 100 wide, and the first plank runs from 12 to 88 with its tip at 50.
            var x = (i * plank) + (plank * 0.12f);
            using var path = new SKPath();
            path.MoveTo(x, s * bottom);
            path.LineTo(x, s * (top + 0.03f));
            path.LineTo(x + (plank * 0.38f), s * top);
            path.LineTo(x + (plank * 0.76f), s * (top + 0.03f));
            path.LineTo(x + (plank * 0.76f), s * bottom);
            path.Close();
            canvas.DrawPath(path, Hex(color));
        }

        // One rail across the full width, in the planks' colour, ties them together just below
        // their tips.
        canvas.DrawRect(new SKRect(0, s * (top + 0.07f), s, s * (top + 0.1f)), Hex(color));
    }

    private static void Tiles(IArtCanvas canvas, float s, float bottom, string a, string b)
    {
        var tile = s / 8f;
        // Rows continue while their top edge is above the limit: on a side of 800 with bottom
        // 0.62, tiles are 100 high, the limit is 496 and five rows are drawn.
        for (var row = 0; row * tile < s * bottom; row++)
        {
            for (var col = 0; col < 8; col++)
            {
                // The last row is cut at the limit, to 96 high in that example, so tiles never run
                // past it. The parity of row plus column alternates the two colours.
                canvas.DrawRect(new SKRect(col * tile, row * tile, (col + 1) * tile, System.Math.Min((row + 1) * tile, s * bottom)), Hex((row + col) % 2 == 0 ? a : b));
            }
        }
    }
}

/// <summary>A piece of source art placed in a scene: its centre and its longer side as fractions of the picture.</summary>
internal sealed class SceneItem
{
    /// <summary>The SVG file, relative to the sources folder.</summary>
    public string Source { get; set; } = "";

    /// <summary>The centre's distance from the left edge, as a fraction of the side.</summary>
    public float X { get; set; }

    /// <summary>The centre's distance from the top edge, as a fraction of the side.</summary>
    public float Y { get; set; }

    /// <summary>The longer side, as a fraction of the picture's side.</summary>
    public float Size { get; set; } = 0.3f;

    /// <summary>Whether the art is mirrored left to right.</summary>
    public bool Flip { get; set; }
}
