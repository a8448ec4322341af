/*
 * Rebuilds the whole picture library and its catalogue from a manifest. Run settles the folders
 * and options, reads the manifest and the emoji names, and has LibraryBuilder build the pictures
 * on several threads. CheckGeometry then loads the written level bytes back and refuses pictures
 * that repeat each other; only after that are the catalogue, the printed summary and the optional
 * report produced. RepositoryRoot supplies the default folders and also serves the emoji-names
 * command.
 */
using System.Diagnostics;
using Quorvel.Tessaline.Authoring.Imaging;
using Quorvel.Tessaline.Authoring.Levels;
using Quorvel.Tessaline.Authoring.Library;

namespace Quorvel.Tessaline.Authoring.Commands;

/// <summary>The library command: rebuild every shipped picture and the catalogue.</summary>
internal static class LibraryCommand
{
    /// <summary>Where the catalogue is written, relative to the repository.</summary>
    public const string CataloguePath = "Resources/Catalogue.json";

    /// <summary>Runs the command.</summary>
    public static int Run(Arguments args)
    {
        var root = RepositoryRoot();
        var sources = args.Text("sources", Path.Combine(root, "tools/Authoring/Sources"))!;
        var resources = args.Text("out", Path.Combine(root, "Resources"))!;
        // A library built elsewhere keeps its catalogue beside its levels, never over the shipped one.
        var catalogue = args.Text("catalogue", Path.Combine(resources, Path.GetFileName(CataloguePath)))!;
        var jobs = args.Int("jobs", Environment.ProcessorCount);
        var report = args.Text("report");
        // Every option has been read by now, which this check relies on; the range test on jobs
        // and all file reading come after it.
        args.RejectUnknown();
        if (jobs < 1)
        {
            throw new AuthoringException("--jobs must be at least 1");
        }

        var manifest = LibraryManifest.Read(Path.Combine(sources, "library.json"));
        var emoji = EmojiNames.Read(Path.Combine(sources, EmojiNames.FileName));

        // Every picture is named before anything is built, so a missing name fails at once.
        PictureNames.All(manifest, emoji);

        var total = manifest.Categories.Sum(c => c.Pictures.Count);
        Console.WriteLine($"building {total} pictures in {manifest.Categories.Count} categories on {jobs} threads");
        var clock = Stopwatch.StartNew();
        var bar = new ProgressBar(total);
        var results = LibraryBuilder.Build(manifest, sources, resources, jobs, bar.Report);
        bar.Finish();
        // This reads the level files from disk, so it must follow the build. A repeated picture
        // stops the run here, with the new level files in place but the catalogue not yet
        // rewritten.
        CheckGeometry(results, Path.Combine(resources, "Levels"));
        // GetFullPath comes first because a bare name such as "list.json" has an empty directory
        // part, which CreateDirectory would reject.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(catalogue))!);
        File.WriteAllText(catalogue, LibraryBuilder.CatalogueText(manifest, results, emoji));
        PrintSummary(results, clock.Elapsed);
        if (report != null)
        {
            // The columns are separated by tabs, and rows keep the order of the results.
            File.WriteAllLines(report, results.Select(r => $"{r.Picture.Id}\t{r.Category.Id}\t{r.Colourable}\t{r.Vertices}\t{r.Triangles}"));
        }

        Console.WriteLine($"wrote {Path.Combine(resources, "Levels")} and {catalogue}");
        return 0;
    }

    /// <summary>Fails when two built pictures have nearly the same regions (one picture shipped twice).</summary>
    public static void CheckGeometry(IReadOnlyList<LibraryResult> results, string levelsFolder)
    {
        // Each parallel pass fills only the slot of its own index, so no lock is needed and the
        // pictures stay in the order of the results.
        var pictures = new (string Id, LevelPicture Picture)[results.Count];
        Parallel.For(0, results.Count, i =>
        {
            var id = results[i].Picture.Id;
            var (picture, error) = GameLoader.Parse(File.ReadAllBytes(Path.Combine(levelsFolder, id + "_bytes" + LevelFiles.BytesExtension)));
            pictures[i] = (id, picture ?? throw new AuthoringException($"{id}: the built picture does not load: {error}"));
        });
        var twins = GeometryCheck.Check(pictures);
        if (twins.Count > 0)
        {
            throw new AuthoringException($"{twins.Count} pair(s) of pictures repeat each other:\n  " + string.Join("\n  ", twins));
        }
    }

    /// <summary>The repository root: the nearest folder upward holding Tessaline.slnx.</summary>
    public static string RepositoryRoot()
    {
        // The current folder is tried before the program's own, so the checkout someone works in
        // wins over the one the program was built in.
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            // The search includes the starting folder itself and ends after the drive root, whose
            // Parent is null.
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Tessaline.slnx")))
                {
                    return dir.FullName;
                }
            }
        }

        throw new AuthoringException("cannot find the repository (no Tessaline.slnx above the current folder); pass --sources and --out");
    }

    /// <summary>
    /// Needs at least one result, because the total row takes the first and last of the sorted
    /// counts.
    /// </summary>
    private static void PrintSummary(IReadOnlyList<LibraryResult> results, TimeSpan elapsed)
    {
        Console.WriteLine();
        Console.WriteLine($"{"category",-20} {"pictures",8} {"locked",6} {"regions",9} {"min",5} {"median",6} {"max",5} {"vertices",10} {"triangles",10} {"time s",8}");
        foreach (var group in results.GroupBy(r => r.Category))
        {
            // The lock rule goes by a picture's position within its category, so the order of the
            // results matters. A kept picture is not counted as locked but still takes up its
            // position.
            var locked = group.Select((r, i) => LibraryBuilder.IsLocked(i) && !r.Picture.Kept).Count(l => l);
            // Ascending order makes the first count the minimum and the last the maximum. The
            // median is the upper middle one for an even number: 10, 20, 30, 40 gives index 2, so
            // 30.
            var counts = group.Select(r => r.Colourable).Order().ToList();
            Console.WriteLine($"{group.Key.DisplayName,-20} {group.Count(),8} {locked,6} {group.Sum(r => r.Regions),9} {counts[0],5} {counts[counts.Count / 2],6} {counts[^1],5} {group.Sum(r => r.Vertices),10} {group.Sum(r => r.Triangles),10} {group.Sum(r => r.Time.TotalSeconds),8:0.0}");
        }

        // Positions restart at zero in each category, so the total is summed group by group;
        // numbering the whole list in one run would apply the lock rule to the wrong pictures.
        var allLocked = results.GroupBy(r => r.Category).Sum(g => g.Select((r, i) => LibraryBuilder.IsLocked(i) && !r.Picture.Kept).Count(l => l));
        var all = results.Select(r => r.Colourable).Order().ToList();
        // The time here is wall-clock time for the run, whereas category rows add up the time of
        // each picture, so with several threads the rows can exceed the total.
        Console.WriteLine($"{"total",-20} {results.Count,8} {allLocked,6} {results.Sum(r => r.Regions),9} {all[0],5} {all[all.Count / 2],6} {all[^1],5} {results.Sum(r => r.Vertices),10} {results.Sum(r => r.Triangles),10} {elapsed.TotalSeconds,8:0.0}");
        // Pictures with 40 to 399 colourable regions appear in neither figure.
        Console.WriteLine($"colourable regions: {all.Count(c => c >= 400)} pictures of 400 or more, {all.Count(c => c < 40)} under 40");
        var mostRegions = results.MaxBy(r => r.Regions)!;
        var mostVertices = results.MaxBy(r => r.Vertices)!;
        Console.WriteLine($"largest: {mostRegions.Picture.Id} with {mostRegions.Regions} regions; {mostVertices.Picture.Id} with {mostVertices.Vertices} vertices");
    }
}
