namespace Quorvel.Platform;

/// <summary>What a pointer is.</summary>
public enum PointerKind
{
    /// <summary>The mouse: one pointer, present while over the window, down while the left button is held.</summary>
    Mouse,

    /// <summary>A touch point: present only while touching.</summary>
    Touch,
}
