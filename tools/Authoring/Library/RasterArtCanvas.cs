/*
 * Forwards art drawing calls straight to a Skia canvas, which itself holds the current transform,
 * the clip and the stack of saved states. The shape methods share one mutable paint and set its
 * colour just before they draw, so one instance must not serve two threads at once. That paint is
 * all it owns: disposing it leaves the canvas usable by its owner.
 */
using SkiaSharp;
using Svg.Skia;

namespace Quorvel.Tessaline.Authoring.Library;

/// <summary>Draws onto a Skia canvas with one fill paint, antialiased or not.</summary>
internal sealed class RasterArtCanvas(SKCanvas canvas, bool antialias) : IArtCanvas, IDisposable
{
    private readonly SKPaint paint = new() { IsAntialias = antialias, Style = SKPaintStyle.Fill };

    /// <inheritdoc/>
    public void Clear(SKColor color) => canvas.Clear(color);

    /// <inheritdoc/>
    public void Save() => canvas.Save();

    /// <inheritdoc/>
    public void Restore() => canvas.Restore();

    /// <inheritdoc/>
    public void Translate(float dx, float dy) => canvas.Translate(dx, dy);

    /// <inheritdoc/>
    public void Scale(float sx, float sy) => canvas.Scale(sx, sy);

    /// <inheritdoc/>
    public void RotateDegrees(float degrees) => canvas.RotateDegrees(degrees);

    /// <inheritdoc/>
    public void ClipRect(SKRect rect) => canvas.ClipRect(rect, SKClipOperation.Intersect, false);

    /// <inheritdoc/>
    public void DrawPath(SKPath path, SKColor color)
    {
        // The colour is set first because the paint still holds the one from the previous shape,
        // whichever method drew it.
        paint.Color = color;
        canvas.DrawPath(path, paint);
    }

    /// <inheritdoc/>
    public void DrawCircle(float cx, float cy, float radius, SKColor color)
    {
        paint.Color = color;
        canvas.DrawCircle(cx, cy, radius, paint);
    }

    /// <inheritdoc/>
    public void DrawRect(SKRect rect, SKColor color)
    {
        paint.Color = color;
        canvas.DrawRect(rect, paint);
    }

    /// <inheritdoc/>
    public void DrawOval(float cx, float cy, float rx, float ry, SKColor color)
    {
        paint.Color = color;
        canvas.DrawOval(cx, cy, rx, ry, paint);
    }

    /// <inheritdoc/>
    public void DrawSvg(SKSvg svg) => canvas.DrawPicture(svg.Picture);

    /// <inheritdoc/>
    public void Dispose() => paint.Dispose();
}
