using System.Globalization;
using System.Text;

namespace Quorvel.Tessaline;

/// <summary>The game's folder inside the user's Pictures folder, where saved pictures get names that never replace a file.</summary>
/// <remarks>Safe to use from a worker thread; nothing here touches the scene.</remarks>
public class GalleryFolder
{
    /// <summary>The folder made inside the Pictures folder.</summary>
    public const string FolderName = "Tessaline";

    private const int MaxStemLength = 48;
    private const int MaxTries = 1000;

    /// <summary>A gallery inside the given Pictures folder; none means there is no Pictures folder to use.</summary>
    public GalleryFolder(string? picturesFolder)
    {
        Folder = string.IsNullOrEmpty(picturesFolder) ? null : Path.Combine(picturesFolder, FolderName);
    }

    /// <summary>The folder files are saved in, or none when no Pictures folder could be found.</summary>
    public string? Folder { get; }

    /// <summary>The gallery of the user's Pictures folder as the environment names it.</summary>
    public static GalleryFolder FromEnvironment() => new(PicturesFolder.Find());

    /// <summary>Whether the folder exists or can be made, and takes a new file.</summary>
    public bool CanWrite()
    {
        if (Folder == null)
        {
            Logger.LogWarning("[GalleryFolder] No Pictures folder: HOME is not set.");
            return false;
        }

        var probe = Path.Combine(Folder, ".write-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Folder);
            using (CreateNewFile(probe))
            {
            }

            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Logger.LogWarning($"[GalleryFolder] {Folder} cannot be written: {e.Message}");
            return false;
        }
    }

    /// <summary>Copies a file in under a new name made of the stem and the time; the new path, or none with a reason for the player.</summary>
    /// <remarks>An existing file is never replaced: a taken name gets "-2", "-3" and so on. A copy that fails midway is removed.</remarks>
    public string? Save(string sourcePath, string stem, DateTime time, out string failure)
    {
        ArgumentNullException.ThrowIfNull(sourcePath);
        failure = string.Empty;
        if (Folder == null)
        {
            failure = "no Pictures folder was found";
            return null;
        }

        var name = SafeStem(stem) + "-" + time.ToString("yyyy-MM-dd-HHmmss", CultureInfo.InvariantCulture);
        try
        {
            Directory.CreateDirectory(Folder);
            for (var n = 1; n <= MaxTries; n++)
            {
                var path = Path.Combine(Folder, n == 1 ? name + ".png" : $"{name}-{n}.png");
                Stream output;
                try
                {
                    output = CreateNewFile(path);
                }
                catch (IOException) when (File.Exists(path) || Directory.Exists(path))
                {
                    continue;
                }

                if (Copy(sourcePath, output, path, out failure))
                {
                    return path;
                }

                return null;
            }

            failure = "every file name is taken";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Logger.LogError($"[GalleryFolder] Save | {Folder}: {e.Message}");
            failure = Describe(e);
            return null;
        }
    }

    /// <summary>A short reason for the player, naming a full disk or a folder that refuses writes.</summary>
    public static string Describe(Exception e)
    {
        ArgumentNullException.ThrowIfNull(e);

        // Unix reports ENOSPC (28) as the code itself; Windows as ERROR_HANDLE_DISK_FULL (39) or ERROR_DISK_FULL (112).
        var code = e.HResult & 0xFFFF;
        if (e is IOException && (e.HResult == 28 || code == 39 || code == 112))
        {
            return "the disk is full";
        }

        return e is UnauthorizedAccessException ? "the folder cannot be written" : "the file could not be written";
    }

    /// <summary>Creates a file that must not exist yet.</summary>
    protected virtual Stream CreateNewFile(string path) => new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);

    // Only letters, digits, '-' and '_' reach a file name, whatever the stem holds.
    private static string SafeStem(string stem)
    {
        var b = new StringBuilder();
        foreach (var c in stem ?? string.Empty)
        {
            if (b.Length == MaxStemLength)
            {
                break;
            }

            if (char.IsAsciiLetterOrDigit(c) || c is '-' or '_')
            {
                b.Append(c);
            }
            else if (c == ' ' && b.Length > 0 && b[^1] != '-')
            {
                b.Append('-');
            }
        }

        var safe = b.ToString().Trim('-');
        return safe.Length == 0 ? FolderName : safe;
    }

    private static bool Copy(string sourcePath, Stream output, string path, out string failure)
    {
        failure = string.Empty;
        try
        {
            using (output)
            {
                using var input = File.OpenRead(sourcePath);
                input.CopyTo(output);
                output.Flush();
            }

            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Logger.LogError($"[GalleryFolder] Save | {path}: {e.Message}");
            failure = Describe(e);
            TryDelete(path);
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.LogWarning($"[GalleryFolder] The unfinished file {path} could not be removed: {e.Message}");
        }
    }
}
