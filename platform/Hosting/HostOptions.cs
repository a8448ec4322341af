namespace Quorvel.Platform;

/// <summary>Where a host finds its resources and keeps its files.</summary>
public sealed class HostOptions
{
    /// <summary>The resource folder; by default "Resources" beside the program.</summary>
    public string ResourcesPath { get; set; } = System.IO.Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>The data folder; by default $XDG_DATA_HOME/Tessaline or ~/.local/share/Tessaline.</summary>
    public string DataPath { get; set; } = DefaultDataPath();

    /// <summary>The default data folder of the current user; empty when there is no absolute home folder to put it in.</summary>
    /// <remarks>An unset or relative HOME must not put the save under whatever folder the game was started from.</remarks>
    public static string DefaultDataPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg))
        {
            return System.IO.Path.Combine(xdg, "Tessaline");
        }

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) || !System.IO.Path.IsPathRooted(home)
            ? string.Empty
            : System.IO.Path.Combine(home, ".local", "share", "Tessaline");
    }
}
