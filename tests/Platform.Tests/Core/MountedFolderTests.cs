/*
 * Checks that a resource store can serve a second folder under a prefix, reading it live, and that
 * names reach just the files directly inside that folder. The test lays out files beside, above
 * and below the mounted folder, then asks for them by many spellings. A second test covers
 * prefixes that the store must refuse.
 */
using Quorvel.Platform;

namespace Platform.Tests.Core;

public sealed class MountedFolderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every case gets its own folder, which
    /// Dispose removes.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("tess-mount-").FullName;

    public void Dispose() => Directory.Delete(root, true);

    [Fact]
    public void AMountedFolderServesPlainNamesAddedAfterStartAndNothingOutsideIt()
    {
        var resources = Directory.CreateDirectory(Path.Combine(root, "Resources")).FullName;
        var mounted = Directory.CreateDirectory(Path.Combine(root, "data", "mine")).FullName;
        File.WriteAllText(Path.Combine(resources, "secret.txt"), "resource");
        File.WriteAllText(Path.Combine(root, "data", "outside.txt"), "outside");
        Directory.CreateDirectory(Path.Combine(mounted, "inner"));
        File.WriteAllText(Path.Combine(mounted, "inner", "deep.txt"), "deep");
        var store = new ResourceStore(resources);
        Assert.True(store.Mount("mine", mounted));

        // Written after the store was made, as the game's own pictures are.
        File.WriteAllBytes(Path.Combine(mounted, "pic_bytes.bytes"), [7, 8]);
        File.WriteAllText(Path.Combine(mounted, "pic.txt"), "pic\nmine/pic");
        // Stands for a file still being written; neither mine/half nor mine/half.txt may find it.
        File.WriteAllText(Path.Combine(mounted, "half.txt.tmp"), "not yet");

        Assert.Equal(new byte[] { 7, 8 }, Assert.IsType<TextResource>(store.Load("mine/pic_bytes")).Bytes);
        Assert.Equal("pic\nmine/pic", store.LoadText("mine/pic")!.Text);
        foreach (var name in new[]
        {
            "mine/../outside", "mine/../Resources/secret", "mine/inner/deep", "mine/", "mine/half", "mine/half.txt",
            "mine/" + Path.Combine(root, "data", "outside"), "mine/.", "mine/..", "other/pic", "mine/pic*", "mine/?ic",
        })
        {
            // Exists and Load have to agree on each name. The last two would match pic if the
            // store treated them as search patterns.
            Assert.False(store.Exists(name), name);
            Assert.Null(store.Load(name));
        }

        File.Delete(Path.Combine(mounted, "pic_bytes.bytes"));
        // The file was loaded earlier in this test, so a remembered answer would show up here.
        Assert.False(store.Exists("mine/pic_bytes"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("../up")]
    [InlineData("a/b")]
    [InlineData("/abs")]
    public void APrefixThatIsNotAPlainNameIsRefused(string prefix)
    {
        using var log = new LogRecorder();
        var store = new ResourceStore(root);
        // A refusal returns false and logs exactly one error rather than throwing.
        Assert.False(store.Mount(prefix, Path.Combine(root, "data")));
        Assert.Single(log.Messages(LogLevel.Error));
    }
}
