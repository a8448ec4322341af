namespace Quorvel.Tessaline;

/// <content>The path from a picked picture to the game screen: the level popup's answers, the start and its load, and interstitial pacing.</content>
public sealed partial class GameManager
{
    /// <summary>The popup asked for a locked or started picture.</summary>
    public const string LevelSelectedPopupId = "level_selected";

    /// <summary>The screen pictures are coloured on.</summary>
    public const string GameScreenId = "game";

    private int numLevelsBetweenAds;
    private bool isLevelLoading;
    private int loadId;
    private int numLevelsStarted;
    private ScreenManager? listenedScreens;

    /// <summary>The number of started pictures after which an interstitial is tried.</summary>
    public int NumLevelsBetweenAds
    {
        get => numLevelsBetweenAds;
        set => numLevelsBetweenAds = value;
    }

    /// <summary>Whether a load of the active picture is pending.</summary>
    public bool IsLevelLoading => isLevelLoading;

    /// <summary>Pictures started since the pacing last showed an interstitial; not saved.</summary>
    public int NumLevelsStarted => numLevelsStarted;

    /// <summary>The player picked a picture: a locked or started one opens the level popup, any other starts at once.</summary>
    public void LevelSelected(LevelData level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var isLocked = level.Locked && !level.LevelSaveData.IsUnlocked;
        if (isLocked || IsLevelPlaying(level.Id))
        {
            var popups = PopupManager.Instance;
            if (popups == null)
            {
                Logger.LogError("[GameManager] LevelSelected | There is no popup manager to ask about the picture.");
                return;
            }

            popups.Show(LevelSelectedPopupId, [level, isLocked], (cancelled, outData) => OnLevelPopupClosed(level, cancelled, outData));
            return;
        }

        StartLevel(level);
    }

    /// <summary>Makes the picture the active one, has it loaded and shows the game screen; counts the start for interstitials.</summary>
    public void StartLevel(LevelData level)
    {
        ArgumentNullException.ThrowIfNull(level);
        ListenToScreens();
        if (isLevelLoading && ActiveLevelData != null)
        {
            LoadManager.Instance?.Cancel(ActiveLevelData.Id, loadId);
            isLevelLoading = false;
        }

        ActiveLevelData = level;
        var load = LoadManager.Exists() ? LoadManager.Instance : null;
        if (load == null)
        {
            Logger.LogError("[GameManager] StartLevel | There is no load manager to load the picture.");
            loadId = -1;
        }
        else
        {
            // A shipped picture of a usual size is parsed here, so the game screen sets it up before the next frame.
            load.TryLoadNow(level);
            loadId = load.LoadLevel(level, OnLevelLoaded);
        }

        if (loadId == 0)
        {
            OnLevelLoaded(level, true);
        }
        else if (loadId > 0)
        {
            isLevelLoading = true;
            GameEventManager.Instance?.SendEvent(GameEventManager.LevelLoadingEvent);
        }
        else
        {
            // A load that could not even be asked for is reported as failed, so the game screen does not wait forever.
            GameEventManager.Instance?.SendEvent(GameEventManager.LevelLoadingEvent);
            OnLevelLoaded(level, false);
        }

        ScreenManager.Instance?.Show(GameScreenId);
        numLevelsStarted++;
        if (numLevelsStarted > numLevelsBetweenAds && AdCalls.Current.ShowInterstitialAd())
        {
            numLevelsStarted = 0;
        }
    }

    /// <summary>The load manager's callback for the active picture: reports the end of the load to the game screen.</summary>
    public void OnLevelLoaded(LevelData level, bool success)
    {
        isLevelLoading = false;
        GameEventManager.Instance?.SendEvent(GameEventManager.LevelLoadFinishedEvent, success);
    }

    /// <summary>Leaving the game screen cancels a pending load of the active picture and clears it; other switches are ignored.</summary>
    public void OnSwitchingScreens(string fromScreen, string toScreen)
    {
        if (fromScreen != GameScreenId || ActiveLevelData == null)
        {
            return;
        }

        if (isLevelLoading)
        {
            LoadManager.Instance?.Cancel(ActiveLevelData.Id, loadId);
            isLevelLoading = false;
        }

        ActiveLevelData = null;
    }

    private void OnLevelPopupClosed(LevelData level, bool cancelled, object[]? outData)
    {
        if (cancelled)
        {
            return;
        }

        var action = outData is [string s, ..] ? s : null;
        switch (action)
        {
            case "continue":
                AdCalls.Current.ShowInterstitialAd();
                StartLevel(level);
                break;
            case "delete":
                AdCalls.Current.ShowInterstitialAd();

                // The player's own picture goes as a whole; a shipped one loses its progress.
                if (!(MyPictures.Exists() && MyPictures.Instance!.Delete(level)))
                {
                    DeleteLevelSaveData(level);
                }

                break;
            case "restart":
                AdCalls.Current.ShowInterstitialAd();
                DeleteLevelSaveData(level);
                StartLevel(level);
                break;
            case "unlock":
                if (CurrencyManager.Instance?.TrySpend("coins", level.CoinsToUnlock) == true)
                {
                    UnlockLevel(level);
                    StartLevel(level);
                }

                break;
            case "reward":
                UnlockLevel(level);
                StartLevel(level);
                Logger.Log("Show reward video to unlock level //////////////////////////////////////////:");
                break;
        }
    }

    /// <inheritdoc/>
    protected override void OnStarted() => ListenToScreens();

    /// <inheritdoc/>
    protected override void OnDestroyed()
    {
        StopListeningToScreens();
        base.OnDestroyed();
    }

    // The screen manager lives in the start scene, made after this manager; it is found when first needed.
    private void ListenToScreens()
    {
        var screens = ScreenManager.Exists() ? ScreenManager.Instance : null;
        if (screens == null || screens == listenedScreens)
        {
            return;
        }

        StopListeningToScreens();
        listenedScreens = screens;
        screens.OnSwitchingScreens += OnSwitchingScreens;
    }

    private void StopListeningToScreens()
    {
        if (listenedScreens != null)
        {
            listenedScreens.OnSwitchingScreens -= OnSwitchingScreens;
            listenedScreens = null;
        }
    }
}
