namespace Quorvel.Platform;

/// <summary>Told when a pointer goes down over a drag listener, before it is known whether it becomes a drag.</summary>
public interface IDragPrepareListener
{
    /// <summary>A press that may become a drag.</summary>
    void OnDragPrepare(PointerEvent e);
}
