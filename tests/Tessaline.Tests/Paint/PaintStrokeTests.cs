using System.Numerics;
using Quorvel;
using Quorvel.Platform;
using Quorvel.Tessaline;
using Tessaline.Tests.Picture;
using Tessaline.Tests.Support;

namespace Tessaline.Tests.Paint;

/// <summary>Paint strokes on the game screen of the shipped start scene, over the mosaic's nine tiles.</summary>
/// <remarks>Tiles by colour: 0 = tiles 5 and 6, 1 = tiles 0 and 7, 2 = tiles 1 and 8, 3 = tiles 2 and 3; tile 4 has none. Region i is tile i.</remarks>
public sealed class PaintStrokeTests : IDisposable
{
    private readonly ShippedGame mosaic = new();
    private readonly LogRecorder log = new();
    private readonly List<string> sounds = [];
    private readonly HashSet<object> heard = new(ReferenceEqualityComparer.Instance);

    public PaintStrokeTests()
    {
        Listen();
    }

    public enum Stroke
    {
        ShiftLeft,
        Right,
    }

    private HeadlessHost Host => mosaic.Host;

    private GameScreen Game => mosaic.Game;

    private LevelData Level => mosaic.Level;

    private PictureScrollArea Scroll => Game.PictureArea!.ScrollArea!;

    public void Dispose()
    {
        log.Dispose();
        mosaic.Dispose();
    }

    [Theory]
    [InlineData(Stroke.ShiftLeft)]
    [InlineData(Stroke.Right)]
    public void AStrokeFillsExactlyTheCrossedRegionsOfItsColourInOrderWithOneSound(Stroke stroke)
    {
        // From tile 1 to tile 8 the line crosses tiles 1, 4, 5 and 8: colour 2 owns 1 and 8, colour 0 owns 5.
        Select(2);
        Draw(stroke, Tile(1), Tile(8), 8);

        Assert.Equal([1, 8], Level.LevelSaveData.ColoringOrder);
        Assert.Equal(["region-colored"], sounds);
        Assert.False(Game.PictureArea!.RegionHighlight!.IsShowing);
        Assert.Equal("2 / 8", Game.ProgressText!.Value);
        Assert.True(Game.ColorList!.ColorListItems[2].IsCompleted);

        // Colour 2 is finished, so the palette moved on; the stroke did not paint with the new colour.
        Assert.Equal(3, Game.ColorList.SelectedColorIndex);
        Assert.Equal(PictureScrollArea.State.None, Scroll.CurrentState);
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void AStrokeThatCrossesARegionWithinOneFrameStillFillsIt()
    {
        // One move from tile 6 to tile 8: no pointer position falls inside tile 7.
        Select(1);
        Draw(Stroke.ShiftLeft, Tile(6), Tile(8), 1);

        Assert.Equal([7], Level.LevelSaveData.ColoringOrder);
        Assert.Equal(["region-colored"], sounds);
    }

    [Fact]
    public void StrokesOverOnlyOtherColoursOrColouredRegionsChangeNothingSilently()
    {
        Select(0);
        Draw(Stroke.Right, Tile(0), Tile(2), 6);
        Assert.Empty(Level.LevelSaveData.ColoredRegions);
        Assert.Empty(sounds);
        Assert.False(Game.PictureArea!.RegionHighlight!.IsShowing);

        // A second stroke over a region already filled is silent too.
        Draw(Stroke.Right, Tile(6), Tile(6) + new Vector2(30f, 0f), 3);
        Assert.Equal(["region-colored"], sounds);
        Draw(Stroke.Right, Tile(6), Tile(6) + new Vector2(30f, 0f), 3);
        Assert.Equal(["region-colored"], sounds);
        Assert.Equal([6], Level.LevelSaveData.ColoringOrder);
    }

    [Fact]
    public void APlainDragStillPansAndColoursNothing()
    {
        Scroll.CurrentZoom = 2f;
        Host.Step();
        var before = Scroll.Content!.AnchoredPosition;
        Select(0);
        var from = Tile(4);
        Host.Script.Drag(from, from + new Vector2(80f, 0f), 6).NextFrame();
        Host.StepFrames(10);

        Assert.NotEqual(before, Scroll.Content.AnchoredPosition);
        Assert.Empty(Level.LevelSaveData.ColoredRegions);
        Assert.Empty(sounds);
    }

    [Fact]
    public void AStrokeThatFinishesThePictureShowsThePanelAndLeavesTheAreaReadyForTheNextPicture()
    {
        foreach (var region in Level.LevelFileData!.Regions.Where(r => r.ColorIndex >= 0 && r.Id != 7))
        {
            Level.LevelSaveData.ColoredRegions.Add(region.Id);
        }

        Select(1);
        Draw(Stroke.ShiftLeft, Tile(6), Tile(8), 6);

        Assert.True(Level.LevelSaveData.IsCompleted);
        Assert.True(Game.IsCompletionShown);
        Assert.Equal(["level-completed"], sounds);

        // The finished picture locks touch, yet the stroke's release still ended it.
        Assert.Equal(PictureScrollArea.State.None, Scroll.CurrentState);
        Assert.Equal(0, Scroll.PointerCount);
    }

    private void Listen()
    {
        foreach (var playing in SoundManager.Instance!.PlayingAudioSources)
        {
            heard.Add(playing);
        }
    }

    // Steps frame by frame so that no short sound ends unseen.
    private void StepAndHear(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.Step();
            foreach (var playing in SoundManager.Instance!.PlayingAudioSources)
            {
                if (heard.Add(playing))
                {
                    sounds.Add(playing.SoundInfo.Id);
                }
            }
        }
    }

    private void Select(int colour)
    {
        Game.ColorList!.OnColorListItemClicked(colour, null);
        Host.Step();
        Listen();
    }

    private void Draw(Stroke stroke, Vector2 from, Vector2 to, int steps)
    {
        if (stroke == Stroke.ShiftLeft)
        {
            Host.Script.Hold(Key.Shift).NextFrame().Drag(from, to, steps).NextFrame().Release(Key.Shift).NextFrame();
        }
        else
        {
            Host.Script.Move(from).NextFrame().SecondaryDrag(from, to, steps).NextFrame();
        }

        StepAndHear(steps + 6);
    }

    private Vector2 Tile(int i) => mosaic.Tile(i);
}
