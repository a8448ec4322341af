namespace Quorvel.Platform;

/// <summary>Told about the mouse's secondary (right) button pressed over the object, each move while it is held, and its release.</summary>
/// <remarks>There is no drag threshold: every move is reported. The press belongs to the listener found at the press until release.</remarks>
public interface ISecondaryDragListener
{
    /// <summary>The secondary button went down over the object.</summary>
    void OnSecondaryDown(PointerEvent e);

    /// <summary>The mouse moved with the secondary button held.</summary>
    void OnSecondaryDrag(PointerEvent e);

    /// <summary>The secondary button came up, or the mouse left the window while it was held.</summary>
    void OnSecondaryUp(PointerEvent e);
}
