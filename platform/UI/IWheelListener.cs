namespace Quorvel.Platform;

/// <summary>Told when the mouse wheel turns over the object (the nearest such listener only).</summary>
public interface IWheelListener
{
    /// <summary>The wheel turned.</summary>
    void OnWheel(PointerEvent e);
}
