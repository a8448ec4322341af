/*
 * Holds the committed picture library to its rules by reading the manifest, the level files and
 * the catalogue from the repository. One test parses each built picture as the game would and runs
 * the quality checks on it, another compares the catalogue with the manifest and its prices, and a
 * third rebuilds chosen pictures and compares bytes. Changing the build pipeline without
 * regenerating the library can therefore fail here.
 */
using System.Text.Json;
using Quorvel.Tessaline.Authoring.Commands;
using Quorvel.Tessaline.Authoring.Levels;
using Quorvel.Tessaline.Authoring.Library;

namespace Quorvel.Tessaline.Authoring.Tests;

public sealed class LibraryTests
{
    /// <summary>
    /// Must stay above the two paths below: static fields are initialised in textual order, and
    /// both combine with this one.
    /// </summary>
    private static readonly string Root = LibraryCommand.RepositoryRoot();
    private static readonly string Sources = Path.Combine(Root, "tools/Authoring/Sources");
    private static readonly string Levels = Path.Combine(Root, "Resources/Levels");

    [Fact]
    public void EveryShippedPictureIsListedBuiltPlayableAndWellFormed()
    {
        var manifest = LibraryManifest.Read(Path.Combine(Sources, "library.json"));
        var pictures = manifest.Categories.SelectMany(c => c.Pictures).ToList();
        Assert.True(pictures.Count >= 300, $"{pictures.Count} pictures");
        Assert.True(manifest.Categories.Count >= 12, $"{manifest.Categories.Count} categories");

        var counts = new List<int>();
        var geometry = new Dictionary<string, string>(StringComparer.Ordinal);
        // Kept pictures count towards the totals above but skip the checks in this loop and the
        // region statistics after it.
        foreach (var p in pictures.Where(p => !p.Kept))
        {
            var levelFile = File.ReadAllText(Path.Combine(Levels, p.Id + ".txt"));
            // The text file is exactly two lines, the id and the resource path, with no line break
            // at the end.
            Assert.Equal(p.Id + "\nLevels/" + p.Id, levelFile);
            var bytes = File.ReadAllBytes(Path.Combine(Levels, p.Id + "_bytes" + LevelFiles.BytesExtension));
            var (picture, error) = GameLoader.Parse(bytes);
            Assert.True(picture != null, $"{p.Id}: {error}");
            var options = LibraryBuilder.OptionsFor(p);
            // Regions are checked against a quarter of the minimum area the build options give for
            // this size, so finished regions may be somewhat smaller than that minimum.
            var problems = LevelChecks.Check(picture!, options.EffectiveMinArea(picture!.Width, picture.Height) / 4.0);
            problems.AddRange(Playability.Check(picture));
            problems.AddRange(PaletteRules.Check(picture.Palette, p.White));
            Assert.True(problems.Count == 0, $"{p.Id}: {string.Join("; ", problems.Take(3))}");
            Assert.InRange(picture.VertexCount, 3, 60000);

            // A negative ColorIndex marks a region without a palette colour, which the player has
            // nothing to fill in with.
            var colourable = picture.Regions.Count(r => r.ColorIndex >= 0);
            Assert.True(colourable >= 40, $"{p.Id}: {colourable} colourable regions");
            counts.Add(colourable);

            // Same geometry means the same regions, whatever the palette.
            var shape = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(LevelBytes.Write(WithoutPalette(picture))));
            // The hash maps to the first picture that had it, so the failure names both pictures
            // of a repeated pair.
            Assert.False(geometry.TryGetValue(shape, out var twin), $"{p.Id} repeats the geometry of {twin}");
            geometry[shape] = p.Id;
        }

        counts.Sort();
        // After sorting, the middle element is the median; for an even count this takes the upper
        // of the two middle values.
        Assert.True(counts[counts.Count / 2] >= 150, $"median {counts[counts.Count / 2]} colourable regions");
        Assert.True(counts.Count(c => c >= 400) >= 40, $"{counts.Count(c => c >= 400)} pictures of 400 or more regions");
    }

    /// <summary>
    /// Copies a picture for hashing with an empty palette and each colour index reduced to 0, or -1
    /// where there was none. Recoloured twins then give equal bytes, while coloured and uncoloured
    /// regions stay distinct.
    /// </summary>
    private static LevelPicture WithoutPalette(LevelPicture picture)
    {
        var copy = new LevelPicture { Width = picture.Width, Height = picture.Height };
        foreach (var r in picture.Regions)
        {
            copy.Regions.Add(new LevelRegion
            {
                ColorIndex = r.ColorIndex < 0 ? -1 : 0, X = r.X, Y = r.Y, Width = r.Width, Height = r.Height,
                NumberX = r.NumberX, NumberY = r.NumberY, NumberSize = r.NumberSize, Points = r.Points, Triangles = r.Triangles,
            });
        }

        return copy;
    }

    [Fact]
    public void CatalogueListsEveryPictureWithAFewLockedAndReachablePrices()
    {
        // The catalogue may contain comments, which the JSON parser rejects unless told to skip
        // them.
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Root, LibraryCommand.CataloguePath)), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        var levels = doc.RootElement.EnumerateArray()
            .SelectMany(c => c.GetProperty("levels").EnumerateArray()).ToList();
        var locked = levels.Where(l => l.GetProperty("locked").GetBoolean()).ToList();
        var share = (double)locked.Count / levels.Count;
        Assert.InRange(share, 0.05, 0.15);
        // Sums the awards of unlocked pictures only, because coins from a locked one cannot be
        // counted on to open it.
        var awards = levels.Where(l => !l.GetProperty("locked").GetBoolean()).Sum(l => l.GetProperty("coinsToAward").GetInt32());

        // Finishing the free pictures pays for every locked one.
        Assert.True(awards >= locked.Sum(l => l.GetProperty("coinsToUnlock").GetInt32()));
        var manifest = LibraryManifest.Read(Path.Combine(Sources, "library.json"));
        Assert.Equal(
            manifest.Categories.SelectMany(c => c.Pictures).Select(p => "Levels/" + p.Id),
            levels.Select(l => l.GetProperty("levelFile").GetString()));
    }

    /// <summary>
    /// Needs a build whose result depends only on the manifest entry and its sources. Single also
    /// fails if the id is missing or listed twice.
    /// </summary>
    [Theory]
    [InlineData("lion")]
    [InlineData("mandala-01")]
    public void RebuildingALibraryPictureReproducesItsCommittedBytes(string id)
    {
        var manifest = LibraryManifest.Read(Path.Combine(Sources, "library.json"));
        var picture = manifest.Categories.SelectMany(c => c.Pictures).Single(p => p.Id == id);
        var rebuilt = LevelBytes.Write(LibraryBuilder.BuildPicture(picture, Sources));
        Assert.Equal(File.ReadAllBytes(Path.Combine(Levels, id + "_bytes" + LevelFiles.BytesExtension)), rebuilt);
    }
}
