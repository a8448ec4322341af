/*
 * Searches the text of the repository's C# files for the Raylib binding's namespace and fails with
 * the paths of those that use it outside the allowed places.
 */
using System.Text.RegularExpressions;

namespace Window.Tests;

public sealed class RaylibBoundaryTests
{
    // The bare Raylib programs (and what they share) are the baselines the window benchmarks measure the scene against.
    private static readonly string[] Allowed =
    [
        "platform/Raylib/", "bench/Tessaline.Bench/Window/BareMeshProgram.cs", "bench/Tessaline.Bench/Picture/PictureBareProgram.cs",
        "bench/Tessaline.Bench/Sides/BareRaylib.cs",
    ];

    [Fact]
    public void OnlyTheRaylibBackendUsesRaylib()
    {
        var root = RepositoryRoot();
        // Forward slashes let the allowed prefixes match on any system. The namespace counts only
        // when a dot or semicolon follows, even in a comment; the pattern and the message here
        // have neither, so this file passes.
        var offenders = Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .Where(f => !f.Split('/').Any(part => part is "bin" or "obj" or ".git"))
            .Where(f => !Allowed.Any(a => f.StartsWith(a, StringComparison.Ordinal)))
            .Where(f => Regex.IsMatch(File.ReadAllText(Path.Combine(root, f)), @"\bRaylib_cs\s*[.;]"))
            .ToList();

        Assert.True(offenders.Count == 0, "Raylib_cs used outside platform/Raylib: " + string.Join(", ", offenders));
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test's output folder; Parent is null at the top of the file system,
        // which ends the loop and leads to the throw.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tessaline.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("the repository root (Tessaline.slnx) was not found above " + AppContext.BaseDirectory);
    }
}
