using Quorvel.Platform;

namespace Quorvel.Tessaline;

/// <summary>Keeps a picture grid's square cells filling its width: more columns in a wide window, never cells narrower than a minimum.</summary>
public sealed class GridFit
{
    private readonly GridLayout grid;
    private readonly float minCellWidth;
    private readonly int baseColumns;
    private float fittedWidth = -1f;

    /// <summary>Fits this grid, whose column count as the scene sets it is the least it will have.</summary>
    public GridFit(GridLayout grid, float minCellWidth)
    {
        this.grid = grid ?? throw new ArgumentNullException(nameof(grid));
        this.minCellWidth = minCellWidth;
        baseColumns = System.Math.Max(grid.Columns, 1);
    }

    /// <summary>Sets the columns and the cell size for the container's width, when that width changed; true when it did.</summary>
    public bool Fit()
    {
        var width = grid.Object.GetComponent<UIRect>()?.Rect.Width ?? 0f;
        if (MathF.Abs(width - fittedWidth) < 0.5f)
        {
            return false;
        }

        fittedWidth = width;
        var columns = baseColumns;
        if (minCellWidth > 0f)
        {
            var room = width - grid.PaddingLeft - grid.PaddingRight + grid.Spacing.X;
            columns = System.Math.Max(baseColumns, (int)MathF.Floor(room / (minCellWidth + grid.Spacing.X)));
        }

        grid.Columns = columns;
        Utilities.SetGridCellSize(grid);
        return true;
    }
}
