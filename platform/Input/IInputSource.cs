namespace Quorvel.Platform;

/// <summary>Where the host reads input from once per frame: a window backend or a script.</summary>
public interface IInputSource
{
    /// <summary>Fills the (cleared) snapshot with this frame's pointers, wheel and keys.</summary>
    void Poll(InputSnapshot snapshot);
}
