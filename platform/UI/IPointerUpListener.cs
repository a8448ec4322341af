namespace Quorvel.Platform;

/// <summary>Told when a pointer that went down on this listener is released, wherever that happens.</summary>
public interface IPointerUpListener
{
    /// <summary>The pointer was released.</summary>
    void OnPointerUp(PointerEvent e);
}
