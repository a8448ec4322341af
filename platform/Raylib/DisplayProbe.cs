using System.Runtime.InteropServices;

namespace Quorvel.Platform.Raylib;

/// <summary>Finds out whether a window can be opened before raylib tries, since raylib carries on into GL calls after failing.</summary>
internal static partial class DisplayProbe
{
    /// <summary>Whether the windowing system answers; false with the reason when it does not.</summary>
    /// <remarks>Only X11 systems are probed (the window backend draws through X11 there); elsewhere the answer is true.</remarks>
    public static bool TryReach(out string reason)
    {
        reason = string.Empty;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return true;
        }

        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            reason = "There is no display (DISPLAY is not set).";
            return false;
        }

        nint display;
        try
        {
            display = XOpenDisplay(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "The X11 client library could not be loaded: " + e.Message;
            return false;
        }

        if (display == 0)
        {
            reason = $"The display {Environment.GetEnvironmentVariable("DISPLAY")} could not be reached.";
            return false;
        }

        _ = XCloseDisplay(display);
        return true;
    }

    [LibraryImport("libX11.so.6", EntryPoint = "XOpenDisplay")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6", EntryPoint = "XCloseDisplay")]
    private static partial int XCloseDisplay(nint display);
}
