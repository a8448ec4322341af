using System.Numerics;

namespace Quorvel.Platform;

/// <summary>Places the active children of its object one after another (a row or a column), each keeping its own size.</summary>
/// <remarks>
/// Children are anchored at the container's top-left corner; across the stack they sit at the start or centred.
/// With <see cref="FitSize"/> the container grows along the stack to hold them all (scroll content, tab rows).
/// </remarks>
public sealed class StackLayout : LayoutGroup
{
    /// <summary>Row or column.</summary>
    public StackDirection Direction { get; set; } = StackDirection.Horizontal;

    /// <summary>Gap between neighbours.</summary>
    public float Spacing { get; set; }

    /// <summary>Space before the first child.</summary>
    public float PaddingStart { get; set; }

    /// <summary>Space after the last child (only affects <see cref="FitSize"/>).</summary>
    public float PaddingEnd { get; set; }

    /// <summary>Whether children are centred across the stack (otherwise at its top or left).</summary>
    public bool CenterAcross { get; set; } = true;

    /// <summary>Whether the container's length along the stack is set to fit the children.</summary>
    public bool FitSize { get; set; }

    /// <inheritdoc/>
    protected override void Place(UIRect rect)
    {
        var size = rect.Rect.Size;
        var horizontal = Direction == StackDirection.Horizontal;
        var along = PaddingStart;
        var placed = 0;
        var children = Object.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.Active)
            {
                continue;
            }

            var r = child.GetComponent<UIRect>();
            if (r == null)
            {
                continue;
            }

            // The child's own size along the stack is kept; its anchors move to the top-left corner.
            var childSize = r.Rect.Size;
            r.AnchorMin = new Vector2(0f, 1f);
            r.AnchorMax = new Vector2(0f, 1f);
            r.SizeDelta = childSize;
            if (placed > 0)
            {
                along += Spacing;
            }

            if (horizontal)
            {
                var y = CenterAcross ? (size.Y - childSize.Y) / 2f : 0f;
                r.AnchoredPosition = new Vector2(along + (childSize.X * r.Pivot.X), -(y + (childSize.Y * (1f - r.Pivot.Y))));
                along += childSize.X;
            }
            else
            {
                var x = CenterAcross ? (size.X - childSize.X) / 2f : 0f;
                r.AnchoredPosition = new Vector2(x + (childSize.X * r.Pivot.X), -(along + (childSize.Y * (1f - r.Pivot.Y))));
                along += childSize.Y;
            }

            placed++;
        }

        if (FitSize)
        {
            var length = along + PaddingEnd;
            var resized = false;
            if (horizontal && MathF.Abs(rect.Width - length) > 1e-3f)
            {
                rect.Width = length;
                resized = true;
            }
            else if (!horizontal && MathF.Abs(rect.Height - length) > 1e-3f)
            {
                rect.Height = length;
                resized = true;
            }

            // A stack inside another layout changes that layout's input, so the outer one is passed again.
            if (resized)
            {
                Object.Parent?.GetComponent<LayoutGroup>()?.SetDirty();
            }
        }
    }
}
