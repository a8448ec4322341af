/*
 * Runs the game as a separate headless process over a data folder prepared with a bad or
 * unwritable save, then judges it by exit code, printed output and what is left on disk. The
 * theory plants one kind of damage per case and expects it to be moved aside under a name that
 * tells unreadable from invalid, with a new save in its place. The read-only test expects the
 * opposite: the old save stays where it is and the failure is logged.
 */
using System.Text;
using Quorvel;

namespace Window.Tests;

/// <summary>The game started over a save that is corrupt or foreign starts, keeps the bad file aside and says so.</summary>
public sealed class CorruptSaveTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private readonly TempFolder folder = new("tessaline-corrupt");

    public void Dispose() => folder.Dispose();

    private string Data => Path.Combine(folder.Path, "data");

    private string SavePath => Path.Combine(Data, "save.txt");

    [Theory]
    [InlineData("empty", "unreadable")]
    [InlineData("random bytes", "unreadable")]
    [InlineData("truncated", "unreadable")]
    [InlineData("wrong types", "invalid")]
    [InlineData("100 MB", "unreadable")]
    [InlineData("folder", "unreadable")]
    public void TheGameStartsAndKeepsTheBadFileAside(string kind, string aside)
    {
        Directory.CreateDirectory(Data);
        // The planted JSON has to be scrambled with the key the game itself uses; otherwise the
        // "wrong types" case would fail at decoding and never reach the check of its values.
        var key = KillTests.ShippedKey();
        // Stays null for the two cases that create save.txt themselves; those are compared by
        // length or by inner file instead of by bytes.
        byte[]? original = null;
        switch (kind)
        {
            case "empty":
                original = [];
                break;
            case "random bytes":
                original = new byte[5000];
                // The fixed seed gives the same bytes on every run.
                new Random(3).NextBytes(original);
                break;
            case "truncated":
                // Unscrambles to JSON that lacks its last two closing braces, so parsing fails.
                original = Scrambled("{\"currency_manager\":{\"amounts\":{\"coins\":250,\"hints\":3}},\"game_manager\":{\"levels\":[]", key);
                break;
            case "wrong types":
                // Well-formed JSON with unusable values, a negative amount and an array where a
                // number belongs, hence "invalid" and not "unreadable".
                original = Scrambled("{\"currency_manager\":{\"amounts\":{\"coins\":-40,\"hints\":[3]}}}", key);
                break;
            case "100 MB":
                using (var big = new FileStream(SavePath, FileMode.Create))
                {
                    big.SetLength(100L * 1024 * 1024);
                }

                break;
            default:
                // A folder takes the save file's name, and the file inside shows later that it was
                // moved with its contents.
                File.WriteAllText(Path.Combine(Directory.CreateDirectory(SavePath).FullName, "keep.txt"), "mine");
                break;
        }

        if (original != null)
        {
            File.WriteAllBytes(SavePath, original);
        }

        var (code, output) = GameProcess.Run(Timeout, "--headless", "--frames", "3", "--data-dir", Data);

        Assert.True(code == 0, output);
        // Exactly one entry may match. Its full path must also appear in the output, so a player
        // can find the kept save.
        var kept = Assert.Single(Directory.GetFileSystemEntries(Data, "save.txt." + aside + "-*"));
        Assert.Contains("[SaveManager] LoadSave | ", output, StringComparison.Ordinal);
        Assert.Contains(kept, output, StringComparison.Ordinal);
        switch (kind)
        {
            case "100 MB":
                Assert.Equal(100L * 1024 * 1024, new FileInfo(kept).Length);
                break;
            case "folder":
                Assert.Equal("mine", File.ReadAllText(Path.Combine(kept, "keep.txt")));
                break;
            default:
                Assert.Equal(original, File.ReadAllBytes(kept));
                break;
        }

        // The run saved afresh over nothing it had not kept.
        var fresh = Utilities.EncryptDecrypt(File.ReadAllText(SavePath), key);
        Assert.StartsWith("{", fresh, StringComparison.Ordinal);
        Assert.Contains("\"currency_manager\"", fresh, StringComparison.Ordinal);
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void AReadOnlyDataFolderStartsTheGameAndEachFailedSaveIsLogged()
    {
        Directory.CreateDirectory(Data);
        var key = KillTests.ShippedKey();
        var original = Scrambled("{\"currency_manager\":{\"amounts\":{\"coins\":7,\"hints\":1}}}", key);
        File.WriteAllBytes(SavePath, original);
        // Read and execute without write lets the game open the existing save but not create files
        // beside it.
        File.SetUnixFileMode(Data, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            // The superuser writes anyway; the folder is then made unwritable by a file where the temporary save goes.
            if (Environment.UserName == "root" || Environment.GetEnvironmentVariable("USER") == "root")
            {
                File.SetUnixFileMode(Data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                Directory.CreateDirectory(SavePath + ".tmp");
            }

            var (code, output) = GameProcess.Run(Timeout, "--headless", "--frames", "3", "--data-dir", Data);

            Assert.True(code == 0, output);
            Assert.Contains("[SaveManager] Save | The save file could not be written", output, StringComparison.Ordinal);
            Assert.Equal(original, File.ReadAllBytes(SavePath));
        }
        finally
        {
            // Runs before Dispose, which could not delete the folder's contents without write
            // permission.
            File.SetUnixFileMode(Data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    /// <summary>
    /// EncryptDecrypt works in both directions with the same key, so it also reads the fresh save
    /// back.
    /// </summary>
    private static byte[] Scrambled(string json, int key) => new UTF8Encoding(false).GetBytes(Utilities.EncryptDecrypt(json, key));
}
