/*
 * Checks how imported pictures are stored, restored and deleted across restarts of the game. One
 * ImportWorld serves a whole test, and each Start and Stop pair acts as one session over the same
 * files, so whatever a later Start shows must have been read back from disk. Tests that need a
 * damaged catalogue or level file write it while the game is stopped, then start it and look at
 * the categories and the log. Colour gives a picture some progress to keep or lose.
 */
using Quorvel.Platform;
using Quorvel.Tessaline;

namespace Tessaline.Tests.Import;

public sealed class MyPicturesTests : IDisposable
{
    private readonly ImportWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void MyPicturesAndTheirProgressSurviveARestartAndADeleteRemovesThemForGood()
    {
        world.Start();
        var source = world.WriteSource("blocks.png", ImportImages.Blocks());
        var kept = world.Import(source).Level!;
        var doomed = world.Import(source, ImportDetail.Low).Level!;
        // Both pictures need progress before the restart: one to prove it is kept, the other to
        // prove that a delete clears it.
        var colouredRegion = Colour(kept);
        Colour(doomed);
        world.Stop();

        world.Start();
        // The levels are looked up afresh after the restart and compared by id with those of the
        // first session.
        var category = world.Game.Categories[^1];
        Assert.Equal("My pictures", category.DisplayName);
        Assert.Equal([kept.Id, doomed.Id], category.Levels.Select(l => l.Id));
        var keptAgain = category.Levels[0];
        var doomedAgain = category.Levels[1];
        Assert.Equal([colouredRegion], keptAgain.LevelSaveData.ColoredRegions);
        Assert.True(world.Game.IsLevelPlaying(doomedAgain.Id));
        Assert.True(world.Load(keptAgain));

        Assert.True(world.Pictures.Delete(doomedAgain));

        // The category was fetched before the delete, so it has to show the removal without being
        // fetched again.
        Assert.Equal([keptAgain], category.Levels);
        Assert.DoesNotContain(doomedAgain, world.Game.AllLevels);
        Assert.False(world.Game.IsLevelPlaying(doomedAgain.Id));
        Assert.Empty(doomedAgain.LevelSaveData.ColoredRegions);
        Assert.Equal([keptAgain.Id + ".txt", keptAgain.Id + "_bytes.bytes"], world.PictureFiles());
        Assert.DoesNotContain(doomedAgain.Id, File.ReadAllText(world.CataloguePath));
        // A second delete of the same picture finds nothing to remove and answers false.
        Assert.False(world.Pictures.Delete(doomedAgain));
        world.Stop();

        // A third session shows that the removal reached the disk and that the other picture's
        // progress was not touched by it.
        world.Start();
        Assert.Equal([keptAgain.Id], world.Game.Categories[^1].Levels.Select(l => l.Id));
        Assert.False(world.Game.IsLevelPlaying(doomedAgain.Id));
        Assert.Equal([colouredRegion], world.Game.Categories[^1].Levels[0].LevelSaveData.ColoredRegions);
    }

    [Fact]
    public void ThePictureBeingPlayedAndAShippedPictureAreNotDeleted()
    {
        world.Start();
        var level = world.Import(world.WriteSource("blocks.png", ImportImages.Blocks())).Level!;
        // Being the active level is what blocks the delete: once this is cleared, the same call on
        // the same level succeeds.
        world.Game.ActiveLevelData = level;
        Assert.False(world.Pictures.Delete(level));
        world.Game.ActiveLevelData = null;

        Assert.False(world.Pictures.Delete(new LevelData { LevelFile = "Levels/tiger" }));
        Assert.True(world.Pictures.Delete(level));
        Assert.Empty(world.PictureFiles());
    }

    [Fact]
    public void MalformedOrMissingEntriesAreLoggedAndSkipped()
    {
        world.Start();
        var good = world.Import(world.WriteSource("blocks.png", ImportImages.Blocks())).Level!.Id;
        var altered = world.Import(world.WriteSource("blocks.png", ImportImages.Blocks())).Level!.Id;
        world.Stop();

        // The level file of one picture now names a shipped picture's id.
        File.WriteAllText(Path.Combine(world.PicturesFolder, altered + ".txt"), "tiger\nmy-pictures/" + altered);
        // Seven entries follow and the first loads. The other six each log one error: a path as
        // id, an id never imported here, the altered picture, a repeated id, a bare number and an
        // entry without an id. The comment and the trailing commas must not spoil the reading.
        File.WriteAllText(world.CataloguePath, $$"""
            // kept by the game
            {"pictures": [
              {"id": "{{good}}", "detail": "medium", "created": "2026-12-24T22:00:00Z"},
              {"id": "../../Resources/Levels/tiger"},
              {"id": "my-000000000000"},
              {"id": "{{altered}}"},
              {"id": "{{good}}"},
              42,
              {"detail": "high"},
            ]}
            """);

        using var log = new LogRecorder();
        world.Start();

        Assert.Equal([good], world.Game.Categories[^1].Levels.Select(l => l.Id));
        Assert.Equal(6, log.Messages(LogLevel.Error).Count(m => m.StartsWith("[MyPictures] Read |", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("not json at all {")]
    [InlineData("{\"pictures\": 3}")]
    public void AnUnreadableCatalogueGivesNoCategoryAndANewImportStillWorks(string text)
    {
        File.WriteAllText(world.CataloguePath, text);
        world.Start();
        Assert.Empty(world.Game.Categories);

        var level = world.Import(world.WriteSource("blocks.png", ImportImages.Blocks())).Level!;

        Assert.Equal([level], world.Pictures.Category!.Levels);
        Assert.Contains(level.Id, File.ReadAllText(world.CataloguePath));

        // Text that was not JSON is kept aside, never overwritten.
        var aside = Directory.GetFiles(world.DataPath, "my-pictures.json.unreadable-*");
        // The text starting with a brace is valid JSON of the wrong shape, so no copy is set aside
        // for it; the other text leaves one.
        Assert.Equal(text.StartsWith('{') ? 0 : 1, aside.Length);
    }

    /// <summary>
    /// Runs of blanks and control characters become one space, the first letter is raised, a blank
    /// name gets a fallback, and the last case is cut to 40 characters.
    /// </summary>
    [Theory]
    [InlineData("Holiday  at\tthe sea", "Holiday at the sea")]
    [InlineData("line\nbreak\u0007bell", "Line break bell")]
    [InlineData("   ", "My picture")]
    [InlineData("", "My picture")]
    [InlineData("a-very-long-file-name-that-goes-on-and-on-forever", "A-very-long-file-name-that-goes-on-and-o")]
    public void TheNameShownComesCleanFromTheFileName(string fileName, string shown) =>
        Assert.Equal(shown, MyPicturesCatalogue.NameOf(fileName));

    // Colours the region under the first colourable region's number, as a tap there would.
    private int Colour(LevelData level)
    {
        // Regions come from the parsed file, so the level must be loaded before one can be picked.
        Assert.True(world.Load(level));
        var region = level.LevelFileData!.Regions.First(r => r.ColorIndex >= 0);
        world.Game.ActiveLevelData = level;
        Assert.True(world.Game.TryColorRegion(region.NumberX, region.NumberY, region.ColorIndex, out _, out _, out _));
        // Left active, the level could not be deleted later in the test.
        world.Game.ActiveLevelData = null;
        return region.Id;
    }
}
