using Quorvel.Platform;

namespace Quorvel.Tessaline;

/// <summary>Wires the picture area, the palette and the hint button of the colouring scene to the game's rules.</summary>
/// <remarks>
/// It opens one picture of the catalogue straight away (the launch option --level, else its configured id, else the
/// first picture) with palette colour 1 selected, and follows taps, hints and completion as the game screen will,
/// without its panels, sounds or sharing.
/// </remarks>
public sealed class ColoringSceneController : Component
{
    private PictureArea? pictureArea;
    private ColorList? colorList;
    private string levelId = "";
    private LevelData? requested;
    private ColoringSession? session;

    /// <summary>The colouring surface.</summary>
    public PictureArea? PictureArea
    {
        get => pictureArea;
        set => pictureArea = value;
    }

    /// <summary>The palette.</summary>
    public ColorList? ColorList
    {
        get => colorList;
        set => colorList = value;
    }

    /// <summary>The picture opened when the launch options name none; empty opens the catalogue's first picture.</summary>
    public string LevelId
    {
        get => levelId;
        set => levelId = value ?? "";
    }

    /// <summary>Whether the picture is set up and can be coloured.</summary>
    public bool IsReady { get; private set; }

    /// <summary>Spends a hint and zooms to another uncoloured region of the selected colour; bound to the hint button.</summary>
    public void OnHintButtonClicked()
    {
        if (IsReady)
        {
            session?.Hint();
        }
    }

    /// <inheritdoc/>
    protected override void OnStarted()
    {
        if (pictureArea == null || colorList == null)
        {
            Log.Error("[ColoringSceneController] OnStarted | The picture area or the palette is not set.");
            return;
        }

        pictureArea.Initialize();
        colorList.Initialize();
        session = new ColoringSession(pictureArea, colorList);
        pictureArea.OnPixelClicked = OnPixelClicked;
        pictureArea.OnPaintStarted = () => session.BeginStroke();
        pictureArea.OnPixelPainted = OnPixelPainted;
        pictureArea.OnPaintEnded = () => session.EndStroke();
        colorList.OnColorSelected = OnColorSelected;
        pictureArea.Clear();
        colorList.Clear();
        OpenLevel(LaunchOptions.Current?.Level ?? levelId);
    }

    private void OpenLevel(string id)
    {
        var game = GameManager.Instance;
        var load = LoadManager.Instance;
        if (game == null || load == null)
        {
            Log.Error("[ColoringSceneController] OpenLevel | The scene has no game manager or load manager.");
            return;
        }

        var levels = game.AllLevels;
        var level = id.Length == 0 ? levels.FirstOrDefault() : levels.FirstOrDefault(l => l.Id == id);
        if (level == null)
        {
            Log.Error($"[ColoringSceneController] OpenLevel | No picture with the id \"{id}\" in the catalogue.");
            return;
        }

        requested = level;
        game.ActiveLevelData = level;
        load.LoadLevel(level, OnLevelLoaded);
    }

    private void OnLevelLoaded(LevelData level, bool success)
    {
        if (level != requested || !success || pictureArea == null || colorList == null)
        {
            if (!success)
            {
                Log.Error($"[ColoringSceneController] OnLevelLoaded | The picture \"{level.Id}\" could not be loaded.");
            }

            return;
        }

        // A picture taken up again starts on a colour that is left to do.
        var first = ColorList.FirstUnfinishedColor(level);
        pictureArea.Setup(first);
        colorList.Setup(first);
        session?.Reset();
        IsReady = true;
        Log.Info($"[ColoringSceneController] Picture \"{level.Id}\" is ready.");
    }

    private void OnColorSelected(int colorIndex) => pictureArea?.SetSelectedRegion(colorIndex);

    private void OnPixelClicked(int x, int y)
    {
        if (!IsReady || session == null || pictureArea == null)
        {
            return;
        }

        Completed(session.Tap(x, y, out _, out _));
    }

    private void OnPixelPainted(int x, int y)
    {
        if (IsReady && session != null)
        {
            Completed(session.StrokePixel(x, y, out _, out _));
        }
    }

    private void Completed(ColoringSession.TapOutcome outcome)
    {
        if (outcome == ColoringSession.TapOutcome.LevelCompleted && pictureArea != null)
        {
            pictureArea.NotifyLevelCompleted();
            Log.Info($"[ColoringSceneController] Picture \"{GameManager.Instance?.ActiveLevelData?.Id}\" is completed.");
        }
    }
}
