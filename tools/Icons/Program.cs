/*
 * Parses the options into a root and a check flag, then hands both to IconFolders.Build, whose 0
 * or 1 becomes the exit code. A bad option or an undiscoverable root ends with 2 before any icon
 * is touched.
 */
using Quorvel.Tessaline.Icons;

// Draws every icon of the set from tools/Icons/Sources into Resources/Textures/Icons (or checks that they match).
var check = false;
string? root = null;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--check":
            check = true;
            break;
        // The guard demands a following value, so a trailing --root falls through to the
        // unknown-option case; ++i keeps the value from being parsed as an option.
        case "--root" when i + 1 < args.Length:
            root = args[++i];
            break;
        case "--help" or "-h":
            Console.WriteLine("usage: Icons [--root REPOSITORY] [--check]");
            Console.WriteLine("  draws the icons of tools/Icons/Sources into Resources/Textures/Icons;");
            Console.WriteLine("  --check writes nothing and exits 1 when a shipped icon differs from its source");
            return 0;
        default:
            Console.Error.WriteLine($"Icons: unknown option {args[i]} (try --help)");
            return 2;
    }
}

root ??= IconFolders.FindRoot(Directory.GetCurrentDirectory());
if (root == null)
{
    Console.Error.WriteLine("Icons: run inside the repository or name it with --root");
    return 2;
}

var result = IconFolders.Build(root, check, Console.WriteLine);
return result;
