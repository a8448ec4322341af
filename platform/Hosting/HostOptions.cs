namespace Quorvel.Platform;

/// <summary>Where a host finds its resources and keeps its files.</summary>
public sealed class HostOptions
{
    /// <summary>The resource folder; by default "Resources" beside the program.</summary>
    public string ResourcesPath { get; set; } = System.IO.Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>The data folder; by default $XDG_DATA_HOME/Tessaline or ~/.local/share/Tessaline.</summary>
    public string DataPath { get; set; } = DefaultDataPath();

    /// <summary>The default data folder of the current user.</summary>
    public static string DefaultDataPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var baseDir = !string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg)
            ? xdg
            : System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return System.IO.Path.Combine(baseDir, "Tessaline");
    }
}
