using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Tessaline;

/// <summary>Shows a mark at each end of a scroll view where more content lies beyond the edge, so a long list shows that it scrolls.</summary>
/// <remarks>Along a vertical view the start is the top and the end the bottom; along a horizontal one, left and right.</remarks>
public sealed class ScrollMoreMarks : Component
{
    // Less than a pixel of hidden content is not worth a mark.
    private const float Slack = 1f;

    /// <summary>The scroll view watched.</summary>
    public ScrollView? ScrollView { get; set; }

    /// <summary>Shown while content lies beyond the start edge.</summary>
    public SceneObject? StartMark { get; set; }

    /// <summary>Shown while content lies beyond the end edge.</summary>
    public SceneObject? EndMark { get; set; }

    /// <summary>Sets each mark for where the content is now.</summary>
    public void Refresh()
    {
        var (before, after) = Hidden();
        SetActive(StartMark, before > Slack);
        SetActive(EndMark, after > Slack);
    }

    /// <inheritdoc/>
    protected override void OnUpdate() => Refresh();

    private static void SetActive(SceneObject? mark, bool active)
    {
        if (mark != null && mark.Active != active)
        {
            mark.Active = active;
        }
    }

    // How far the content reaches past the view's start and end edges, in the view's units.
    private (float Before, float After) Hidden()
    {
        var scroll = ScrollView;
        if (scroll?.Content is not { } content || scroll.View is not { } view || !content.Object.ActiveInHierarchy)
        {
            return (0f, 0f);
        }

        Span<Vector2> corners = stackalloc Vector2[4];
        content.GetScreenCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in corners)
        {
            if (!view.ScreenPointToLocal(corner, out var p))
            {
                return (0f, 0f);
            }

            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        var bounds = view.Rect;
        return scroll.Vertical && !scroll.Horizontal
            ? (max.Y - bounds.YMax, bounds.YMin - min.Y)
            : (bounds.XMin - min.X, max.X - bounds.XMax);
    }
}
