/*
 * Turns drawing calls into a list of coloured polygons instead of pixels. It keeps its own
 * transform and clip: outlines are flattened through the current matrix into picture pixels,
 * intersected with the clip, and appended if anything remains. Circles, rectangles and ovals
 * become paths and take that same route, while SVG art is handed to a separate helper with the
 * same matrix, clip and list.
 */
using Clipper2Lib;
using Quorvel.Tessaline.Authoring.Vector;
using SkiaSharp;
using Svg.Skia;

namespace Quorvel.Tessaline.Authoring.Library;

/// <summary>Records drawing calls as filled shapes in picture pixels, each cut to the clip of its moment.</summary>
internal sealed class ShapeArtCanvas : IArtCanvas
{
    /// <summary>
    /// Decimal places Clipper keeps, so cut outlines are rounded to hundredths of a pixel.
    /// </summary>
    private const int Precision = 2;

    private readonly Stack<(SKMatrix Matrix, PathsD Clip)> saved = new();
    private readonly PathsD picture;
    private SKMatrix matrix = SKMatrix.Identity;
    private PathsD clip;

    /// <summary>A recorder for a picture of a size in pixels.</summary>
    public ShapeArtCanvas(int width, int height)
    {
        picture = PathFlattener.Rectangle(0, 0, width, height);
        // The clip starts as the very object that clearing also records as a shape, so clips must
        // be replaced, not edited in place.
        clip = picture;
    }

    /// <summary>The shapes drawn so far, in paint order.</summary>
    public List<VectorShape> Shapes { get; } = [];

    /// <inheritdoc/>
    public void Clear(SKColor color)
    {
        // Earlier shapes would be hidden, so they are dropped. A transparent colour leaves the
        // list empty; any other covers the whole picture, whatever the matrix and clip.
        Shapes.Clear();
        if (color.Alpha > 0)
        {
            Shapes.Add(new VectorShape(picture, FillRule.NonZero, ToShape(color)));
        }
    }

    /// <inheritdoc/>
    public void Save() => saved.Push((matrix, clip));

    /// <inheritdoc/>
    public void Restore()
    {
        // A restore without a matching save changes nothing.
        if (saved.Count > 0)
        {
            (matrix, clip) = saved.Pop();
        }
    }

    /// <inheritdoc/>
    public void Translate(float dx, float dy) => matrix = matrix.PreConcat(SKMatrix.CreateTranslation(dx, dy));

    /// <inheritdoc/>
    public void Scale(float sx, float sy) => matrix = matrix.PreConcat(SKMatrix.CreateScale(sx, sy));

    /// <inheritdoc/>
    public void RotateDegrees(float degrees) => matrix = matrix.PreConcat(SKMatrix.CreateRotationDegrees(degrees));

    /// <inheritdoc/>
    public void ClipRect(SKRect rect)
    {
        using var path = new SKPath();
        path.AddRect(rect);
        // The rectangle passes through the current matrix first, so the clip stays in picture
        // pixels and may become a rotated polygon. It can only shrink until a restore brings back
        // the saved one.
        clip = Clipper.Intersect(clip, PathFlattener.Flatten(path, matrix), FillRule.NonZero, Precision);
    }

    /// <inheritdoc/>
    public void DrawPath(SKPath path, SKColor color)
    {
        if (color.Alpha == 0 || clip.Count == 0)
        {
            return;
        }

        // The path's own fill rule decides what is inside; the resulting outlines already have
        // holes resolved, so they are stored as non-zero.
        var cut = Clipper.Intersect(PathFlattener.Flatten(path, matrix), clip, PathFlattener.RuleOf(path.FillType), Precision);
        if (cut.Count > 0)
        {
            Shapes.Add(new VectorShape(cut, FillRule.NonZero, ToShape(color)));
        }
    }

    /// <inheritdoc/>
    public void DrawCircle(float cx, float cy, float radius, SKColor color)
    {
        using var path = new SKPath();
        path.AddCircle(cx, cy, radius);
        DrawPath(path, color);
    }

    /// <inheritdoc/>
    public void DrawRect(SKRect rect, SKColor color)
    {
        using var path = new SKPath();
        path.AddRect(rect);
        DrawPath(path, color);
    }

    /// <inheritdoc/>
    public void DrawOval(float cx, float cy, float rx, float ry, SKColor color)
    {
        using var path = new SKPath();
        // Skia takes the oval's bounding box, so the radii extend both ways from the centre:
        // centre 100 with radius 14 spans 86 to 114.
        path.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        DrawPath(path, color);
    }

    /// <inheritdoc/>
    public void DrawSvg(SKSvg svg) => SvgShapes.Append(svg, matrix, clip, Shapes);

    private static ShapeColor ToShape(SKColor color) => new(color.Red, color.Green, color.Blue, color.Alpha);
}
