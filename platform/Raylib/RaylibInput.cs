using System.Runtime.InteropServices;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Quorvel.Platform.Raylib;

/// <summary>Reads the window's mouse, touch points, wheel, keys, typed characters and dropped files once per frame.</summary>
/// <remarks>
/// The mouse is pointer <see cref="InputSnapshot.MouseId"/>, present while over the window (or while a button is held);
/// its left button presses and its right button is the secondary one.
/// Touch points become pointers from id 1. Raylib also reports the mouse as touch point 0 on the desktop (pressed
/// or, after a release, still counted); that echo is left out so the mouse is never a second, touching pointer.
/// </remarks>
public sealed class RaylibInput : IInputSource
{
    private static readonly (Key Key, KeyboardKey Main, KeyboardKey Alternative)[] KeyMap =
    [
        (Key.Escape, KeyboardKey.Escape, KeyboardKey.Null),
        (Key.Enter, KeyboardKey.Enter, KeyboardKey.KpEnter),
        (Key.Space, KeyboardKey.Space, KeyboardKey.Null),
        (Key.Tab, KeyboardKey.Tab, KeyboardKey.Null),
        (Key.Backspace, KeyboardKey.Backspace, KeyboardKey.Null),
        (Key.Left, KeyboardKey.Left, KeyboardKey.Null),
        (Key.Right, KeyboardKey.Right, KeyboardKey.Null),
        (Key.Up, KeyboardKey.Up, KeyboardKey.Null),
        (Key.Down, KeyboardKey.Down, KeyboardKey.Null),
        (Key.PageUp, KeyboardKey.PageUp, KeyboardKey.Null),
        (Key.PageDown, KeyboardKey.PageDown, KeyboardKey.Null),
        (Key.Home, KeyboardKey.Home, KeyboardKey.Null),
        (Key.End, KeyboardKey.End, KeyboardKey.Null),
        (Key.Plus, KeyboardKey.Equal, KeyboardKey.KpAdd),
        (Key.Minus, KeyboardKey.Minus, KeyboardKey.KpSubtract),
        (Key.Digit0, KeyboardKey.Zero, KeyboardKey.Kp0),
        (Key.Digit1, KeyboardKey.One, KeyboardKey.Kp1),
        (Key.Digit2, KeyboardKey.Two, KeyboardKey.Kp2),
        (Key.Digit3, KeyboardKey.Three, KeyboardKey.Kp3),
        (Key.Digit4, KeyboardKey.Four, KeyboardKey.Kp4),
        (Key.Digit5, KeyboardKey.Five, KeyboardKey.Kp5),
        (Key.Digit6, KeyboardKey.Six, KeyboardKey.Kp6),
        (Key.Digit7, KeyboardKey.Seven, KeyboardKey.Kp7),
        (Key.Digit8, KeyboardKey.Eight, KeyboardKey.Kp8),
        (Key.Digit9, KeyboardKey.Nine, KeyboardKey.Kp9),
        (Key.F11, KeyboardKey.F11, KeyboardKey.Null),
        (Key.Delete, KeyboardKey.Delete, KeyboardKey.Null),
        (Key.Shift, KeyboardKey.LeftShift, KeyboardKey.RightShift),
        (Key.Control, KeyboardKey.LeftControl, KeyboardKey.RightControl),
        (Key.V, KeyboardKey.V, KeyboardKey.Null),
        (Key.A, KeyboardKey.A, KeyboardKey.Null),
        (Key.C, KeyboardKey.C, KeyboardKey.Null),
        (Key.X, KeyboardKey.X, KeyboardKey.Null),
    ];

    /// <summary>The longest dropped path passed on, in characters; longer ones are refused rather than cut.</summary>
    public const int MaxDroppedPathLength = 4096;

    /// <summary>The most characters taken from raylib's queue in one frame.</summary>
    private const int MaxTypedPerFrame = 64;

    /// <inheritdoc/>
    public void Poll(InputSnapshot snapshot)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        var mouse = Rl.GetMousePosition();
        var mouseDown = Rl.IsMouseButtonDown(MouseButton.Left);
        var secondaryDown = Rl.IsMouseButtonDown(MouseButton.Right);
        if (mouseDown || secondaryDown || Rl.IsCursorOnScreen())
        {
            snapshot.SetPointer(new PointerState(InputSnapshot.MouseId, mouse, mouseDown, PointerKind.Mouse, secondaryDown));
        }

        var touches = Rl.GetTouchPointCount();
        for (var i = 0; i < touches; i++)
        {
            var id = Rl.GetTouchPointId(i);
            var at = Rl.GetTouchPosition(i);
            if (id == 0 && at == mouse)
            {
                continue;
            }

            snapshot.SetPointer(new PointerState(id + 1, at, true, PointerKind.Touch));
        }

        var wheel = Rl.GetMouseWheelMoveV();
        snapshot.Wheel = new System.Numerics.Vector2(wheel.X, wheel.Y);
        foreach (var (key, main, alternative) in KeyMap)
        {
            if (Rl.IsKeyPressed(main) || (alternative != KeyboardKey.Null && Rl.IsKeyPressed(alternative)))
            {
                snapshot.PressKey(key);
            }
            else if (Rl.IsKeyPressedRepeat(main) || (alternative != KeyboardKey.Null && Rl.IsKeyPressedRepeat(alternative)))
            {
                snapshot.RepeatKey(key);
            }
            else if (Rl.IsKeyDown(main) || (alternative != KeyboardKey.Null && Rl.IsKeyDown(alternative)))
            {
                snapshot.HoldKey(key);
            }
        }

        for (var i = 0; i < MaxTypedPerFrame; i++)
        {
            var c = Rl.GetCharPressed();
            if (c == 0)
            {
                break;
            }

            snapshot.TypeCharacter(c);
        }

        if (Rl.IsFileDropped())
        {
            ReadDroppedFiles(snapshot);
        }
    }

    private static unsafe void ReadDroppedFiles(InputSnapshot snapshot)
    {
        var list = Rl.LoadDroppedFiles();
        try
        {
            for (var i = 0; i < list.Count; i++)
            {
                var path = Marshal.PtrToStringUTF8((IntPtr)list.Paths[i]);
                if (path == null || path.Length > MaxDroppedPathLength)
                {
                    Log.Warning("[Input] A dropped file's path is empty or too long; it is ignored.");
                    continue;
                }

                snapshot.DropFile(path);
            }
        }
        finally
        {
            Rl.UnloadDroppedFiles(list);
        }
    }
}
