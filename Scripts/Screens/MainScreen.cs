namespace Quorvel.Tessaline;

/// <summary>The home screen "main": a container of pages (library, my works) switched by its bottom bar.</summary>
/// <remarks>Page switches swipe forward when moving right in the bar and backward when moving left; they leave the back stack alone.</remarks>
public class MainScreen : Screen
{
    private List<SubScreen>? subScreens = [];
    private SubScreen? currentSubScreen;

    /// <summary>The pages and their bar buttons, in bar order.</summary>
    public List<SubScreen> SubScreens { get => subScreens ??= []; set => subScreens = value; }

    /// <summary>The page shown now, or none.</summary>
    public SubScreen? CurrentSubScreen => currentSubScreen;

    /// <inheritdoc/>
    public override void Initialize()
    {
        base.Initialize();
        foreach (var sub in SubScreens)
        {
            if (sub?.Screen is not { } screen)
            {
                continue;
            }

            screen.Initialize();
            screen.Object.Active = true;
            screen.Hide(false, true);
            sub.NavButton?.SetSelected(false);
        }

        if (SubScreens.Count > 0 && SubScreens[0]?.Screen != null)
        {
            ShowSubScreen(SubScreens[0], true);
        }
    }

    /// <summary>Shows the page whose screen has that id; nothing happens when there is none or it is already shown.</summary>
    public void ShowSubScreen(string subScreenId)
    {
        var sub = GetSubScreen(subScreenId);
        if (sub == null || sub == currentSubScreen)
        {
            return;
        }

        ShowSubScreen(sub, false);
    }

    /// <summary>Hides the current page and shows another, swiping by their order in the bar.</summary>
    public void ShowSubScreen(SubScreen subScreen, bool immediate)
    {
        ArgumentNullException.ThrowIfNull(subScreen);
        var back = currentSubScreen == null || SubScreens.IndexOf(subScreen) < SubScreens.IndexOf(currentSubScreen);
        if (currentSubScreen != null)
        {
            currentSubScreen.Screen?.Hide(back, immediate);
            currentSubScreen.NavButton?.SetSelected(false);
        }

        subScreen.Screen?.Show(back, immediate);
        subScreen.NavButton?.SetSelected(true);
        currentSubScreen = subScreen;
    }

    /// <summary>The first page whose screen has that id, or none.</summary>
    public SubScreen? GetSubScreen(string screenId)
    {
        foreach (var sub in SubScreens)
        {
            if (sub?.Screen != null && sub.Screen.Id == screenId)
            {
                return sub;
            }
        }

        return null;
    }

    /// <summary>Runs the shown page's showing hook, so it refreshes when the main screen comes back.</summary>
    protected override void OnShowing() => currentSubScreen?.Screen?.RunShowingHook();

    /// <summary>Runs the shown page's hiding hook.</summary>
    protected override void OnHiding() => currentSubScreen?.Screen?.RunHidingHook();

    /// <summary>One page of the main screen and its bar button.</summary>
    public sealed class SubScreen
    {
        /// <summary>The page.</summary>
        public Screen? Screen { get; set; }

        /// <summary>Its button in the bottom bar.</summary>
        public MainScreenSubNavButton? NavButton { get; set; }
    }
}
