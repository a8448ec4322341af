using System.Numerics;

namespace Quorvel.Platform;

/// <summary>One pointer as polled this frame.</summary>
/// <param name="Id">Stable while the pointer exists; the mouse is <see cref="InputSnapshot.MouseId"/>, touches count from 1.</param>
/// <param name="Position">Window pixels, x to the right, y downward, origin at the top-left.</param>
/// <param name="IsDown">Whether it presses (left mouse button held, or a touch).</param>
/// <param name="Kind">Mouse or touch.</param>
/// <param name="IsSecondaryDown">Whether the mouse's secondary (right) button is held; always false for a touch.</param>
public readonly record struct PointerState(int Id, Vector2 Position, bool IsDown, PointerKind Kind, bool IsSecondaryDown = false);
