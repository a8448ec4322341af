/*
 * Turns one image into a level's files and a JSON catalogue entry beside them. Run checks the
 * arguments before it loads anything, then builds the picture from SVG shapes or from pixels,
 * writes the level files, and writes the entry last. The raster image is loaded for either route,
 * since the closing colour report compares the finished picture with it. ReadOptions turns the
 * picture options and their defaults into one BuildOptions. Bad arguments raise
 * AuthoringException, which Cli prints before returning 1.
 */
using System.Diagnostics;
using System.Text.Json;
using Quorvel.Tessaline.Authoring.Imaging;
using Quorvel.Tessaline.Authoring.Levels;
using Quorvel.Tessaline.Authoring.Library;
using Quorvel.Tessaline.Authoring.Pipeline;
using Quorvel.Tessaline.Authoring.Vector;

namespace Quorvel.Tessaline.Authoring.Commands;

/// <summary>The build command: one image to one picture's level files and catalogue entry.</summary>
internal static class BuildCommand
{
    /// <summary>Runs the command.</summary>
    public static int Run(Arguments args)
    {
        if (args.Positional.Count != 1)
        {
            throw new AuthoringException("build needs exactly one IMAGE (see --help)");
        }

        var id = args.Text("id") ?? throw new AuthoringException("build needs --id ID");
        var outDir = args.Text("out") ?? throw new AuthoringException("build needs --out DIR");
        // The id becomes part of file names and of the default resources path, so it is checked
        // before either is formed.
        LevelFiles.ValidateId(id);
        var options = ReadOptions(args);
        var resourcesPath = args.Text("resources-path", "Levels/" + id)!;
        // The text after the last slash has to name something, so "Levels/" is refused while
        // "Levels/cat" and plain "cat" pass.
        if (resourcesPath.Length == 0 || resourcesPath.Contains('\n', StringComparison.Ordinal) || resourcesPath.EndsWith('/'))
        {
            throw new AuthoringException($"--resources-path \"{resourcesPath}\" is not a resource name (such as Levels/{id})");
        }

        // The default of -1 stands for "not given": a negative value takes the award computed from
        // the region count, while an explicit 0 is kept as zero coins.
        var coins = args.Int("coins", -1);
        var price = args.Int("price", 0);
        // Arguments notes each option name as it is read, so this call has to follow the last
        // read; an option first read below it would be rejected as unknown. Standing ahead of the
        // load, it also stops a mistyped option before any file is written.
        args.RejectUnknown();

        var clock = Stopwatch.StartNew();
        var source = args.Positional[0];
        var image = ImageLoader.Load(source, options.Size);
        Console.WriteLine($"read {source}: {image.Width} x {image.Height} ({clock.ElapsedMilliseconds} ms)");
        void Stage(string stage, TimeSpan time) => Console.WriteLine($"  {stage,-10} {time.TotalMilliseconds,8:0.0} ms");

        // An SVG keeps its own outlines; the raster drawn from it is still what the colour difference is measured on.
        var picture = Path.GetExtension(source).Equals(".svg", StringComparison.OrdinalIgnoreCase) && VectorPipeline.Supports(options.Style)
            ? VectorPipeline.Build(SvgShapes.Load(source, options.Size, out var width, out var height), width, height, options, Stage)
            : LevelBuilder.Build(image, options, Stage);
        var (levelFile, bytesFile) = LevelFiles.Write(outDir, id, resourcesPath, picture);
        // A negative ColorIndex marks a region that is not coloured in; such regions count in the
        // printed total but not towards the default award.
        var colourable = picture.Regions.Count(r => r.ColorIndex >= 0);
        // The level file sits next to the bytes file, so its resource name is the path's folder and the id.
        var folder = resourcesPath.Contains('/', StringComparison.Ordinal) ? resourcesPath[..(resourcesPath.LastIndexOf('/') + 1)] : "";
        // The entry takes the folder of the resources path but its own id as the name: with id
        // "cat", "Art/set/page" gives "Art/set/cat", and "page" without a slash gives just "cat".
        // A price above zero also sets the locked flag.
        var entry = new CatalogueLevel(folder + id, coins >= 0 ? coins : CoinRules.Award(colourable), price > 0, price, PictureNames.FromId(id), []);
        var entryFile = Path.Combine(outDir, id + ".entry.json");
        File.WriteAllText(entryFile, JsonSerializer.Serialize(entry, CatalogueJson.Options) + "\n");
        Console.WriteLine($"{id}: {picture.Palette.Count} colours, {picture.Regions.Count} regions ({colourable} colourable), {picture.VertexCount} points, {picture.TriangleCount} triangles in {clock.ElapsedMilliseconds} ms");
        Console.WriteLine($"  mean colour difference to the source: {LevelPreview.MeanDeltaE(picture, image):0.0} (CIE76, over painted pixels)");
        Console.WriteLine($"wrote {levelFile}, {bytesFile}, {entryFile}");
        return 0;
    }

    /// <summary>The picture settings shared by build and export-csv.</summary>
    public static BuildOptions ReadOptions(Arguments args) => new()
    {
        Colors = args.Int("colors", 24),
        Size = args.Int("size", 1024),
        MinArea = args.Int("min-area", 0),
        Gap = args.Float("gap", -1f),
        Simplify = args.Float("simplify", 1.0f),
        Style = PictureStyles.Parse(args.Text("style", "flat")!),
        Cells = args.Int("cells", 400),
        Seed = args.Int("seed", 0),
        White = args.Has("white"),
    };
}
