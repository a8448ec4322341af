using System.Globalization;
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Tessaline;

/// <summary>One picture cell of the library and my-works grids: the picture's thumbnail and its marks.</summary>
/// <remarks>
/// The thumbnail shows the picture's progress (coloured regions in colour, the rest white). With a
/// <see cref="Thumbnail"/> the thumbnail renderer draws it from the picture's file, with no parse and no load; the
/// live meshes of a <see cref="PictureCreator"/> need the parse, which the cell loads through the load manager and
/// cancels when it scrolls out before the load ends.
/// </remarks>
public sealed class LevelListItem : RecyclableListItem<LevelData>
{
    /// <summary>Cells the grids clone ahead beyond those shown: two rows of the portrait window's three columns and more.</summary>
    public const int SpareCells = 8;

    private string levelId = string.Empty;
    private int loadId;
    private bool isLoading;
    private LevelData? shown;

    /// <summary>Builds the thumbnail meshes; its parent rectangle is the thumbnail frame.</summary>
    public PictureCreator? PictureCreator { get; set; }

    /// <summary>Shows the picture as one smooth texture; when set it stands in for the creator's live meshes.</summary>
    public PictureThumbnail? Thumbnail { get; set; }

    /// <summary>Shown while the picture's file is loading.</summary>
    public SceneObject? LoadingIndicator { get; set; }

    /// <summary>Shown when the picture is finished.</summary>
    public SceneObject? CompletedIndicator { get; set; }

    /// <summary>Shown when the picture is started and not finished.</summary>
    public SceneObject? PlayedIndicator { get; set; }

    /// <summary>Shown when the picture is locked.</summary>
    public SceneObject? LockedIndicator { get; set; }

    /// <summary>Holds the price; shown when locked.</summary>
    public SceneObject? CoinCostContainer { get; set; }

    /// <summary>The price in coins.</summary>
    public Text? CoinCostText { get; set; }

    /// <summary>The id of the picture the cell shows.</summary>
    public string LevelId => levelId;

    /// <summary>The pending load's id, 0 when none was needed (always with a <see cref="Thumbnail"/>).</summary>
    public int LoadId => loadId;

    /// <summary>Whether the cell's picture is still to come: a pending load, or a thumbnail not yet drawn.</summary>
    public bool IsLoading => isLoading;

    /// <summary>Hands a tapped cell's picture to the game manager, which starts it or asks about it first.</summary>
    public static void SelectLevel(LevelData? level)
    {
        if (level != null && GameManager.Exists())
        {
            GameManager.Instance!.LevelSelected(level);
        }
    }

    /// <inheritdoc/>
    public override void Initialize(LevelData dataObject)
    {
    }

    /// <inheritdoc/>
    public override void Setup(LevelData dataObject)
    {
        ArgumentNullException.ThrowIfNull(dataObject);
        UpdateUI(dataObject);

        // A cell set up again while its earlier picture still loads drops that load first.
        if (isLoading && shown != dataObject && Thumbnail == null)
        {
            CancelLoad();
        }

        shown = dataObject;
        levelId = dataObject.Id;
        if (Thumbnail != null)
        {
            loadId = 0;
            Thumbnail.Show(dataObject);
            isLoading = Thumbnail.IsWaiting && Thumbnail.Texture == null;
            SetActive(LoadingIndicator, isLoading);
            return;
        }

        var load = LoadManager.Exists() ? LoadManager.Instance : null;
        if (isLoading)
        {
            return;
        }

        loadId = load?.Load(dataObject, OnLoadManagerFinished) ?? -1;
        if (loadId != 0)
        {
            PictureCreator?.Clear();
            Thumbnail?.Keep(dataObject);
            isLoading = loadId > 0;
            SetActive(LoadingIndicator, isLoading);
        }
        else
        {
            SetImages(dataObject);
            SetActive(LoadingIndicator, false);
        }
    }

    /// <inheritdoc/>
    public override void Removed()
    {
        if (Thumbnail != null)
        {
            isLoading = false;
        }
        else if (isLoading)
        {
            CancelLoad();
            PictureCreator?.Clear();
        }

        // Its texture goes back to the renderer's cache, which keeps it for a while.
        Thumbnail?.Clear();
    }

    /// <summary>Shows the finished, started, locked and price marks for the picture's state.</summary>
    public void UpdateUI(LevelData levelData)
    {
        ArgumentNullException.ThrowIfNull(levelData);
        var locked = levelData.Locked && !levelData.LevelSaveData.IsUnlocked;
        var started = GameManager.Exists() && GameManager.Instance!.IsLevelPlaying(levelData.Id);
        var finished = levelData.LevelSaveData.IsCompleted;
        SetActive(CompletedIndicator, finished);
        SetActive(PlayedIndicator, started && !finished);
        SetActive(LockedIndicator, locked);
        SetActive(CoinCostContainer, locked);
        if (CoinCostText != null)
        {
            CoinCostText.Value = levelData.CoinsToUnlock.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Fits the picture into the thumbnail frame (never enlarged) and builds its meshes without the selection pattern.</summary>
    public void SetImages(LevelData levelData)
    {
        ArgumentNullException.ThrowIfNull(levelData);
        if (Thumbnail != null)
        {
            Thumbnail.Show(levelData);
            return;
        }

        var creator = PictureCreator;
        var file = levelData.LevelFileData;
        if (creator == null || file == null)
        {
            return;
        }

        float w = file.ImageWidth;
        float h = file.ImageHeight;
        var frame = creator.Object.Parent?.GetComponent<UIRect>();
        if (frame == null || w <= 0f || h <= 0f)
        {
            return;
        }

        var size = frame.Rect.Size;
        var scale = System.Math.Min(System.Math.Min(size.X / w, size.Y / h), 1f);
        var rect = creator.RectT;
        rect.SizeDelta = new Vector2(w, h);
        rect.LocalScale = new Vector3(scale, scale, 1f);
        creator.Setup(levelData, null);
    }

    /// <summary>The load manager's answer: hides the indicator and, on success, builds the thumbnail.</summary>
    public void OnLoadManagerFinished(LevelData levelData, bool success)
    {
        ArgumentNullException.ThrowIfNull(levelData);
        isLoading = false;
        SetActive(LoadingIndicator, false);
        if (success && levelData == shown)
        {
            SetImages(levelData);
        }
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        // The thumbnail renderer has no callback: its texture arriving (or failing) ends the wait.
        if (isLoading && Thumbnail != null && (!Thumbnail.IsWaiting || Thumbnail.Texture != null))
        {
            isLoading = false;
            SetActive(LoadingIndicator, false);
        }
    }

    private static void SetActive(SceneObject? o, bool active)
    {
        if (o != null && o.Active != active)
        {
            o.Active = active;
        }
    }

    private void CancelLoad()
    {
        if (LoadManager.Exists())
        {
            LoadManager.Instance!.Cancel(levelId, loadId);
        }

        isLoading = false;
    }
}
