using System.Numerics;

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

    /// <summary>Pointers present this frame, at most one per id.</summary>
    public IReadOnlyList<PointerState> Pointers => pointers;

    /// <summary>Keys that went down this frame, in order.</summary>
    public IReadOnlyList<Key> KeysPressed => pressed;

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

    /// <summary>Marks a key as held without a press this frame.</summary>
    public void HoldKey(Key key) => held.Add(key);

    /// <summary>Records that a key is no longer held.</summary>
    public void ReleaseKey(Key key) => held.Remove(key);

    /// <summary>Clears pointers, presses, held keys and wheel for the next poll.</summary>
    public void Clear()
    {
        pointers.Clear();
        pressed.Clear();
        held.Clear();
        Wheel = Vector2.Zero;
    }
}
