using Clipper2Lib;
using Quorvel.Tessaline.Authoring.Vector;
using SkiaSharp;

namespace Quorvel.Tessaline.Authoring.Library;

/// <summary>The cell-painted pictures as shapes: the same cells and colours as their pixels.</summary>
/// <remarks>The pixel pictures test each pixel's corner point; a shape covers a pixel at its centre, so every cell is
/// moved by just under half a pixel to land on the same pixels (a cell owns its top and left borders, as a centre on
/// a shape's left edge is left out).</remarks>
internal static partial class ProceduralArt
{
    private const int ShapePrecision = 4;
    private const double PixelShift = 0.4995;

    // Cells drawn with a strict test lose their border points, those with an inclusive one keep them: such cells are
    // shrunk or grown by a hair, or by more than Skia's 1/64 pixel edge grid where their borders meet whole pixels.
    private const double Tie = 0.001;
    private const double GridTie = 0.03;

    private static List<VectorShape> StainedGlassShapes(int seed, int size)
    {
        var (colors, seeds, cells, _, assigned) = GlassLayout(seed, size);
        var window = Arch(size);
        var shapes = new List<VectorShape>();
        for (var j = 0; j < cells; j++)
        {
            for (var i = 0; i < cells; i++)
            {
                // Every point of a cell is within 1.2 cells of its seed, so its rivals lie within three cells.
                var own = seeds[(j * cells) + i];
                var cell = new PathD { new(-1, -1), new(size + 1, -1), new(size + 1, size + 1), new(-1, size + 1) };
                for (var dj = -3; dj <= 3 && cell.Count > 0; dj++)
                {
                    for (var di = -3; di <= 3 && cell.Count > 0; di++)
                    {
                        var (oi, oj) = (i + di, j + dj);
                        if ((di == 0 && dj == 0) || oi < 0 || oj < 0 || oi >= cells || oj >= cells)
                        {
                            continue;
                        }

                        cell = Nearer(cell, own, seeds[(oj * cells) + oi]);
                    }
                }

                var cut = Clipper.Intersect([Shift(cell)], window, FillRule.NonZero, ShapePrecision);
                if (cut.Count > 0)
                {
                    shapes.Add(new VectorShape(cut, FillRule.NonZero, Opaque(colors[assigned[(j * cells) + i]])));
                }
            }
        }

        return shapes;
    }

    // The part of a convex polygon nearer to one seed than to another.
    private static PathD Nearer(PathD polygon, (float X, float Y) own, (float X, float Y) other) =>
        VoronoiCells.ClipToSide(polygon, p => (((p.x - own.X) * (p.x - own.X)) + ((p.y - own.Y) * (p.y - own.Y)))
            - (((p.x - other.X) * (p.x - other.X)) + ((p.y - other.Y) * (p.y - other.Y))));

    // The window of the glass picture, in picture pixels (already moved onto the pixels).
    private static PathsD Arch(int size)
    {
        var (halfWidth, centre, radius, shoulder, leftArc, rightArc) = ArchOf(size);
        var body = PathFlattener.Rectangle(centre - halfWidth, shoulder, centre + halfWidth, size * 0.98f);
        var top = PathFlattener.Rectangle(centre - halfWidth, -1, centre + halfWidth, shoulder);
        top = Clipper.Intersect(top, Disc(leftArc, shoulder, radius), FillRule.NonZero, ShapePrecision);
        top = Clipper.Intersect(top, Disc(rightArc, shoulder, radius), FillRule.NonZero, ShapePrecision);
        var arch = Clipper.Union(body, top, FillRule.NonZero, ShapePrecision);
        return Clipper.Intersect(Clipper.TranslatePaths(arch, PixelShift, PixelShift), PathFlattener.Rectangle(0, 0, size, size), FillRule.NonZero, ShapePrecision);
    }

    private static List<VectorShape> PatternShapes(int seed, int size)
    {
        var (colors, kind, t, ids, _, assigned) = PatternLayout(seed, size);
        var picture = PathFlattener.Rectangle(0, 0, size, size);
        var shapes = new List<VectorShape>();
        void Add((int, int, int) key, PathsD area)
        {
            // A cell that no pixel samples has no colour and no pixels to cover.
            if (!ids.TryGetValue(key, out var id))
            {
                return;
            }

            var cut = Clipper.Intersect(Clipper.TranslatePaths(area, PixelShift, PixelShift), picture, FillRule.NonZero, ShapePrecision);
            if (cut.Count > 0)
            {
                shapes.Add(new VectorShape(cut, FillRule.NonZero, Opaque(colors[assigned[id]])));
            }
        }

        switch (kind)
        {
            case 0:
                HexagonCells(size, t, Add);
                break;
            case 1:
                TriangleCells(size, t, Add);
                break;
            case 2:
                ScaleCells(size, t, Add);
                break;
            default:
                for (var j = 0; j * t < size; j++)
                {
                    for (var i = 0; i * t < size; i++)
                    {
                        var (cx, cy, d) = ((i + 0.5) * t, (j + 0.5) * t, t * 0.35);
                        Add((i, j, 0), PathFlattener.Rectangle(i * t, j * t, (i + 1) * t, (j + 1) * t));
                        Add((i, j, 1), Grow([new PathD { new(cx - d, cy), new(cx, cy - d), new(cx + d, cy), new(cx, cy + d) }], -GridTie));
                    }
                }

                break;
        }

        return shapes;
    }

    // Pointy-top hexagons with a circumradius of 0.6 tiles, each a ring under a round core.
    private static void HexagonCells(int size, float t, Action<(int, int, int), PathsD> add)
    {
        var s = t * 0.6f;
        var rows = (int)(size / (1.5f * s)) + 2;
        for (var r = -1; r <= rows; r++)
        {
            var first = (int)MathF.Floor(-r / 2f) - 2;
            var last = (int)MathF.Ceiling((size / (MathF.Sqrt(3) * s)) - (r / 2f)) + 2;
            for (var q = first; q <= last; q++)
            {
                var cx = (q + (r / 2f)) * MathF.Sqrt(3) * s;
                var cy = r * 1.5f * s;
                var hexagon = new PathD();
                for (var k = 0; k < 6; k++)
                {
                    var a = (30 + (60 * k)) * System.Math.PI / 180;
                    hexagon.Add(new PointD(cx + (s * System.Math.Cos(a)), cy + (s * System.Math.Sin(a))));
                }

                add((q, r, 0), [hexagon]);
                add((q, r, 1), Disc(cx, cy, (t * 0.3f) - Tie));
            }
        }
    }

    // Rows of triangles pointing down and up in turn, odd rows shifted by half a side; a point on a slanted side
    // belongs to the triangle pointing up, so those are drawn second and grown over the sides, within their row.
    private static void TriangleCells(int size, float t, Action<(int, int, int), PathsD> add)
    {
        var h = t * 0.866f;
        for (var row = 0; row * h < size; row++)
        {
            var shift = row % 2 == 0 ? 0f : 0.5f;
            double X(double u) => (u - shift) * t;
            var (top, bottom) = (row * (double)h, (row + 1) * (double)h);
            for (var col = -1; (col - 1) * t < size; col++)
            {
                add((row, col, 0), [new PathD { new(X(col), top), new(X(col + 1), top), new(X(col + 0.5), bottom) }]);
            }

            var band = PathFlattener.Rectangle(-t, top, size + t, bottom);
            for (var col = -1; (col - 1) * t < size; col++)
            {
                var up = Grow([new PathD { new(X(col + 1), top), new(X(col + 1.5), bottom), new(X(col + 0.5), bottom) }], Tie);
                add((row, col, 1), Clipper.Intersect(up, band, FillRule.NonZero, ShapePrecision));
            }
        }
    }

    // Fish scales: discs cut flat just above their centre, nearest column only, later rows painted over earlier ones
    // and over the background cells they leave.
    private static void ScaleCells(int size, float t, Action<(int, int, int), PathsD> add)
    {
        var band = t * 0.5f;
        for (var row = 0; row * band < size; row++)
        {
            for (var col = 0; col * t < size; col++)
            {
                add((row, col, 2), PathFlattener.Rectangle(col * t, row * band, (col + 1) * t, (row + 1) * band));
            }
        }

        for (var r = -2; (r - 2) * band < size; r++)
        {
            var shift = r % 2 == 0 ? 0f : 0.5f;
            var cy = r * band;
            for (var col = -1; (col - 1) * t < size; col++)
            {
                // The nearest column rounds half-way points to the even one.
                var cx = (col + shift) * t;
                var left = ((col + shift - 0.5) * t) + (int.IsEvenInteger(col - 1) ? GridTie : 0);
                var right = ((col + shift + 0.5) * t) + (int.IsEvenInteger(col) ? GridTie : 0);
                var strip = PathFlattener.Rectangle(left, cy - (t * 0.05f), right, cy + t);
                add((r, col, 0), Clipper.Intersect(Disc(cx, cy, (t * 0.6f) + GridTie), strip, FillRule.NonZero, ShapePrecision));
                add((r, col, 1), Clipper.Intersect(Disc(cx, cy, (t * 0.3f) + GridTie), strip, FillRule.NonZero, ShapePrecision));
            }
        }
    }

    private static PathsD Disc(double cx, double cy, double radius)
    {
        using var path = new SKPath();
        path.AddCircle((float)cx, (float)cy, (float)radius);
        return PathFlattener.Flatten(path, SKMatrix.Identity);
    }

    private static PathsD Grow(PathsD area, double delta) => Clipper.InflatePaths(area, delta, JoinType.Miter, EndType.Polygon, 4, ShapePrecision);

    private static PathD Shift(PathD path) => Clipper.TranslatePath(path, PixelShift, PixelShift);

    private static ShapeColor Opaque(SKColor color) => new(color.Red, color.Green, color.Blue);
}
