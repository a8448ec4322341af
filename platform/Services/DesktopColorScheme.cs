using System.Diagnostics;

namespace Quorvel.Platform;

/// <summary>Reads the desktop's light or dark preference from what Linux desktops expose, without a shell.</summary>
/// <remarks>
/// In order: a <c>GTK_THEME</c> naming a dark variant ("Adwaita:dark" or "Adwaita-dark"); a
/// <c>gtk-application-prefer-dark-theme</c> of true in <c>$XDG_CONFIG_HOME/gtk-3.0/settings.ini</c> or
/// <c>gtk-4.0/settings.ini</c>; GNOME's <c>color-scheme</c> setting, read by starting <c>gsettings</c> with its
/// arguments as a list and a short timeout; an explicit false in a settings file. Anything else is unknown, and
/// other systems are always unknown.
/// </remarks>
public static class DesktopColorScheme
{
    /// <summary>How long gsettings may take before its answer is given up.</summary>
    public static readonly TimeSpan AskTimeout = TimeSpan.FromSeconds(1.5);

    private const string PreferDarkKey = "gtk-application-prefer-dark-theme";
    private const long MaxSettingsBytes = 64 * 1024;

    /// <summary>The running desktop's preference.</summary>
    public static ColorSchemePreference Read()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return ColorSchemePreference.Unknown;
        }

        return Read(Environment.GetEnvironmentVariable, () => RunForOutput("gsettings", ["get", "org.gnome.desktop.interface", "color-scheme"], AskTimeout));
    }

    /// <summary>The preference from an environment and an answer of GNOME's color-scheme setting (null when it could not be asked).</summary>
    public static ColorSchemePreference Read(Func<string, string?> environment, Func<string?>? askColorScheme)
    {
        ArgumentNullException.ThrowIfNull(environment);
        var theme = environment("GTK_THEME")?.Trim();
        if (!string.IsNullOrEmpty(theme)
            && (theme.EndsWith(":dark", StringComparison.OrdinalIgnoreCase) || theme.EndsWith("-dark", StringComparison.OrdinalIgnoreCase)))
        {
            return ColorSchemePreference.Dark;
        }

        bool? fromFiles = null;
        var config = ConfigHome(environment);
        if (config != null)
        {
            foreach (var version in (ReadOnlySpan<string>)["gtk-4.0", "gtk-3.0"])
            {
                var said = PreferDark(Path.Combine(config, version, "settings.ini"));
                fromFiles = said == true || fromFiles == true ? true : said ?? fromFiles;
            }
        }

        if (fromFiles == true)
        {
            return ColorSchemePreference.Dark;
        }

        var scheme = askColorScheme?.Invoke()?.Trim().Trim('\'', '"');
        if (scheme == "prefer-dark")
        {
            return ColorSchemePreference.Dark;
        }

        if (scheme == "prefer-light")
        {
            return ColorSchemePreference.Light;
        }

        return fromFiles == false ? ColorSchemePreference.Light : ColorSchemePreference.Unknown;
    }

    /// <summary>The standard output of a program started directly with its arguments, or null when it fails, exits non-zero or runs past the timeout.</summary>
    public static string? RunForOutput(string program, IReadOnlyList<string> arguments, TimeSpan timeout)
    {
        ArgumentNullException.ThrowIfNull(arguments);
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            CreateNoWindow = true,
        };
        foreach (var a in arguments)
        {
            start.ArgumentList.Add(a);
        }

        try
        {
            using var process = Process.Start(start);
            if (process == null)
            {
                return null;
            }

            process.StandardInput.Close();
            var output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(timeout))
            {
                process.Kill();
                return null;
            }

            return process.ExitCode == 0 && output.Wait(timeout) ? output.Result : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            return null;
        }
    }

    private static string? ConfigHome(Func<string, string?> environment)
    {
        // XDG base directories must be absolute: a relative XDG_CONFIG_HOME is ignored, as desktops do.
        var config = environment("XDG_CONFIG_HOME");
        if (!string.IsNullOrEmpty(config) && Path.IsPathRooted(config))
        {
            return config;
        }

        var home = environment("HOME");
        return !string.IsNullOrEmpty(home) && Path.IsPathRooted(home) ? Path.Combine(home, ".config") : null;
    }

    // True or false as the file's [Settings] group says, or null when it does not say or cannot be read.
    private static bool? PreferDark(string file)
    {
        string[] lines;
        try
        {
            var info = new FileInfo(file);
            if (!info.Exists || info.Length > MaxSettingsBytes)
            {
                return null;
            }

            lines = File.ReadAllLines(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        bool? said = null;
        var inSettings = false;
        foreach (var raw in lines)
        {
            var line = raw.Trim();
            if (line.Length == 0 || line[0] is '#' or ';')
            {
                continue;
            }

            if (line[0] == '[')
            {
                inSettings = line.Equals("[Settings]", StringComparison.Ordinal);
                continue;
            }

            var eq = line.IndexOf('=', StringComparison.Ordinal);
            if (!inSettings || eq < 0 || !line[..eq].Trim().Equals(PreferDarkKey, StringComparison.Ordinal))
            {
                continue;
            }

            var value = line[(eq + 1)..].Trim().ToLowerInvariant();
            said = value is "1" or "true" ? true : value is "0" or "false" ? false : said;
        }

        return said;
    }
}
