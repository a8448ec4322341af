namespace Quorvel.Platform;

/// <summary>Told when the pointer of a drag this listener owns is released.</summary>
public interface IDragEndListener
{
    /// <summary>The drag ended.</summary>
    void OnEndDrag(PointerEvent e);
}
