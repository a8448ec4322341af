/*
 * Checks how ShareManager writes the share file, passes it to the opener and copies it to the
 * gallery, and how ReplayExport saves an animation there. Tests capture a texture through
 * SharingFixture, call the manager, then Settle until background writes have reported. Outcomes
 * come back by two routes: the save callback answers true, or false when there is no usable
 * gallery, while opener and write failures raise a sentence that the fixture collects in Failures.
 * Nested classes stand in for a gallery whose disk is full.
 */
using Quorvel.Platform;
using Quorvel.Tessaline;
using Tessaline.Tests.Picture;

namespace Tessaline.Tests.Sharing;

/// <summary>The share file, the opener and the gallery save, with the failures a desktop can throw at them.</summary>
public sealed class ShareManagerTests : IDisposable
{
    private readonly SharingFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void TwoSharesInARowWriteTheSameFileAndTheSecondReplacesTheFirst()
    {
        using var first = fixture.Capture(fixture.Load("flag"));
        // The two pictures have different widths, which lets the width read back below tell which
        // one is in the file.
        using var second = fixture.Capture(fixture.Load(ColouringPicture.Id));
        var a = SharingFixture.Share.SaveImageForSharing(first);
        var b = SharingFixture.Share.SaveImageForSharing(second);

        Assert.Equal(a, b);
        Assert.True(PngCodec.TryDecode(File.ReadAllBytes(b), out var width, out _, out _, out _));
        Assert.Equal(second.Width, width);
        // One file in the folder also means that no temporary file is left beside it.
        Assert.Equal(["share_image.png"], Directory.GetFiles(Path.GetDirectoryName(b)!).Select(Path.GetFileName));
    }

    [Fact]
    public void SharingToAnotherAppHandsTheWrittenFileToTheOpenerAsItsOneArgument()
    {
        using var texture = fixture.Capture(fixture.Load("flag"));
        SharingFixture.Share.ShareToOther(texture);
        // Disposed while the write may still be running: the manager must have taken the pixels
        // before the call returned.
        texture.Dispose();
        fixture.Settle();

        var path = Assert.Single(fixture.Opened);
        Assert.Equal(ShareManager.ShareImagePath, path);
        Assert.True(File.Exists(path));
        Assert.Empty(fixture.Failures);
    }

    [Theory]
    [InlineData(false, true, ShareManager.NoOpenerMessage)]
    [InlineData(true, false, ShareManager.OpenFailedMessage)]
    public void AnOpenerThatIsMissingOrFailsIsReportedAndTheGameGoesOn(bool starts, bool works, string message)
    {
        // A missing opener returns false and never reports an exit, so works plays no part in that
        // case. A failing one starts and then reports exited(false).
        fixture.OpenerStarts = starts;
        fixture.OpenerWorks = works;
        using var texture = fixture.Capture(fixture.Load("flag"));
        SharingFixture.Share.ShareToOther(texture);
        fixture.Settle();

        Assert.Equal([message], fixture.Failures);
        // The picture is written before the opener is asked, so it stays on disk when opening
        // fails.
        Assert.True(File.Exists(ShareManager.ShareImagePath));
        fixture.Host.StepFrames(2);
    }

    [Fact]
    public void TwitterAndInstagramAnswerNotInstalled()
    {
        using var texture = fixture.Capture(fixture.Load("flag"));
        // Both answer false within the call, and the opener must not be used as a fallback.
        Assert.False(SharingFixture.Share.ShareToTwitter(texture));
        Assert.False(SharingFixture.Share.ShareToInstagram(texture));
        fixture.Settle();
        Assert.Empty(fixture.Opened);
    }

    [Fact]
    public void EverySaveToTheGalleryGetsANewFileAndLeavesTheEarlierOnesAsTheyWere()
    {
        var level = fixture.Load("flag");
        var answers = new List<bool>();
        for (var i = 0; i < 3; i++)
        {
            using var texture = fixture.Capture(level);
            SharingFixture.Share.SaveImageToPhotos(texture, answers.Add);
            // Each save finishes before the next begins, so the answers arrive one at a time.
            fixture.Settle();
        }

        Assert.Equal([true, true, true], answers);
        var files = fixture.GalleryFiles();
        Assert.Equal(3, files.Distinct().Count());
        Assert.All(files, f => Assert.StartsWith("Tessaline-", Path.GetFileName(f), StringComparison.Ordinal));
        // The three captures show the same picture, so every gallery file must equal the last
        // share file byte for byte.
        var share = File.ReadAllBytes(ShareManager.ShareImagePath);
        Assert.All(files, f => Assert.Equal(share, File.ReadAllBytes(f)));
        Assert.Empty(fixture.Failures);
    }

    [Fact]
    public void SharingLeavesTheProgressAndTheSaveAsTheyWere()
    {
        var level = fixture.Load(ColouringPicture.Id);
        // Compared as text, so a change anywhere in the saved data makes the test fail.
        var before = Quorvel.Utilities.ConvertToJsonString(GameManager.Instance!.Save(), false);
        // A copy, because comparing the live set with itself would always succeed.
        var colored = level.LevelSaveData.ColoredRegions.ToHashSet();
        using var texture = fixture.Capture(level);
        SharingFixture.Share.SaveImageToPhotos(texture, _ => { });
        // Asked for while the save above may still be running; Settle waits for both.
        SharingFixture.Share.ShareToOther(texture);
        fixture.Settle();

        Assert.Equal(before, Quorvel.Utilities.ConvertToJsonString(GameManager.Instance!.Save(), false));
        Assert.True(colored.SetEquals(level.LevelSaveData.ColoredRegions));
    }

    // A gallery that cannot be made: no home folder at all, or a Pictures path that runs through a file.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithoutAWritableGalleryTheSaveAnswersFalseAtOnceAndWritesNothing(bool picturesIsAFile)
    {
        if (picturesIsAFile)
        {
            // A folder cannot be made below a path that is already a file.
            File.WriteAllText(Path.Combine(fixture.Root, "Pictures"), "not a folder");
            SharingFixture.UseGallery(new GalleryFolder(fixture.PicturesPath));
        }
        else
        {
            SharingFixture.UseGallery(new GalleryFolder(null));
        }

        using var texture = fixture.Capture(fixture.Load("flag"));
        var answers = new List<bool>();
        SharingFixture.Share.SaveImageToPhotos(texture, answers.Add);

        // Checked before Settle, since the refusal comes within the call.
        Assert.Equal([false], answers);
        // Gives a write that was started by mistake time to appear before the file checks.
        fixture.Settle();
        Assert.False(File.Exists(ShareManager.ShareImagePath));
        // The false answer is the whole report here; the caller decides what to tell the player.
        Assert.Empty(fixture.Failures);
    }

    [Fact]
    public void AFullDiskIsReportedLeavesNoHalfFileAndDoesNotClaimTheSave()
    {
        SharingFixture.UseGallery(new FullDiskGallery(fixture.PicturesPath));
        using var texture = fixture.Capture(fixture.Load(ColouringPicture.Id));
        var answers = new List<bool>();
        SharingFixture.Share.SaveImageToPhotos(texture, answers.Add);
        fixture.Settle();

        // The gallery looked usable, so the save went ahead and failed later. That is raised as a
        // failure and the callback is not called at all.
        Assert.Empty(answers);
        Assert.Equal(["The picture could not be saved: the disk is full."], fixture.Failures);
        // The gallery file had already been created when the write failed, so this shows that it
        // was removed again.
        Assert.Empty(fixture.GalleryFiles());
        // Only the gallery stream refuses bytes, so the share file is written as usual.
        Assert.True(File.Exists(ShareManager.ShareImagePath));
        fixture.Host.StepFrames(2);
    }

    [Fact]
    public void AShareFileThatCannotBeWrittenIsReportedAndLogged()
    {
        using var log = new LogRecorder();
        // Takes the folder's path, so the images folder cannot be created.
        File.WriteAllText(ShareManager.ImagesDirectory, "a file where the folder should be");
        using var texture = fixture.Capture(fixture.Load("flag"));

        // A failed write is told by the return value, not by an exception.
        Assert.Equal(string.Empty, SharingFixture.Share.SaveImageForSharing(texture));
        SharingFixture.Share.ShareToOther(texture);
        fixture.Settle();

        Assert.Empty(fixture.Opened);
        // Two writes failed but one sentence was raised: the direct call only logs and returns,
        // while ShareToOther tells the player.
        Assert.Single(fixture.Failures);
        // Only the start is compared, as the rest depends on the system's own error text.
        Assert.StartsWith("The picture could not be saved: ", fixture.Failures[0], StringComparison.Ordinal);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.StartsWith("[ShareManager] SaveImageForSharing | ", StringComparison.Ordinal));
    }

    [Fact]
    public void AReplayIsSavedToTheGalleryAsAnAnimatedPngWhoseStillImageIsTheFinishedPicture()
    {
        var level = fixture.Load("pattern-01");
        var answers = new List<bool>();
        // True means that the export has started; its result comes later through the callback.
        Assert.True(ReplayExport.Save(level, answers.Add));
        // Also stops on a failure, so a broken export fails the next check instead of using up the
        // full minute.
        Assert.True(fixture.Host.StepUntil(() => answers.Count > 0 || fixture.Failures.Count > 0, TimeSpan.FromSeconds(60)));

        Assert.Equal([true], answers);
        var file = Assert.Single(fixture.GalleryFiles());
        Assert.StartsWith("Tessaline-replay-", Path.GetFileName(file), StringComparison.Ordinal);
        var bytes = File.ReadAllBytes(file);
        Assert.Equal(ReplayExport.FrameCount, ApngFrames.Count(bytes));
        // A reader without animation support shows the still image, so that one has to be the
        // finished picture.
        Assert.True(PngCodec.TryDecode(bytes, out var width, out var height, out var still, out var error), error);
        Assert.Equal((ReplayExport.MaxSize, ReplayExport.MaxSize), (width, height));
        var data = level.LevelFileData!;
        var big = data.Regions.First(r => r.ColorIndex >= 0 && r.NumberSize >= 16);
        // The export is half the picture's size, so a number at (500, 300) is looked up at (250,
        // 150). A large region keeps that point clear of its outline.
        Assert.Equal(data.Colors[big.ColorIndex].ToColor32(), still[(big.NumberY / 2 * width) + (big.NumberX / 2)]);
    }

    private sealed class FullDiskGallery(string pictures) : GalleryFolder(pictures)
    {
        /// <summary>
        /// The base class really creates the file, so the failed save has something to clean up.
        /// </summary>
        protected override Stream CreateNewFile(string path) => new RefusingStream(base.CreateNewFile(path));
    }

    // Takes the file but refuses every byte, as a file system with no space left does.
    private sealed class RefusingStream(Stream inner) : Stream
    {
        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        /// <summary>
        /// No byte is ever accepted, so length and position stay at zero.
        /// </summary>
        public override long Length => 0;

        public override long Position { get => 0; set => throw new NotSupportedException(); }

        /// <summary>
        /// Does nothing, so that the failure comes from a write and not from a flush.
        /// </summary>
        public override void Flush()
        {
        }

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        /// <summary>
        /// The second argument becomes the exception's HResult, which the code handling it can read
        /// besides the message.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("No space left on device", 28);

        /// <summary>
        /// Both overloads are replaced, so the refusal is the same whichever one the writer calls.
        /// </summary>
        public override void Write(ReadOnlySpan<byte> buffer) => throw new IOException("No space left on device", 28);

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                // Closes the real file, as an open handle can keep it from being deleted on some
                // systems.
                inner.Dispose();
            }

            base.Dispose(disposing);
        }
    }
}
