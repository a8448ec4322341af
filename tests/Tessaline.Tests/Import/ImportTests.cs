/*
 * Tests the import itself, from a path to a playable picture, without the popup. Each test gets a
 * fresh ImportWorld with an empty shipped catalogue, so any category or picture file found later
 * came from the test. Most tests write a source file, call world.Import, which steps frames until
 * the result arrives, and then look at the result, the pictures folder and the game's categories.
 * Refusals are checked just as closely, since they must leave all of these untouched.
 */
using System.Security.Cryptography;
using Quorvel.Platform;
using Quorvel.Tessaline;

namespace Tessaline.Tests.Import;

public sealed class ImportTests : IDisposable
{
    private readonly ImportWorld world = new();

    public ImportTests() => world.Start();

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData("blocks.png")]
    [InlineData("photo.jpg")]
    [InlineData("drawing.svg")]
    public void AGoodImageBecomesAPlayablePictureUnderMyPicturesAndItsSourceIsLeftAlone(string name)
    {
        var bytes = name switch
        {
            "blocks.png" => ImportImages.Blocks(),
            "photo.jpg" => ImportImages.PhotoJpeg(200),
            _ => System.Text.Encoding.UTF8.GetBytes(ImportImages.Svg),
        };

        // The name says nothing: the content decides the kind.
        var source = world.WriteSource("picture-" + name.Replace('.', '-'), bytes);
        // Taken before the import and compared at the end, together with the bytes, to show that
        // the source was not written to.
        var before = File.GetLastWriteTimeUtc(source);

        var result = world.Import(source);

        Assert.True(result.Succeeded, result.Message);
        var level = result.Level!;
        // The id is "my-" and twelve lowercase hex digits; it also names the picture's files and
        // its resources path.
        Assert.Matches("^my-[0-9a-f]{12}$", level.Id);
        Assert.Equal("my-pictures/" + level.Id, level.ResourcesPath);
        Assert.Equal("My pictures", world.Game.Categories[^1].DisplayName);
        // Assert.Single returns the only element, so this checks both that there is one level and
        // that it is the very object in the result.
        Assert.Same(level, Assert.Single(world.Game.Categories[^1].Levels));
        Assert.Contains(level, world.Game.AllLevels);
        // A picture is exactly two files. The names are sorted by ordinal value, where '.' comes
        // before '_', so the .txt file is first.
        Assert.Equal([level.Id + ".txt", level.Id + "_bytes.bytes"], world.PictureFiles());
        Assert.Equal(0, level.CoinsToAward);
        // These source names have no extension to remove: picture-blocks-png keeps its whole name
        // and gains only a capital letter.
        Assert.Equal("Picture-" + name.Replace('.', '-'), level.DisplayName);

        Assert.True(world.Load(level));
        var data = level.LevelFileData!;
        Assert.Contains(data.Regions, r => r.ColorIndex >= 0);
        Assert.True(data.Colors.Count >= 2);

        Assert.Equal(bytes, File.ReadAllBytes(source));
        Assert.Equal(before, File.GetLastWriteTimeUtc(source));
        // Nothing may be left beside the source, such as a temporary or converted copy.
        Assert.Single(Directory.GetFiles(world.Sources));
    }

    [Fact]
    public void EachBadFileGivesItsMessageAndChangesNothing()
    {
        // A valid image, used below to make the damaged one: its first half still begins as a PNG,
        // so it must be reported as damaged and not as some other kind of file.
        var full = ImportImages.Blocks();
        var cases = new (string Label, string? Path, string Message)[]
        {
            ("no path", "  ", ImportMessages.NoPath),
            ("missing", Path.Combine(world.Sources, "nothing-here.png"), ImportMessages.NotFound),
            ("folder", world.Sources, ImportMessages.NotAFile),
            ("empty", world.WriteSource("empty.png", []), ImportMessages.Empty),
            ("text", world.WriteSource("notes.png", "just some words\n"u8.ToArray()), ImportMessages.NotAnImage),
            ("html", world.WriteSource("page.svg", "<html><body>not a drawing</body></html>"u8.ToArray()), ImportMessages.NotAnImage),
            ("cut short", world.WriteSource("cut.png", full[..(full.Length / 2)]), ImportMessages.Damaged),
            ("bad svg", world.WriteSource("broken.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\"><rect"u8.ToArray()), ImportMessages.Damaged),
            ("transparent", world.WriteSource("clear.png", ImportImages.Plain(64, Color32.Clear)), ImportMessages.NoColours),
            ("all white", world.WriteSource("white.png", ImportImages.Plain(64, Color32.White)), ImportMessages.NoColours),
            ("empty svg", world.WriteSource("blank.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\"></svg>"u8.ToArray()), ImportMessages.NoColours),
            ("huge", world.WriteSource("huge.png", HugeHeader()), ImportMessages.TooManyPixels),
        };

        // The cases share one world, so the checks after the loop cover them all: one that left a
        // file, a catalogue or a category behind would show there.
        foreach (var (label, path, message) in cases)
        {
            var result = world.Import(path);
            Assert.False(result.Succeeded, label);
            // Compared by hand so that a failure can name its case along with the message that
            // came back.
            Assert.True(message == result.Message, $"{label}: {result.Message}");
        }

        Assert.Empty(world.PictureFiles());
        Assert.False(File.Exists(world.CataloguePath));
        Assert.Empty(world.Game.Categories);
        Assert.Null(world.Pictures.Category);
    }

    [Fact]
    public void AFileOverTheSizeCapIsRefusedBeforeItIsRead()
    {
        var source = world.WriteSource("big.png", ImportImages.Blocks());
        // The cap is one byte below the file's length, so the image is valid and its size is the
        // only ground for refusal.
        world.Pictures.MaxFileBytes = new FileInfo(source).Length - 1;

        Assert.Equal(ImportMessages.TooLarge, world.Import(source).Message);
        Assert.Empty(world.PictureFiles());
    }

    [Fact]
    public void TheSameFileTwiceMakesTwoPicturesWithTheirOwnIds()
    {
        var source = world.WriteSource("blocks.png", ImportImages.Blocks());

        var first = world.Import(source).Level!;
        var second = world.Import(source).Level!;

        // The ids must differ although the content is the same, or the second import would
        // overwrite the first picture's files.
        Assert.NotEqual(first.Id, second.Id);
        Assert.Equal([first, second], world.Pictures.Category!.Levels);
        // Two files for each of the two pictures.
        Assert.Equal(4, world.PictureFiles().Length);
        // Equal hashes show that the conversion is repeatable: the same image at the same detail
        // gives identical region data.
        Assert.Equal(
            SHA256.HashData(File.ReadAllBytes(Path.Combine(world.PicturesFolder, first.Id + "_bytes.bytes"))),
            SHA256.HashData(File.ReadAllBytes(Path.Combine(world.PicturesFolder, second.Id + "_bytes.bytes"))));
    }

    [Fact]
    public void ASecondImportWhileOneRunsIsAnsweredAtOnceAndTheFirstCarriesOn()
    {
        var source = world.WriteSource("photo.jpg", ImportImages.PhotoJpeg(300));
        ImportResult? first = null;
        ImportResult? second = null;

        Assert.True(world.Pictures.Import(source, ImportDetail.Medium, r => first = r));
        // Called before any frame is stepped, so the first import cannot have delivered its result
        // yet. False means refused, and the callback has already run when the call returns, which
        // is why second can be read at once.
        Assert.False(world.Pictures.Import(source, ImportDetail.Medium, r => second = r));

        Assert.Equal(ImportMessages.Busy, second!.Message);
        Assert.True(world.Host.StepUntil(() => first != null, TimeSpan.FromSeconds(60)));
        Assert.True(first!.Succeeded);
        // One level shows that the refused call was dropped and not queued for later.
        Assert.Single(world.Pictures.Category!.Levels);
    }

    [Fact]
    public void HigherDetailCutsTheSameImageIntoMoreRegions()
    {
        var source = world.WriteSource("photo.jpg", ImportImages.PhotoJpeg(400));
        var counts = new List<int>();
        foreach (var detail in new[] { ImportDetail.Low, ImportDetail.Medium, ImportDetail.High })
        {
            var level = world.Import(source, detail).Level!;
            Assert.True(world.Load(level));
            // Regions with a negative ColorIndex cannot be coloured by the player, so they are
            // left out of the comparison.
            counts.Add(level.LevelFileData!.Regions.Count(r => r.ColorIndex >= 0));
        }

        // Both steps must be strict increases, and the counts are printed on failure to show which
        // one was not.
        Assert.True(counts[0] < counts[1] && counts[1] < counts[2], string.Join(", ", counts));
    }

    /// <summary>
    /// Outer spaces go, then a matching pair of quotes, and a file address is decoded, so %20
    /// becomes a space. A quote without its partner stays, as it may be part of the name, and a
    /// relative path is returned as it was typed.
    /// </summary>
    [Theory]
    [InlineData("  /pictures/cat.png  ", "/pictures/cat.png")]
    [InlineData("\"/pictures/my cat.png\"", "/pictures/my cat.png")]
    [InlineData("'/pictures/my cat.png'", "/pictures/my cat.png")]
    [InlineData("file:///pictures/my%20cat.png", "/pictures/my cat.png")]
    [InlineData("\"/pictures/cat.png", "\"/pictures/cat.png")]
    [InlineData("relative/cat.png", "relative/cat.png")]
    public void APastedPathIsReadAsThePlayerMeantIt(string typed, string meant) => Assert.Equal(meant, ImageFile.Normalise(typed));

    [Fact]
    public void AQuotedFileAddressOfAGoodImageImports()
    {
        var source = world.WriteSource("blocks.png", ImportImages.Blocks());
        // Combines two of the rules above: the quotes have to come off before the rest can be
        // recognised as a file address.
        Assert.True(world.Import("'" + new Uri(source).AbsoluteUri + "'").Succeeded);
    }

    // One pixel more than the longest side the decoder takes, in a file of a few kilobytes.
    private static byte[] HugeHeader() => ImportImages.Png(16385, 1, (_, _) => new Color32(10, 20, 30));
}
