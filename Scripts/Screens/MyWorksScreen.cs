using Quorvel.Platform;

namespace Quorvel.Tessaline;

/// <summary>The my-works page: a recycled grid of the pictures the player has started or finished, with a message when there are none.</summary>
/// <remarks>
/// The list is fetched once (finished first, then started, each in catalogue order) and then kept in step by the
/// events: a first coloured region adds a picture at the end, a finished one moves to the front, a deleted one goes.
/// </remarks>
public sealed class MyWorksScreen : Screen
{
    private List<LevelData> myWorksLevelDatas = [];
    private RecyclableListHandler<LevelData>? listHandler;
    private GridFit? gridFit;
    private GameEventManager? events;

    /// <summary>The grid cell template.</summary>
    public LevelListItem? ListItemTemplate { get; set; }

    /// <summary>The scroll content, laid out by its grid.</summary>
    public GridLayout? ListContainer { get; set; }

    /// <summary>The grid's scroll view.</summary>
    public ScrollView? ListScrollView { get; set; }

    /// <summary>Shown only while the list is empty.</summary>
    public SceneObject? MsgInfo { get; set; }

    /// <summary>The narrowest a cell may be before the grid takes one column fewer; 0 keeps the grid's own column count.</summary>
    public float MinCellWidth { get; set; }

    /// <summary>The pictures shown, in order; the grid shows this same list.</summary>
    public IReadOnlyList<LevelData> MyWorksLevelDatas => myWorksLevelDatas;

    /// <summary>The grid's list handler, once made.</summary>
    public RecyclableListHandler<LevelData>? ListHandler => listHandler;

    /// <inheritdoc/>
    public override void Initialize()
    {
        base.Initialize();
        if (ListContainer != null)
        {
            gridFit = new GridFit(ListContainer, MinCellWidth);
            gridFit.Fit();
        }

        SetupLibraryList();
        ShowMsgInfo();
        events = GameEventManager.Instance;
        if (events != null)
        {
            events.RegisterEventHandler(GameEventManager.LevelPlayedEvent, OnLevelPlayedEvent);
            events.RegisterEventHandler(GameEventManager.LevelCompletedEvent, OnLevelCompletedEvent);
            events.RegisterEventHandler(GameEventManager.LevelProgressDeletedEvent, OnLevelDeletedEvent);
        }
    }

    /// <summary>Fetches the started and finished pictures and shows them from the top, creating the grid on first use.</summary>
    public void SetupLibraryList()
    {
        if (GameManager.Exists())
        {
            GameManager.Instance!.GetMyWorksLevelDatas(out myWorksLevelDatas);
        }

        if (listHandler != null)
        {
            listHandler.UpdateDataObjects(myWorksLevelDatas);
            return;
        }

        if (ListItemTemplate == null || ListContainer == null || ListScrollView == null)
        {
            Logger.LogError("[MyWorksScreen] SetupLibraryList | The grid's cell template, container or scroll view is not set.");
            return;
        }

        listHandler = new RecyclableListHandler<LevelData>(myWorksLevelDatas, ListItemTemplate, ListContainer.Object.GetComponent<UIRect>()!, ListScrollView)
        {
            OnListItemClicked = LevelListItem.SelectLevel,
            SpareListItems = LevelListItem.SpareCells,
        };
        listHandler.Setup();
    }

    /// <summary>Shows the message exactly when the list is empty.</summary>
    public void ShowMsgInfo()
    {
        if (MsgInfo != null)
        {
            MsgInfo.Active = myWorksLevelDatas.Count == 0;
        }
    }

    /// <summary>A picture got its first coloured region: it goes at the end.</summary>
    public void OnLevelPlayedEvent(string eventId, object[] data)
    {
        if (data is [LevelData level, ..] && !myWorksLevelDatas.Contains(level))
        {
            myWorksLevelDatas.Add(level);
        }

        Changed();
    }

    /// <summary>A picture was finished: it moves to the front.</summary>
    public void OnLevelCompletedEvent(string eventId, object[] data)
    {
        if (data is [LevelData level, ..])
        {
            myWorksLevelDatas.Remove(level);
            myWorksLevelDatas.Insert(0, level);
        }

        Changed();
    }

    /// <summary>A picture's progress was deleted: it goes.</summary>
    public void OnLevelDeletedEvent(string eventId, object[] data)
    {
        if (data is [LevelData level, ..])
        {
            myWorksLevelDatas.Remove(level);
        }

        Changed();
    }

    /// <inheritdoc/>
    protected override void OnShowing()
    {
        if (listHandler != null)
        {
            listHandler.Refresh();
            ShowMsgInfo();
        }
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (gridFit != null && gridFit.Fit() && listHandler != null)
        {
            listHandler.Reset();
        }
    }

    /// <inheritdoc/>
    protected override void OnDestroyed()
    {
        if (events != null)
        {
            events.UnRegisterEventHandler(GameEventManager.LevelPlayedEvent, OnLevelPlayedEvent);
            events.UnRegisterEventHandler(GameEventManager.LevelCompletedEvent, OnLevelCompletedEvent);
            events.UnRegisterEventHandler(GameEventManager.LevelProgressDeletedEvent, OnLevelDeletedEvent);
            events = null;
        }

        base.OnDestroyed();
    }

    private void Changed()
    {
        ListScrollView?.StopMovement();
        listHandler?.UpdateDataObjects(myWorksLevelDatas);
        ShowMsgInfo();
    }
}
