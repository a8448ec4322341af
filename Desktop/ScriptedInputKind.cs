namespace Quorvel.Tessaline;

/// <summary>What a scripted input event does.</summary>
public enum ScriptedInputKind
{
    /// <summary>The mouse moves to (X, Y).</summary>
    Move,

    /// <summary>The left mouse button goes down at (X, Y).</summary>
    Down,

    /// <summary>The left mouse button comes up at (X, Y).</summary>
    Up,

    /// <summary>The wheel turns by Delta notches with the mouse at (X, Y); positive scrolls up.</summary>
    Wheel,

    /// <summary>The key named Key is pressed.</summary>
    Key,

    /// <summary>Touch point Id goes down or moves to (X, Y).</summary>
    Touch,

    /// <summary>Touch point Id lifts.</summary>
    TouchUp,

    /// <summary>The window is resized to X by Y pixels.</summary>
    Resize,

    /// <summary>The file at Path is dropped on the window.</summary>
    Drop,

    /// <summary>The text in Path is typed, all in one frame.</summary>
    Type,

    /// <summary>The game is asked to quit, as on closing the window.</summary>
    Quit,

    /// <summary>The game is paused and resumed at once, as when the window loses focus and gets it back; it saves.</summary>
    Pause,

    /// <summary>The right mouse button goes down at (X, Y).</summary>
    RightDown,

    /// <summary>The right mouse button comes up at (X, Y).</summary>
    RightUp,

    /// <summary>The key named Key starts being held (it counts as pressed in that frame).</summary>
    Hold,

    /// <summary>The key named Key is no longer held.</summary>
    Release,
}
