namespace Quorvel.Platform;

/// <summary>Told when the mouse starts and stops being over the object or a graphic below it.</summary>
public interface IHoverListener
{
    /// <summary>The mouse came over the object.</summary>
    void OnPointerEnter(PointerEvent e);

    /// <summary>The mouse left the object.</summary>
    void OnPointerExit(PointerEvent e);
}
