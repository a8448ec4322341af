/*
 * Covers how pictures get their display names and search tags. PictureNames combines the manifest
 * entry, the emoji table and the category, ProceduralArt describes generated pictures, and
 * EmojiNamesCommand cuts a large keyword table down to the emoji in use. The first tests use small
 * hand-made tables, and the last one runs the real manifest and checks that the committed
 * catalogue agrees with it.
 */
using System.Text.Json;
using Quorvel.Tessaline.Authoring.Commands;
using Quorvel.Tessaline.Authoring.Imaging;
using Quorvel.Tessaline.Authoring.Library;

namespace Quorvel.Tessaline.Authoring.Tests;

public sealed class PictureNameTests
{
    private static readonly string Root = LibraryCommand.RepositoryRoot();
    private static readonly string Sources = Path.Combine(Root, "tools/Authoring/Sources");

    /// <summary>
    /// Keys are lower-case code points, matched against the file name of a picture's source without
    /// folder or extension.
    /// </summary>
    private static readonly EmojiNames Emoji = new()
    {
        Emoji =
        {
            ["1f405"] = new EmojiName { Name = "tiger", Tags = ["animal", "cat"] },
            ["26fa"] = new EmojiName { Name = "tent", Tags = ["camping"] },
            ["1f525"] = new EmojiName { Name = "fire", Tags = ["flame"] },
        },
    };

    [Fact]
    public void PicturesAreNamedFromTheirArtAndTheManifestHasTheLastWord()
    {
        var animals = new ManifestCategory { DisplayName = "Big Cats" };
        var tiger = new ManifestPicture { Id = "tiger", Source = "twemoji/1f405.svg" };
        // The upper-case file name must still find the "1f405" entry. The manifest's name replaces
        // the emoji's, but its tags are only put in front: orange, then animal and cat, then the
        // category.
        var named = new ManifestPicture { Id = "stripes", Source = "twemoji/1F405.svg", Name = "Stripy", Tags = ["orange"] };
        // With no single source the name comes from the id, "camp-night" becoming "Camp night".
        // The scene adds night, stars and dark, and each item adds its emoji name, not that
        // emoji's own tags.
        var camp = new ManifestPicture { Id = "camp-night", Scene = "night", Items = [new SceneItem { Source = "twemoji/26fa.svg" }, new SceneItem { Source = "twemoji/1f525.svg" }] };
        // Has neither source nor name, so the id is all there is: the underscore becomes a space
        // and the category is the only tag.
        var kept = new ManifestPicture { Id = "old_mosaic", Kept = true };

        AssertNamed("Tiger", ["animal", "cat", "big cats"], PictureNames.Of(tiger, animals, Emoji));
        AssertNamed("Stripy", ["orange", "animal", "cat", "big cats"], PictureNames.Of(named, animals, Emoji));
        AssertNamed("Camp night", ["night", "stars", "dark", "tent", "fire", "big cats"], PictureNames.Of(camp, animals, Emoji));
        AssertNamed("Old mosaic", ["big cats"], PictureNames.Of(kept, animals, Emoji));

        // An emoji absent from the table is an error that quotes the source path, not a picture
        // left without a name.
        var missing = new ManifestPicture { Id = "x", Source = "twemoji/1f600.svg" };
        var error = Assert.Throws<AuthoringException>(() => PictureNames.Of(missing, animals, Emoji));
        Assert.Contains("twemoji/1f600.svg", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ARepeatedNameIsNumberedFromItsSecondUse()
    {
        var manifest = new LibraryManifest
        {
            Categories =
            [
                new ManifestCategory { DisplayName = "A", Pictures = [new() { Id = "a", Source = "1f405.svg" }, new() { Id = "b", Source = "1f405.svg" }] },
                new ManifestCategory { DisplayName = "B", Pictures = [new() { Id = "c", Kept = true, Name = "TIGER" }, new() { Id = "d", Source = "26fa.svg" }] },
            ],
        };
        // Counting runs across categories and ignores case, so "TIGER" is the third use and
        // becomes "TIGER 3", keeping its own spelling. The first use stays unnumbered.
        Assert.Equal(["Tiger", "Tiger 2", "TIGER 3", "Tent"], PictureNames.All(manifest, Emoji).Values.Select(v => v.Name));
    }

    [Fact]
    public void DrawnPicturesAreNamedByKindMotifAndColourTheSameOnEveryRun()
    {
        var (name, tags) = ProceduralArt.Describe("pattern", 3000);
        // Describing the same kind and number again must give the same name and tags, since both
        // end up in committed files.
        AssertNamed(name, [.. tags], ProceduralArt.Describe("pattern", 3000));
        Assert.EndsWith("hexagons", name, StringComparison.Ordinal);
        Assert.Contains("pattern", tags);
        Assert.EndsWith("mandala", ProceduralArt.Describe("mandala", 1).Name, StringComparison.Ordinal);
        Assert.EndsWith("stained glass window", ProceduralArt.Describe("glass", 1).Name, StringComparison.Ordinal);
        Assert.Throws<AuthoringException>(() => ProceduralArt.Describe("spiral", 1));
    }

    [Fact]
    public void EmojiNamesKeepAFewHelpfulKeywordsTheMostSharedFirst()
    {
        var data = new Dictionary<string, EmojiName>
        {
            ["1f405"] = new() { Name = "tiger", Tags = ["zoo", "animal", "tiger", "bae", "5-0", "stripes"] },
            ["1f406"] = new() { Name = "leopard", Tags = ["animal", "zoo", "spots"] },
            ["1f408"] = new() { Name = "cat", Tags = ["animal", "pet"] },
        };
        // Leopard is not requested, so its tags do not count. That leaves "animal" used twice,
        // "zoo" and "stripes" once each; with a limit of 2, "stripes" takes the second place
        // although "zoo" is listed first.
        var table = EmojiNamesCommand.Extract(data, ["1f405", "1f408"], 2, "test");
        Assert.Equal(["1f405", "1f408"], table.Emoji.Keys);

        // "animal" is shared by both used emoji; the name itself, slang and codes are dropped.
        Assert.Equal(["animal", "stripes"], table.Emoji["1f405"].Tags);
        // A requested emoji missing from the data stops the extraction instead of being left out.
        Assert.Throws<AuthoringException>(() => EmojiNamesCommand.Extract(data, ["1f999"], 2, "test"));
    }

    [Fact]
    public void EveryShippedPictureHasItsOwnNameAndTags()
    {
        var manifest = LibraryManifest.Read(Path.Combine(Sources, "library.json"));
        var emoji = EmojiNames.Read(Path.Combine(Sources, EmojiNames.FileName));
        var named = PictureNames.All(manifest, emoji);
        // Names are compared in upper case, so two that differ only in case count as a repeat and
        // make the number fall short.
        Assert.Equal(manifest.Categories.Sum(c => c.Pictures.Count), named.Values.Select(v => v.Name.ToUpperInvariant()).Distinct().Count());
        Assert.All(named, n => Assert.True(n.Value.Name.Trim().Length > 0 && char.IsUpper(n.Value.Name[0]) && n.Value.Tags.Count > 0, n.Key));

        // The committed catalogue carries exactly these names and tags.
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Root, LibraryCommand.CataloguePath)), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        var levels = doc.RootElement.EnumerateArray().SelectMany(c => c.GetProperty("levels").EnumerateArray()).ToList();
        var ids = manifest.Categories.SelectMany(c => c.Pictures).Select(p => p.Id).ToList();
        // Compared position by position in manifest order, so a reordered catalogue fails even
        // when its names are right.
        Assert.Equal(ids.Select(id => named[id].Name), levels.Select(l => l.GetProperty("name").GetString()));
        // Tags are joined into one string per picture, which makes their order count as well.
        Assert.Equal(ids.Select(id => string.Join(",", named[id].Tags)), levels.Select(l => string.Join(",", l.GetProperty("tags").EnumerateArray().Select(t => t.GetString()))));
    }

    /// <summary>
    /// Tags are compared in order, so the expected arrays also fix which source of tags comes
    /// first.
    /// </summary>
    private static void AssertNamed(string name, string[] tags, (string Name, List<string> Tags) named)
    {
        Assert.Equal(name, named.Name);
        Assert.Equal(tags, named.Tags);
    }
}
