using System.Numerics;

namespace Quorvel.Platform;

/// <summary>What a pointer handler receives: which pointer, where (screen pixels, top-left origin) and how it moved.</summary>
/// <param name="PointerId">The pointer's id: <see cref="InputSnapshot.MouseId"/> for the mouse, 1 and up for touches.</param>
/// <param name="Position">Where the pointer is now.</param>
/// <param name="Delta">Movement since the pointer's previous frame.</param>
/// <param name="PressPosition">Where the pointer went down.</param>
/// <param name="WheelDelta">Wheel movement (wheel events only); y positive scrolls up.</param>
/// <param name="Kind">Mouse or touch.</param>
/// <param name="Hit">The object of the graphic under the pointer when the event was decided, if any.</param>
/// <param name="Shift">Whether a Shift key was held when the event was decided.</param>
public readonly record struct PointerEvent(
    int PointerId,
    Vector2 Position,
    Vector2 Delta,
    Vector2 PressPosition,
    Vector2 WheelDelta,
    PointerKind Kind,
    SceneObject? Hit,
    bool Shift = false);
