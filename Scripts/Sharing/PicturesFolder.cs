namespace Quorvel.Tessaline;

/// <summary>Finds the user's Pictures folder as the desktop's user directories name it.</summary>
/// <remarks>
/// The folder is XDG_PICTURES_DIR from user-dirs.dirs in $XDG_CONFIG_HOME (by default ~/.config) when that file
/// names one, else ~/Pictures. A value equal to the home folder means the folder is turned off, and the default
/// is used instead.
/// </remarks>
public static class PicturesFolder
{
    /// <summary>The Pictures folder from the process environment, or none when there is no home folder.</summary>
    public static string? Find() => Find(Environment.GetEnvironmentVariable);

    /// <summary>The Pictures folder from the given environment, or none when it names no home folder.</summary>
    public static string? Find(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        var home = environment("HOME");
        if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home))
        {
            return null;
        }

        home = Path.TrimEndingDirectorySeparator(home);
        var config = environment("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(config) || !Path.IsPathRooted(config))
        {
            config = Path.Combine(home, ".config");
        }

        var fromFile = ReadUserDirs(Path.Combine(config, "user-dirs.dirs"), home);
        return fromFile ?? Path.Combine(home, "Pictures");
    }

    // XDG_PICTURES_DIR="$HOME/Pictures" or an absolute path in double quotes; the last such line counts.
    private static string? ReadUserDirs(string file, string home)
    {
        string[] lines;
        try
        {
            if (!File.Exists(file))
            {
                return null;
            }

            lines = File.ReadAllLines(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.LogWarning($"[PicturesFolder] {file} could not be read: {e.Message}");
            return null;
        }

        string? found = null;
        foreach (var raw in lines)
        {
            var line = raw.Trim();
            const string Key = "XDG_PICTURES_DIR=";
            if (!line.StartsWith(Key, StringComparison.Ordinal))
            {
                continue;
            }

            var value = Unquote(line[Key.Length..]);
            if (value.StartsWith("$HOME", StringComparison.Ordinal))
            {
                value = home + value["$HOME".Length..];
            }

            if (!Path.IsPathRooted(value))
            {
                continue;
            }

            value = Path.TrimEndingDirectorySeparator(value);
            found = value == home ? null : value;
        }

        return found;
    }

    private static string Unquote(string value)
    {
        value = value.Trim();
        if (value.Length >= 2 && value[0] == '"' && value[^1] == '"')
        {
            value = value[1..^1];
        }

        return value.Replace("\\\"", "\"", StringComparison.Ordinal).Replace("\\\\", "\\", StringComparison.Ordinal);
    }
}
