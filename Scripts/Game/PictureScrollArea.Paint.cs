using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Tessaline;

/// <content>Paint strokes: a left drag begun with Shift held, or a drag with the right button, reports its path instead of panning.</content>
public sealed partial class PictureScrollArea : ISecondaryDragListener
{
    private bool paintBySecondary;

    /// <summary>Raised with the screen position where a paint stroke starts.</summary>
    public UIEvent<Vector2> OnPaintBegin { get; } = new();

    /// <summary>Raised with each new screen position of a paint stroke.</summary>
    public UIEvent<Vector2> OnPaint { get; } = new();

    /// <summary>Raised when a paint stroke ends.</summary>
    public UIEvent OnPaintEnd { get; } = new();

    /// <inheritdoc/>
    public void OnSecondaryDown(PointerEvent e)
    {
        // A right press during a pan, a pinch or a stroke is not a second stroke.
        if (IgnoresInput() || state != State.None)
        {
            return;
        }

        BeginPaint(e.Position, bySecondary: true);
    }

    /// <inheritdoc/>
    public void OnSecondaryDrag(PointerEvent e)
    {
        if (state == State.Paint && paintBySecondary && !IgnoresInput())
        {
            OnPaint.Invoke(e.Position);
        }
    }

    /// <inheritdoc/>
    public void OnSecondaryUp(PointerEvent e)
    {
        if (state == State.Paint && paintBySecondary)
        {
            EndPaint();
        }
    }

    private void BeginPaint(Vector2 position, bool bySecondary)
    {
        state = State.Paint;
        paintBySecondary = bySecondary;
        OnPaintBegin.Invoke(position);
    }

    private void EndPaint()
    {
        state = State.None;
        paintBySecondary = false;
        OnPaintEnd.Invoke();
    }
}
