namespace Quorvel.Tessaline;

/// <content>Paint strokes: every pixel a stroke crosses is tried with the colour selected when it began, with no wrong-colour flash.</content>
public sealed partial class ColoringSession
{
    private int strokeColor = -1;
    private Region? strokeRegion;

    /// <summary>Whether a stroke is under way.</summary>
    public bool IsStroking => strokeColor >= 0;

    /// <summary>How many regions the stroke under way (or the last one) has coloured.</summary>
    public int StrokeFills { get; private set; }

    /// <summary>Starts a stroke with the palette's selected colour; it keeps that colour even when finishing it moves the selection on.</summary>
    public void BeginStroke()
    {
        strokeColor = colorList.SelectedColorIndex;
        strokeRegion = null;
        StrokeFills = 0;
    }

    /// <summary>Colours the region at picture pixel (x, y) if it is the stroke's colour; any other region is left alone without a sign.</summary>
    public TapOutcome StrokePixel(int x, int y, out bool hintAwarded, out bool coinsAwarded)
    {
        hintAwarded = false;
        coinsAwarded = false;
        var game = GameManager.Exists() ? GameManager.Instance : null;
        if (!IsStroking || game == null)
        {
            return TapOutcome.None;
        }

        // Most pixels of a stroke lie in the region its last pixel found, which has been dealt with already.
        var region = game.GetRegionAt(x, y);
        if (region == strokeRegion)
        {
            return TapOutcome.None;
        }

        strokeRegion = region;
        if (region == null || region.ColorIndex != strokeColor)
        {
            return TapOutcome.None;
        }

        var outcome = Apply(x, y, strokeColor, false, out hintAwarded, out coinsAwarded);
        if (outcome >= TapOutcome.Colored)
        {
            StrokeFills++;
        }

        return outcome;
    }

    /// <summary>Ends the stroke.</summary>
    public void EndStroke()
    {
        strokeColor = -1;
        strokeRegion = null;
    }
}
