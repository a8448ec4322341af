namespace Quorvel.Tessaline;

/// <summary>The play on one picture shared by the game screen and the colouring scene: taps, wrong-colour signs, hints.</summary>
/// <remarks>
/// A tap that colours a region updates the palette and the picture, and moves the selection on when it finished
/// its colour. A tap on an uncoloured region of another colour flashes that region and changes nothing. Each hint
/// goes to another uncoloured region of the selected colour, the smallest first, and starts over when all were shown.
/// </remarks>
public sealed partial class ColoringSession
{
    private const string HintsCurrencyId = "hints";

    private readonly PictureArea pictureArea;
    private readonly ColorList colorList;
    private readonly HashSet<int> hinted = [];
    private int hintedColor = -1;
    private int lastHinted = -1;

    /// <summary>A session over the picture area and the palette of one screen.</summary>
    public ColoringSession(PictureArea pictureArea, ColorList colorList)
    {
        this.pictureArea = pictureArea ?? throw new ArgumentNullException(nameof(pictureArea));
        this.colorList = colorList ?? throw new ArgumentNullException(nameof(colorList));
    }

    /// <summary>What a tap did.</summary>
    public enum TapOutcome
    {
        /// <summary>Nothing: no region there, a region of no colour, or one already coloured.</summary>
        None = 0,

        /// <summary>The region belongs to another colour: it flashed, nothing changed.</summary>
        WrongColor = 1,

        /// <summary>A region was coloured.</summary>
        Colored = 2,

        /// <summary>A region was coloured and it was the last of its colour.</summary>
        ColorFinished = 3,

        /// <summary>A region was coloured and the picture is finished.</summary>
        LevelCompleted = 4,
    }

    /// <summary>Forgets the hints shown; called when a new picture is shown.</summary>
    public void Reset()
    {
        hinted.Clear();
        hintedColor = -1;
        lastHinted = -1;
    }

    /// <summary>Applies a tap at picture pixel (x, y) with the palette's selected colour.</summary>
    public TapOutcome Tap(int x, int y, out bool hintAwarded, out bool coinsAwarded) =>
        Apply(x, y, colorList.SelectedColorIndex, true, out hintAwarded, out coinsAwarded);

    // One colouring attempt with a given colour; a wrong colour flashes only when asked to.
    private TapOutcome Apply(int x, int y, int selected, bool flashWrongColor, out bool hintAwarded, out bool coinsAwarded)
    {
        hintAwarded = false;
        coinsAwarded = false;
        var game = GameManager.Exists() ? GameManager.Instance : null;
        var level = game?.ActiveLevelData;
        if (game == null || level == null)
        {
            return TapOutcome.None;
        }

        if (!game.TryColorRegion(x, y, selected, out var levelCompleted, out hintAwarded, out coinsAwarded))
        {
            var region = flashWrongColor ? game.GetRegionAt(x, y) : null;
            if (region != null && region.ColorIndex >= 0 && region.ColorIndex != selected && !level.LevelSaveData.ColoredRegions.Contains(region.Id))
            {
                pictureArea.FlashWrongRegion(region);
                return TapOutcome.WrongColor;
            }

            return TapOutcome.None;
        }

        colorList.CheckCompleted(selected);
        pictureArea.NotifyRegionColored();
        if (levelCompleted)
        {
            return TapOutcome.LevelCompleted;
        }

        if (colorList.RegionsLeft(selected) == 0)
        {
            colorList.SelectNextUnfinishedColor();
            return TapOutcome.ColorFinished;
        }

        return TapOutcome.Colored;
    }

    /// <summary>Spends a hint and shows the next uncoloured region of the selected colour; false (nothing spent) when there is none or no hint.</summary>
    public bool Hint()
    {
        var level = GameManager.Exists() ? GameManager.Instance?.ActiveLevelData : null;
        var data = level?.LevelFileData;
        if (level == null || data == null)
        {
            return false;
        }

        var colorIndex = colorList.SelectedColorIndex;
        var i = NextHintRegion(level, colorIndex);
        if (i == -1)
        {
            return false;
        }

        if (CurrencyManager.Instance?.TrySpend(HintsCurrencyId, 1) != true)
        {
            return false;
        }

        hinted.Add(i);
        lastHinted = i;
        var region = data.Regions[i];
        pictureArea.ZoomInOnRegion(region);
        pictureArea.PulseRegion(region);
        return true;
    }

    /// <summary>The region index the next hint goes to: the smallest uncoloured region of the colour not shown yet; -1 when the colour is finished.</summary>
    public int NextHintRegion(LevelData level, int colorIndex)
    {
        ArgumentNullException.ThrowIfNull(level);
        if (colorIndex != hintedColor)
        {
            hinted.Clear();
            hintedColor = colorIndex;
            lastHinted = -1;
        }

        var first = level.GetSmallestUncoloredRegion(colorIndex);
        if (first == -1)
        {
            return -1;
        }

        var next = SmallestNotHinted(level, colorIndex);
        if (next == -1)
        {
            // Every region left was shown once: go round again, though not straight back to the one just shown.
            hinted.Clear();
            if (lastHinted >= 0)
            {
                hinted.Add(lastHinted);
            }

            next = SmallestNotHinted(level, colorIndex);
            hinted.Remove(lastHinted);
            if (next == -1)
            {
                next = first;
            }
        }

        return next;
    }

    private int SmallestNotHinted(LevelData level, int colorIndex)
    {
        var regions = level.LevelFileData?.Regions;
        if (regions == null)
        {
            return -1;
        }

        var colored = level.LevelSaveData.ColoredRegions;
        var smallest = int.MaxValue;
        var result = -1;
        for (var i = 0; i < regions.Count; i++)
        {
            var region = regions[i];
            if (region.ColorIndex == colorIndex && !colored.Contains(region.Id) && !hinted.Contains(i) && region.NumberSize < smallest)
            {
                smallest = region.NumberSize;
                result = i;
            }
        }

        return result;
    }
}
