using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Tessaline;

/// <summary>Scrolls a scroll view just far enough that a rectangle inside its content is in view, never past the content's ends.</summary>
public static class ScrollReveal
{
    /// <summary>Moves the content so <paramref name="target"/> (with <paramref name="margin"/> UI units around it) shows in the view; true when it moved.</summary>
    /// <param name="scroll">The scroll view.</param>
    /// <param name="target">A rectangle inside its content.</param>
    /// <param name="margin">Space kept around the target.</param>
    /// <param name="bottomInset">How much of the view's bottom is covered by something drawn over it, in the view's units.</param>
    public static bool Reveal(ScrollView scroll, UIRect target, float margin = 0f, float bottomInset = 0f)
    {
        ArgumentNullException.ThrowIfNull(scroll);
        ArgumentNullException.ThrowIfNull(target);
        if (scroll.Content is not { } content || scroll.View is not { } view
            || !InView(target, view, out var min, out var max) || !InView(content, view, out var contentMin, out var contentMax))
        {
            return false;
        }

        var bounds = view.Rect;
        var shift = Vector2.Zero;
        if (scroll.Horizontal)
        {
            shift.X = Needed(min.X - margin, max.X + margin, bounds.XMin, bounds.XMax);
            shift.X = System.Math.Clamp(shift.X, System.Math.Min(0f, bounds.XMax - contentMax.X), System.Math.Max(0f, bounds.XMin - contentMin.X));
        }

        if (scroll.Vertical)
        {
            shift.Y = Needed(min.Y - margin, max.Y + margin, System.Math.Min(bounds.YMin + bottomInset, bounds.YMax), bounds.YMax);
            shift.Y = System.Math.Clamp(shift.Y, System.Math.Min(0f, bounds.YMax - contentMax.Y), System.Math.Max(0f, bounds.YMin - contentMin.Y));
        }

        if (shift == Vector2.Zero)
        {
            return false;
        }

        scroll.StopMovement();
        content.AnchoredPosition += shift;
        scroll.OnValueChanged.Invoke(content.AnchoredPosition);
        return true;
    }

    // The smallest move of [lo, hi] into [viewLo, viewHi]; a span larger than the view shows its start (top or left).
    private static float Needed(float lo, float hi, float viewLo, float viewHi)
    {
        if (hi > viewHi && lo > viewLo)
        {
            return System.Math.Max(viewHi - hi, viewLo - lo);
        }

        return lo < viewLo && hi < viewHi ? System.Math.Min(viewLo - lo, viewHi - hi) : 0f;
    }

    private static bool InView(UIRect rect, UIRect view, out Vector2 min, out Vector2 max)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetScreenCorners(corners);
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        for (var i = 0; i < corners.Length; i++)
        {
            if (!view.ScreenPointToLocal(corners[i], out var p))
            {
                return false;
            }

            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        return true;
    }
}
