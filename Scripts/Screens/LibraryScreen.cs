using Quorvel.Platform;

namespace Quorvel.Tessaline;

/// <summary>The library page: a search box and a row of category tabs, "All" first, over a recycled grid of
/// thumbnails of the selected category, or of the pictures matching the search.</summary>
/// <remarks>
/// The tabs and the grid are built once; a tab or a search only swaps the grid's data. The page follows the picture
/// events so its visible cells redraw their marks and thumbnails, and refits the grid's cells when its width changes.
/// </remarks>
public sealed partial class LibraryScreen : Screen
{
    private readonly List<CategoryListItem> activeCategoryListItems = [];
    private ObjectPool? categoryListItemPool;
    private RecyclableListHandler<LevelData>? levelListHandler;
    private int activeCategoryIndex;
    private GridFit? gridFit;
    private GameEventManager? events;

    /// <summary>The tab cloned for every category.</summary>
    public CategoryListItem? CategoryListItemTemplate { get; set; }

    /// <summary>The row that holds the tabs; pooled tabs wait there too.</summary>
    public SceneObject? CategoryListContainer { get; set; }

    /// <summary>The grid cell template.</summary>
    public LevelListItem? LevelListItemTemplate { get; set; }

    /// <summary>The scroll content of the picture grid, laid out by its grid.</summary>
    public GridLayout? LevelListContainer { get; set; }

    /// <summary>The picture grid's scroll view.</summary>
    public ScrollView? LevelListScrollView { get; set; }

    /// <summary>The search box above the grid; while it holds a word the grid shows the matches from every category.</summary>
    public TextField? SearchField { get; set; }

    /// <summary>Shown instead of the grid when a search matches nothing.</summary>
    public SceneObject? NoResultsMessage { get; set; }

    /// <summary>The no-results text, which names the search; its value is the pattern, with {0} for the search.</summary>
    public Text? NoResultsText { get; set; }

    /// <summary>The narrowest a cell may be before the grid takes one column fewer; 0 keeps the grid's own column count.</summary>
    public float MinCellWidth { get; set; }

    /// <summary>The tabs in display order; index 0 is "All".</summary>
    public IReadOnlyList<CategoryListItem> ActiveCategoryListItems => activeCategoryListItems;

    /// <summary>The selected tab: 0 is "All", i from 1 is category i - 1.</summary>
    public int ActiveCategoryIndex => activeCategoryIndex;

    /// <summary>The grid's list handler, once made.</summary>
    public RecyclableListHandler<LevelData>? LevelListHandler => levelListHandler;

    /// <inheritdoc/>
    public override void Initialize()
    {
        base.Initialize();
        activeCategoryListItems.Clear();
        if (CategoryListItemTemplate != null)
        {
            categoryListItemPool = new ObjectPool(CategoryListItemTemplate.Object, 1, CategoryListContainer, ObjectPool.PoolBehaviour.ToggleActive);
        }
        else
        {
            Logger.LogError("[LibraryScreen] Initialize | The category tab template is not set.");
        }

        if (LevelListContainer != null)
        {
            gridFit = new GridFit(LevelListContainer, MinCellWidth);
            gridFit.Fit();
        }

        SetupCategoryList();
        SetupLibraryList();
        SetupSearch();
        events = GameEventManager.Instance;
        if (events != null)
        {
            events.RegisterEventHandler(GameEventManager.LevelPlayedEvent, OnLevelGameEvent);
            events.RegisterEventHandler(GameEventManager.LevelCompletedEvent, OnLevelGameEvent);
            events.RegisterEventHandler(GameEventManager.LevelProgressDeletedEvent, OnLevelGameEvent);
            events.RegisterEventHandler(GameEventManager.LevelUnlockedEvent, OnLevelGameEvent);
        }
    }

    /// <summary>Makes one tab per category after "All" and selects "All".</summary>
    public void SetupCategoryList()
    {
        categoryListItemPool?.ReturnAllObjectsToPool();
        activeCategoryListItems.Clear();
        var categories = Categories();
        for (var i = 0; i <= categories.Count; i++)
        {
            var tab = categoryListItemPool?.GetObject<CategoryListItem>();
            if (tab == null)
            {
                break;
            }

            activeCategoryListItems.Add(tab);
            tab.Setup(i == 0 ? "All" : categories[i - 1].DisplayName);
            tab.SetSelected(false);
            tab.Index = i;
            tab.OnListItemClicked = OnCategoryListItemSelected;
        }

        activeCategoryIndex = 0;
        SetCategoryListItemSelected(0);
    }

    /// <summary>Shows the selected tab's pictures from the top, creating the grid on first use.</summary>
    public void SetupLibraryList()
    {
        var categories = Categories();
        if (activeCategoryIndex > categories.Count)
        {
            return;
        }

        var levels = activeCategoryIndex == 0
            ? (GameManager.Exists() ? GameManager.Instance!.AllLevels : [])
            : categories[activeCategoryIndex - 1].Levels;
        ShowLevels(levels);
    }

    private void ShowLevels(List<LevelData> levels)
    {
        if (levelListHandler != null)
        {
            // A fling still running would carry the new list away from its top.
            LevelListScrollView?.StopMovement();
            levelListHandler.UpdateDataObjects(levels);
            return;
        }

        if (LevelListItemTemplate == null || LevelListContainer == null || LevelListScrollView == null)
        {
            Logger.LogError("[LibraryScreen] SetupLibraryList | The grid's cell template, container or scroll view is not set.");
            return;
        }

        levelListHandler = new RecyclableListHandler<LevelData>(levels, LevelListItemTemplate, LevelListContainer.Object.GetComponent<UIRect>()!, LevelListScrollView)
        {
            OnListItemClicked = LevelListItem.SelectLevel,
            SpareListItems = LevelListItem.SpareCells,
        };
        levelListHandler.Setup();
    }

    /// <summary>A tab was tapped: another tab shows its pictures from the top; the selected one does nothing.</summary>
    /// <remarks>During a search any tab ends the search and shows its own pictures.</remarks>
    public void OnCategoryListItemSelected(int index, object? data)
    {
        if (ClearSearch() && index == activeCategoryIndex)
        {
            SetupLibraryList();
            return;
        }

        if (index == activeCategoryIndex)
        {
            return;
        }

        SetCategoryListItemSelected(index);
        SetupLibraryList();
    }

    /// <summary>Deselects the current tab and selects the one at <paramref name="index"/> when it exists.</summary>
    public void SetCategoryListItemSelected(int index)
    {
        if (activeCategoryIndex >= 0 && activeCategoryIndex < activeCategoryListItems.Count)
        {
            activeCategoryListItems[activeCategoryIndex].SetSelected(false);
        }

        if (index >= 0 && index < activeCategoryListItems.Count)
        {
            activeCategoryListItems[index].SetSelected(true);
            activeCategoryIndex = index;
        }
    }

    /// <summary>A picture changed: the visible cells redraw.</summary>
    public void OnLevelGameEvent(string eventId, object[] data) => levelListHandler?.Refresh();

    /// <inheritdoc/>
    protected override void OnShowing() => levelListHandler?.Refresh();

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (gridFit != null && gridFit.Fit() && levelListHandler != null)
        {
            levelListHandler.Reset();
        }

        UpdateFocusRing();
    }

    /// <inheritdoc/>
    protected override void OnDestroyed()
    {
        SearchField?.OnValueChanged.RemoveListener(OnSearchChanged);
        if (events != null)
        {
            events.UnRegisterEventHandler(GameEventManager.LevelPlayedEvent, OnLevelGameEvent);
            events.UnRegisterEventHandler(GameEventManager.LevelCompletedEvent, OnLevelGameEvent);
            events.UnRegisterEventHandler(GameEventManager.LevelProgressDeletedEvent, OnLevelGameEvent);
            events.UnRegisterEventHandler(GameEventManager.LevelUnlockedEvent, OnLevelGameEvent);
            events = null;
        }

        base.OnDestroyed();
    }

    private static List<CategoryData> Categories() => GameManager.Exists() ? GameManager.Instance!.Categories : [];
}
