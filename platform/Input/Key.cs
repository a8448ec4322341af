namespace Quorvel.Platform;

/// <summary>The keys the scene reacts to.</summary>
public enum Key
{
    /// <summary>No key.</summary>
    None,

    /// <summary>Escape: the back key.</summary>
    Escape,

    /// <summary>Enter / Return.</summary>
    Enter,

    /// <summary>Space bar.</summary>
    Space,

    /// <summary>Tab.</summary>
    Tab,

    /// <summary>Backspace.</summary>
    Backspace,

    /// <summary>Arrow left.</summary>
    Left,

    /// <summary>Arrow right.</summary>
    Right,

    /// <summary>Arrow up.</summary>
    Up,

    /// <summary>Arrow down.</summary>
    Down,

    /// <summary>Page up.</summary>
    PageUp,

    /// <summary>Page down.</summary>
    PageDown,

    /// <summary>Home.</summary>
    Home,

    /// <summary>End.</summary>
    End,

    /// <summary>Plus (or equals, its unshifted key).</summary>
    Plus,

    /// <summary>Minus.</summary>
    Minus,

    /// <summary>Digit 0 (top row or keypad).</summary>
    Digit0,

    /// <summary>Digit 1.</summary>
    Digit1,

    /// <summary>Digit 2.</summary>
    Digit2,

    /// <summary>Digit 3.</summary>
    Digit3,

    /// <summary>Digit 4.</summary>
    Digit4,

    /// <summary>Digit 5.</summary>
    Digit5,

    /// <summary>Digit 6.</summary>
    Digit6,

    /// <summary>Digit 7.</summary>
    Digit7,

    /// <summary>Digit 8.</summary>
    Digit8,

    /// <summary>Digit 9.</summary>
    Digit9,

    /// <summary>F11 (full screen).</summary>
    F11,

    /// <summary>Delete (forward delete).</summary>
    Delete,

    /// <summary>Either Shift key.</summary>
    Shift,

    /// <summary>Either Control key.</summary>
    Control,

    /// <summary>The letter V (paste with Control).</summary>
    V,

    /// <summary>The letter A (select all with Control).</summary>
    A,

    /// <summary>The letter C (copy with Control).</summary>
    C,

    /// <summary>The letter X (cut with Control).</summary>
    X,
}
