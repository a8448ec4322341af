namespace Quorvel.Platform;

/// <summary>Told when a pointer goes down on the object or a graphic below it (the nearest such listener only).</summary>
public interface IPointerDownListener
{
    /// <summary>A pointer went down.</summary>
    void OnPointerDown(PointerEvent e);
}
