using Quorvel.Platform;

namespace Quorvel.Tessaline;

/// <summary>Plays back how a picture was coloured: it turns white, then its regions fill in the recorded order.</summary>
/// <remarks>
/// It draws through a picture creator that already shows the picture (the game screen's), overriding only which
/// regions count as coloured and hiding the selected colour's pattern; stopping or finishing gives both back.
/// </remarks>
public sealed class PictureReplay : Component
{
    private PictureCreator? pictureCreator;
    private PictureArea? pictureArea;
    private PictureCreator? playing;
    private float duration = 4f;
    private float hold = 0.4f;
    private List<int> order = [];
    private HashSet<int> shown = [];
    private float elapsed;
    private int selectedColor = -1;

    /// <summary>The creator that shows the picture; the picture area's when none is set.</summary>
    public PictureCreator? PictureCreator
    {
        get => pictureCreator ?? pictureArea?.PictureCreator;
        set => pictureCreator = value;
    }

    /// <summary>The picture area whose creator is replayed when no creator is set; set in the scene.</summary>
    public PictureArea? PictureArea
    {
        get => pictureArea;
        set => pictureArea = value;
    }

    /// <summary>Seconds from the first region filling in to the last.</summary>
    public float Duration
    {
        get => duration;
        set => duration = MathF.Max(0.1f, value);
    }

    /// <summary>Seconds the white picture is shown before the first region fills in.</summary>
    public float Hold
    {
        get => hold;
        set => hold = MathF.Max(0f, value);
    }

    /// <summary>Whether a replay is running.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Regions filled in so far.</summary>
    public int ShownCount => shown.Count;

    /// <summary>Raised when a replay ends: true when it played to the end, false when it was stopped.</summary>
    public UIEvent<bool> OnFinished { get; } = new();

    /// <summary>Starts the level's replay from a white picture; false (logged) when there is nothing to play.</summary>
    public bool Play(LevelData level)
    {
        ArgumentNullException.ThrowIfNull(level);
        if (IsPlaying)
        {
            Stop();
        }

        var creator = PictureCreator;
        if (creator == null || !creator.IsInitialized || level.LevelFileData == null)
        {
            Logger.LogError("[PictureReplay] Play | The picture is not shown.");
            return false;
        }

        playing = creator;
        order = level.LevelSaveData.ReplayOrder();
        shown = new HashSet<int>(order.Count);
        elapsed = 0f;
        selectedColor = creator.PictureImages.Count > 0 ? creator.PictureImages[0].SelectedColorIndex : -1;
        creator.SetSelectedColor(-1);
        creator.SetColoredRegions(shown);
        IsPlaying = true;
        return true;
    }

    /// <summary>Stops a running replay and shows the picture as its progress says.</summary>
    public void Stop() => End(false);

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        if (!IsPlaying)
        {
            return;
        }

        elapsed += App.Time.DeltaTime;
        var progress = System.Math.Clamp((elapsed - hold) / duration, 0f, 1f);
        var upTo = (int)MathF.Round(order.Count * progress);
        if (upTo > shown.Count)
        {
            for (var i = shown.Count; i < upTo; i++)
            {
                shown.Add(order[i]);
            }

            playing?.SetAllDirty();
        }

        if (progress >= 1f)
        {
            End(true);
        }
    }

    /// <inheritdoc/>
    protected override void OnDisabled() => End(false);

    private void End(bool finished)
    {
        if (!IsPlaying)
        {
            return;
        }

        IsPlaying = false;
        if (playing != null && playing.IsInitialized)
        {
            playing.SetColoredRegions(null);
            playing.SetSelectedColor(selectedColor);
        }

        playing = null;
        OnFinished.Invoke(finished);
    }
}
