using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <content>The shared grid layout step of the picture grids.</content>
public static partial class Utilities
{
    /// <summary>Makes a grid's cells square so that its fixed number of columns fills the container's width exactly.</summary>
    /// <remarks>A grid without a fixed column count keeps its cell size.</remarks>
    public static void SetGridCellSize(GridLayout grid)
    {
        ArgumentNullException.ThrowIfNull(grid);
        var n = grid.Columns;
        if (n <= 0)
        {
            return;
        }

        var width = grid.Object.GetComponent<UIRect>()?.Rect.Width ?? 0f;
        var size = (width - (grid.PaddingLeft + grid.PaddingRight + (grid.Spacing.X * (n - 1)))) / n;
        grid.CellSize = new Vector2(size, size);
    }
}
