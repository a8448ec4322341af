using System.Numerics;
using System.Text;

namespace Quorvel.Platform;

/// <summary>The input state of one frame, filled by an <see cref="IInputSource"/> and read by the scene.</summary>
/// <remarks>The host reuses one snapshot and clears it before each poll, so polling allocates nothing once warm.</remarks>
public sealed class InputSnapshot
{
    /// <summary>The pointer id of the mouse.</summary>
    public const int MouseId = 0;

    private readonly List<PointerState> pointers = [];
    private readonly List<Key> pressed = [];
    private readonly HashSet<Key> held = [];
    private readonly List<Key> repeated = [];
    private readonly List<char> typed = [];
    private readonly List<string> dropped = [];

    /// <summary>Pointers present this frame, at most one per id.</summary>
    public IReadOnlyList<PointerState> Pointers => pointers;

    /// <summary>Keys that went down this frame, in order.</summary>
    public IReadOnlyList<Key> KeysPressed => pressed;

    /// <summary>Held keys the system repeated this frame (as when holding Backspace in a text), in order.</summary>
    public IReadOnlyList<Key> KeysRepeated => repeated;

    /// <summary>Characters typed this frame as text (UTF-16, after the keyboard layout), in order.</summary>
    public IReadOnlyList<char> TypedCharacters => typed;

    /// <summary>Paths of files dropped on the window this frame, in order.</summary>
    public IReadOnlyList<string> DroppedFiles => dropped;

    /// <summary>Wheel movement this frame: y positive scrolls up (away from the user), x positive scrolls right.</summary>
    public Vector2 Wheel { get; set; }

    /// <summary>Whether the key is held.</summary>
    public bool IsKeyDown(Key key) => held.Contains(key);

    /// <summary>Whether the key went down this frame.</summary>
    public bool WasKeyPressed(Key key) => pressed.Contains(key);

    /// <summary>Sets a pointer's state for this frame (replacing one of the same id).</summary>
    public void SetPointer(PointerState pointer)
    {
        for (var i = 0; i < pointers.Count; i++)
        {
            if (pointers[i].Id == pointer.Id)
            {
                pointers[i] = pointer;
                return;
            }
        }

        pointers.Add(pointer);
    }

    /// <summary>Records that a key went down this frame (it is then held until <see cref="ReleaseKey"/>).</summary>
    public void PressKey(Key key)
    {
        pressed.Add(key);
        held.Add(key);
    }

    /// <summary>Records a system repeat of a held key this frame.</summary>
    public void RepeatKey(Key key)
    {
        repeated.Add(key);
        held.Add(key);
    }

    /// <summary>Records a typed character by its code point; control characters and invalid code points are ignored.</summary>
    public void TypeCharacter(int codePoint)
    {
        if (!Rune.IsValid(codePoint) || Rune.IsControl(new Rune(codePoint)))
        {
            return;
        }

        var rune = new Rune(codePoint);
        Span<char> units = stackalloc char[2];
        var n = rune.EncodeToUtf16(units);
        for (var i = 0; i < n; i++)
        {
            typed.Add(units[i]);
        }
    }

    /// <summary>Records a file dropped on the window (empty paths are ignored).</summary>
    public void DropFile(string path)
    {
        if (!string.IsNullOrEmpty(path))
        {
            dropped.Add(path);
        }
    }

    /// <summary>Takes this frame's key presses, repeats and typed characters away from later readers (a focused text field owns them).</summary>
    public void ConsumeKeys()
    {
        pressed.Clear();
        repeated.Clear();
        typed.Clear();
    }

    /// <summary>Marks a key as held without a press this frame.</summary>
    public void HoldKey(Key key) => held.Add(key);

    /// <summary>Records that a key is no longer held.</summary>
    public void ReleaseKey(Key key) => held.Remove(key);

    /// <summary>Clears pointers, keys, typed characters, dropped files and wheel for the next poll.</summary>
    public void Clear()
    {
        pointers.Clear();
        pressed.Clear();
        held.Clear();
        repeated.Clear();
        typed.Clear();
        dropped.Clear();
        Wheel = Vector2.Zero;
    }
}
