using System.Collections;
using System.Globalization;
using Quorvel.Platform;

namespace Quorvel.Tessaline;

/// <summary>The screen "game", where a picture is coloured: it follows the picture's load, turns taps into colouring, spends hints and shows the completion panel.</summary>
/// <remarks>
/// Beyond the taps and hints it keeps a title bar up to date (the picture's name and its regions done out of all),
/// signs a wrong-colour tap softly, and offers the next picture from the completion panel. Share and save go
/// through <see cref="PictureSharing"/>, with a short notification line for their results.
/// </remarks>
public sealed partial class GameScreen : Screen
{
    private const float PanelFadeSeconds = 0.5f;
    private const float NotificationFadeSeconds = 0.35f;
    private const float NotificationSeconds = 3f;

    private ColoringSession? session;
    private bool completionShown;
    private GameEventManager? events;

    /// <summary>The colouring surface.</summary>
    public PictureArea? PictureArea { get; set; }

    /// <summary>The palette.</summary>
    public ColorList? ColorList { get; set; }

    /// <summary>Shown while a picture is loading.</summary>
    public SceneObject? LevelLoadingIndicator { get; set; }

    /// <summary>The controls used while playing.</summary>
    public UIGroup? GameplayUI { get; set; }

    /// <summary>The completion panel.</summary>
    public UIGroup? LevelCompleteUI { get; set; }

    /// <summary>The line saying a hint was awarded.</summary>
    public SceneObject? AwardedHintTextContainer { get; set; }

    /// <summary>The line saying coins were awarded.</summary>
    public SceneObject? AwardedCoinsTextContainer { get; set; }

    /// <summary>The number of coins awarded.</summary>
    public Text? AwardedCoinsAmountText { get; set; }

    /// <summary>The row of share and save buttons.</summary>
    public SceneObject? ShareButtonsContainer { get; set; }

    /// <summary>The notification line.</summary>
    public UIGroup? NotificationContainer { get; set; }

    /// <summary>The notification's message.</summary>
    public Text? NotificationText { get; set; }

    /// <summary>The title bar's name of the picture, or none.</summary>
    public Text? TitleText { get; set; }

    /// <summary>The title bar's progress, "done / total" regions, or none.</summary>
    public Text? ProgressText { get; set; }

    /// <summary>Shown when a picture could not be loaded, or none.</summary>
    public SceneObject? LoadFailedIndicator { get; set; }

    /// <summary>Plays back how the finished picture was coloured; set in the scene.</summary>
    public PictureReplay? Replay { get; set; }

    /// <summary>Whether the completion panel has been shown for the picture on screen.</summary>
    public bool IsCompletionShown => completionShown;

    /// <summary>The play on the picture shown, once initialised.</summary>
    public ColoringSession? Session => session;

    /// <inheritdoc/>
    public override void Initialize()
    {
        base.Initialize();
        events = GameEventManager.Instance;
        if (events != null)
        {
            events.RegisterEventHandler(GameEventManager.LevelLoadingEvent, OnLevelLoading);
            events.RegisterEventHandler(GameEventManager.LevelLoadFinishedEvent, OnLevelLoadFinished);
        }

        if (PictureArea == null || ColorList == null)
        {
            Logger.LogError("[GameScreen] Initialize | The picture area or the palette is not set.");
        }
        else
        {
            PictureArea.Initialize();
            ColorList.Initialize();
            PictureArea.OnPixelClicked = OnPixelClicked;
            WirePaint(PictureArea);
            ColorList.OnColorSelected = OnColorSelected;
            session = new ColoringSession(PictureArea, ColorList);
        }

        SetActive(GameplayUI?.Object, true);
        SetActive(LevelCompleteUI?.Object, true);
        SetActive(ShareButtonsContainer, PictureSharing.Current.Exists);
        if (ShareManager.Exists())
        {
            ShareManager.Instance!.OnShareFailed.AddListener(ShowNotification);
        }

        SetActive(LoadFailedIndicator, false);
        if (NotificationContainer != null)
        {
            NotificationContainer.Opacity = 0f;
        }

        ResetUI();
    }

    /// <summary>Spends a hint and shows another uncoloured region of the selected colour; bound to the hint button.</summary>
    public void OnHintButtonClicked()
    {
        if (ActiveLevel() == null || completionShown || session == null)
        {
            return;
        }

        if (session.Hint())
        {
            Play(SoundIds.HintUsed);
        }
    }

    /// <summary>Starts the next picture of the catalogue that is neither finished nor locked; bound to the completion panel.</summary>
    public void OnNextPictureButtonClicked()
    {
        var game = GameManager.Exists() ? GameManager.Instance : null;
        var current = game?.ActiveLevelData;
        if (game == null)
        {
            return;
        }

        var levels = game.AllLevels;
        var start = current == null ? -1 : levels.IndexOf(current);
        for (var step = 1; step <= levels.Count; step++)
        {
            var level = levels[(start + step + levels.Count) % levels.Count];
            if (level != current && !level.LevelSaveData.IsCompleted && (!level.Locked || level.LevelSaveData.IsUnlocked))
            {
                game.LevelSelected(level);
                return;
            }
        }

        // Everything is finished or locked: back to the library.
        ScreenManager.Instance?.Back();
    }

    /// <summary>Shares the finished picture to Twitter.</summary>
    public void OnTwitterButtonClicked() => LoadShareTexture(texture =>
    {
        if (!PictureSharing.Current.ShareToTwitter(texture))
        {
            ShowNotification("Twitter is not installed");
        }
    });

    /// <summary>Shares the finished picture to Instagram.</summary>
    public void OnInstagramButtonClicked() => LoadShareTexture(texture =>
    {
        if (!PictureSharing.Current.ShareToInstagram(texture))
        {
            ShowNotification("Instagram is not installed");
        }
    });

    /// <summary>Offers the finished picture to another program.</summary>
    public void OnShareOtherButtonClicked() => LoadShareTexture(PictureSharing.Current.ShareToOther);

    /// <summary>Saves the finished picture to the device's pictures.</summary>
    public void OnSaveToDevice() => LoadShareTexture(texture => PictureSharing.Current.SaveImageToPhotos(texture, OnSaveToPhotosResponse));

    /// <summary>Tells the player the picture was saved, or asks for the storage permission when it was not.</summary>
    public void OnSaveToPhotosResponse(bool success)
    {
        if (success)
        {
            ShowNotification("Picture saved to device!");
        }
        else
        {
            PopupManager.Instance?.Show("permissions", ["Storage"]);
        }
    }

    /// <summary>Plays back how the picture was coloured: white first, then region by region in the order they were coloured.</summary>
    public void OnReplayButtonClicked()
    {
        var level = ActiveLevel();
        if (level != null && completionShown)
        {
            Replay?.Play(level);
        }
    }

    /// <summary>Saves the replay as an animated picture to the device's pictures.</summary>
    public void OnSaveReplayButtonClicked()
    {
        var level = ActiveLevel();
        if (level != null && completionShown)
        {
            ReplayExport.Save(level, OnSaveReplayResponse);
        }
    }

    /// <summary>Tells the player the replay was saved, or asks for the storage permission when it was not.</summary>
    public void OnSaveReplayResponse(bool success)
    {
        if (success)
        {
            ShowNotification("Replay saved to device!");
        }
        else
        {
            PopupManager.Instance?.Show("permissions", ["Storage"]);
        }
    }

    /// <summary>Shows a message on the notification line and hides it again three seconds later.</summary>
    public void ShowNotification(string message)
    {
        if (NotificationText != null)
        {
            NotificationText.Value = message;
        }

        if (NotificationContainer != null)
        {
            UIAnimation.Alpha(NotificationContainer, 1f, NotificationFadeSeconds).Play();
        }

        StartRoutine(WaitThenHideNotification());
    }

    /// <summary>Fades the notification line out.</summary>
    public void HideNotification()
    {
        if (NotificationContainer != null)
        {
            UIAnimation.Alpha(NotificationContainer, 0f, NotificationFadeSeconds).Play();
        }
    }

    /// <summary>A picture starts loading: the indicator shows over an empty picture and palette.</summary>
    public void OnLevelLoading(string eventId, object[] data)
    {
        Replay?.Stop();
        SetActive(LevelLoadingIndicator, true);
        SetActive(LoadFailedIndicator, false);
        PictureArea?.Clear();
        ColorList?.Clear();
        completionShown = false;
        UpdateTitle();
        ResetUI();
    }

    /// <summary>The picture's load ended: on success the picture and palette are set up on its first unfinished colour.</summary>
    public void OnLevelLoadFinished(string eventId, object[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        SetActive(LevelLoadingIndicator, false);
        var success = data is [bool ok, ..] && ok;
        completionShown = false;
        UpdateTitle();
        if (!success)
        {
            SetActive(LoadFailedIndicator, true);
            return;
        }

        // Reopening a started picture starts on a colour that is left to do, not on a finished one.
        var first = ColorList.FirstUnfinishedColor(ActiveLevel());
        PictureArea?.Setup(first);
        ColorList?.Setup(first);
        session?.Reset();
        ResetUI();
        if (ActiveLevel()?.AllRegionsColored() == true)
        {
            // A finished picture opened again shows its panel without the awards, which were given once.
            LevelCompleted(false, false);
        }
    }

    /// <summary>The palette's selection changed: its regions get the pattern.</summary>
    public void OnColorSelected(int colorIndex) => PictureArea?.SetSelectedRegion(colorIndex);

    /// <summary>A tap inside the picture, in picture pixels.</summary>
    public void OnPixelClicked(int x, int y)
    {
        if (ActiveLevel() == null || session == null || completionShown)
        {
            return;
        }

        var outcome = session.Tap(x, y, out var hintAwarded, out var coinsAwarded);
        switch (outcome)
        {
            case ColoringSession.TapOutcome.WrongColor:
                Play(SoundIds.WrongTap);
                break;
            case ColoringSession.TapOutcome.Colored:
                Play(SoundIds.RegionColored);
                break;
            case ColoringSession.TapOutcome.ColorFinished:
                Play(SoundIds.ColorCompleted);
                break;
            case ColoringSession.TapOutcome.LevelCompleted:
                LevelCompleted(hintAwarded, coinsAwarded);
                Play(SoundIds.LevelCompleted);
                break;
        }

        if (outcome >= ColoringSession.TapOutcome.Colored)
        {
            UpdateTitle();
        }
    }

    /// <inheritdoc/>
    protected override void OnDestroyed()
    {
        if (events != null)
        {
            events.UnRegisterEventHandler(GameEventManager.LevelLoadingEvent, OnLevelLoading);
            events.UnRegisterEventHandler(GameEventManager.LevelLoadFinishedEvent, OnLevelLoadFinished);
            events = null;
        }

        if (ShareManager.Exists())
        {
            ShareManager.Instance!.OnShareFailed.RemoveListener(ShowNotification);
        }

        base.OnDestroyed();
    }

    private static LevelData? ActiveLevel() => GameManager.Exists() ? GameManager.Instance?.ActiveLevelData : null;

    private static void Play(string soundId)
    {
        if (SoundManager.Exists())
        {
            SoundManager.Instance?.Play(soundId);
        }
    }

    private static void SetActive(SceneObject? o, bool active)
    {
        if (o != null)
        {
            o.Active = active;
        }
    }

    private static void SetGroup(UIGroup? group, float opacity, bool interactive)
    {
        if (group != null)
        {
            group.Opacity = opacity;
            group.Interactable = interactive;
            group.BlocksInput = interactive;
        }
    }

    private void ResetUI()
    {
        SetGroup(GameplayUI, 1f, true);
        SetGroup(LevelCompleteUI, 0f, false);
    }

    private void LevelCompleted(bool hintAwarded, bool coinsAwarded)
    {
        var level = ActiveLevel();
        if (level == null || completionShown)
        {
            return;
        }

        completionShown = true;
        PictureArea?.NotifyLevelCompleted();
        SetActive(AwardedHintTextContainer, hintAwarded);
        SetActive(AwardedCoinsTextContainer, coinsAwarded);
        if (coinsAwarded && AwardedCoinsAmountText != null)
        {
            AwardedCoinsAmountText.Value = level.CoinsToAward.ToString(CultureInfo.InvariantCulture);
        }

        Fade(GameplayUI, 0f);
        Fade(LevelCompleteUI, 1f);
        if (GameplayUI != null)
        {
            GameplayUI.Interactable = false;
            GameplayUI.BlocksInput = false;
        }

        if (LevelCompleteUI != null)
        {
            LevelCompleteUI.Interactable = true;
            LevelCompleteUI.BlocksInput = true;
        }
    }

    private static void Fade(UIGroup? group, float to)
    {
        if (group == null)
        {
            return;
        }

        var fade = UIAnimation.Alpha(group, to, PanelFadeSeconds);
        fade.AnimationStyle = UIAnimation.Style.EaseOut;
        fade.Play();
    }

    private void UpdateTitle()
    {
        var level = ActiveLevel();
        if (TitleText != null)
        {
            TitleText.Value = level == null ? string.Empty : level.DisplayName;
        }

        if (ProgressText != null)
        {
            var regions = level?.LevelFileData?.Regions;
            if (level == null || regions == null)
            {
                ProgressText.Value = string.Empty;
                return;
            }

            var total = 0;
            var done = 0;
            var colored = level.LevelSaveData.ColoredRegions;
            foreach (var region in regions)
            {
                if (region.ColorIndex >= 0)
                {
                    total++;
                    if (colored.Contains(region.Id))
                    {
                        done++;
                    }
                }
            }

            ProgressText.Value = string.Create(CultureInfo.InvariantCulture, $"{done} / {total}");
        }
    }

    private void LoadShareTexture(Action<Texture2D> continuation)
    {
        var level = ActiveLevel();
        if (level == null)
        {
            return;
        }

        PictureSharing.Current.GetShareableTexture(level, texture =>
        {
            if (texture == null)
            {
                Logger.LogError("[GameScreen] The picture could not be rendered for sharing.");
                return;
            }

            try
            {
                continuation(texture);
            }
            finally
            {
                texture.Dispose();
            }
        });
    }

    private IEnumerator WaitThenHideNotification()
    {
        yield return new WaitSeconds(NotificationSeconds);
        HideNotification();
    }
}
