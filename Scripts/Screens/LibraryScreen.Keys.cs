using Quorvel.Platform;

namespace Quorvel.Tessaline;

/// <content>
/// The library with the keyboard: the arrow keys move a focus ring over the grid (scrolling to keep it in view),
/// Page Up and Page Down move it a screenful, Home and End to the first and last picture, Enter or Space opens the
/// focused picture as a click would, and Tab and Shift+Tab go to the next and previous category. Keys come through the
/// screens' key layer, only while this page is the one shown and no popup is open.
/// </content>
public sealed partial class LibraryScreen : IKeyHandler
{
    private int focusIndex = -1;
    private bool keysAdded;

    /// <summary>The ring drawn over the focused cell; it is moved onto whichever cell shows the focused picture.</summary>
    public UIRect? FocusRing { get; set; }

    /// <summary>The index in the grid of the picture with the keyboard focus; -1 until a key moves it.</summary>
    public int FocusIndex => focusIndex;

    /// <summary>Whether the focus ring is shown over a cell.</summary>
    public bool IsFocusRingShown => FocusRing?.Object.ActiveInHierarchy == true;

    /// <inheritdoc/>
    public bool OnKeyPressed(Key key)
    {
        if (!TakesKeys())
        {
            return false;
        }

        switch (key)
        {
            case Key.Tab:
                var count = activeCategoryListItems.Count;
                if (count > 1)
                {
                    var step = App.Input.IsKeyDown(Key.Shift) ? -1 : 1;
                    OnCategoryListItemSelected((activeCategoryIndex + step + count) % count, null);
                    focusIndex = focusIndex >= 0 ? 0 : -1;
                    RevealTab();
                    PlaceFocus(reveal: true);
                }

                return true;
            case Key.Enter or Key.Space:
                OpenFocused();
                return true;
            case Key.Left or Key.Right or Key.Up or Key.Down or Key.PageUp or Key.PageDown or Key.Home or Key.End:
                MoveFocus(key);
                return true;
            default:
                return false;
        }
    }

    /// <inheritdoc/>
    protected override void OnEnabled()
    {
        base.OnEnabled();
        if (!keysAdded)
        {
            App.Host.UI.AddKeyHandler(this, KeyLayer.Screens);
            keysAdded = true;
        }
    }

    /// <inheritdoc/>
    protected override void OnDisabled()
    {
        App.Host.UI.RemoveKeyHandler(this);
        keysAdded = false;
        base.OnDisabled();
    }

    // Only the page in view takes keys; a popup over it (or a screen in front of the main one) leaves them alone.
    private bool TakesKeys()
    {
        if (levelListHandler == null || !Object.ActiveInHierarchy || !UIGroupQuery.Interactable(Object)
            || (PopupManager.Exists() && PopupManager.Instance?.ActivePopups.Count > 0))
        {
            return false;
        }

        var screens = ScreenManager.Exists() ? ScreenManager.Instance : null;
        return screens?.CurrentScreen is MainScreen main ? main.CurrentSubScreen?.Screen == this : screens?.CurrentScreen == this;
    }

    private void MoveFocus(Key key)
    {
        var count = levelListHandler!.DataObjects.Count;
        if (count == 0)
        {
            return;
        }

        if (focusIndex < 0 || focusIndex >= count)
        {
            // The first key shows the ring on the first picture in view rather than moving it.
            focusIndex = System.Math.Clamp(levelListHandler.TopItemIndex, 0, count - 1);
            PlaceFocus(reveal: true);
            return;
        }

        var columns = System.Math.Max(1, LevelListContainer?.ColumnCount ?? 1);
        var page = columns * System.Math.Max(1, RowsInView());
        var next = key switch
        {
            Key.Left => focusIndex - 1,
            Key.Right => focusIndex + 1,
            Key.Up => focusIndex - columns,
            Key.Down => focusIndex + columns,
            Key.PageUp => focusIndex - page,
            Key.PageDown => focusIndex + page,
            Key.Home => 0,
            _ => count - 1,
        };

        // Down from a row above a short last row lands on the last picture; other moves off the grid stay put.
        if (key == Key.Down && next >= count && focusIndex / columns < (count - 1) / columns)
        {
            next = count - 1;
        }

        if (key is Key.PageUp or Key.PageDown)
        {
            next = System.Math.Clamp(next, 0, count - 1);
        }

        if (next >= 0 && next < count)
        {
            focusIndex = next;
        }

        PlaceFocus(reveal: true);
    }

    private void OpenFocused()
    {
        var levels = levelListHandler!.DataObjects;
        if (focusIndex < 0 || focusIndex >= levels.Count)
        {
            return;
        }

        PlaceFocus(reveal: true);

        // Through the cell's button when it has one, so it sounds and is refused exactly as a click.
        if (CellAt(focusIndex)?.UIButton is { } button)
        {
            button.Click();
        }
        else
        {
            LevelListItem.SelectLevel(levels[focusIndex]);
        }
    }

    private int RowsInView()
    {
        var view = LevelListScrollView?.View?.Rect.Height ?? 0f;
        var grid = LevelListContainer;
        var row = grid == null ? 0f : grid.CellSize.Y + grid.Spacing.Y;
        return row > 0f ? (int)(view / row) : 1;
    }

    private LevelListItem? CellAt(int index)
    {
        var placeholders = levelListHandler?.Placeholders;
        if (placeholders == null || index < 0 || index >= placeholders.Count)
        {
            return null;
        }

        var children = placeholders[index].Object.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].GetComponent<LevelListItem>() is { } cell)
            {
                return cell;
            }
        }

        return null;
    }

    private void PlaceFocus(bool reveal)
    {
        var handler = levelListHandler;
        if (handler == null || focusIndex < 0 || focusIndex >= handler.DataObjects.Count)
        {
            return;
        }

        if (reveal && LevelListScrollView != null)
        {
            ScrollReveal.Reveal(LevelListScrollView, handler.Placeholders[focusIndex], LevelListContainer?.Spacing.Y ?? 0f, CoveredBottom());
        }

        UpdateFocusRing();
    }

    // How much of the grid's bottom lies under something drawn over it (the bottom bar when a banner lifts it), in the
    // view's units: the lowest point up the view's middle where a hit test finds the grid itself.
    private float CoveredBottom()
    {
        var view = LevelListScrollView?.View;
        if (view == null)
        {
            return 0f;
        }

        var r = view.Rect;
        float lo = 0f, hi = r.Height;
        if (IsGridAt(view, r.YMin + 1f))
        {
            return 0f;
        }

        for (var i = 0; i < 12; i++)
        {
            var mid = (lo + hi) / 2f;
            if (IsGridAt(view, r.YMin + mid))
            {
                hi = mid;
            }
            else
            {
                lo = mid;
            }
        }

        return hi;
    }

    private bool IsGridAt(UIRect view, float y)
    {
        var hit = App.Host.UI.HitTest(view.LocalToScreen(new System.Numerics.Vector2(view.Rect.Center.X, y)))?.Object;
        for (var o = hit; o != null; o = o.Parent)
        {
            if (o == view.Object)
            {
                return true;
            }
        }

        return false;
    }

    private void RevealTab()
    {
        var tabs = CategoryListContainer?.GetComponentInParent<ScrollView>();
        if (tabs != null && activeCategoryIndex < activeCategoryListItems.Count && activeCategoryListItems[activeCategoryIndex].RectT is { } tab)
        {
            ScrollReveal.Reveal(tabs, tab, 20f);
        }
    }

    // Cells are pooled and change pictures as the grid scrolls, so the ring follows the cell showing the focused picture.
    private void UpdateFocusRing()
    {
        if (FocusRing == null)
        {
            return;
        }

        var count = levelListHandler?.DataObjects.Count ?? 0;
        if (focusIndex >= count)
        {
            focusIndex = count > 0 ? count - 1 : -1;
        }

        var cell = focusIndex >= 0 ? CellAt(focusIndex) : null;
        if (cell == null)
        {
            FocusRing.Object.Active = false;
            return;
        }

        if (FocusRing.Object.Parent != cell.Object)
        {
            FocusRing.Object.SetParent(cell.Object);
        }

        FocusRing.Object.Active = true;
    }
}
