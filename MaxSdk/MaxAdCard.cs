using System.Numerics;
using Quorvel.Platform;
using Quorvel.Tessaline;

/// <summary>One ad view of the desktop ad service: a card or strip with a title, a message, a countdown and a close button.</summary>
public sealed class MaxAdCard : Component
{
    private LevelData? pending;
    private int loadId;

    /// <summary>The headline.</summary>
    public Text? Title { get; set; }

    /// <summary>The line under it.</summary>
    public Text? Message { get; set; }

    /// <summary>The countdown line.</summary>
    public Text? Countdown { get; set; }

    /// <summary>The close button's object, shown when the card may be closed.</summary>
    public SceneObject? CloseButton { get; set; }

    /// <summary>The graphic tinted with the banner's background colour.</summary>
    public Graphic? Background { get; set; }

    /// <summary>The frame the advertised picture is drawn in, hidden until the picture is loaded.</summary>
    public UIRect? PictureFrame { get; set; }

    /// <summary>Draws the advertised picture, its regions white and numbered as the player would start it.</summary>
    public PictureCreator? Picture { get; set; }

    /// <summary>Whether the card is on screen.</summary>
    public bool IsShown => Object.Active;

    /// <summary>The picture drawn on the card, or none.</summary>
    public LevelData? ShownLevel { get; private set; }

    /// <summary>Puts the content on the card and shows it.</summary>
    public void Show(MaxAdContent content)
    {
        SetText(Title, content.Title);
        SetText(Message, content.Message);
        Object.Active = true;
        ShowPicture(content.LevelId);
    }

    /// <summary>Takes the card off screen.</summary>
    public void Hide()
    {
        CancelLoad();
        Object.Active = false;
    }

    /// <summary>Sets the countdown line and whether the close button shows.</summary>
    public void SetState(string countdown, bool closable)
    {
        SetText(Countdown, countdown);
        if (CloseButton != null)
        {
            CloseButton.Active = closable;
        }
    }

    private void ShowPicture(string levelId)
    {
        CancelLoad();
        ShownLevel = null;
        if (PictureFrame == null || Picture == null)
        {
            return;
        }

        PictureFrame.Object.Active = false;
        var level = GameManager.Exists() ? GameManager.Instance!.AllLevels.FirstOrDefault(l => l.Id == levelId) : null;
        if (level == null || !LoadManager.Exists())
        {
            return;
        }

        pending = level;
        loadId = LoadManager.Instance!.Load(level, OnLoaded);
        if (loadId == 0)
        {
            OnLoaded(level, true);
        }
    }

    private void OnLoaded(LevelData level, bool success)
    {
        if (level != pending)
        {
            return;
        }

        pending = null;
        if (!success || level.LevelFileData is not { ImageWidth: > 0, ImageHeight: > 0 } file || PictureFrame == null || Picture == null)
        {
            return;
        }

        // The whole picture fits the frame, at most at its own size.
        var frame = PictureFrame.Rect.Size;
        var scale = System.Math.Min(System.Math.Min(frame.X / file.ImageWidth, frame.Y / file.ImageHeight), 1f);
        var rect = Picture.RectT;
        rect.SizeDelta = new Vector2(file.ImageWidth, file.ImageHeight);
        rect.LocalScale = new Vector3(scale, scale, 1f);
        Picture.Setup(level, null);
        PictureFrame.Object.Active = true;
        ShownLevel = level;
    }

    private void CancelLoad()
    {
        if (pending != null && loadId != 0 && LoadManager.Exists())
        {
            LoadManager.Instance!.Cancel(pending.Id, loadId);
        }

        pending = null;
    }

    private static void SetText(Text? target, string value)
    {
        if (target != null && target.Value != value)
        {
            target.Value = value;
        }
    }
}
