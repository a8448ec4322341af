using System.Numerics;
using System.Runtime.InteropServices;

namespace Quorvel.Tessaline;

/// <summary>A grid over a picture listing, per cell, the triangles that may hold a pixel of that cell.</summary>
/// <remarks>
/// Each cell keeps (region id, triangle offset) pairs in file order, so walking one cell's list finds the same first
/// region as walking every region would. A triangle is listed in every cell its shape crosses row by row, not in every
/// cell of its bounding box, so long thin triangles and nested bounds (rings) stay cheap; a cell that still lists many
/// triangles (the crowded middle of concentric rings) gets a finer grid of its own. The index is built once when a
/// picture is parsed; a pixel and the centre of that pixel always fall in the same cell, since cells are whole pixels.
/// </remarks>
public sealed class RegionHitIndex
{
    private const long MaxCells = 1 << 22;
    private const long MaxSide = 4096;
    private const long MinCells = 256 * 256;
    private const long CellsPerTriangle = 16;
    private const long MinEntryBudget = 1 << 16;
    private const long EntriesPerTriangle = 16;
    private const int SplitAbove = 48;
    private const int MaxDepth = 3;

    private readonly List<Region> regions;
    private readonly int regionCount;
    private readonly Grid root;
    private readonly int entryCount;

    private RegionHitIndex(List<Region> regions, Grid root, int entryCount)
    {
        this.regions = regions;
        regionCount = regions.Count;
        this.root = root;
        this.entryCount = entryCount;
    }

    /// <summary>The side of one cell of the top grid in pixels.</summary>
    public long CellSize => root.CellSize;

    /// <summary>The number of (region, triangle) entries over all cells of all grids.</summary>
    public int EntryCount => entryCount;

    /// <summary>Builds the index of a region list; regions are read, never changed.</summary>
    public static RegionHitIndex Build(List<Region> regions)
    {
        ArgumentNullException.ThrowIfNull(regions);
        long minX = long.MaxValue, minY = long.MaxValue, maxX = long.MinValue, maxY = long.MinValue;
        double sides = 0;
        var candidateRegions = new List<int>();
        var candidateTriangles = new List<int>();
        var list = CollectionsMarshal.AsSpan(regions);
        for (var r = 0; r < list.Length; r++)
        {
            var region = list[r];
            var b = region.Bounds;
            if (b.MinX > b.MaxX || b.MinY > b.MaxY)
            {
                continue;
            }

            var points = CollectionsMarshal.AsSpan(region.Points);
            var triangles = CollectionsMarshal.AsSpan(region.Triangles);
            for (var t = 0; t + 2 < triangles.Length; t += 3)
            {
                if ((uint)triangles[t] >= (uint)points.Length || (uint)triangles[t + 1] >= (uint)points.Length || (uint)triangles[t + 2] >= (uint)points.Length)
                {
                    continue;
                }

                var p0 = points[triangles[t]];
                var p1 = points[triangles[t + 1]];
                var p2 = points[triangles[t + 2]];
                var w = (double)System.Math.Max(p0.X, System.Math.Max(p1.X, p2.X)) - System.Math.Min(p0.X, System.Math.Min(p1.X, p2.X));
                var h = (double)System.Math.Max(p0.Y, System.Math.Max(p1.Y, p2.Y)) - System.Math.Min(p0.Y, System.Math.Min(p1.Y, p2.Y));
                sides += double.IsFinite(w + h) ? System.Math.Min(w, (double)b.MaxX - b.MinX + 1) + System.Math.Min(h, (double)b.MaxY - b.MinY + 1) : 0;
                candidateRegions.Add(r);
                candidateTriangles.Add(t);
            }

            minX = System.Math.Min(minX, b.MinX);
            minY = System.Math.Min(minY, b.MinY);
            maxX = System.Math.Max(maxX, b.MaxX);
            maxY = System.Math.Max(maxY, b.MaxY);
        }

        var count = candidateRegions.Count;
        if (count == 0)
        {
            return new RegionHitIndex(regions, new Grid(0, 0, 1, 1, 1, [0, 0], [], []), 0);
        }

        var width = maxX - minX + 1;
        var height = maxY - minY + 1;
        var area = (double)width * height;

        // Several cells per triangle (but no fewer than a fixed grid); never more than the bound of cells, nor of rows
        // or columns. Long triangles, each listed in about side / cell cells, make the loop below coarsen the cells.
        var size = System.Math.Max(1.0, System.Math.Ceiling(System.Math.Sqrt(area / System.Math.Max(CellsPerTriangle * count, MinCells))));
        size = System.Math.Max(size, System.Math.Ceiling(System.Math.Sqrt(area / MaxCells)));
        size = System.Math.Max(size, System.Math.Ceiling(System.Math.Max(width, height) / (double)MaxSide));
        var budget = System.Math.Max(MinEntryBudget, EntriesPerTriangle * count);

        // A triangle is listed in about (width + height) / cell cells: start near the size that fits in the budget.
        size = System.Math.Max(size, System.Math.Floor(sides / (budget / 4.0)));
        var cell = (long)System.Math.Min(size, System.Math.Max(width, height));
        var regionIds = CollectionsMarshal.AsSpan(candidateRegions);
        var offsets = CollectionsMarshal.AsSpan(candidateTriangles);
        Grid? grid;

        // Large triangles over small cells: coarser cells until the lists fit in half the budget; finer grids of
        // crowded cells may take the rest.
        while ((grid = Grid.Build(list, regionIds, offsets, minX, minY, maxX, maxY, cell, budget / 2)) == null)
        {
            cell *= 2;
        }

        var left = budget - grid.EntryRegion.Length;
        grid.Refine(list, 1, ref left);
        return new RegionHitIndex(regions, grid, (int)(budget - left));
    }

    /// <summary>Whether the index was built from this list as it stands (the same list, as many regions).</summary>
    public bool IsFor(List<Region> list) => ReferenceEquals(list, regions) && list.Count == regionCount;

    /// <summary>The entries of the cell holding pixel (x, y): region ids and triangle offsets, in file order; empty off the grid.</summary>
    public void GetCell(int x, int y, out ReadOnlySpan<int> regionIds, out ReadOnlySpan<int> triangleOffsets)
    {
        var grid = root;
        while (true)
        {
            var dx = x - grid.OriginX;
            var dy = y - grid.OriginY;
            if (dx < 0 || dy < 0 || dx >= grid.Columns * grid.CellSize || dy >= grid.Rows * grid.CellSize)
            {
                regionIds = [];
                triangleOffsets = [];
                return;
            }

            var cellIndex = (int)((dy / grid.CellSize * grid.Columns) + (dx / grid.CellSize));
            if (grid.Children?[cellIndex] is { } child)
            {
                grid = child;
                continue;
            }

            var from = grid.CellStart[cellIndex];
            var length = grid.CellStart[cellIndex + 1] - from;
            regionIds = grid.EntryRegion.AsSpan(from, length);
            triangleOffsets = grid.EntryTriangle.AsSpan(from, length);
            return;
        }
    }

    // One level of the index: cells of a whole number of pixels, each with its entries, and finer grids of some cells.
    private sealed class Grid(long originX, long originY, long cellSize, int columns, int rows, int[] cellStart, int[] entryRegion, int[] entryTriangle)
    {
        public long OriginX { get; } = originX;

        public long OriginY { get; } = originY;

        public long CellSize { get; } = cellSize;

        public int Columns { get; } = columns;

        public int Rows { get; } = rows;

        public int[] CellStart { get; } = cellStart;

        public int[] EntryRegion { get; } = entryRegion;

        public int[] EntryTriangle { get; } = entryTriangle;

        public Grid?[]? Children { get; private set; }

        // The grid over pixels (minX, minY) to (maxX, maxY) of the listed triangles, or none when it needs more entries
        // than the budget.
        public static Grid? Build(
            ReadOnlySpan<Region> regions, ReadOnlySpan<int> regionIds, ReadOnlySpan<int> offsets, long minX, long minY, long maxX, long maxY, long cell, long budget)
        {
            var columns = (int)((maxX - minX + cell) / cell);
            var rows = (int)((maxY - minY + cell) / cell);
            var shape = new Grid(minX, minY, cell, columns, rows, [], [], []);
            var counts = new int[(columns * rows) + 1];
            var left = budget;
            if (!shape.Cover(regions, regionIds, offsets, maxX, maxY, counts, null, null, null, ref left))
            {
                return null;
            }

            var start = new int[counts.Length];
            var total = 0;
            for (var i = 0; i < counts.Length - 1; i++)
            {
                start[i] = total;
                total += counts[i];
            }

            start[^1] = total;
            var grid = new Grid(minX, minY, cell, columns, rows, start, new int[total], new int[total]);
            left = total;
            grid.Cover(regions, regionIds, offsets, maxX, maxY, null, (int[])start.Clone(), grid.EntryRegion, grid.EntryTriangle, ref left);
            return grid;
        }

        // Gives each crowded cell a finer grid of its own while the budget lasts, keeping only grids that thin it out.
        public void Refine(ReadOnlySpan<Region> regions, int depth, ref long budget)
        {
            if (depth > MaxDepth || CellSize == 1)
            {
                return;
            }

            // The most crowded cells first, so a budget that runs out leaves the cheaper cells unrefined.
            var crowded = Enumerable.Range(0, Columns * Rows).Where(c => CellStart[c + 1] - CellStart[c] > SplitAbove).ToArray();
            Array.Sort(crowded, (a, b) => (CellStart[b + 1] - CellStart[b]).CompareTo(CellStart[a + 1] - CellStart[a]));
            foreach (var c in crowded)
            {
                var from = CellStart[c];
                var n = CellStart[c + 1] - from;
                if (budget <= 0)
                {
                    break;
                }

                var cellMinX = OriginX + (c % Columns * CellSize);
                var cellMinY = OriginY + (c / Columns * CellSize);
                var split = (long)System.Math.Ceiling(System.Math.Sqrt(n / 2.0));
                var finer = System.Math.Max(1, (CellSize + split - 1) / split);
                if (finer >= CellSize)
                {
                    continue;
                }

                var child = Build(
                    regions, EntryRegion.AsSpan(from, n), EntryTriangle.AsSpan(from, n),
                    cellMinX, cellMinY, cellMinX + CellSize - 1, cellMinY + CellSize - 1, finer, System.Math.Min(budget, 16L * n));
                if (child == null || child.MostEntries() > n / 2)
                {
                    continue;
                }

                budget -= child.EntryRegion.Length;
                child.Refine(regions, depth + 1, ref budget);
                Children ??= new Grid?[Columns * Rows];
                Children[c] = child;
            }
        }

        private int MostEntries()
        {
            var most = 0;
            for (var c = 0; c + 1 < CellStart.Length; c++)
            {
                most = System.Math.Max(most, CellStart[c + 1] - CellStart[c]);
            }

            return most;
        }

        // Counts (counts set) or writes (next and the entry arrays set) every cell holding a pixel that a triangle may
        // contain, or whose centre it may touch, in the listed order; false when more than the budget.
        private bool Cover(
            ReadOnlySpan<Region> regions, ReadOnlySpan<int> regionIds, ReadOnlySpan<int> offsets, long maxX, long maxY,
            int[]? counts, int[]? next, int[]? entryRegions, int[]? entryTriangles, ref long budget)
        {
            for (var k = 0; k < regionIds.Length; k++)
            {
                var region = regions[regionIds[k]];
                var t = offsets[k];
                var points = CollectionsMarshal.AsSpan(region.Points);
                var triangles = CollectionsMarshal.AsSpan(region.Triangles);
                var b = region.Bounds;
                var clip = (System.Math.Max(b.MinX, OriginX), System.Math.Max(b.MinY, OriginY), System.Math.Min(b.MaxX, maxX), System.Math.Min(b.MaxY, maxY));
                if (!CoverTriangle(counts, next, entryRegions, entryTriangles, ref budget, regionIds[k], t, b, clip, points[triangles[t]], points[triangles[t + 1]], points[triangles[t + 2]]))
                {
                    return false;
                }
            }

            return true;
        }

        private bool CoverTriangle(
            int[]? counts, int[]? next, int[]? entryRegions, int[]? entryTriangles, ref long budget, int region, int triangle,
            RegionBounds b, (long MinX, long MinY, long MaxX, long MaxY) clip, Vector2 p0, Vector2 p1, Vector2 p2)
        {
            double ax = b.MinX + (double)p0.X, ay = b.MinY + (double)p0.Y;
            double bx = b.MinX + (double)p1.X, by = b.MinY + (double)p1.Y;
            double cx = b.MinX + (double)p2.X, cy = b.MinY + (double)p2.Y;
            if (!double.IsFinite(ax + ay + bx + by + cx + cy))
            {
                return true;
            }

            // The tests run in float in the region's own coordinates; a margin covers their rounding.
            var largest = System.Math.Max(System.Math.Max(System.Math.Abs(ax), System.Math.Abs(bx)), System.Math.Max(System.Math.Abs(cx), System.Math.Max(System.Math.Abs(ay), System.Math.Max(System.Math.Abs(by), System.Math.Abs(cy)))));
            var margin = 0.05 + (1e-5 * largest);
            var top = System.Math.Max(ay, System.Math.Max(by, cy));
            var bottom = System.Math.Min(ay, System.Math.Min(by, cy));

            // Pixel rows whose corner or centre may lie in the triangle, within the region's bounds and the grid.
            var firstRow = System.Math.Max((long)System.Math.Ceiling(bottom - 0.5 - margin), clip.MinY);
            var lastRow = System.Math.Min((long)System.Math.Floor(top + margin), clip.MaxY);
            if (firstRow > lastRow)
            {
                return true;
            }

            for (var row = (firstRow - OriginY) / CellSize; row <= (lastRow - OriginY) / CellSize; row++)
            {
                // The slab of the cell row's pixel corners and centres.
                var slabLow = System.Math.Max(OriginY + (row * CellSize), firstRow) - margin;
                var slabHigh = System.Math.Min(OriginY + ((row + 1) * CellSize) - 1, lastRow) + 0.5 + margin;
                double left = double.MaxValue, right = double.MinValue;
                Extend(ref left, ref right, ax, ay, slabLow, slabHigh);
                Extend(ref left, ref right, bx, by, slabLow, slabHigh);
                Extend(ref left, ref right, cx, cy, slabLow, slabHigh);
                Cross(ref left, ref right, ax, ay, bx, by, slabLow, slabHigh);
                Cross(ref left, ref right, bx, by, cx, cy, slabLow, slabHigh);
                Cross(ref left, ref right, cx, cy, ax, ay, slabLow, slabHigh);
                if (left > right)
                {
                    continue;
                }

                var firstColumn = System.Math.Max((long)System.Math.Ceiling(left - 0.5 - margin), clip.MinX);
                var lastColumn = System.Math.Min((long)System.Math.Floor(right + margin), clip.MaxX);
                if (firstColumn > lastColumn)
                {
                    continue;
                }

                var colFrom = (firstColumn - OriginX) / CellSize;
                var colTo = (lastColumn - OriginX) / CellSize;
                budget -= colTo - colFrom + 1;
                if (budget < 0)
                {
                    return false;
                }

                var rowBase = (int)row * Columns;
                for (var col = colFrom; col <= colTo; col++)
                {
                    var cellIndex = rowBase + (int)col;
                    if (counts != null)
                    {
                        counts[cellIndex]++;
                    }
                    else
                    {
                        var at = next![cellIndex]++;
                        entryRegions![at] = region;
                        entryTriangles![at] = triangle;
                    }
                }
            }

            return true;
        }

        private static void Extend(ref double left, ref double right, double x, double y, double low, double high)
        {
            if (y >= low && y <= high)
            {
                left = System.Math.Min(left, x);
                right = System.Math.Max(right, x);
            }
        }

        // Where the edge crosses the slab's two sides.
        private static void Cross(ref double left, ref double right, double x0, double y0, double x1, double y1, double low, double high)
        {
            if (y0 == y1)
            {
                return;
            }

            foreach (var y in (ReadOnlySpan<double>)[low, high])
            {
                if ((y >= y0 && y <= y1) || (y >= y1 && y <= y0))
                {
                    var x = x0 + ((y - y0) * (x1 - x0) / (y1 - y0));
                    left = System.Math.Min(left, x);
                    right = System.Math.Max(right, x);
                }
            }
        }
    }
}
