/*
 * Starts the built game as a separate process through GameProcess.Run and judges it from outside:
 * by its exit code, its standard output and error joined into one string, and the files it leaves
 * behind. Tests marked WindowFact run without --headless, while the others pass it and check how
 * start-up arguments are accepted or refused. The test framework creates a new instance for each
 * test, so scripts, reports and save data in the temporary folder are not shared between tests.
 */
using System.Globalization;
using Quorvel.Platform;

namespace Window.Tests;

public sealed class ExecutableTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private readonly TempFolder folder = new("tessaline-exe");

    public void Dispose() => folder.Dispose();

    [WindowFact]
    public void ARunOfNFramesWritesItsLastFrameAndAReportOfEveryFrame()
    {
        var png = Path.Combine(folder.Path, "shot.png");
        var csv = Path.Combine(folder.Path, "frames.csv");
        var (code, output) = GameProcess.Run(
            Timeout, "--size", "300x400", "--frames", "4", "--fps", "0", "--data-dir", Path.Combine(folder.Path, "data"), "--screenshot", png, "--frame-report", csv);

        Assert.True(code == 0, output);
        Assert.True(PngCodec.TryDecode(File.ReadAllBytes(png), out var w, out var h, out _, out var error), error);
        Assert.Equal((300, 400), (w, h));
        var rows = File.ReadAllLines(csv);
        Assert.Equal("frame,cpu_ms,frame_ms,gen0", rows[0]);
        // One header line plus a row for each of the 4 frames.
        Assert.Equal(5, rows.Length);
        foreach (var row in rows.Skip(1))
        {
            var cells = row.Split(',');
            var cpu = double.Parse(cells[1], CultureInfo.InvariantCulture);
            var frame = double.Parse(cells[2], CultureInfo.InvariantCulture);
            // The CPU time is a share of the frame's whole time, so it may equal frame_ms but not
            // exceed it.
            Assert.InRange(cpu, 0, frame);
            Assert.True(int.Parse(cells[3], CultureInfo.InvariantCulture) >= 0);
        }
    }

    [WindowFact]
    public void AScriptedQuitEndsTheRunOnItsFrame()
    {
        var script = Path.Combine(folder.Path, "input.txt");
        File.WriteAllText(script, "# move, then quit as a closed window would\n1 move 10 10\n3 quit\n");
        var csv = Path.Combine(folder.Path, "frames.csv");
        var (code, output) = GameProcess.Run(Timeout, "--frames", "500", "--fps", "0", "--input", script, "--frame-report", csv, "--data-dir", Path.Combine(folder.Path, "data"));

        Assert.True(code == 0, output);
        // The header and three frame rows; if the quit on frame 3 were ignored, the run would go
        // on to 500 frames and leave 501 lines.
        Assert.Equal(1 + 3, File.ReadAllLines(csv).Length);
    }

    [WindowFact]
    public void ATerminateSignalEndsTheGameAsClosingTheWindowDoes()
    {
        var csv = Path.Combine(folder.Path, "frames.csv");
        // Without --frames, the run depends on the signal to end. The callback runs before Run
        // starts its own timed wait, so the 60 seconds count only from the callback's return.
        var (code, output) = GameProcess.Run(
            Timeout,
            process =>
            {
                // Wait for frames to run, then ask politely.
                var deadline = DateTime.UtcNow.AddSeconds(20);
                // The report is written on the way out, so its appearance also stops further
                // signals.
                while (!process.HasExited && DateTime.UtcNow < deadline && !File.Exists(csv))
                {
                    Thread.Sleep(1500);
                    using var kill = System.Diagnostics.Process.Start("kill", ["-TERM", process.Id.ToString(CultureInfo.InvariantCulture)]);
                    kill.WaitForExit();
                    process.WaitForExit(5000);
                }
            },
            "--frame-report", csv, "--data-dir", Path.Combine(folder.Path, "data"));

        Assert.True(code == 0, output);
        // More than 2 lines means the header and at least two frames.
        Assert.True(File.ReadAllLines(csv).Length > 2, "the report of the frames before the signal is written on the way out");
    }

    [Fact]
    public void AMissingStartSceneIsAnErrorNamingIt()
    {
        var (code, output) = GameProcess.Run(Timeout, "--headless", "--scene", "nosuch", "--data-dir", Path.Combine(folder.Path, "data"));

        Assert.Equal(4, code);
        Assert.Contains("Scenes/nosuch", output, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("nosuch", 2)]
    [InlineData("tiger", 0)]
    public void AnUnknownPictureIdIsAnErrorOnStandardErrorAndAKnownOneStarts(string id, int exitCode)
    {
        var (code, output) = GameProcess.Run(Timeout, "--headless", "--frames", "30", "--level", id, "--data-dir", Path.Combine(folder.Path, "data"));

        Assert.True(code == exitCode, output);
        // The message must appear exactly when the run fails: with "nosuch" and code 2, but not
        // with "tiger" and code 0.
        Assert.Equal(exitCode != 0, output.Contains($"there is no picture \"{id}\" in the catalogue", StringComparison.Ordinal));
    }

    [Fact]
    public void ABadScriptIsRefusedNamingItsLine()
    {
        var script = Path.Combine(folder.Path, "bad.txt");
        File.WriteAllText(script, "1 move 10 10\n2 jump 3 4\n");
        var (code, output) = GameProcess.Run(Timeout, "--headless", "--input", script);

        Assert.Equal(2, code);
        Assert.Contains(script + ":2: unknown event 'jump'", output, StringComparison.Ordinal);
    }
}
