using Quorvel.Platform;

namespace Quorvel;

/// <summary>Owns the scene's screens: shows one by id with its transition, keeps the back stack and answers the back key.</summary>
/// <remarks>
/// The back key reaches it after the popups: on any screen but the home screen it goes back; on the home screen
/// the home layer below saves and quits.
/// </remarks>
public sealed class ScreenManager : SingletonComponent<ScreenManager>, IKeyHandler
{
    private readonly HomeAction homeAction;
    private string? homeScreenId = "main";
    private List<Screen>? screens = [];
    private List<string> backStack = [];
    private Screen? currentScreen;

    /// <summary>Creates the manager with its home-layer key handler.</summary>
    public ScreenManager()
    {
        homeAction = new HomeAction(this);
    }

    /// <summary>Raised with (from id, to id) when one screen replaces another.</summary>
    public event Action<string, string>? OnSwitchingScreens;

    /// <summary>Raised with the id after a screen has been shown.</summary>
    public event Action<string>? OnShowingScreen;

    /// <summary>The id of the home screen.</summary>
    public string HomeScreenId { get => homeScreenId ?? string.Empty; set => homeScreenId = value; }

    /// <summary>Every screen of the scene, in scene order.</summary>
    public List<Screen> Screens { get => screens ??= []; set => screens = value; }

    /// <summary>The ids of screens left by forward navigation, oldest first.</summary>
    public IReadOnlyList<string> BackStack => backStack;

    /// <summary>The screen shown now, or none.</summary>
    public Screen? CurrentScreen => currentScreen;

    /// <summary>The id of the screen shown now, or the empty string.</summary>
    public string CurrentScreenId => currentScreen?.Id ?? string.Empty;

    /// <summary>Shows a screen forward with its transition; nothing happens when it is the current one.</summary>
    public void Show(string screenId)
    {
        if (screenId == CurrentScreenId)
        {
            return;
        }

        Show(screenId, false, false);
    }

    /// <summary>Switches to a screen: hides the current one (pushing its id unless <paramref name="back"/>) and shows the new one.</summary>
    public void Show(string screenId, bool back, bool immediate)
    {
        var screen = GetScreenById(screenId);
        if (screen == null)
        {
            Logger.LogError("[ScreenController] Could not find screen with the given screenId: " + screenId);
            return;
        }

        if (currentScreen != null)
        {
            var fromId = currentScreen.Id;
            currentScreen.Hide(back, immediate);
            if (!back)
            {
                backStack.Add(fromId);
            }

            OnSwitchingScreens?.Invoke(fromId, screenId);
        }

        screen.Show(back, immediate);
        currentScreen = screen;
        OnShowingScreen?.Invoke(screenId);
    }

    /// <summary>Goes back to the most recent screen on the back stack.</summary>
    public void Back()
    {
        if (backStack.Count == 0)
        {
            Logger.LogWarning("[ScreenController] There is no screen on the back stack to go back to.");
            return;
        }

        var id = backStack[^1];
        backStack.RemoveAt(backStack.Count - 1);
        Show(id, true, false);
    }

    /// <summary>Goes back to the most recent occurrence of a screen on the back stack, or home when it is not there.</summary>
    public void BackTo(string screenId)
    {
        while (backStack.Count > 0)
        {
            if (backStack[^1] == screenId)
            {
                Back();
                return;
            }

            backStack.RemoveAt(backStack.Count - 1);
        }

        Home();
    }

    /// <summary>Asks for an interstitial, then returns to the home screen and clears the back stack.</summary>
    public void Home()
    {
        AdCalls.Current.ShowInterstitialAd();
        if (currentScreen != null && currentScreen.Id == HomeScreenId)
        {
            return;
        }

        Show(HomeScreenId, true, false);
        ClearBackStack();
    }

    /// <summary>Empties the back stack.</summary>
    public void ClearBackStack() => backStack.Clear();

    /// <summary>The first screen with that id, or none (logged).</summary>
    public Screen? GetScreenById(string id)
    {
        foreach (var screen in Screens)
        {
            if (screen != null && screen.Id == id)
            {
                return screen;
            }
        }

        Logger.LogError("[ScreenTransitionController] No Screen exists with the id " + id);
        return null;
    }

    /// <summary>The back key on any screen but the home screen goes back; on the home screen it is left to the home layer.</summary>
    public bool OnKeyPressed(Key key)
    {
        if (key != Key.Escape || currentScreen == null || currentScreen.Id == HomeScreenId)
        {
            return false;
        }

        Back();
        return true;
    }

    /// <inheritdoc/>
    protected override void OnEnabled()
    {
        App.Host.UI.AddKeyHandler(homeAction, KeyLayer.Home);
        App.Host.UI.AddKeyHandler(this, KeyLayer.Screens);
    }

    /// <inheritdoc/>
    protected override void OnDisabled()
    {
        App.Host.UI.RemoveKeyHandler(this);
        App.Host.UI.RemoveKeyHandler(homeAction);
    }

    /// <inheritdoc/>
    protected override void OnStarted()
    {
        backStack = [];
        foreach (var screen in Screens)
        {
            if (screen == null)
            {
                continue;
            }

            _ = screen.CG;
            screen.Initialize();
            screen.Object.Active = true;
            screen.Hide(false, true);
        }

        Show(HomeScreenId, false, true);
    }

    /// <summary>The bottom key layer: the back key on the home screen saves and quits.</summary>
    private sealed class HomeAction(ScreenManager owner) : IKeyHandler
    {
        public bool OnKeyPressed(Key key)
        {
            if (key != Key.Escape || owner.currentScreen == null || owner.currentScreen.Id != owner.HomeScreenId)
            {
                return false;
            }

            if (SaveManager.Exists())
            {
                SaveManager.Instance!.Save();
            }

            App.Quit();
            return true;
        }
    }
}
