/*
 * Reduces an image to palette entries that carry the coordinates of their pixels, then passes them
 * to TextureUtilities for the CSV. Run gets the palette in one of two ways: Grow offers the pixels
 * one at a time under a threshold, while Reduce takes the classes found by PaletteReducer and may
 * append an entry for transparent pixels. Both number rows from the bottom. Reduce can also set
 * the blank index, which Run validates afterwards.
 */
using Quorvel.Tessaline.Authoring.Imaging;
using Quorvel.Tessaline.Authoring.Pipeline;

namespace Quorvel.Tessaline.Authoring.Commands;

/// <summary>The export-csv command: reduce an image to a palette and write its palette-index CSV.</summary>
internal static class ExportCsvCommand
{
    /// <summary>Runs the command.</summary>
    public static int Run(Arguments args)
    {
        if (args.Positional.Count != 1)
        {
            throw new AuthoringException("export-csv needs exactly one IMAGE (see --help)");
        }

        var source = args.Positional[0];
        var id = args.Text("id", Path.GetFileNameWithoutExtension(source))!;
        var outDir = args.Text("out", ".")!;
        var name = args.Text("name", "")!;
        var colors = args.Int("colors", 24);
        var size = args.Int("size", 256);
        var threshold = args.Float("threshold", -1f);
        // -2 means that no index was chosen, as opposed to -1 for no blank entry. Reduce replaces
        // only -2, so an explicit index is kept.
        var blank = args.Int("blank-index", -2);
        var locked = args.Int("locked", 0);
        var award = args.Int("award", 0);
        args.RejectUnknown();

        var image = ImageLoader.Load(source, size);
        // Any threshold from 0 up selects Grow, where --colors has no effect; the default of -1
        // selects Reduce.
        var palette = threshold >= 0 ? Grow(image, threshold) : Reduce(image, colors, out var transparent, ref blank, transparent: true);
        // Still -2 if Grow ran or Reduce met no transparent pixel, so it becomes -1 before the
        // range check.
        if (blank == -2)
        {
            blank = -1;
        }

        if (blank < -1 || blank >= palette.Count)
        {
            throw new AuthoringException($"--blank-index {blank} is outside the palette of {palette.Count} entries");
        }

        var text = TextureUtilities.ExportTextureToFile(id, image.Width, image.Height, palette, outDir, name, blank, locked > 0, locked, award > 0, award);
        var file = Path.Combine(outDir, (string.IsNullOrEmpty(name) ? id : name) + ".csv");
        Console.WriteLine($"{id}: {image.Width} x {image.Height}, {palette.Count} palette entries, {text.Length} characters written to {file}");
        return 0;
    }

    // The image tools' own palette growth, pixel by pixel (rows from the bottom, as texture coordinates run).
    private static List<PaletteItem> Grow(RgbaImage image, float threshold)
    {
        var palette = new List<PaletteItem>();
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                // Image rows run from the top, so y is flipped: at height 4, y = 0 reads row 3 and
                // y = 3 reads row 0.
                var i = ((image.Height - 1 - y) * image.Width) + x;
                if (image.Alpha(i) >= PaletteReducer.AlphaCutoff)
                {
                    TextureUtilities.AddColorToPalette(PaletteReducer.ToColor(image.Rgb(i)), x, y, palette, threshold);
                }
            }
        }

        return palette;
    }

    // The authoring reducer; transparent pixels become one extra entry that is exported as the blank index.
    private static List<PaletteItem> Reduce(RgbaImage image, int colors, out bool anyTransparent, ref int blank, bool transparent)
    {
        var reduced = PaletteReducer.Reduce(image, colors);
        var palette = reduced.Palette.ConvertAll(c => new PaletteItem(c));
        var clear = new PaletteItem(new Quorvel.Platform.Color(1f, 1f, 1f, 1f));
        anyTransparent = false;
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                var c = reduced.Classes[((image.Height - 1 - y) * image.Width) + x];
                if (c >= 0)
                {
                    palette[c].AddCoords(x, y);
                }
                else
                {
                    clear.AddCoords(x, y);
                    anyTransparent = true;
                }
            }
        }

        // The entry is appended only after the loop, so the class numbers stay valid as palette
        // positions. After 24 reduced colours it is entry 24, and blank becomes 24 unless an index
        // was given.
        if (anyTransparent && transparent)
        {
            palette.Add(clear);
            if (blank == -2)
            {
                blank = palette.Count - 1;
            }
        }

        return palette;
    }
}
