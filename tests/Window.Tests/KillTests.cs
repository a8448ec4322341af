/*
 * Each chain owns a data folder and repeats one cycle: start the headless game with a random
 * script, kill it after a random delay, then compare the save on disk with the saves the game
 * reported in its output. The folder is kept between the kills of a chain, so each start also has
 * to load what the previous kill left. The chains run in parallel and each fills its own slot of
 * the results, which are summed up for the report at the end.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Quorvel;

namespace Window.Tests;

/// <summary>The game killed at random moments while it colours and saves after every tap never leaves a bad save.</summary>
/// <remarks>
/// TESSALINE_KILLS sets the number of kills (20 by default; the reliability command runs 1,000), spread over four
/// data folders killed one after another; TESSALINE_RELIABILITY_REPORT names a file the figures are appended to.
/// </remarks>
public sealed partial class KillTests : IDisposable
{
    private const int Chains = 4;
    private const string Picture = "mandala-04";
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private readonly TempFolder folder = new("tessaline-kill");

    public void Dispose() => folder.Dispose();

    [Fact]
    public void EverySaveLeftByAKillIsReadableAndAtMostOneSaveOld()
    {
        // A missing or unreadable number falls back to 20.
        var kills = int.TryParse(Environment.GetEnvironmentVariable("TESSALINE_KILLS"), CultureInfo.InvariantCulture, out var n) ? n : 20;
        var key = ShippedKey();
        var results = new (int Kills, int Saves, int Progress)[Chains];
        Parallel.For(0, Chains, chain =>
        {
            var data = Directory.CreateDirectory(Path.Combine(folder.Path, "data" + chain)).FullName;
            // A fixed seed for each chain repeats the same taps and delays on every run; where
            // exactly a kill lands in the game's work still varies.
            var random = new Random(1000 + chain);
            var progress = 0;
            var saves = 0;
            // The first chains take the remainder: 10 kills are split 3, 3, 2, 2.
            var count = kills / Chains + (chain < kills % Chains ? 1 : 0);
            for (var k = 0; k < count; k++)
            {
                var script = Path.Combine(folder.Path, $"input{chain}.txt");
                File.WriteAllText(script, Script(random));
                var delay = TimeSpan.FromMilliseconds(random.Next(250, 1800));
                // The exit code is ignored, as a killed process does not end with a meaningful
                // one.
                var (_, output) = GameProcess.Run(
                    Timeout,
                    process =>
                    {
                        Thread.Sleep(delay);
                        if (!process.HasExited)
                        {
                            // Ends the process at once, with no chance to finish a write or tidy
                            // up, which is the case under test.
                            process.Kill();
                        }
                    },
                    "--headless", "--scene", "colouring", "--level", Picture, "--frames", "100000", "--input", script, "--data-dir", data);

                // These two checks concern the save of the previous kill, which this run loaded:
                // the game must neither complain about it nor have set it aside under another
                // name.
                Assert.DoesNotContain("could not be read", output, StringComparison.Ordinal);
                Assert.DoesNotContain(Directory.GetFileSystemEntries(data, "save.txt.*"), f => f.Contains(".unreadable-", StringComparison.Ordinal) || f.Contains(".invalid-", StringComparison.Ordinal));
                var written = Written().Matches(output).Select(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)).ToList();
                saves += written.Count;
                var save = Path.Combine(data, "save.txt");
                // Having no save is fine only if the game was killed before it reported one.
                if (!File.Exists(save))
                {
                    Assert.Empty(written);
                    continue;
                }

                // Readable, and no older than the last save the game reported written before it was killed.
                var bytes = File.ReadAllBytes(save);
                // A save cut short would not decode to valid JSON, so Progress would throw and
                // fail the test.
                var now = Progress(Utilities.EncryptDecrypt(Encoding.UTF8.GetString(bytes), key));
                var last = written.Count == 0 ? 0 : written[^1];
                // Length stands in for age here, relying on the save growing as regions are
                // coloured. It may be longer than the last report, since a kill can fall between a
                // write and its message.
                Assert.True(bytes.Length >= last, $"save of {bytes.Length} bytes after one of {last} was reported");
                // Holds across the kills of a chain, because they share one data folder.
                Assert.True(now >= progress, $"progress went back from {progress} to {now} regions");
                progress = now;
            }

            results[chain] = (count, saves, progress);
        });

        var total = results.Sum(r => r.Kills);
        // Asks for more than one save per kill on average; without it the checks above could pass
        // on runs that saved nothing.
        Assert.True(results.Sum(r => r.Saves) > total, "the runs were killed before they saved anything");
        Report($"kill -9: {total} kills over {Chains} data folders, {results.Sum(r => r.Saves)} saves written: 0 unreadable saves, 0 saves older than the last one reported; " +
            $"regions coloured at the end: {string.Join(", ", results.Select(r => r.Progress))}");
    }

    /// <summary>
    /// Does nothing unless the variable names a file.
    /// </summary>
    internal static void Report(string line)
    {
        if (Environment.GetEnvironmentVariable("TESSALINE_RELIABILITY_REPORT") is { Length: > 0 } path)
        {
            File.AppendAllText(path, line + Environment.NewLine);
        }
    }

    // Taps over the picture, each followed by a pause (which saves), with a palette key now and then.
    private static string Script(Random random)
    {
        var text = new StringBuilder();
        // Taps fall on even frames and their pauses on the odd frame after. Each sixth tap has a
        // key from 1 to 9 before it on the same frame: on 12 a key and a click, on 13 the pause.
        for (var frame = 2; frame < 20000; frame += 2)
        {
            if (frame % 12 == 0)
            {
                text.Append(CultureInfo.InvariantCulture, $"{frame} key digit{random.Next(1, 10)}\n");
            }

            text.Append(CultureInfo.InvariantCulture, $"{frame} click {random.Next(20, 520)} {random.Next(30, 710)}\n{frame + 1} pause\n");
        }

        return text.ToString();
    }

    /// <summary>
    /// Counts the coloured regions of the test picture: "3;7;12" gives 3, and a picture not yet in
    /// the save gives 0. A missing property throws, so a damaged structure fails the test too.
    /// </summary>
    private static int Progress(string json)
    {
        using var document = JsonDocument.Parse(json);
        var levels = document.RootElement.GetProperty("game_manager").GetProperty("levels");
        return levels.EnumerateArray()
            .Where(l => l.GetProperty("key").GetString() == Picture)
            .Sum(l => l.GetProperty("data").GetProperty("colored_regions").GetString()!.Split(';', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    /// <summary>
    /// Reads the key from the settings copied beside the tests, so it follows the game's own.
    /// Comments have to be skipped explicitly, as JsonDocument rejects them by default.
    /// </summary>
    internal static int ShippedKey()
    {
        var settings = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Settings", "SaveSettings.json"));
        using var document = JsonDocument.Parse(settings, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        return document.RootElement.GetProperty("Key").GetInt32();
    }

    /// <summary>
    /// Must match the game's message word for word; if it did not, no saves would be counted and
    /// the check on their total would fail.
    /// </summary>
    [GeneratedRegex(@"The save file was written \((\d+) bytes\)")]
    private static partial Regex Written();
}
