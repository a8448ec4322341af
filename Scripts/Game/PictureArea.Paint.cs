using System.Numerics;

namespace Quorvel.Tessaline;

/// <content>Paint strokes: the scroll area's stroke positions turned into every picture pixel the stroke crosses.</content>
public sealed partial class PictureArea
{
    private bool painting;
    private Vector2 lastPaintPoint;
    private (int X, int Y) lastPaintPixel;
    private PixelClickedHandler? paintPixel;

    /// <summary>Called when a paint stroke starts over the picture; one handler, replaced by assignment.</summary>
    public Action? OnPaintStarted { get; set; }

    /// <summary>Called with each picture pixel a paint stroke crosses, in order, each once in a row; one handler.</summary>
    public PixelClickedHandler? OnPixelPainted { get; set; }

    /// <summary>Called when a paint stroke that started ends; one handler.</summary>
    public Action? OnPaintEnded { get; set; }

    /// <summary>Whether a paint stroke is under way.</summary>
    public bool IsPainting => painting;

    /// <summary>A stroke starts at a screen position: its pixel is painted at once.</summary>
    internal void OnPaintBegin(Vector2 screenPosition)
    {
        painting = false;
        if (!TryScreenToPicture(screenPosition, out var p, out _))
        {
            return;
        }

        painting = true;
        lastPaintPoint = p;
        lastPaintPixel = (int.MinValue, int.MinValue);
        OnPaintStarted?.Invoke();
        PaintSegment(p, p);
    }

    /// <summary>The stroke moved to a screen position: every pixel between its last position and this one is painted.</summary>
    /// <remarks>The last position is kept in picture pixels, so a wheel zoom during the stroke does not bend its path.</remarks>
    internal void OnPaintMoved(Vector2 screenPosition)
    {
        if (!painting || !TryScreenToPicture(screenPosition, out var p, out _))
        {
            return;
        }

        PaintSegment(lastPaintPoint, p);
        lastPaintPoint = p;
    }

    /// <summary>The stroke ended.</summary>
    internal void OnPaintEnd()
    {
        if (!painting)
        {
            return;
        }

        painting = false;
        OnPaintEnded?.Invoke();
    }

    private void SubscribePaint(PictureScrollArea area)
    {
        area.OnPaintBegin.AddListener(OnPaintBegin);
        area.OnPaint.AddListener(OnPaintMoved);
        area.OnPaintEnd.AddListener(OnPaintEnd);
    }

    private void PaintSegment(Vector2 from, Vector2 to)
    {
        var size = pictureContainer?.SizeDelta ?? Vector2.Zero;
        PixelLine.Visit(from, to, (int)size.X, (int)size.Y, paintPixel ??= PaintPixel);
    }

    private void PaintPixel(int x, int y)
    {
        // Each segment starts in the pixel where the last one ended.
        if ((x, y) == lastPaintPixel)
        {
            return;
        }

        lastPaintPixel = (x, y);
        OnPixelPainted?.Invoke(x, y);
    }
}
