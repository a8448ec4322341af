namespace Quorvel.Platform;

/// <summary>Told once when a press over this listener moves past the drag threshold; the drag then belongs to it.</summary>
public interface IDragStartListener
{
    /// <summary>The drag started.</summary>
    void OnBeginDrag(PointerEvent e);
}
