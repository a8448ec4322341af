using System.Text.Json;
using Quorvel.Tessaline.Authoring.Commands;
using Quorvel.Tessaline.Authoring.Levels;
using Quorvel.Tessaline.Authoring.Library;

namespace Quorvel.Tessaline.Authoring.Tests;

public sealed class LibraryTests
{
    private static readonly string Root = LibraryCommand.RepositoryRoot();
    private static readonly string Sources = Path.Combine(Root, "tools/Authoring/Sources");
    private static readonly string Levels = Path.Combine(Root, "Resources/Levels");

    [Fact]
    public void EveryShippedPictureIsListedBuiltAndWellFormed()
    {
        var manifest = LibraryManifest.Read(Path.Combine(Sources, "library.json"));
        var pictures = manifest.Categories.SelectMany(c => c.Pictures).ToList();
        Assert.True(pictures.Count >= 150, $"{pictures.Count} pictures");
        Assert.True(manifest.Categories.Count >= 6);

        foreach (var p in pictures.Where(p => !p.Kept))
        {
            var levelFile = File.ReadAllText(Path.Combine(Levels, p.Id + ".txt"));
            Assert.Equal(p.Id + "\nLevels/" + p.Id, levelFile);
            var (picture, error) = GameLoader.Parse(File.ReadAllBytes(Path.Combine(Levels, p.Id + "_bytes" + LevelFiles.BytesExtension)));
            Assert.True(picture != null, $"{p.Id}: {error}");
            var options = LibraryBuilder.OptionsFor(p);
            var problems = LevelChecks.Check(picture!, options.EffectiveMinArea(picture!.Width, picture.Height) / 4.0);
            Assert.True(problems.Count == 0, $"{p.Id}: {string.Join("; ", problems.Take(3))}");
            Assert.InRange(picture.VertexCount, 3, 60000);
            if (p.Drawn != null)
            {
                Assert.InRange(picture.Regions.Count(r => r.ColorIndex >= 0), 200, 1500);
            }
        }

    }

    [Fact]
    public void CatalogueListsEveryPictureWithAFewLockedAndReachablePrices()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Root, LibraryCommand.CataloguePath)), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        var levels = doc.RootElement.EnumerateArray()
            .SelectMany(c => c.GetProperty("levels").EnumerateArray()).ToList();
        var locked = levels.Where(l => l.GetProperty("locked").GetBoolean()).ToList();
        var share = (double)locked.Count / levels.Count;
        Assert.InRange(share, 0.05, 0.15);
        var awards = levels.Where(l => !l.GetProperty("locked").GetBoolean()).Sum(l => l.GetProperty("coinsToAward").GetInt32());

        // Finishing the free pictures pays for every locked one.
        Assert.True(awards >= locked.Sum(l => l.GetProperty("coinsToUnlock").GetInt32()));
        var manifest = LibraryManifest.Read(Path.Combine(Sources, "library.json"));
        Assert.Equal(
            manifest.Categories.SelectMany(c => c.Pictures).Select(p => "Levels/" + p.Id),
            levels.Select(l => l.GetProperty("levelFile").GetString()));
    }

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
