namespace Sounds.Tests;

/// <summary>The shipped sound folder, found from the test assembly's location.</summary>
internal static class ShippedSounds
{
    /// <summary>Resources/Sounds of the source tree.</summary>
    public static string Folder
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Tessaline.slnx")))
                {
                    return Path.Combine(dir.FullName, "Resources", "Sounds");
                }
            }

            throw new DirectoryNotFoundException("Tessaline.slnx not found above " + AppContext.BaseDirectory);
        }
    }
}
