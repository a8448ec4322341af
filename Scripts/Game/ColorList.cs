using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Tessaline;

/// <summary>The palette: one swatch per colour of the active picture, exactly one selected, finished colours marked.</summary>
/// <remarks>
/// Number keys 1 to 9 and the arrow keys select a colour as a click on its swatch does (left and up go to the
/// previous colour, right and down to the next), and a strip in a scroll view scrolls to show it. Every change of
/// selection counts one click for the scene's click counter, when there is one.
/// </remarks>
public sealed class ColorList : Component
{
    private ColorListItem? colorListItemTemplate;
    private SceneObject? colorListContainer;
    private ObjectPool? colorListItemPool;
    private List<ColorListItem> colorListItems = [];
    private int[] regionsLeft = [];

    /// <summary>The entry every swatch is copied from.</summary>
    public ColorListItem? ColorListItemTemplate
    {
        get => colorListItemTemplate;
        set => colorListItemTemplate = value;
    }

    /// <summary>The parent under which the swatches are laid out, in child order.</summary>
    public SceneObject? ColorListContainer
    {
        get => colorListContainer;
        set => colorListContainer = value;
    }

    /// <summary>The swatches in use; entry i is palette colour i.</summary>
    public IReadOnlyList<ColorListItem> ColorListItems => colorListItems;

    /// <summary>The selected palette index.</summary>
    public int SelectedColorIndex { get; private set; }

    /// <summary>How many regions of the colour are still uncoloured; 0 outside the palette.</summary>
    public int RegionsLeft(int colorIndex) => colorIndex >= 0 && colorIndex < regionsLeft.Length ? regionsLeft[colorIndex] : 0;

    /// <summary>The first palette colour with an uncoloured region, in palette order; 0 when every colour is finished or nothing is loaded.</summary>
    public static int FirstUnfinishedColor(LevelData? level)
    {
        var left = CountRegionsLeft(level);
        for (var i = 0; i < left.Length; i++)
        {
            if (left[i] > 0)
            {
                return i;
            }
        }

        return 0;
    }

    /// <summary>Called with the new colour index when the player selects another colour; set by the game screen.</summary>
    public Action<int>? OnColorSelected { get; set; }

    /// <summary>Creates the pool of swatches and the empty list; called once before the first <see cref="Setup"/>.</summary>
    public void Initialize()
    {
        // A second call keeps the pool, so swatches already made are not left behind in the container.
        if (colorListItemPool != null)
        {
            Clear();
            return;
        }

        colorListItems = [];
        if (colorListItemTemplate == null || colorListContainer == null)
        {
            Logger.LogError("[ColorList] Initialize | The entry template or the container is not set.");
            return;
        }

        colorListItemPool = new ObjectPool(colorListItemTemplate.Object, 1, colorListContainer, ObjectPool.PoolBehaviour.ToggleActive);
    }

    /// <summary>Fills the palette for the active picture with <paramref name="selectedColorIndex"/> selected.</summary>
    public void Setup(int selectedColorIndex)
    {
        if (colorListItemPool == null)
        {
            Initialize();
        }

        Clear();
        var level = ActiveLevel();
        var colors = level?.LevelFileData?.Colors;
        regionsLeft = CountRegionsLeft(level);
        if (colors != null && colorListItemPool != null)
        {
            for (var i = 0; i < colors.Count; i++)
            {
                var item = colorListItemPool.GetObject<ColorListItem>();
                if (item == null)
                {
                    Logger.LogError("[ColorList] Setup | The entry template has no ColorListItem.");
                    break;
                }

                colorListItems.Add(item);
                item.Setup(colors[i], i + 1);
                item.SetRegionsLeft(RegionsLeft(i));
                item.SetSelected(i == selectedColorIndex);

                // The counts above already tell the unfinished colours; only a finished one needs the full check.
                if (RegionsLeft(i) == 0 && level!.IsColorComplete(i))
                {
                    item.SetCompleted();
                }

                item.Index = i;
                item.OnListItemClicked = OnColorListItemClicked;
            }
        }

        SelectedColorIndex = selectedColorIndex;
        ShowSelectedFromTop();
    }

    /// <summary>Returns every swatch to the pool and empties the list.</summary>
    public void Clear()
    {
        foreach (var item in colorListItems)
        {
            colorListItemPool?.ReturnObjectToPool(item.Object);
        }

        colorListItems.Clear();
        regionsLeft = [];
    }

    /// <summary>Recounts the colour's uncoloured regions on its swatch and marks it finished when none is left; never unmarks.</summary>
    public void CheckCompleted(int colorIndex)
    {
        var level = ActiveLevel();
        if (level == null || colorIndex < 0 || colorIndex >= colorListItems.Count)
        {
            return;
        }

        if (colorIndex < regionsLeft.Length)
        {
            regionsLeft[colorIndex] = CountRegionsLeft(level, colorIndex);
            colorListItems[colorIndex].SetRegionsLeft(regionsLeft[colorIndex]);
        }

        if (level.IsColorComplete(colorIndex))
        {
            colorListItems[colorIndex].SetCompleted();
        }
    }

    /// <summary>Selects the next colour after the selected one, wrapping round, that still has uncoloured regions.</summary>
    /// <returns>Whether the selection moved; false when every other colour is finished too.</returns>
    public bool SelectNextUnfinishedColor()
    {
        var n = colorListItems.Count;
        for (var step = 1; step < n; step++)
        {
            var i = (SelectedColorIndex + step) % n;
            if (RegionsLeft(i) > 0)
            {
                Select(i);
                ScrollIntoView(colorListItems[i]);
                return true;
            }
        }

        return false;
    }

    /// <summary>Moves the selection to the tapped swatch, reports it and counts one click; re-tapping the selected one does nothing.</summary>
    public void OnColorListItemClicked(int index, object? data)
    {
        if (index == SelectedColorIndex)
        {
            return;
        }

        Select(index);
        ClickCounterHook.Counter?.IncrementClickCount();
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        // An open popup covers the palette, so its swatches could not be clicked either.
        if (colorListItems.Count == 0 || !UIGroupQuery.Interactable(Object) || (PopupManager.Exists() && PopupManager.Instance?.ActivePopups.Count > 0))
        {
            return;
        }

        var keys = App.Input.KeysPressed;
        for (var k = 0; k < keys.Count; k++)
        {
            var target = KeyTarget(keys[k]);
            if (target >= 0 && target < colorListItems.Count)
            {
                ClickSwatch(colorListItems[target]);
                ScrollIntoView(colorListItems[target]);
            }
        }
    }

    private void Select(int index)
    {
        if (SelectedColorIndex >= 0 && SelectedColorIndex < colorListItems.Count)
        {
            colorListItems[SelectedColorIndex].SetSelected(false);
        }

        if (index >= 0 && index < colorListItems.Count)
        {
            colorListItems[index].SetSelected(true);
        }

        SelectedColorIndex = index;
        OnColorSelected?.Invoke(index);
    }

    // One pass over the regions; a region of no palette colour or of a colour past the palette counts nowhere.
    private static int[] CountRegionsLeft(LevelData? level)
    {
        var data = level?.LevelFileData;
        if (level == null || data == null)
        {
            return [];
        }

        var left = new int[data.Colors.Count];
        var colored = level.LevelSaveData.ColoredRegions;
        foreach (var region in data.Regions)
        {
            if (region.ColorIndex >= 0 && region.ColorIndex < left.Length && !colored.Contains(region.Id))
            {
                left[region.ColorIndex]++;
            }
        }

        return left;
    }

    private static int CountRegionsLeft(LevelData level, int colorIndex)
    {
        var data = level.LevelFileData;
        if (data == null)
        {
            return 0;
        }

        var colored = level.LevelSaveData.ColoredRegions;
        var n = 0;
        foreach (var region in data.Regions)
        {
            if (region.ColorIndex == colorIndex && !colored.Contains(region.Id))
            {
                n++;
            }
        }

        return n;
    }

    private static LevelData? ActiveLevel() => GameManager.Exists() ? GameManager.Instance?.ActiveLevelData : null;

    // A key press goes through the swatch's button, so it is exactly a click (and is refused where a click would be).
    private static void ClickSwatch(ColorListItem item)
    {
        if (item.UIButton is { } button)
        {
            button.Click();
        }
        else
        {
            item.OnButtonClicked();
        }
    }

    // A new palette starts at its top, scrolled on only as far as the selected colour needs (a picture taken up again
    // may start on a colour far down a long palette).
    private void ShowSelectedFromTop()
    {
        var scroll = colorListContainer?.GetComponentInParent<ScrollView>();
        if (scroll?.Content is not { } content)
        {
            return;
        }

        scroll.StopMovement();
        content.AnchoredPosition = Vector2.Zero;
        foreach (var c in content.Object.Components)
        {
            if (c is ILayoutPass pass)
            {
                pass.LayoutNow();
            }
        }

        if (SelectedColorIndex >= 0 && SelectedColorIndex < colorListItems.Count)
        {
            ScrollIntoView(colorListItems[SelectedColorIndex], centre: true);
        }
    }

    // A colour picked by key may lie outside a scrolling strip, where the player cannot see the selection mark.
    private void ScrollIntoView(ColorListItem item, bool centre = false)
    {
        var scroll = colorListContainer?.GetComponentInParent<ScrollView>();
        if (scroll?.Content is not { } content || scroll.View is not { } view || item.RectT is not { } rect
            || !BoundsInView(rect, view, out var min, out var max) || !BoundsInView(content, view, out var contentMin, out var contentMax))
        {
            return;
        }

        var bounds = view.Rect;
        var shift = Vector2.Zero;
        if (scroll.Horizontal)
        {
            shift.X = centre ? bounds.Center.X - ((min.X + max.X) / 2f)
                : min.X < bounds.XMin ? bounds.XMin - min.X : max.X > bounds.XMax ? bounds.XMax - max.X : 0f;

            // Never past either end of the strip.
            shift.X = System.Math.Clamp(shift.X, System.Math.Min(0f, bounds.XMax - contentMax.X), System.Math.Max(0f, bounds.XMin - contentMin.X));
        }

        if (scroll.Vertical)
        {
            shift.Y = centre ? bounds.Center.Y - ((min.Y + max.Y) / 2f)
                : max.Y > bounds.YMax ? bounds.YMax - max.Y : min.Y < bounds.YMin ? bounds.YMin - min.Y : 0f;
            shift.Y = System.Math.Clamp(shift.Y, System.Math.Min(0f, bounds.YMax - contentMax.Y), System.Math.Max(0f, bounds.YMin - contentMin.Y));
        }

        if (shift != Vector2.Zero)
        {
            scroll.StopMovement();
            content.AnchoredPosition += shift;
        }
    }

    // A rectangle's bounds in the view's local space.
    private static bool BoundsInView(UIRect rect, UIRect view, out Vector2 min, out Vector2 max)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetScreenCorners(corners);
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        foreach (var corner in corners)
        {
            if (!view.ScreenPointToLocal(corner, out var p))
            {
                return false;
            }

            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        return true;
    }

    private int KeyTarget(Key key) => key switch
    {
        >= Key.Digit1 and <= Key.Digit9 => key - Key.Digit1,
        Key.Left or Key.Up => SelectedColorIndex - 1,
        Key.Right or Key.Down => SelectedColorIndex + 1,
        _ => -1,
    };
}
