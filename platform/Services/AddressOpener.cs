using System.Diagnostics;

namespace Quorvel.Platform;

/// <summary>Hands an address to the desktop's default opener: a direct process start, never through a shell.</summary>
public static class AddressOpener
{
    /// <summary>How long an opener may run before it counts as having handed the address on.</summary>
    /// <remarks>Some openers stay until the program they started closes, so only an early failing exit is a failure.</remarks>
    public static readonly TimeSpan ExitWait = TimeSpan.FromSeconds(10);

    /// <summary>Starts the opener with the address as its only argument; false (logged) when that fails.</summary>
    public static bool Open(Uri address) => Open(address, null);

    /// <summary>Starts the opener; <paramref name="exited"/> later learns, on a worker thread, whether it did its job.</summary>
    /// <returns>False (logged, and <paramref name="exited"/> never called) when the opener could not be started.</returns>
    public static bool Open(Uri address, Action<bool>? exited) => Start(StartInfoFor(address), exited);

    /// <summary>The opener's start: its program and the address as one argument (the local path for a file address).</summary>
    public static ProcessStartInfo StartInfoFor(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        var (program, prefix) = OperatingSystem.IsWindows() ? ("rundll32", "url.dll,FileProtocolHandler")
            : OperatingSystem.IsMacOS() ? ("open", null)
            : ("xdg-open", (string?)null);
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        if (prefix != null)
        {
            start.ArgumentList.Add(prefix);
        }

        start.ArgumentList.Add(address.IsFile ? address.LocalPath : address.AbsoluteUri);
        return start;
    }

    /// <summary>Starts a prepared opener and watches its exit when asked; false (logged) when it cannot be started.</summary>
    internal static bool Start(ProcessStartInfo start, Action<bool>? exited)
    {
        Process? process;
        try
        {
            process = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Error($"[App] OpenAddress | {start.FileName} could not be started: {e.Message}");
            return false;
        }

        if (process == null)
        {
            return false;
        }

        if (exited == null)
        {
            process.Dispose();
            return true;
        }

        _ = Task.Run(() =>
        {
            using (process)
            {
                var ok = !process.WaitForExit(ExitWait) || process.ExitCode == 0;
                if (!ok)
                {
                    Log.Error($"[App] OpenAddress | {start.FileName} failed with exit code {process.ExitCode}.");
                }

                exited(ok);
            }
        });
        return true;
    }
}
