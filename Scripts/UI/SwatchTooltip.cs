using System.Globalization;
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Tessaline;

/// <summary>A small label over the palette swatch under the mouse: the colour's plain name and how many of its regions are left.</summary>
/// <remarks>
/// For players who cannot tell close colours apart. It shows after the mouse has rested on a swatch for
/// <see cref="ShowDelay"/> seconds, follows the count as regions are coloured, and hides when the mouse leaves, the
/// palette is cleared or its controls stop taking input (the completion panel, a popup). It lives outside the
/// palette's clipped strip so it is never cut off, and keeps inside its parent's rectangle.
/// </remarks>
public sealed class SwatchTooltip : Component
{
    private ColorListItem? candidate;
    private float hoverTime;

    /// <summary>The palette whose swatches it names.</summary>
    public ColorList? ColorList { get; set; }

    /// <summary>The tooltip's box, placed over the swatch; its pivot should be at its bottom centre.</summary>
    public UIRect? Panel { get; set; }

    /// <summary>The tooltip's text.</summary>
    public Text? Label { get; set; }

    /// <summary>Seconds the mouse rests on a swatch before the tooltip shows.</summary>
    public float ShowDelay { get; set; } = 0.4f;

    /// <summary>Space between the swatch and the tooltip, in UI units.</summary>
    public float Gap { get; set; } = 12f;

    /// <summary>Space left and right of the text inside the box, in UI units.</summary>
    public float Padding { get; set; } = 28f;

    /// <summary>Whether the tooltip is shown.</summary>
    public bool IsShowing => Panel?.Object.Active == true;

    /// <summary>The swatch the tooltip names, while it is shown.</summary>
    public ColorListItem? Target => IsShowing ? candidate : null;

    /// <summary>The tooltip's words for a colour with some regions left: "light sea green, 12 left", or "..., done" when none is.</summary>
    public static string Describe(Color color, int regionsLeft) =>
        ColorNames.NameOf(color) + ", " + (regionsLeft > 0 ? regionsLeft.ToString(CultureInfo.InvariantCulture) + " left" : "done");

    /// <inheritdoc/>
    protected override void OnStarted() => Hide();

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        var hovered = Hovered();
        if (hovered != candidate)
        {
            candidate = hovered;
            hoverTime = 0f;
            Hide();
        }

        if (candidate == null || Panel == null || Label == null || ColorList == null)
        {
            return;
        }

        hoverTime += App.Time.DeltaTime;
        if (hoverTime < ShowDelay)
        {
            return;
        }

        var text = Describe(candidate.SwatchColor, ColorList.RegionsLeft(candidate.Index));
        if (text != Label.Value || !IsShowing)
        {
            Label.Value = text;
            Panel.SizeDelta = new Vector2(Label.PreferredWidth + (2f * Padding), Panel.SizeDelta.Y);
        }

        Panel.Object.Active = true;
        Place(candidate);
    }

    /// <inheritdoc/>
    protected override void OnDisabled()
    {
        candidate = null;
        Hide();
    }

    private ColorListItem? Hovered()
    {
        if (ColorList == null || !UIGroupQuery.Interactable(ColorList.Object)
            || (PopupManager.Exists() && PopupManager.Instance?.ActivePopups.Count > 0))
        {
            return null;
        }

        var items = ColorList.ColorListItems;
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i].IsHovered && items[i].Object.ActiveInHierarchy)
            {
                return items[i];
            }
        }

        return null;
    }

    private void Hide()
    {
        if (Panel != null)
        {
            Panel.Object.Active = false;
        }
    }

    // Above the swatch, centred on it; below it when there is no room above; never past the parent's sides.
    private void Place(ColorListItem item)
    {
        var parent = Panel!.Object.Parent?.GetComponent<UIRect>();
        var swatch = item.RectT;
        if (parent == null || swatch == null)
        {
            return;
        }

        var r = swatch.Rect;
        if (!parent.ScreenPointToLocal(swatch.LocalToScreen(new Vector2(r.Center.X, r.YMax)), out var top)
            || !parent.ScreenPointToLocal(swatch.LocalToScreen(new Vector2(r.Center.X, r.YMin)), out var bottom))
        {
            return;
        }

        var bounds = parent.Rect;
        var size = Panel.SizeDelta;
        var at = new Vector2(top.X, top.Y + Gap);
        if (at.Y + size.Y > bounds.YMax)
        {
            at.Y = bottom.Y - Gap - size.Y;
        }

        var halfWidth = size.X / 2f;
        at.X = bounds.Width > size.X ? System.Math.Clamp(at.X, bounds.XMin + halfWidth, bounds.XMax - halfWidth) : bounds.Center.X;
        Panel.AnchoredPosition += at - Panel.LocalPosition;
    }
}
