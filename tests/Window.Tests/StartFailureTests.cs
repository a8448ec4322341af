/*
 * Runs the game as a separate process under conditions that must stop it at start-up, then checks
 * exit code and message. Code 3 stands for no usable display and code 5 for no usable data folder.
 * The cases need no display themselves, so they are plain facts and theories.
 */
namespace Window.Tests;

/// <summary>Start-ups that cannot go ahead end with a message and their documented exit code, never a crash.</summary>
public sealed class StartFailureTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private readonly TempFolder folder = new("tessaline-start");

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData(null)]
    [InlineData(":4242")]
    public void WithNoReachableDisplayTheGameEndsWithExitThreeAndTheHeadlessHint(string? display)
    {
        // Both variables are overridden, so a display on the test machine cannot let the window
        // open.
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null };
        var (code, output) = GameProcess.Run(Timeout, null, environment, null, "--frames", "3", "--data-dir", Path.Combine(folder.Path, "data"));

        Assert.True(code == 3, $"exit {code}: {output}");
        Assert.Contains("--headless", output, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("file", "is a file, not a folder")]
    [InlineData("file/under", "could not be created")]
    public void ADataFolderThatCannotBeUsedEndsWithExitFiveNamingIt(string dataDir, string reason)
    {
        // A plain file blocks the path in both cases: "file" is the file itself, and "file/under"
        // would need it to be a folder.
        File.WriteAllText(Path.Combine(folder.Path, "file"), "not a folder");
        var path = Path.Combine(folder.Path, dataDir);
        var (code, output) = GameProcess.Run(Timeout, "--headless", "--frames", "2", "--data-dir", path);

        Assert.True(code == 5, $"exit {code}: {output}");
        Assert.Contains(path, output, StringComparison.Ordinal);
        Assert.Contains(reason, output, StringComparison.Ordinal);
        Assert.Contains("--data-dir", output, StringComparison.Ordinal);
    }

    [Fact]
    public void WithARelativeHomeTheSaveNeverLandsInTheWorkingFolder()
    {
        var work = Directory.CreateDirectory(Path.Combine(folder.Path, "work")).FullName;
        var environment = new Dictionary<string, string?> { ["HOME"] = "relative-home", ["XDG_DATA_HOME"] = null };
        // No data folder is passed, so the game has to derive one from the environment. The
        // working folder starts empty, so anything written relative to it would show up in the
        // last check.
        var (code, output) = GameProcess.Run(Timeout, null, environment, work, "--headless", "--frames", "2");

        Assert.True(code == 5, $"exit {code}: {output}");
        Assert.Contains("HOME", output, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFileSystemEntries(work));
    }
}
