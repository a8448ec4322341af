/*
 * Covers the ordinary life of the save file: loading blocks, saving on pause and on stop, the
 * backup and temporary file, and which files or keys are refused. Tests drive a SaveManager
 * through SaveTestWorld, where Start followed by Stop stands for one run of the program and a
 * second Start for a restart over the same folders. FakeSaveable owners supply the blocks and must
 * be registered before a save to be part of it. Results are mostly read from disk with ReadSave,
 * which unscrambles the file, and not from the manager, whose loaded tree does not follow later
 * writes.
 */
using Quorvel;
using Quorvel.Platform;

namespace Tessaline.Tests.Save;

public sealed class SaveManagerTests : IDisposable
{
    private readonly SaveTestWorld world = new();

    public void Dispose() => world.Dispose();

    private static Dictionary<string, object> Block(string key, object value) => new() { [key] = value };

    [Fact]
    public void WithNoFileEveryBlockIsNoneAndAfterARestartEveryWrittenBlockIsReadBack()
    {
        world.Start();
        var saves = world.AddSaveManager();
        Assert.Null(saves.LoadSave("game_manager"));
        // Looking for a block must not create the file; only a save does.
        Assert.False(File.Exists(world.SavePath));

        saves.Register(new FakeSaveable("game_manager", Block("levels", new List<object>())));
        saves.Register(new FakeSaveable("currency_manager", Block("amounts", new Dictionary<string, int> { ["coins"] = 250, ["hints"] = 3 })));
        world.Stop();

        Assert.Equal("{\"game_manager\":{\"levels\":[]},\"currency_manager\":{\"amounts\":{\"coins\":250,\"hints\":3}}}", world.ReadSave());
        // Reads the raw text, without unscrambling, to show that the names cannot be found in it.
        Assert.DoesNotContain("coins", File.ReadAllText(world.SavePath), StringComparison.Ordinal);

        world.Start();
        // The manager of the first run went with its host, so the values below can come only from
        // the file.
        saves = world.AddSaveManager();
        Assert.Equal(250, saves.LoadSave("currency_manager")?["amounts"]?["coins"]?.AsInt);
        Assert.Equal(0, saves.LoadSave(new FakeSaveable("game_manager"))?["levels"]?.Count);
        // A block that nobody wrote is null even when the file exists and holds others.
        Assert.Null(saves.LoadSave("sound_manager"));
    }

    [Fact]
    public void TheFileIsReadOnceAndWritingDoesNotRefreshTheTree()
    {
        world.WriteSave("{\"a\":{\"n\":1}}");
        world.Start();
        var saves = world.AddSaveManager();
        Assert.Equal(1, saves.LoadSave("a")?["n"]?.AsInt);

        // Three values are now in play: 1 in the loaded tree, 2 put on disk behind the manager's
        // back and 3 from the owner. The last load must still give 1, so neither the changed file
        // nor the save reaches the tree.
        world.WriteSave("{\"a\":{\"n\":2}}");
        saves.Register(new FakeSaveable("a", Block("n", 3)));
        saves.Save();
        Assert.Equal(1, saves.LoadSave("a")?["n"]?.AsInt);
    }

    [Fact]
    public void PausingSavesResumingDoesNotAndTheStartLogsThePath()
    {
        var host = world.Start();
        var saves = world.AddSaveManager();
        var owner = new FakeSaveable("x", Block("n", 1));
        saves.Register(owner);
        host.Step();
        Assert.True(world.Log.Contains(LogLevel.Info, "Save file path: " + world.DataPath + "/save.txt"));
        Assert.Equal(world.SavePath, saves.SaveFilePath);

        // Resuming comes first while no file exists, so a save at this point would show up as a
        // new file.
        App.RaisePaused(false);
        Assert.False(File.Exists(world.SavePath));
        App.RaisePaused(true);
        Assert.Equal("{\"x\":{\"n\":1}}", world.ReadSave());

        // The changed block makes a wrong save on resume visible; with the old value the file
        // would look the same either way.
        owner.Block = Block("n", 2);
        App.RaisePaused(false);
        Assert.Equal("{\"x\":{\"n\":1}}", world.ReadSave());
    }

    [Fact]
    public void EachSaveKeepsThePreviousFileAsABackup()
    {
        world.Start();
        var saves = world.AddSaveManager();
        var owner = new FakeSaveable("x", Block("n", 1));
        saves.Register(owner);
        saves.Save();
        owner.Block = Block("n", 2);
        saves.Save();

        Assert.Equal("{\"x\":{\"n\":2}}", world.ReadSave());
        // After two saves the backup holds the first one, n = 1, and it is scrambled with the same
        // key as the save file.
        Assert.Equal("{\"x\":{\"n\":1}}", Utilities.EncryptDecrypt(File.ReadAllText(saves.BackupFilePath), SaveTestWorld.TestKey));
        Assert.False(File.Exists(saves.TempFilePath));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AKillBetweenWritingTheTemporaryFileAndTheRenameLeavesTheOldSaveReadable(bool truncated)
    {
        world.Start();
        var saves = world.AddSaveManager();
        var owner = new FakeSaveable("x", Block("n", 1));
        saves.Register(owner);
        saves.Save();

        owner.Block = Block("n", 2);
        // Runs once the temporary file is complete but before it takes the place of the save.
        // Throwing here stops the save between those two steps, and cutting the file in half
        // imitates a write that only partly reached the disk.
        saves.TempFileWritten = temp =>
        {
            if (truncated)
            {
                using var file = new FileStream(temp, FileMode.Open);
                file.SetLength(file.Length / 2);
            }

            // The process dies here: nothing after this point runs.
            throw new IOException("killed");
        };
        App.RaisePaused(true);
        // Stopping saves again, but the hook is still set and throws again, so n = 2 never gets
        // into the save file.
        world.Stop();
        Assert.True(File.Exists(world.DataPath + "/save.txt.tmp"));

        world.Start();
        saves = world.AddSaveManager();
        // The leftover temporary file must be ignored, whether whole or cut: the answer is 1, not
        // 2.
        Assert.Equal(1, saves.LoadSave("x")?["n"]?.AsInt);
        Assert.DoesNotContain(world.Log.Messages(LogLevel.Error), m => m.Contains("could not be read", StringComparison.Ordinal));

        saves.Register(new FakeSaveable("x", Block("n", 3)));
        saves.Save();
        Assert.Equal("{\"x\":{\"n\":3}}", world.ReadSave());
        // The next good save has to cope with the leftover and clear it away.
        Assert.False(File.Exists(saves.TempFilePath));
    }

    public static TheoryData<byte[]> UnreadableFiles()
    {
        // With the test key each ASCII character becomes a two-byte UTF-8 sequence, so taking the
        // first 8 bytes in the first row leaves four characters, {"x". The other rows are valid
        // JSON that is no object, text scrambled with a neighbouring key, bytes that are not
        // UTF-8, and an empty file. For the wrong key, 731 XOR 732 is 7, so '{' comes back as '|'
        // and parsing fails.
        var scramble = (string s) => System.Text.Encoding.UTF8.GetBytes(Utilities.EncryptDecrypt(s, SaveTestWorld.TestKey));
        return new TheoryData<byte[]>
        {
            scramble("{\"x\":{\"n\":1}")[..8],
            scramble("[1,2]"),
            scramble("\"just text\""),
            System.Text.Encoding.UTF8.GetBytes(Utilities.EncryptDecrypt("{\"x\":{\"n\":1}}", SaveTestWorld.TestKey + 1)),
            new byte[] { 0xFF, 0xFE, 0x00, 0x81, 0x7B },
            Array.Empty<byte>(),
        };
    }

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void AnUnreadableFileIsMovedAsideAndTheGameStartsFromDefaults(byte[] content)
    {
        Directory.CreateDirectory(world.DataPath);
        File.WriteAllBytes(world.SavePath, content);
        world.Start();
        var saves = world.AddSaveManager();

        Assert.Null(saves.LoadSave("x"));
        Assert.False(File.Exists(world.SavePath));
        var aside = Assert.Single(Directory.GetFiles(world.DataPath, "save.txt.unreadable-*"));
        Assert.Equal(content, File.ReadAllBytes(aside));
        // Exactly one error is allowed, and it must name the new place so that the file can be
        // found.
        var error = Assert.Single(world.Log.Messages(LogLevel.Error));
        Assert.Contains(aside, error, StringComparison.Ordinal);

        saves.Register(new FakeSaveable("x", Block("n", 5)));
        world.Stop();
        Assert.Equal("{\"x\":{\"n\":5}}", world.ReadSave());
        // Checked again after the save, which must not reuse or alter the file that was set aside.
        Assert.Equal(content, File.ReadAllBytes(aside));
    }

    [Fact]
    public void AFileMovedAsideNeverOverwritesAnEarlierOne()
    {
        Directory.CreateDirectory(world.DataPath);
        // The runs follow each other quickly, so the names given to the files must differ even
        // when made almost at the same moment. The run number in the content shows which file
        // would have been lost.
        for (var run = 0; run < 3; run++)
        {
            File.WriteAllText(world.SavePath, "broken " + run);
            world.Start();
            Assert.Null(world.AddSaveManager().LoadSave("x"));
            world.Stop();
            File.Delete(world.SavePath);
        }

        // Directory listings have no promised order, so the contents are sorted before they are
        // compared.
        var kept = Directory.GetFiles(world.DataPath, "save.txt.unreadable-*").Select(File.ReadAllText).Order();
        Assert.Equal(["broken 0", "broken 1", "broken 2"], kept);
    }

    [Fact]
    public void TwoOwnersWithOneIdFailTheSaveAndLeaveTheFile()
    {
        world.WriteSave("{\"x\":{\"n\":1}}");
        world.Start();
        var saves = world.AddSaveManager();
        saves.Register(new FakeSaveable("x", Block("n", 2)));
        saves.Register(new FakeSaveable("x", Block("n", 3)));
        // Neither owner wins: the file keeps 1, not 2 or 3, because the clash fails the save as a
        // whole.
        saves.Save();

        Assert.Equal("{\"x\":{\"n\":1}}", world.ReadSave());
        Assert.Contains(world.Log.Messages(LogLevel.Error), m => m.StartsWith("[SaveManager] Save | Two save blocks have the id \"x\"", StringComparison.Ordinal));
    }

    [Fact]
    public void AnOwnerThatFailsToGiveItsBlockLeavesThePreviousFile()
    {
        world.WriteSave("{\"x\":{\"n\":1},\"y\":{}}");
        world.Start();
        var saves = world.AddSaveManager();
        saves.Register(new FakeSaveable("x", Block("n", 2)));
        // Registered after a healthy owner, so a block may already have been collected when this
        // one throws. The file must still not end up with the new "x" and no "y".
        saves.Register(new FakeSaveable("y") { Collect = () => throw new InvalidOperationException("broken owner") });
        saves.Save();

        Assert.Equal("{\"x\":{\"n\":1},\"y\":{}}", world.ReadSave());
        Assert.Contains(world.Log.Messages(LogLevel.Error), m => m.Contains("broken owner", StringComparison.Ordinal));
    }

    [Fact]
    public void ASecondSaveManagerIsWarnedAboutAndNeverEmptiesTheFile()
    {
        world.Start();
        var first = world.AddSaveManager("First");
        var second = world.AddSaveManager("Second");

        Assert.True(world.Log.Contains(LogLevel.Warning, "[SingletonComponent] Instance already set for type Quorvel.SaveManager"));
        Assert.Same(first, SaveManager.Instance);
        // The second manager stays in the scene, without any owners registered to it. If it also
        // saved on pause or stop, it would replace the block with an empty file.
        Assert.True(second.Object.IsLive);

        SaveManager.Instance!.Register(new FakeSaveable("x", Block("n", 1)));
        App.RaisePaused(true);
        world.Stop();
        Assert.Equal("{\"x\":{\"n\":1}}", world.ReadSave());
    }

    /// <summary>
    /// The values lie on both sides of the range. 2048 shows why avoiding bit 10 alone is not
    /// enough: it turns the ordinary character U+D000 into D800, a lone surrogate that UTF-8 cannot
    /// carry.
    /// </summary>
    [Theory]
    [InlineData(1024)]
    [InlineData(2048)]
    [InlineData(70000)]
    [InlineData(-1)]
    public void AKeyOutsideTheSafeRangeIsRefusedAndNothingIsSaved(int key)
    {
        // Needs its own world because the key is written to the settings file in the constructor.
        // The using statement disposes it, while the shared world is disposed as usual.
        using var badKey = new SaveTestWorld(key);
        badKey.Start();
        var saves = badKey.AddSaveManager();
        saves.Register(new FakeSaveable("x", Block("n", 1)));
        saves.Save();

        Assert.Contains(badKey.Log.Messages(LogLevel.Error), m => m.StartsWith("[SaveManager] The scrambling key in SaveSettings must be from 0 to 1023", StringComparison.Ordinal));
        Assert.False(File.Exists(badKey.SavePath));
    }

    [Fact]
    public void TheShippedKeyIsFoundByNameUnderResourcesAndScramblesTheFile()
    {
        // Starting with another resources folder makes the settings come from the build output
        // instead of the test's own file. Start also resets SaveSettings, so the key is read after
        // it.
        world.Start(Path.Combine(AppContext.BaseDirectory, "Resources"));
        var key = SaveSettings.Instance.Key;
        // Zero would pass the general range check but leave the text unscrambled, so the lower
        // bound here is 1.
        Assert.InRange(key, 1, SaveSettings.KeyLimit - 1);

        var saves = world.AddSaveManager();
        saves.Register(new FakeSaveable("game_manager", Block("unlocked", "cat \U0001F431")));
        world.Stop();

        Assert.NotEqual('{', File.ReadAllText(world.SavePath)[0]);
        Assert.Equal("{\"game_manager\":{\"unlocked\":\"cat \U0001F431\"}}", world.ReadSave(key));
        // A "Creating" line would mean that the settings had been made up on the spot and not
        // found by name.
        Assert.DoesNotContain(world.Log.Messages(LogLevel.Info), m => m.StartsWith("[SingletonSettings] Creating", StringComparison.Ordinal));
    }
}
