using System.Diagnostics;

namespace Quorvel.Platform;

/// <summary>Hands an address to the desktop's default opener: a direct process start, never through a shell.</summary>
public static class AddressOpener
{
    /// <summary>Starts the opener with the address as its only argument; false (logged) when that fails.</summary>
    public static bool Open(Uri address)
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

        start.ArgumentList.Add(address.AbsoluteUri);
        try
        {
            using var process = Process.Start(start);
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Error($"[App] OpenAddress | {program} could not be started: {e.Message}");
            return false;
        }
    }
}
