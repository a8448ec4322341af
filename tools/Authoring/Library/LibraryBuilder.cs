using System.Diagnostics;
using System.Text.Json;
using Quorvel.Tessaline.Authoring.Imaging;
using Quorvel.Tessaline.Authoring.Levels;
using Quorvel.Tessaline.Authoring.Pipeline;
using Quorvel.Tessaline.Authoring.Vector;

namespace Quorvel.Tessaline.Authoring.Library;

/// <summary>Builds every picture of the manifest and the catalogue, in parallel and reproducibly.</summary>
internal static class LibraryBuilder
{
    /// <summary>Size of emoji pictures (their SVG is drawn at it).</summary>
    public const int EmojiSize = 1000;

    /// <summary>Size of drawn pictures.</summary>
    public const int DrawnSize = 1024;

    /// <summary>The settings a manifest picture is built with.</summary>
    public static BuildOptions OptionsFor(ManifestPicture picture) => new()
    {
        Colors = picture.Drawn != null ? 16 : 24,
        Size = picture.Drawn != null ? DrawnSize : EmojiSize,
        Style = picture.Style != null ? PictureStyles.Parse(picture.Style) : PictureStyle.Flat,
        Cells = picture.Cells,
        Seed = StableSeed(picture.Id),
        White = picture.White,

        // Mosaic cells have straight sides; a little more tolerance keeps their files small without steps on curves.
        Simplify = picture.Style == "mosaic" ? 1.5f : 1.0f,
    };

    /// <summary>Draws or reads the image of one manifest picture.</summary>
    public static RgbaImage ImageFor(ManifestPicture picture, string sourcesFolder) =>
        picture.Drawn != null ? ProceduralArt.Draw(picture.Drawn, picture.Seed, DrawnSize)
        : picture.Scene != null ? SceneArt.Draw(picture.Scene, picture.Seed, EmojiSize, picture.Items, sourcesFolder)
        : ImageLoader.Load(Path.Combine(sourcesFolder, picture.Source!), EmojiSize);

    /// <summary>A seed from a picture id that is the same on every run and machine (string hashes are not).</summary>
    public static int StableSeed(string id)
    {
        var hash = 2166136261u;
        foreach (var c in id)
        {
            hash = (hash ^ c) * 16777619u;
        }

        return (int)(hash & 0x7fffffff);
    }

    /// <summary>The vector shapes of one manifest picture and its size, or none when its source is a raster image
    /// (or its style works on pixels).</summary>
    public static List<VectorShape>? ShapesFor(ManifestPicture picture, string sourcesFolder, out int width, out int height)
    {
        width = height = 0;
        if (!VectorPipeline.Supports(OptionsFor(picture).Style))
        {
            return null;
        }

        if (picture.Drawn != null)
        {
            width = height = DrawnSize;
            return ProceduralArt.Shapes(picture.Drawn, picture.Seed, DrawnSize);
        }

        if (picture.Scene != null)
        {
            width = height = EmojiSize;
            return SceneArt.Shapes(picture.Scene, picture.Seed, EmojiSize, picture.Items, sourcesFolder);
        }

        var path = Path.Combine(sourcesFolder, picture.Source!);
        return Path.GetExtension(path).Equals(".svg", StringComparison.OrdinalIgnoreCase)
            ? SvgShapes.Load(path, EmojiSize, out width, out height)
            : null;
    }

    /// <summary>Builds one manifest picture, from its vector outlines where it has them.</summary>
    public static LevelPicture BuildPicture(ManifestPicture picture, string sourcesFolder)
    {
        var options = OptionsFor(picture);
        var shapes = ShapesFor(picture, sourcesFolder, out var width, out var height);
        return shapes != null
            ? VectorPipeline.Build(shapes, width, height, options)
            : LevelBuilder.Build(ImageFor(picture, sourcesFolder), options);
    }

    /// <summary>Builds everything; returns the per-picture results in manifest order.</summary>
    public static List<LibraryResult> Build(LibraryManifest manifest, string sourcesFolder, string resourcesFolder, int jobs, Action<int, int, string>? progress)
    {
        var work = manifest.Categories
            .SelectMany(c => c.Pictures.Select(p => (Category: c, Picture: p)))
            .ToList();
        var results = new LibraryResult[work.Count];
        var levelsFolder = Path.Combine(resourcesFolder, "Levels");
        Directory.CreateDirectory(levelsFolder);
        var done = 0;
        var errors = new List<string>();
        Parallel.For(0, work.Count, new ParallelOptions { MaxDegreeOfParallelism = jobs }, i =>
        {
            var (category, picture) = work[i];
            var clock = Stopwatch.StartNew();
            try
            {
                var level = picture.Kept ? ReadKept(levelsFolder, picture.Id) : BuildPicture(picture, sourcesFolder);
                var problems = LevelChecks.Check(level, tappable: !picture.Kept);
                if (!picture.Kept)
                {
                    problems.AddRange(Playability.Check(level));
                    problems.AddRange(PaletteRules.Check(level.Palette, picture.White));
                }

                if (problems.Count > 0)
                {
                    throw new AuthoringException(string.Join("; ", problems.Take(3)));
                }

                if (!picture.Kept)
                {
                    LevelFiles.Write(levelsFolder, picture.Id, "Levels/" + picture.Id, level);
                }

                results[i] = new LibraryResult(category, picture, level.Regions.Count(r => r.ColorIndex >= 0), level.Regions.Count, level.VertexCount, level.TriangleCount, clock.Elapsed);
            }
            catch (AuthoringException e)
            {
                lock (errors)
                {
                    errors.Add($"{picture.Id}: {e.Message}");
                }
            }

            progress?.Invoke(Interlocked.Increment(ref done), work.Count, picture.Id);
        });

        if (errors.Count > 0)
        {
            throw new AuthoringException($"{errors.Count} picture(s) failed:\n  " + string.Join("\n  ", errors.Order(StringComparer.Ordinal)));
        }

        return [.. results];
    }

    /// <summary>The parsed level of a kept hand-made picture.</summary>
    public static LevelPicture ReadKept(string levelsFolder, string id)
    {
        var file = Path.Combine(levelsFolder, id + "_bytes" + LevelFiles.BytesExtension);
        if (!File.Exists(file) || !File.Exists(Path.Combine(levelsFolder, id + ".txt")))
        {
            throw new AuthoringException($"the kept picture's level files are missing ({file})");
        }

        var (level, error) = GameLoader.Parse(File.ReadAllBytes(file));
        return level ?? throw new AuthoringException($"the kept picture does not load: {error}");
    }

    /// <summary>Which pictures are locked: about one in ten, never the first of a category.</summary>
    public static bool IsLocked(int indexInCategory) => indexInCategory % 10 == 7;

    /// <summary>The catalogue document of the built library: an array of categories in display order.</summary>
    public static string CatalogueText(LibraryManifest manifest, IReadOnlyList<LibraryResult> results, EmojiNames emoji)
    {
        var byId = results.ToDictionary(r => r.Picture.Id, StringComparer.Ordinal);
        var names = PictureNames.All(manifest, emoji);
        var categories = manifest.Categories.Select(c => new CatalogueCategory(
            c.DisplayName,
            c.Pictures.Select((p, i) =>
            {
                var r = byId[p.Id];
                var locked = IsLocked(i) && !p.Kept;
                var (name, tags) = names[p.Id];
                return new CatalogueLevel("Levels/" + p.Id, CoinRules.Award(r.Colourable), locked, locked ? CoinRules.Price(r.Colourable) : 0, name, tags);
            }).ToList())).ToList();
        return "// Written by `dotnet run --project tools/Authoring -- library` from tools/Authoring/Sources/library.json.\n"
            + JsonSerializer.Serialize(categories, CatalogueJson.Options) + "\n";
    }
}

/// <summary>What one library picture came to.</summary>
internal sealed record LibraryResult(ManifestCategory Category, ManifestPicture Picture, int Colourable, int Regions, int Vertices, int Triangles, TimeSpan Time);

/// <summary>A catalogue category.</summary>
internal sealed record CatalogueCategory(string DisplayName, List<CatalogueLevel> Levels);

/// <summary>A catalogue picture: its level file (a resource name), coin values, and the name and tags players search by.</summary>
internal sealed record CatalogueLevel(string LevelFile, int CoinsToAward, bool Locked, int CoinsToUnlock, string Name, List<string> Tags);
