namespace Quorvel.Platform;

/// <summary>Told on every movement of a drag this listener owns.</summary>
public interface IDragListener
{
    /// <summary>The dragging pointer moved.</summary>
    void OnDrag(PointerEvent e);
}
