namespace Quorvel.Platform;

/// <summary>Told when a pointer is pressed and released over the same listener without becoming a drag.</summary>
public interface IClickListener
{
    /// <summary>A click happened.</summary>
    void OnPointerClick(PointerEvent e);
}
