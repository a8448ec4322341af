using System.Numerics;

namespace Quorvel.Platform;

/// <summary>Places the active children of its object in rows of equal cells, from the top-left corner.</summary>
/// <remarks>
/// Each child gets anchors at the container's top-left corner, the cell size, and an anchored position that puts
/// its cell's centre (for a centred pivot) at x from the left edge and at negative y from the top. The pass runs
/// in the frame's layout stage after anything changed, or at once through <see cref="LayoutNow"/>.
/// </remarks>
public sealed class GridLayout : LayoutGroup
{
    /// <summary>Size of every cell.</summary>
    public Vector2 CellSize { get; set; } = new(100f, 100f);

    /// <summary>Gap between cells (x between columns, y between rows).</summary>
    public Vector2 Spacing { get; set; }

    /// <summary>Space left free inside the left edge.</summary>
    public float PaddingLeft { get; set; }

    /// <summary>Space left free inside the top edge.</summary>
    public float PaddingTop { get; set; }

    /// <summary>Space left free inside the right edge (only affects how many columns fit).</summary>
    public float PaddingRight { get; set; }

    /// <summary>Space left free inside the bottom edge (only affects <see cref="FitHeight"/>).</summary>
    public float PaddingBottom { get; set; }

    /// <summary>Columns per row; 0 fits as many as the width allows (at least one).</summary>
    public int Columns { get; set; }

    /// <summary>Whether the rows are centred horizontally in the container.</summary>
    public bool CenterHorizontally { get; set; }

    /// <summary>Whether the container's height is set to fit all rows (scroll content).</summary>
    public bool FitHeight { get; set; }

    /// <summary>Whether the container's width is set to fit the widest row (horizontal lists; needs <see cref="Columns"/>).</summary>
    public bool FitWidth { get; set; }

    /// <summary>The number of columns the last pass used.</summary>
    public int ColumnCount { get; private set; }

    /// <inheritdoc/>
    protected override void Place(UIRect rect)
    {
        var width = rect.Rect.Width;
        var columns = Columns > 0
            ? Columns
            : System.Math.Max(1, (int)MathF.Floor((width - PaddingLeft - PaddingRight + Spacing.X) / MathF.Max(1e-3f, CellSize.X + Spacing.X)));
        ColumnCount = columns;
        var active = 0;
        var children = Object.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].Active && children[i].GetComponent<UIRect>() != null)
            {
                active++;
            }
        }

        var rows = (active + columns - 1) / columns;
        var used = RowWidth(columns);
        var left = CenterHorizontally ? (width - used) / 2f : PaddingLeft;
        var index = 0;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var r = child.GetComponent<UIRect>();
            if (!child.Active || r == null)
            {
                continue;
            }

            var col = index % columns;
            var row = index / columns;
            r.AnchorMin = new Vector2(0f, 1f);
            r.AnchorMax = new Vector2(0f, 1f);
            r.SizeDelta = CellSize;
            var x = left + (col * (CellSize.X + Spacing.X)) + (CellSize.X * r.Pivot.X);
            var y = PaddingTop + (row * (CellSize.Y + Spacing.Y)) + (CellSize.Y * (1f - r.Pivot.Y));
            r.AnchoredPosition = new Vector2(x, -y);
            index++;
        }

        if (FitWidth && Columns > 0)
        {
            var w = PaddingLeft + PaddingRight + RowWidth(System.Math.Min(columns, active));
            if (MathF.Abs(rect.Width - w) > 1e-3f)
            {
                rect.Width = w;
            }
        }

        if (FitHeight)
        {
            var h = PaddingTop + PaddingBottom + (rows * CellSize.Y) + (System.Math.Max(0, rows - 1) * Spacing.Y);
            if (MathF.Abs(rect.Height - h) > 1e-3f)
            {
                rect.Height = h;
            }
        }
    }

    private float RowWidth(int columns) => (columns * CellSize.X) + (System.Math.Max(0, columns - 1) * Spacing.X);
}
