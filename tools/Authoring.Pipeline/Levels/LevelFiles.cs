using System.Text;

namespace Quorvel.Tessaline.Authoring.Levels;

/// <summary>Writes a picture's level file and level bytes file under a resources folder.</summary>
internal static class LevelFiles
{
    /// <summary>The extension of level bytes files (any extension the resource store treats as bytes).</summary>
    public const string BytesExtension = ".bytes";

    /// <summary>Writes DIR/ID.txt and the bytes file (the resources path's last part and "_bytes") and returns the two paths.</summary>
    public static (string LevelFile, string BytesFile) Write(string folder, string id, string resourcesPath, LevelPicture picture)
    {
        ValidateId(id);
        Directory.CreateDirectory(folder);
        var levelFile = Path.Combine(folder, id + ".txt");
        var bytesFile = Path.Combine(folder, resourcesPath[(resourcesPath.LastIndexOf('/') + 1)..] + "_bytes" + BytesExtension);
        File.WriteAllText(levelFile, LevelBytes.LevelFileText(id, resourcesPath), new UTF8Encoding(false));
        File.WriteAllBytes(bytesFile, LevelBytes.Write(picture));
        return (levelFile, bytesFile);
    }

    /// <summary>Fails on an id the save file cannot hold or a file system cannot name.</summary>
    public static void ValidateId(string id)
    {
        if (string.IsNullOrWhiteSpace(id) || id.Length > 100
            || id.Any(c => c is ';' or '"' or '\\' or '\n' or '\r' or '/' || char.IsControl(c) || char.IsWhiteSpace(c)))
        {
            throw new Imaging.AuthoringException($"the id \"{id}\" is not usable: use letters, digits, '-' or '_' (no ';', quotes, slashes, spaces or line breaks)");
        }
    }
}
