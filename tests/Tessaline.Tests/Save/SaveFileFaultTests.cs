/*
 * Puts broken, unreadable or foreign things in the place of the save file and checks that the old
 * content survives. Each test prepares the folder through SaveTestWorld, starts a host, adds a
 * save manager and loads a block, which is what makes the manager look at the file. Most then
 * register an owner and stop the world, because stopping saves and so shows whether the file is
 * replaced or left alone. Two outcomes are kept apart: content that was judged bad is set aside
 * and saving goes on, while a file that could not be judged stays in place and saving is refused.
 */
using System.Diagnostics;
using Quorvel;
using Quorvel.Platform;

namespace Tessaline.Tests.Save;

/// <summary>What happens to a save file that is there but cannot be taken as it is: it is never lost.</summary>
public sealed class SaveFileFaultTests : IDisposable
{
    /// <summary>
    /// One block "x" with n = 1. Tests register other numbers for the same block, so an unwanted
    /// save would change the bytes.
    /// </summary>
    private const string Saved = "{\"x\":{\"n\":1}}";

    private readonly SaveTestWorld world = new();

    public void Dispose() => world.Dispose();

    private static Dictionary<string, object> Block(int n) => new() { ["n"] = n };

    // Everything but the save file and its backup; the pattern alone would also match "save.txt".
    private string[] FilesAside() => Directory.GetFileSystemEntries(world.DataPath, "save.txt.*")
        .Where(f => Path.GetFileName(f) is not ("save.txt" or "save.txt.bak"))
        .ToArray();

    /// <summary>
    /// Each row pairs the settings text with a part of the error it must cause; null means that the
    /// settings file is deleted. The last two rows parse well and fail only on the range, one step
    /// beyond each end.
    /// </summary>
    public static TheoryData<string?, string> BadSettings() => new()
    {
        { null, "could not be loaded" },
        { "{ \"Key\": \"seven\" }", "could not be loaded" },
        { "{ not json", "could not be loaded" },
        { "{ \"Key\": 1024 }", "must be from 0 to 1023" },
        { "{ \"Key\": -1 }", "must be from 0 to 1023" },
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public void WithoutUsableSaveSettingsTheSaveIsNeitherSetAsideNorOverwritten(string? settings, string reason)
    {
        var settingsFile = Path.Combine(world.ResourcesPath, "Settings", "SaveSettings.json");
        if (settings == null)
        {
            File.Delete(settingsFile);
        }
        else
        {
            File.WriteAllText(settingsFile, settings);
        }

        // Scrambled with the world's test key, so the file itself is good; only the means to read
        // it is missing.
        world.WriteSave(Saved);
        var before = File.ReadAllBytes(world.SavePath);
        world.Start();
        var saves = world.AddSaveManager();
        Assert.Null(saves.LoadSave("x"));
        saves.Register(new FakeSaveable("x", Block(2)));
        // Pausing and stopping are both occasions to save, and neither may touch the file without
        // a key.
        App.RaisePaused(true);
        world.Stop();

        Assert.Equal(before, File.ReadAllBytes(world.SavePath));
        // The file must not be set aside either: without a key, nothing can be said about whether
        // its content is good.
        Assert.Empty(FilesAside());
        Assert.Contains(world.Log.Messages(LogLevel.Error), m => m.Contains(reason, StringComparison.Ordinal) && m.StartsWith("[SaveManager]", StringComparison.Ordinal));
        Assert.Contains(world.Log.Messages(LogLevel.Error), m => m.StartsWith("[SaveManager] Save | There is no usable scrambling key", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(typeof(IOException))]
    [InlineData(typeof(UnauthorizedAccessException))]
    public void AFileThatCannotBeReadStaysWhereItIsAndIsNotSavedOver(Type failure)
    {
        world.WriteSave(Saved);
        var before = File.ReadAllBytes(world.SavePath);
        world.Start();
        var saves = world.AddSaveManager();
        var reads = 0;
        // Replaces the read itself, so the failure does not depend on file permissions or on the
        // user running the tests.
        saves.ReadFile = _ =>
        {
            reads++;
            throw (Exception)Activator.CreateInstance(failure, "the disk said no")!;
        };

        Assert.Null(saves.LoadSave("x"));
        Assert.Null(saves.LoadSave("x"));
        Assert.True(saves.SavingRefused);
        saves.Register(new FakeSaveable("x", Block(2)));
        world.Stop();

        // Counts the reads over both loads, the registration and the stop together, so the retries
        // have an end and a failing disk is not asked again without limit.
        Assert.Equal(3, reads);
        Assert.Equal(before, File.ReadAllBytes(world.SavePath));
        Assert.Empty(FilesAside());
        Assert.Contains(world.Log.Messages(LogLevel.Error), m => m.Contains("could not be read (the disk said no); it is left as it is", StringComparison.Ordinal));
    }

    [Fact]
    public void AReadThatFailsOnceIsTriedAgain()
    {
        world.WriteSave(Saved);
        world.Start();
        var saves = world.AddSaveManager();
        var reads = 0;
        // Fails on the first call only. One LoadSave must then return the block after two reads,
        // so the retry happens inside that call, and a passing failure must not leave saving
        // refused.
        saves.ReadFile = path => ++reads == 1 ? throw new IOException("busy") : File.ReadAllBytes(path);

        Assert.Equal(1, saves.LoadSave("x")?["n"]?.AsInt);
        Assert.False(saves.SavingRefused);
        Assert.Equal(2, reads);
    }

    [Fact]
    public void AFileThatDoesNotParseGivesWayToTheBackup()
    {
        world.WriteSave("{\"x\":{\"n\":7}}");
        // The good save becomes the backup and plain text takes its place, so the 7 can come only
        // from the backup.
        File.Move(world.SavePath, world.SavePath + ".bak");
        File.WriteAllText(world.SavePath, "garbage");
        world.Start();
        var saves = world.AddSaveManager();

        Assert.Equal(7, saves.LoadSave("x")?["n"]?.AsInt);
        Assert.Equal("garbage", File.ReadAllText(Assert.Single(FilesAside())));
        Assert.Contains(world.Log.Messages(LogLevel.Error), m => m.Contains("goes on from the backup", StringComparison.Ordinal));

        saves.Register(new FakeSaveable("x", Block(8)));
        world.Stop();
        Assert.Equal("{\"x\":{\"n\":8}}", world.ReadSave());
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("fifo")]
    [InlineData("oversized")]
    public void SomethingThatIsNoSaveFileIsSetAsideUnreadWithALogLine(string kind)
    {
        // Only WriteSave and the save itself would otherwise create the data folder, and neither
        // has run yet.
        Directory.CreateDirectory(world.DataPath);
        switch (kind)
        {
            case "folder":
                // The inner folder makes the obstacle non-empty, so it has to be moved as a whole.
                Directory.CreateDirectory(Path.Combine(world.SavePath, "inside"));
                break;
            case "fifo":
                // Opening a named pipe for reading blocks until someone opens it for writing, and
                // nobody does here. The manager has to notice what it is before opening it.
                using (var mk = Process.Start("mkfifo", world.SavePath))
                {
                    mk.WaitForExit();
                    Assert.Equal(0, mk.ExitCode);
                }

                break;
            default:
                // Sparse: the length is there without the bytes, and a read of it would take 64 MB.
                using (var big = new FileStream(world.SavePath, FileMode.Create))
                {
                    // One byte over the limit, the smallest length that must be turned down.
                    big.SetLength(SaveManager.MaxSaveFileBytes + 1);
                }

                break;
        }

        world.Start();
        var saves = world.AddSaveManager();
        JsonNode? block = null;
        // The load runs on its own thread so that a blocked open fails the test after ten seconds
        // instead of hanging it. As a background thread it cannot keep the test process alive, and
        // the successful Join makes block safe to read here.
        var read = new Thread(() => block = saves.LoadSave("x")) { IsBackground = true };
        read.Start();
        Assert.True(read.Join(TimeSpan.FromSeconds(10)), "the save manager waited on the file");
        Assert.Null(block);

        var aside = Assert.Single(FilesAside());
        Assert.Contains(".unreadable-", aside, StringComparison.Ordinal);
        // A folder must still be a folder after the move, and the other two kinds must not have
        // become one.
        Assert.Equal(kind == "folder", Directory.Exists(aside));
        Assert.Contains(world.Log.Messages(LogLevel.Error), m => m.Contains(aside, StringComparison.Ordinal));

        saves.Register(new FakeSaveable("x", Block(3)));
        world.Stop();
        Assert.Equal("{\"x\":{\"n\":3}}", world.ReadSave());
    }

    [Fact]
    public void ReportedBadValuesKeepTheFileAsItWasBeforeTheFirstSave()
    {
        world.WriteSave(Saved);
        var before = File.ReadAllBytes(world.SavePath);
        world.Start();
        var saves = world.AddSaveManager();
        Assert.NotNull(saves.LoadSave("x"));
        // Two reports before the first save must lead to a single copy, which Assert.Single checks
        // below. It has to be taken before the save replaces the file, since the original n = 1
        // would otherwise be gone.
        saves.ReportInvalidValues("x", "\"n\" below zero");
        saves.ReportInvalidValues("x", "\"m\" below zero");
        saves.Register(new FakeSaveable("x", Block(0)));
        world.Stop();

        var copy = Assert.Single(FilesAside());
        Assert.Contains(".invalid-", copy, StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllBytes(copy));
        Assert.Equal("{\"x\":{\"n\":0}}", world.ReadSave());
        Assert.Contains(world.Log.Messages(LogLevel.Warning), m => m.Contains("\"n\" below zero", StringComparison.Ordinal));
    }
}
