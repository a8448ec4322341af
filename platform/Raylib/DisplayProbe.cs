using System.Globalization;
using System.Net.Sockets;

namespace Quorvel.Platform.Raylib;

/// <summary>Finds out whether a window can be opened before raylib tries, since raylib carries on into GL calls after failing.</summary>
/// <remarks>
/// Only the X server's socket is tried, never Xlib itself: an Xlib connection opened and closed here before GLFW's own
/// made GLFW's fail now and then. Elsewhere than on X11 systems the answer is true.
/// </remarks>
internal static class DisplayProbe
{
    // Once a window has opened in this process the display is known to answer; later windows (tests open many) are
    // not probed again, so no probe connection comes just before GLFW's own.
    private static volatile bool reached;

    /// <summary>Whether the X server named by DISPLAY accepts a connection; false with the reason when it does not.</summary>
    public static bool TryReach(out string reason)
    {
        reason = string.Empty;
        if (reached || (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()))
        {
            return true;
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = "There is no display (DISPLAY is not set).";
            return false;
        }

        if (!TryParse(display, out var host, out var number))
        {
            // A form this probe does not know is left to the windowing library to judge.
            return true;
        }

        if (Connects(host, number))
        {
            return true;
        }

        reason = $"The display {display} could not be reached.";
        return false;
    }

    /// <summary>Notes that a window opened, so the display answers for the rest of the process.</summary>
    public static void WindowOpened() => reached = true;

    // "[host]:number[.screen]"; a host of "unix" or none means the local socket.
    private static bool TryParse(string display, out string host, out int number)
    {
        host = string.Empty;
        number = 0;
        var colon = display.LastIndexOf(':');
        if (colon < 0)
        {
            return false;
        }

        host = display[..colon];
        var rest = display[(colon + 1)..];
        var dot = rest.IndexOf('.', StringComparison.Ordinal);
        return int.TryParse(dot < 0 ? rest : rest[..dot], NumberStyles.None, CultureInfo.InvariantCulture, out number) && !host.Contains('/', StringComparison.Ordinal);
    }

    private static bool Connects(string host, int number)
    {
        if (host.Length > 0 && host != "unix")
        {
            return Try(() =>
            {
                using var tcp = new TcpClient();
                return tcp.ConnectAsync(host, 6000 + number).Wait(TimeSpan.FromSeconds(2)) && tcp.Connected;
            });
        }

        // The socket file, then the same name in the abstract namespace, where some servers listen only.
        var path = "/tmp/.X11-unix/X" + number.ToString(CultureInfo.InvariantCulture);
        return Try(() => ConnectUnix(path)) || (OperatingSystem.IsLinux() && Try(() => ConnectUnix("\0" + path)));
    }

    private static bool ConnectUnix(string name)
    {
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        socket.Connect(new UnixDomainSocketEndPoint(name));
        return true;
    }

    private static bool Try(Func<bool> connect)
    {
        try
        {
            return connect();
        }
        catch (Exception e) when (e is SocketException or IOException or AggregateException or ArgumentException)
        {
            return false;
        }
    }
}
