namespace Quorvel.Tessaline;

/// <content>Paint strokes on the game screen: each region of the stroke's colour it crosses is coloured as a tap would, with one sound per stroke.</content>
public sealed partial class GameScreen
{
    private void WirePaint(PictureArea area)
    {
        area.OnPaintStarted = OnPaintStarted;
        area.OnPixelPainted = OnPixelPainted;
        area.OnPaintEnded = OnPaintEnded;
    }

    /// <summary>A paint stroke starts over the picture with the selected colour.</summary>
    public void OnPaintStarted()
    {
        if (ActiveLevel() != null && !completionShown)
        {
            session?.BeginStroke();
        }
    }

    /// <summary>A paint stroke crossed a picture pixel.</summary>
    /// <remarks>
    /// The first region the stroke colours plays the fill sound (or the colour-finished one when it finished its colour)
    /// and the rest of the stroke is silent; finishing the picture plays its own sound and ends the stroke.
    /// </remarks>
    public void OnPixelPainted(int x, int y)
    {
        if (session is not { IsStroking: true } || completionShown || ActiveLevel() == null)
        {
            return;
        }

        var outcome = session.StrokePixel(x, y, out var hintAwarded, out var coinsAwarded);
        if (outcome < ColoringSession.TapOutcome.Colored)
        {
            return;
        }

        if (outcome == ColoringSession.TapOutcome.LevelCompleted)
        {
            session.EndStroke();
            LevelCompleted(hintAwarded, coinsAwarded);
            Play(SoundIds.LevelCompleted);
        }
        else if (session.StrokeFills == 1)
        {
            Play(outcome == ColoringSession.TapOutcome.ColorFinished ? SoundIds.ColorCompleted : SoundIds.RegionColored);
        }

        UpdateTitle();
    }

    /// <summary>The paint stroke ended.</summary>
    public void OnPaintEnded() => session?.EndStroke();
}
