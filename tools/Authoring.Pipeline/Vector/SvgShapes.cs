using Clipper2Lib;
using Quorvel.Tessaline.Authoring.Imaging;
using SkiaSharp;
using Svg.Skia;
using Shim = ShimSkiaSharp;

namespace Quorvel.Tessaline.Authoring.Vector;

/// <summary>Reads an SVG into filled shapes in paint order, placed exactly where <see cref="ImageLoader"/> draws it.</summary>
/// <remarks>
/// The SVG library's drawing commands are replayed: the matrix stack, clip paths and rectangles, fill rules, paint and
/// group opacity. Strokes become their outlines, gradients and patterns one average colour; masks, filters, images and
/// text are left out. Every shape comes back clipped to the picture and to its clips, as non-overlapping polygons.
/// </remarks>
internal static class SvgShapes
{
    // Clipper works on integers: coordinates are kept to a hundredth of a pixel.
    private const int Precision = 2;

    // The side of the small drawing a shaded paint's average colour is read from.
    private const int SampleSide = 48;

    /// <summary>The shapes of SVG bytes drawn so that the longer side is the size, with the picture's width and height
    /// (those of <see cref="ImageLoader.LoadSvg(byte[], string, int)"/>).</summary>
    public static List<VectorShape> Load(byte[] bytes, string name, int size, out int width, out int height)
    {
        CheckSize(size);
        using var svg = ImageLoader.OpenSvg(bytes, name);
        return Shapes(svg, size, out width, out height);
    }

    /// <summary>The shapes of an SVG file drawn so that the longer side is the size, with the picture's width and
    /// height (those of <see cref="ImageLoader.Load"/>).</summary>
    public static List<VectorShape> Load(string path, int size, out int width, out int height)
    {
        CheckSize(size);
        using var svg = ImageLoader.OpenSvg(path);
        return Shapes(svg, size, out width, out height);
    }

    /// <summary>The shapes of an opened SVG drawn so that the longer side is the size, with the picture's width and height.</summary>
    public static List<VectorShape> Shapes(SKSvg svg, int size, out int width, out int height)
    {
        // The same arithmetic as ImageLoader.Render, so the shapes fall on its pixels.
        var bounds = svg.Picture!.CullRect;
        var scale = size / System.Math.Max(bounds.Width, bounds.Height);
        width = System.Math.Max(1, (int)MathF.Round(bounds.Width * scale));
        height = System.Math.Max(1, (int)MathF.Round(bounds.Height * scale));
        var transform = SKMatrix.CreateScale(scale, scale).PreConcat(SKMatrix.CreateTranslation(-bounds.Left, -bounds.Top));
        var shapes = new List<VectorShape>();
        Append(svg, transform, PathFlattener.Rectangle(0, 0, width, height), shapes);
        return shapes;
    }

    /// <summary>Adds the shapes of an opened SVG drawn under a transform (from the SVG's picture units to pixels),
    /// each cut to the clip (non-overlapping polygons in pixels).</summary>
    public static void Append(SKSvg svg, SKMatrix transform, PathsD clip, List<VectorShape> shapes)
    {
        var model = svg.SkiaModel;
        var commands = svg.Model?.Commands;
        if (commands == null)
        {
            return;
        }

        var saved = new Stack<State>();
        var state = new State(transform, clip, 1f, false);
        foreach (var command in commands)
        {
            switch (command)
            {
                case Shim.SaveCanvasCommand:
                    saved.Push(state);
                    break;
                case Shim.SaveLayerCanvasCommand layer:
                    saved.Push(state);

                    // A layer that is not laid over what is below (a mask's content) adds no shapes of its own.
                    var layerAlpha = (layer.Paint?.Color?.Alpha ?? 255) / 255f;
                    var over = layer.Paint == null || layer.Paint.BlendMode == Shim.SKBlendMode.SrcOver;
                    state = state with { Opacity = state.Opacity * layerAlpha, Hidden = state.Hidden || !over };
                    break;
                case Shim.RestoreCanvasCommand:
                    if (saved.Count > 0)
                    {
                        state = saved.Pop();
                    }

                    break;
                case Shim.SetMatrixCanvasCommand set:
                    state = state with { Matrix = transform.PreConcat(model.ToSKMatrix(set.TotalMatrix)) };
                    break;
                case Shim.ClipRectCanvasCommand rect:
                    using (var path = new SKPath())
                    {
                        path.AddRect(model.ToSKRect(rect.Rect));
                        state = state with { Clip = Cut(state.Clip, PathFlattener.Flatten(path, state.Matrix), FillRule.NonZero, rect.Operation) };
                    }

                    break;
                case Shim.ClipPathCanvasCommand clipPath:
                    using (var path = model.ToSKPath(clipPath.ClipPath))
                    {
                        var area = path == null ? [] : PathFlattener.Flatten(path, state.Matrix);
                        state = state with { Clip = Cut(state.Clip, area, path == null ? FillRule.NonZero : PathFlattener.RuleOf(path.FillType), clipPath.Operation) };
                    }

                    break;
                case Shim.DrawPathCanvasCommand { Path: { } drawn, Paint: { } paint } when !state.Hidden && paint.BlendMode == Shim.SKBlendMode.SrcOver:
                    Draw(model, drawn, paint, state, shapes);
                    break;
                default:
                    // Images, text and anything newer are not shapes.
                    break;
            }
        }
    }

    private static void CheckSize(int size)
    {
        if (size < 16 || size > ImageLoader.MaxSize)
        {
            throw new AuthoringException($"--size must be between 16 and {ImageLoader.MaxSize} pixels (got {size})");
        }
    }

    private static PathsD Cut(PathsD clip, PathsD area, FillRule rule, Shim.SKClipOperation operation) =>
        operation == Shim.SKClipOperation.Difference
            ? Clipper.Difference(clip, area, rule, Precision)
            : Clipper.Intersect(clip, area, rule, Precision);

    private static void Draw(SkiaModel model, Shim.SKPath source, Shim.SKPaint paint, State state, List<VectorShape> shapes)
    {
        if (state.Clip.Count == 0)
        {
            return;
        }

        using var path = model.ToSKPath(source);
        if (path == null || path.IsEmpty)
        {
            return;
        }

        if (paint.Style is Shim.SKPaintStyle.Fill or Shim.SKPaintStyle.StrokeAndFill)
        {
            Add(model, path, PathFlattener.RuleOf(path.FillType), paint, state, shapes);
        }

        if (paint.Style is Shim.SKPaintStyle.Stroke or Shim.SKPaintStyle.StrokeAndFill && paint.StrokeWidth > 0 && float.IsFinite(paint.StrokeWidth))
        {
            using var outline = Outline(model, path, paint, state.Matrix);
            if (outline != null)
            {
                Add(model, outline, FillRule.NonZero, paint, state, shapes);
            }
        }
    }

    private static void Add(SkiaModel model, SKPath path, FillRule rule, Shim.SKPaint paint, State state, List<VectorShape> shapes)
    {
        var polygons = PathFlattener.Flatten(path, state.Matrix);
        if (polygons.Count == 0)
        {
            return;
        }

        var color = ColorOf(model, path, paint, state);
        if (color.A == 0)
        {
            return;
        }

        var cut = Clipper.Intersect(polygons, state.Clip, rule, Precision);
        if (cut.Count > 0)
        {
            shapes.Add(new VectorShape(cut, FillRule.NonZero, color));
        }
    }

    // The stroke's outline in the path's own units, so a stretched drawing stretches the stroke with it.
    private static SKPath? Outline(SkiaModel model, SKPath path, Shim.SKPaint paint, SKMatrix matrix)
    {
        using var stroke = new SKPaint
        {
            Style = SKPaintStyle.Stroke,
            StrokeWidth = paint.StrokeWidth,
            StrokeCap = model.ToSKStrokeCap(paint.StrokeCap),
            StrokeJoin = model.ToSKStrokeJoin(paint.StrokeJoin),
            StrokeMiter = paint.StrokeMiter,
        };
        using var dashes = paint.PathEffect == null ? null : model.ToSKPathEffect(paint.PathEffect);
        stroke.PathEffect = dashes;
        var determinant = System.Math.Abs((matrix.ScaleX * matrix.ScaleY) - (matrix.SkewX * matrix.SkewY));
        var resolution = (float)System.Math.Clamp(System.Math.Sqrt(determinant), 1e-3, 1e6);
        var outline = new SKPath();
        if (!stroke.GetFillPath(path, outline, resolution) || outline.IsEmpty)
        {
            outline.Dispose();
            return null;
        }

        return outline;
    }

    private static ShapeColor ColorOf(SkiaModel model, SKPath path, Shim.SKPaint paint, State state)
    {
        var c = paint.Color ?? new Shim.SKColor(0, 0, 0, 255);
        (byte R, byte G, byte B, float A) color = paint.Shader switch
        {
            null => (c.Red, c.Green, c.Blue, c.Alpha / 255f),
            Shim.ColorShader solid => (solid.Color.Red, solid.Color.Green, solid.Color.Blue, solid.Color.Alpha / 255f * (c.Alpha / 255f)),
            _ => Average(model, path, paint, state.Matrix),
        };
        var alpha = (int)MathF.Round(System.Math.Clamp(color.A * state.Opacity, 0f, 1f) * 255f);
        return new ShapeColor(color.R, color.G, color.B, (byte)alpha);
    }

    // A shaded fill is drawn small, the path's bounds filling the sample, and its covered pixels averaged.
    private static (byte R, byte G, byte B, float A) Average(SkiaModel model, SKPath path, Shim.SKPaint paint, SKMatrix matrix)
    {
        var bounds = matrix.MapRect(path.Bounds);
        if (!(bounds.Width > 0 && bounds.Height > 0 && float.IsFinite(bounds.Width) && float.IsFinite(bounds.Height)))
        {
            return (0, 0, 0, 0);
        }

        var fit = SKMatrix.CreateScale(SampleSide / bounds.Width, SampleSide / bounds.Height)
            .PreConcat(SKMatrix.CreateTranslation(-bounds.Left, -bounds.Top))
            .PreConcat(matrix);
        var info = new SKImageInfo(SampleSide, SampleSide, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var shaded = new SKBitmap(info);
        using var covered = new SKBitmap(info);
        using (var shader = model.ToSKShader(paint.Shader))
        using (var fill = new SKPaint { IsAntialias = false, Style = SKPaintStyle.Fill })
        using (var canvas = new SKCanvas(shaded))
        using (var mask = new SKCanvas(covered))
        {
            canvas.Clear(SKColors.Transparent);
            mask.Clear(SKColors.Transparent);
            canvas.SetMatrix(fit);
            mask.SetMatrix(fit);
            fill.Color = new SKColor(255, 255, 255, paint.Color?.Alpha ?? 255);
            fill.Shader = shader;
            canvas.DrawPath(path, fill);
            fill.Shader = null;
            fill.Color = SKColors.White;
            mask.DrawPath(path, fill);
        }

        var colors = shaded.GetPixelSpan();
        var coverage = covered.GetPixelSpan();
        double r = 0, g = 0, b = 0, a = 0;
        var count = 0;
        for (var i = 0; i < coverage.Length; i += 4)
        {
            if (coverage[i + 3] == 0)
            {
                continue;
            }

            count++;
            r += colors[i];
            g += colors[i + 1];
            b += colors[i + 2];
            a += colors[i + 3];
        }

        if (count == 0 || a <= 0)
        {
            return (0, 0, 0, 0);
        }

        static byte Unpremultiply(double sum, double alpha) => (byte)System.Math.Clamp(System.Math.Round(sum * 255 / alpha), 0, 255);
        return (Unpremultiply(r, a), Unpremultiply(g, a), Unpremultiply(b, a), (float)(a / count / 255));
    }

    private readonly record struct State(SKMatrix Matrix, PathsD Clip, float Opacity, bool Hidden);
}
