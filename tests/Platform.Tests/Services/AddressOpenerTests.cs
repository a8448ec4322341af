/*
 * Checks how AddressOpener prepares and runs the program that opens an address. StartInfoFor is
 * examined without starting anything, while Start is run against a missing program and a small
 * shell script. Start's return value tells whether the program could be launched, and its callback
 * later tells whether it succeeded.
 */
using System.Diagnostics;
using Quorvel.Platform;

namespace Platform.Tests.Services;

/// <summary>The default opener: how it is started, and how a missing or failing one is told apart from one that worked.</summary>
public sealed class AddressOpenerTests
{
    [Fact]
    public void AFileIsHandedOverAsItsPathInOneArgumentWithoutAShell()
    {
        // Spaces, a semicolon, a dollar sign and an ampersand would be split or interpreted by a
        // shell; here they must arrive unchanged.
        var path = Path.Combine(Path.GetTempPath(), "a folder; with $(spaces) & marks", "share_image.png");
        var start = AddressOpener.StartInfoFor(new Uri(path));

        Assert.False(start.UseShellExecute);
        Assert.Equal(path, start.ArgumentList[^1]);
        // Windows needs one argument ahead of the address, so the address is looked up as the last
        // one.
        Assert.Equal(OperatingSystem.IsWindows() ? 2 : 1, start.ArgumentList.Count);
    }

    [Fact]
    public void AWebAddressIsHandedOverWhole()
    {
        var start = AddressOpener.StartInfoFor(new Uri("https://example.org/a b?x=1&y=2"));
        Assert.Equal("https://example.org/a%20b?x=1&y=2", start.ArgumentList[^1]);
    }

    [Fact]
    public void AMissingOpenerIsReportedAtOnceAndNeverLater()
    {
        using var log = new LogRecorder();
        var told = false;
        // The random name ensures that no such program exists.
        var started = AddressOpener.Start(new ProcessStartInfo(Path.Combine(Path.GetTempPath(), "no-such-opener-" + Guid.NewGuid().ToString("N"))), _ => told = true);

        Assert.False(started);
        Assert.False(told);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.StartsWith("[App] OpenAddress | ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("exit 0", true)]
    [InlineData("exit 4", false)]
    public void AnOpenerThatEndsIsJudgedByItsExitCode(string script, bool worked)
    {
        // The scripts need /bin/sh, so on Windows the cases pass without checking anything.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        // The exit is reported through a callback after Start has returned, so the test waits on
        // this event. The result is stored before the event is set, so it is there once Wait
        // returns.
        using var done = new ManualResetEventSlim();
        bool? result = null;
        var start = new ProcessStartInfo("/bin/sh") { ArgumentList = { "-c", script } };
        Assert.True(AddressOpener.Start(start, ok =>
        {
            result = ok;
            done.Set();
        }));

        Assert.True(done.Wait(TimeSpan.FromSeconds(20)));
        Assert.Equal(worked, result);
    }
}
