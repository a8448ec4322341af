namespace Quorvel.Platform;

/// <summary>A scene data file that cannot be built: names the file and the place in it.</summary>
public sealed class SceneDataException : Exception
{
    /// <summary>Creates the error for a file and a path inside it.</summary>
    public SceneDataException(string file, string path, string message)
        : base($"{file}: {path}: {message}")
    {
        File = file;
        DataPath = path;
    }

    /// <summary>The resource name of the file.</summary>
    public string File { get; }

    /// <summary>Where in the file, as a JSON path such as "children[2].components[0].target".</summary>
    public string DataPath { get; }
}
