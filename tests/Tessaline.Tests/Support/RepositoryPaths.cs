namespace Tessaline.Tests.Support;

/// <summary>Folders of the source tree, found from the test assembly's location.</summary>
internal static class RepositoryPaths
{
    /// <summary>The folder holding Tessaline.slnx.</summary>
    public static string Root
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Tessaline.slnx")))
                {
                    return dir.FullName;
                }
            }

            throw new DirectoryNotFoundException("Tessaline.slnx not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>The shipped Resources folder.</summary>
    public static string Resources => Path.Combine(Root, "Resources");
}
