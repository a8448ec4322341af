/*
 * Checks where the Pictures folder is found and how GalleryFolder names, writes and explains its
 * files. PicturesFolder.Find reads its variables through a delegate, so a test hands it a made-up
 * environment and leaves the process's own alone. The GalleryFolder tests call Save, CanWrite and
 * Describe directly and look at the returned path, the failure text and the files on disk. xUnit
 * builds a new object for each case, so each one gets its own temporary root, which Dispose
 * deletes with its contents.
 */
using Quorvel.Tessaline;

namespace Tessaline.Tests.Sharing;

/// <summary>Where the Pictures folder is found, and how saved files are named.</summary>
public sealed class GalleryFolderTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("tess-gallery-").FullName;

    public void Dispose() => Directory.Delete(root, true);

    // The user-dirs.dirs text (none: no file), whether XDG_CONFIG_HOME is set, and the folder expected under the home.
    public static TheoryData<string?, bool, string> UserDirs => new()
    {
        { null, true, "Pictures" },
        { "XDG_PICTURES_DIR=\"$HOME/Bilder\"\n", true, "Bilder" },
        { "XDG_PICTURES_DIR=\"$HOME/Bilder\"\n", false, "Bilder" },
        { "# XDG_PICTURES_DIR=\"$HOME/Old\"\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\n", true, "Pictures" },
        { "XDG_PICTURES_DIR=\"$HOME/\"\n", true, "Pictures" },
        { "XDG_PICTURES_DIR=\"relative/path\"\n", true, "Pictures" },
        { "XDG_PICTURES_DIR=\"$HOME/My Pictures\"\nXDG_PICTURES_DIR=\"$HOME/Later\"\n", true, "Later" },
        { "  XDG_PICTURES_DIR=\"{ABS}/Elsewhere\"  \n", true, "{ABS}/Elsewhere" },
    };

    [Theory]
    [MemberData(nameof(UserDirs))]
    public void ThePicturesFolderComesFromUserDirsWhenItNamesOneElseFromTheHomeFolder(string? userDirs, bool configSet, string expected)
    {
        // When configSet is true this folder is never created, so Find has to answer without the
        // home folder existing on disk.
        var home = Path.Combine(root, "home");
        var config = configSet ? Path.Combine(root, "config") : Path.Combine(home, ".config");
        Directory.CreateDirectory(config);
        if (userDirs != null)
        {
            File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), userDirs.Replace("{ABS}", root, StringComparison.Ordinal));
        }

        // GetValueOrDefault gives null for a name that is not in the table. With configSet false,
        // Find therefore has to look in .config under HOME.
        var env = new Dictionary<string, string> { ["HOME"] = home };
        if (configSet)
        {
            env["XDG_CONFIG_HOME"] = config;
        }

        var found = PicturesFolder.Find(name => env.GetValueOrDefault(name));
        // An {ABS} row expects a path outside the home folder, root/Elsewhere; other rows are
        // joined to it, so Bilder becomes root/home/Bilder.
        var want = expected.StartsWith("{ABS}", StringComparison.Ordinal) ? expected.Replace("{ABS}", root, StringComparison.Ordinal) : Path.Combine(home, expected);
        Assert.Equal(want, found);
    }

    [Fact]
    public void WithoutAHomeFolderThereIsNoPicturesFolder()
    {
        Assert.Null(PicturesFolder.Find(_ => null));
        // A HOME that is not an absolute path counts as no home at all.
        Assert.Null(PicturesFolder.Find(name => name == "HOME" ? "relative" : null));
        // The source x.png does not exist either, but the reason given is the missing folder, so
        // that is what Save reports first.
        Assert.Null(new GalleryFolder(null).Save(Path.Combine(root, "x.png"), "Tessaline", DateTime.Now, out var failure));
        Assert.Equal("no Pictures folder was found", failure);
    }

    [Fact]
    public void SavesAtTheSameTimeGetNumberedNamesAndNeverReplaceAFile()
    {
        var source = Path.Combine(root, "source.png");
        File.WriteAllBytes(source, [1, 2, 3]);
        var gallery = new GalleryFolder(Path.Combine(root, "Pictures"));
        var time = new DateTime(2026, 12, 24, 21, 30, 5);
        Directory.CreateDirectory(gallery.Folder!);
        // Takes the -2 name in advance. The first save gets the plain name, the second finds both
        // that and -2 in use and moves on to -3, and the third gets -4.
        File.WriteAllBytes(Path.Combine(gallery.Folder!, "Tessaline-2026-12-24-213005-2.png"), [9]);

        // Select is lazy, so ToArray is what runs the three saves, once each and in order.
        var names = Enumerable.Range(0, 3).Select(i => Path.GetFileName(gallery.Save(source, "Tessaline", time, out _)) ?? "").ToArray();

        Assert.Equal(["Tessaline-2026-12-24-213005.png", "Tessaline-2026-12-24-213005-3.png", "Tessaline-2026-12-24-213005-4.png"], names);
        Assert.Equal([9], File.ReadAllBytes(Path.Combine(gallery.Folder!, "Tessaline-2026-12-24-213005-2.png")));
    }

    /// <summary>
    /// Dots, slashes and colons are dropped and a space becomes a dash, so the first row cannot
    /// climb out of the folder. When nothing is left, the name falls back to Tessaline.
    /// </summary>
    [Theory]
    [InlineData("../../etc/passwd", "etcpasswd")]
    [InlineData("My picture: tiger", "My-picture-tiger")]
    [InlineData("/////", "Tessaline")]
    [InlineData("", "Tessaline")]
    public void OnlyLettersDigitsAndDashesOfTheNameReachTheFileName(string stem, string expected)
    {
        var source = Path.Combine(root, "source.png");
        File.WriteAllBytes(source, [1]);
        var gallery = new GalleryFolder(Path.Combine(root, "Pictures"));
        var saved = gallery.Save(source, stem, new DateTime(2026, 1, 2, 3, 4, 5), out _);

        Assert.Equal(Path.Combine(gallery.Folder!, expected + "-2026-01-02-030405.png"), saved);
    }

    [Fact]
    public void AMissingPicturesFolderIsMadeAndCountsAsWritable()
    {
        // Neither new nor Pictures exists yet, so CanWrite has to create more than one level.
        var gallery = new GalleryFolder(Path.Combine(root, "new", "Pictures"));
        Assert.True(gallery.CanWrite());
        Assert.True(Directory.Exists(gallery.Folder));
        // Trying the folder must not leave a file behind in it.
        Assert.Empty(Directory.GetFiles(gallery.Folder!));
    }

    /// <summary>
    /// The code goes in as the exception's HResult. The message is only "x", so Describe can pick
    /// its wording only from the code and the exception type.
    /// </summary>
    [Theory]
    [InlineData(28, "the disk is full")]
    [InlineData(5, "the file could not be written")]
    public void WriteFailuresAreToldInPlainWords(int code, string reason)
    {
        Assert.Equal(reason, GalleryFolder.Describe(new IOException("x", code)));
        Assert.Equal("the folder cannot be written", GalleryFolder.Describe(new UnauthorizedAccessException()));
    }
}
