using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>Shows a long list in a scroll view with cells only where placeholders are visible, recycling cells through a pool.</summary>
/// <remarks>
/// Every data object gets an empty placeholder rectangle in <c>listContainer</c>, so the container's layout places all
/// of them and the scroll range is right; only the placeholders whose rows intersect the viewport hold a cell. The
/// layout must put each placeholder's vertical centre at its anchored y, measured downward from the container's top.
/// </remarks>
/// <typeparam name="T">The data type shown.</typeparam>
public sealed class RecyclableListHandler<T> where T : class
{
    private const string PlaceholderName = "list_item";

    private readonly RecyclableListItem<T> listItemTemplate;
    private readonly UIRect listContainer;
    private readonly ScrollView listScrollView;
    private readonly ObjectPool listItemPool;
    private readonly List<UIRect> listItemPlaceholders = [];
    private readonly List<RecyclableListItem<T>> parked = [];
    private List<T> dataObjects;
    private int topItemIndex;
    private int bottomItemIndex;
    private bool subscribed;

    /// <summary>Stores the parts and creates the pool of cells in a hidden container inside <paramref name="listContainer"/>.</summary>
    public RecyclableListHandler(List<T> dataObjects, RecyclableListItem<T> listItemTemplate, UIRect listContainer, ScrollView listScrollView)
    {
        ArgumentNullException.ThrowIfNull(listItemTemplate);
        ArgumentNullException.ThrowIfNull(listContainer);
        ArgumentNullException.ThrowIfNull(listScrollView);
        this.dataObjects = dataObjects ?? [];
        this.listItemTemplate = listItemTemplate;
        this.listContainer = listContainer;
        this.listScrollView = listScrollView;
        var poolContainer = ObjectPool.CreatePoolContainer(listContainer.Object, "pool_container");
        listItemPool = new ObjectPool(listItemTemplate.Object, 0, poolContainer, ObjectPool.PoolBehaviour.ToggleActive);
    }

    /// <summary>Cells cloned ahead into the pool by <see cref="Setup"/>, beyond those shown, so scrolling to where one more row shows never clones one.</summary>
    /// <remarks>A clone costs milliseconds (the first ones more); made at setup, the frames of a scroll stay even.</remarks>
    public int SpareListItems { get; set; }

    /// <summary>Raised once for each newly cloned cell, before its <see cref="RecyclableListItem{T}.Initialize"/>.</summary>
    public Action<RecyclableListItem<T>>? OnListItemCreated { get; set; }

    /// <summary>Raised with a cell's data object when the cell is clicked.</summary>
    public Action<T?>? OnListItemClicked { get; set; }

    /// <summary>The template's size (its rectangle's size delta), given to every placeholder.</summary>
    public Vector2 ListItemSize => listItemTemplate.Object.GetComponent<UIRect>()?.SizeDelta ?? Vector2.Zero;

    /// <summary>The data shown, in display order (the owner's list, not a copy).</summary>
    public IReadOnlyList<T> DataObjects => dataObjects;

    /// <summary>The placeholders; placeholder i belongs to data object i, surplus ones are inactive.</summary>
    public IReadOnlyList<UIRect> Placeholders => listItemPlaceholders;

    /// <summary>The pool of cells.</summary>
    public ObjectPool ListItemPool => listItemPool;

    /// <summary>The first index of the window of placeholders that hold cells.</summary>
    public int TopItemIndex => topItemIndex;

    /// <summary>The last index of the window of placeholders that hold cells.</summary>
    public int BottomItemIndex => bottomItemIndex;

    /// <summary>Follows the scroll view, makes the placeholders, lays them out and fills the top of the list.</summary>
    public void Setup()
    {
        if (!subscribed)
        {
            listScrollView.OnValueChanged.AddListener(OnListScrolled);
            subscribed = true;
        }

        SyncPlaceholdersObjects();
        LayoutNow();
        Reset();
        MakeSpares();
    }

    /// <summary>Shows another data list from the top.</summary>
    public void UpdateDataObjects(List<T> newDataObjects)
    {
        dataObjects = newDataObjects ?? [];
        SyncPlaceholdersObjects();
        Reset();
    }

    /// <summary>Scrolls back to the top, takes every cell back and fills the visible placeholders again.</summary>
    public void Reset()
    {
        listContainer.AnchoredPosition = Vector2.Zero;
        RemoveAllListItems();
        LayoutNow();
        topItemIndex = 0;
        bottomItemIndex = FillList(0, 1);
    }

    /// <summary>Sets up the visible cells again with their data objects; nothing is added, removed or scrolled.</summary>
    public void Refresh()
    {
        if (topItemIndex < 0 || topItemIndex > bottomItemIndex)
        {
            return;
        }

        for (var i = topItemIndex; i <= bottomItemIndex && i < listItemPlaceholders.Count && i < dataObjects.Count; i++)
        {
            if (ItemOf(listItemPlaceholders[i]) is { } item)
            {
                item.Setup(dataObjects[i]);
            }
        }
    }

    /// <summary>Moves the window of cells after the content moved.</summary>
    public void OnListScrolled(Vector2 position) => UpdateList(false);

    private static RecyclableListItem<T>? ItemOf(UIRect placeholder)
    {
        var children = placeholder.Object.Children;
        return children.Count == 1 ? children[0].GetComponent<RecyclableListItem<T>>() : null;
    }

    // Clones cells until the pool holds the shown ones and the spares; each is initialised as a clone handed out would be.
    private void MakeSpares()
    {
        if (dataObjects.Count == 0)
        {
            return;
        }

        var made = new List<RecyclableListItem<T>>();
        while (listItemPool.PoolObjects.Count < System.Math.Max(0, bottomItemIndex - topItemIndex + 1) + SpareListItems)
        {
            var instantiated = false;
            var item = listItemPool.GetObject<RecyclableListItem<T>>(ref instantiated);
            if (item == null || !instantiated)
            {
                break;
            }

            OnListItemCreated?.Invoke(item);
            item.Initialize(dataObjects[0]);
            made.Add(item);
        }

        foreach (var item in made)
        {
            listItemPool.ReturnObjectToPool(item.Object);
        }
    }

    private void LayoutNow()
    {
        foreach (var c in listContainer.Object.Components)
        {
            if (c is ILayoutPass pass)
            {
                pass.LayoutNow();
            }
        }
    }

    private void SyncPlaceholdersObjects()
    {
        var shown = System.Math.Min(dataObjects.Count, listItemPlaceholders.Count);
        for (var i = 0; i < shown; i++)
        {
            listItemPlaceholders[i].Object.Active = true;
        }

        var size = ListItemSize;
        while (listItemPlaceholders.Count < dataObjects.Count)
        {
            var o = new SceneObject(PlaceholderName);
            var rect = o.AddComponent<UIRect>();
            rect.SizeDelta = size;
            o.SetParent(listContainer.Object);
            listItemPlaceholders.Add(rect);
        }

        for (var i = dataObjects.Count; i < listItemPlaceholders.Count; i++)
        {
            listItemPlaceholders[i].Object.Active = false;
        }
    }

    private void RemoveAllListItems()
    {
        foreach (var p in listItemPlaceholders)
        {
            RemoveListItem(p);
        }
    }

    private void UpdateList(bool reset)
    {
        if (reset)
        {
            topItemIndex = 0;
            bottomItemIndex = FillList(0, 1);
            return;
        }

        RecycleList();
        topItemIndex = FillList(topItemIndex, -1);
        bottomItemIndex = FillList(bottomItemIndex, 1);

        // Cells that left the view and were not moved to one that came into it go back to the pool.
        foreach (var item in parked)
        {
            listItemPool.ReturnObjectToPool(item.Object);
        }

        parked.Clear();
    }

    private int FillList(int startIndex, int indexInc)
    {
        var last = startIndex;
        for (var i = startIndex; i >= 0 && i < dataObjects.Count && i < listItemPlaceholders.Count; i += indexInc)
        {
            var placeholder = listItemPlaceholders[i];
            if (!IsVisible(i, placeholder))
            {
                break;
            }

            if (placeholder.Object.Children.Count == 0)
            {
                AddListItem(i, placeholder);
            }

            last = i;
        }

        return last;
    }

    private void RecycleList()
    {
        if (listItemPlaceholders.Count == 0)
        {
            return;
        }

        for (var i = topItemIndex; i <= bottomItemIndex && i < listItemPlaceholders.Count; i++)
        {
            var placeholder = listItemPlaceholders[i];
            if (IsVisible(i, placeholder))
            {
                break;
            }

            if (placeholder.Object.Children.Count == 1)
            {
                ParkListItem(placeholder);
                topItemIndex++;
            }
        }

        for (var j = System.Math.Min(bottomItemIndex, listItemPlaceholders.Count - 1); j >= topItemIndex && j >= 0; j--)
        {
            var placeholder = listItemPlaceholders[j];
            if (IsVisible(j, placeholder))
            {
                break;
            }

            if (placeholder.Object.Children.Count == 1)
            {
                ParkListItem(placeholder);
                bottomItemIndex--;
            }
        }

        if (topItemIndex > bottomItemIndex)
        {
            FindVisibleWindow();
        }
    }

    // After a jump larger than the view no old cell is visible: one search from the old window finds the new one.
    private void FindVisibleWindow()
    {
        var count = System.Math.Min(dataObjects.Count, listItemPlaceholders.Count);
        if (count == 0)
        {
            return;
        }

        var s = topItemIndex < dataObjects.Count ? topItemIndex : bottomItemIndex;
        s = System.Math.Clamp(s, 0, count - 1);
        var forward = listContainer.AnchoredPosition.Y > -listItemPlaceholders[s].AnchoredPosition.Y;
        var step = forward ? 1 : -1;
        for (var i = s; i >= 0 && i < count; i += step)
        {
            if (IsVisible(i, listItemPlaceholders[i]))
            {
                topItemIndex = i;
                bottomItemIndex = i;
                return;
            }
        }
    }

    private bool IsVisible(int index, UIRect placeholder)
    {
        var y = placeholder.AnchoredPosition.Y;
        var height = placeholder.Rect.Height;
        var top = -y - (height / 2f);
        var bottom = (height / 2f) - y;
        var scroll = listContainer.AnchoredPosition.Y;
        var view = listScrollView.View?.Rect.Height ?? 0f;
        return top < scroll + view && bottom > scroll;
    }

    private void AddListItem(int index, UIRect placeholder)
    {
        var instantiated = false;
        RecyclableListItem<T>? item;
        if (parked.Count > 0)
        {
            // A cell that just left the view moves straight across: it stays active, so its graphics keep their meshes.
            item = parked[0];
            parked.RemoveAt(0);
            item.Object.SetParent(placeholder.Object);
        }
        else
        {
            item = listItemPool.GetObject<RecyclableListItem<T>>(placeholder.Object, ref instantiated);
        }

        if (item == null)
        {
            return;
        }

        var data = dataObjects[index];
        item.Index = index;
        if (OnListItemClicked != null)
        {
            item.Data = data;
            item.OnListItemClicked = OnItemClicked;
        }

        if (instantiated)
        {
            OnListItemCreated?.Invoke(item);
            item.Initialize(data);
        }

        item.Setup(data);
    }

    // Takes the cell off its placeholder for this update; it is moved to a placeholder coming into view or pooled after.
    private void ParkListItem(UIRect placeholder)
    {
        var children = placeholder.Object.Children;
        if (children.Count != 1)
        {
            return;
        }

        var item = children[0].GetComponent<RecyclableListItem<T>>();
        if (item == null)
        {
            RemoveListItem(placeholder);
            return;
        }

        // It stays under its placeholder, out of view, until it is moved or pooled at the end of the update.
        item.Removed();
        parked.Add(item);
    }

    private void RemoveListItem(UIRect placeholder)
    {
        var children = placeholder.Object.Children;
        if (children.Count != 1)
        {
            return;
        }

        var child = children[0];
        listItemPool.ReturnObjectToPool(child);
        child.GetComponent<RecyclableListItem<T>>()?.Removed();
    }

    private void OnItemClicked(int index, object? dataObject) => OnListItemClicked?.Invoke(dataObject as T);
}
