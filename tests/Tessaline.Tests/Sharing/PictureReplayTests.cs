/*
 * Plays a finished picture's colouring order on a PictureCreator and checks what is drawn, what is
 * reported and what is left behind. The constructor loads the picture, puts creator and replay on
 * one object under a canvas and shows it once. Tests then step the host by a set number of frames,
 * because progress follows frame time. The finished list collects the replay's answers: true for a
 * full run, false for one cut short.
 */
using Quorvel.Platform;
using Quorvel.Tessaline;
using Tessaline.Tests.Picture;

namespace Tessaline.Tests.Sharing;

/// <summary>Playing back the colouring order on the picture that is shown, and giving the picture back afterwards.</summary>
public sealed class PictureReplayTests : IDisposable
{
    private readonly SharingFixture fixture = new();
    private readonly PictureCreator creator;
    private readonly PictureReplay replay;
    private readonly LevelData level;
    private readonly List<bool> finished = [];

    public PictureReplayTests()
    {
        level = fixture.Load(ColouringPicture.Id);
        var canvas = new SceneObject("canvas");
        canvas.AddComponent<UIRoot>();
        var picture = new SceneObject("picture");
        creator = picture.AddComponent<PictureCreator>();
        replay = picture.AddComponent<PictureReplay>();
        replay.PictureCreator = creator;
        // With these values the picture stays white until 0.25 s and is full at 1.25 s, which the
        // frame counts in the tests rely on.
        replay.Duration = 1f;
        replay.Hold = 0.25f;
        replay.OnFinished.AddListener(finished.Add);
        picture.SetParent(canvas);
        fixture.Host.Scene.Add(canvas);
        creator.RectT.SizeDelta = new System.Numerics.Vector2(level.LevelFileData!.ImageWidth, level.LevelFileData.ImageHeight);
        creator.Setup(level, null);
        // A selection other than the replay's own state, so the first test can check that it
        // survives.
        creator.SetSelectedColor(2);
        fixture.Host.Step();
    }

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void ThePictureTurnsWhiteThenFillsInTheRecordedOrderAndIsGivenBack()
    {
        var order = level.LevelSaveData.ReplayOrder();
        Assert.True(replay.Play(level));
        fixture.Host.Step();
        // One frame is still inside the hold, so nothing has been filled in.
        Assert.Equal(0, replay.ShownCount);
        Assert.All(RegionColours(), c => Assert.Equal(Color32.White, c));

        // Halfway through the fill (0.25 s hold + 0.5 s), half of the order shows, in order.
        fixture.Host.StepFrames(44);
        // 45 frames at 60 a second are 0.75 s; the margin of two regions allows for rounding of
        // the frame times.
        Assert.InRange(replay.ShownCount, (order.Count / 2) - 2, (order.Count / 2) + 2);
        var shown = creator.PictureImages[0].ColoredRegionsOverride!;
        Assert.True(order.Take(replay.ShownCount).ToHashSet().SetEquals(shown));

        // Now 85 frames or about 1.42 s have passed, beyond the end at 1.25 s.
        fixture.Host.StepFrames(40);
        Assert.False(replay.IsPlaying);
        Assert.Equal([true], finished);
        Assert.All(creator.PictureImages, image => Assert.Null(image.ColoredRegionsOverride));
        Assert.Equal(2, creator.PictureImages[0].SelectedColorIndex);
        // The replay draws through the override only, so the saved progress must be the same as
        // before.
        Assert.True(level.LevelSaveData.ColoredRegions.SetEquals(order));
    }

    [Fact]
    public void StoppingOrLeavingTheScreenEndsTheReplayAndRestoresThePicture()
    {
        Assert.True(replay.Play(level));
        fixture.Host.StepFrames(30);
        replay.Stop();
        // The answer comes inside Stop, without another frame.
        Assert.Equal([false], finished);
        Assert.Null(creator.PictureImages[0].ColoredRegionsOverride);

        Assert.True(replay.Play(level));
        // Deactivating the object ends the replay just as Stop does, also within the call.
        replay.Object.Active = false;
        Assert.Equal([false, false], finished);
        Assert.Null(creator.PictureImages[0].ColoredRegionsOverride);
    }

    [Fact]
    public void APictureThatIsNotShownCannotBeReplayed()
    {
        using var log = new LogRecorder();
        // This replay is given no PictureCreator, so Play has nothing to draw on and refuses.
        var idle = new SceneObject("idle").AddComponent<PictureReplay>();
        Assert.False(idle.Play(level));
        Assert.Contains("[PictureReplay] Play | The picture is not shown.", log.Messages(LogLevel.Error));
    }

    private IEnumerable<Color32> RegionColours()
    {
        // The first four vertices are the black background.
        var mesh = creator.PictureImages[0].Mesh;
        return mesh.Colors[4..].ToArray();
    }
}
