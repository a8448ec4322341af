using System.Globalization;
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Tessaline;

/// <summary>The level popup "level_selected": a picture's thumbnail and the choices continue, restart, delete or unlock.</summary>
/// <remarks>
/// Its input data is [LevelData level, bool isLocked]; a button closes it with its action ("continue", "restart",
/// "delete", "unlock", "reward"). The thumbnail is loaded through the load manager and drawn by the picture creator.
/// </remarks>
public sealed class SelectLevelPopup : Popup
{
    private UIRect? pictureContainer;
    private PictureCreator? pictureCreator;
    private PictureThumbnail? thumbnail;
    private SceneObject? loadingIndicator;
    private float containerSize;
    private Button? continueButton;
    private Button? restartButton;
    private Button? deleteButton;
    private Button? unlockButton;
    private Button? unlockRawardButton;
    private Text? unlockAmountText;
    private LevelData? levelData;
    private int loadId;
    private bool isLoading;

    /// <summary>The rectangle holding the thumbnail.</summary>
    public UIRect? PictureContainer { get => pictureContainer; set => pictureContainer = value; }

    /// <summary>Draws the thumbnail.</summary>
    public PictureCreator? PictureCreator { get => pictureCreator; set => pictureCreator = value; }

    /// <summary>Shows the picture as one smooth texture; when set it stands in for the creator's live meshes.</summary>
    public PictureThumbnail? Thumbnail { get => thumbnail; set => thumbnail = value; }

    /// <summary>Shown while the thumbnail loads.</summary>
    public SceneObject? LoadingIndicator { get => loadingIndicator; set => loadingIndicator = value; }

    /// <summary>The length of the thumbnail's longer side, in UI units.</summary>
    public float ContainerSize { get => containerSize; set => containerSize = value; }

    /// <summary>Shown for a started, unfinished picture.</summary>
    public Button? ContinueButton { get => continueButton; set => continueButton = value; }

    /// <summary>Shown for a started or finished picture.</summary>
    public Button? RestartButton { get => restartButton; set => restartButton = value; }

    /// <summary>Shown for a started or finished picture.</summary>
    public Button? DeleteButton { get => deleteButton; set => deleteButton = value; }

    /// <summary>Shown for a locked picture.</summary>
    public Button? UnlockButton { get => unlockButton; set => unlockButton = value; }

    /// <summary>Unlocks through a reward video; the scene decides when it is shown.</summary>
    public Button? UnlockRawardButton { get => unlockRawardButton; set => unlockRawardButton = value; }

    /// <summary>The price shown on the unlock button.</summary>
    public Text? UnlockAmountText { get => unlockAmountText; set => unlockAmountText = value; }

    /// <summary>The picture the popup shows.</summary>
    public LevelData? LevelData => levelData;

    /// <summary>Whether the thumbnail is loading.</summary>
    public bool IsLoading => isLoading;

    /// <summary>Shows a reward video and closes with "reward" once it has been watched; does nothing when no video is ready.</summary>
    public void OnRewardButtonClick()
    {
        var ads = AdCalls.Current;
        if (!ads.IsRewardAdLoaded || !ads.ShowRewardAd(null, (_, _) => HideWithAction("reward")))
        {
            Logger.LogWarning("[SelectLevelPopup] There is no reward video ready to unlock the picture.");
        }
    }

    /// <inheritdoc/>
    protected override void OnShowing(object[]? inData)
    {
        levelData = inData is [LevelData level, ..] ? level : null;
        var isLocked = inData is [_, bool locked, ..] && locked;
        if (levelData == null)
        {
            Logger.LogError("[SelectLevelPopup] OnShowing | The popup needs [LevelData, bool] as its input data.");
            return;
        }

        bool completed;
        bool playing;
        if (isLocked)
        {
            completed = false;
            playing = false;
        }
        else
        {
            completed = levelData.LevelSaveData.IsCompleted;
            playing = !completed && GameManager.Exists() && GameManager.Instance!.IsLevelPlaying(levelData.Id);
        }

        SetActive(continueButton, playing);
        SetActive(deleteButton, completed || playing);
        SetActive(restartButton, completed || playing);
        SetActive(unlockButton, isLocked);
        if (isLocked && unlockAmountText != null)
        {
            unlockAmountText.Value = levelData.CoinsToUnlock.ToString(CultureInfo.InvariantCulture);
        }

        if (!LoadManager.Exists())
        {
            SetActive(loadingIndicator, false);
            return;
        }

        loadId = LoadManager.Instance!.Load(levelData, OnLoadManagerFinished);
        if (loadId == 0)
        {
            BuildImages();
            SetActive(loadingIndicator, false);
        }
        else
        {
            isLoading = true;
            SetActive(loadingIndicator, true);
        }
    }

    /// <inheritdoc/>
    protected override void OnHiding(bool cancelled)
    {
        base.OnHiding(cancelled);
        thumbnail?.Clear();
        if (isLoading)
        {
            isLoading = false;
            if (levelData != null && LoadManager.Exists())
            {
                LoadManager.Instance!.Cancel(levelData.Id, loadId);
            }
        }
    }

    private static void SetActive(Component? target, bool active)
    {
        if (target != null)
        {
            target.Object.Active = active;
        }
    }

    private static void SetActive(SceneObject? target, bool active)
    {
        if (target != null)
        {
            target.Active = active;
        }
    }

    private void OnLoadManagerFinished(LevelData level, bool success)
    {
        isLoading = false;
        SetActive(loadingIndicator, false);
        if (success && level == levelData)
        {
            BuildImages();
        }
    }

    private void BuildImages()
    {
        if (levelData?.LevelFileData is not { } file || pictureContainer == null || (pictureCreator == null && thumbnail == null))
        {
            return;
        }

        float w = file.ImageWidth;
        float h = file.ImageHeight;
        if (w <= 0f || h <= 0f)
        {
            return;
        }

        var c = containerSize;
        pictureContainer.SizeDelta = w < h ? new Vector2(c * w / h, c) : w > h ? new Vector2(c, c * h / w) : new Vector2(c, c);
        if (thumbnail != null)
        {
            thumbnail.Show(levelData);
            return;
        }

        var size = pictureContainer.Rect.Size;
        var scale = System.Math.Min(System.Math.Min(size.X / w, size.Y / h), 1f);
        var rect = pictureCreator!.RectT;
        rect.SizeDelta = new Vector2(w, h);
        rect.LocalScale = new Vector3(scale, scale, 1f);
        pictureCreator.Setup(levelData, null);
    }
}
