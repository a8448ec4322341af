namespace Quorvel.Platform;

/// <summary>A layer of the key-handler stack; the top layer that takes a key keeps it from the layers below.</summary>
public interface IKeyHandler
{
    /// <summary>A key went down this frame; true when this layer took it.</summary>
    bool OnKeyPressed(Key key);
}
