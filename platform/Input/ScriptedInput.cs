using System.Numerics;

namespace Quorvel.Platform;

/// <summary>Input from a script: tests and demo files queue pointer, wheel, key, typed-text and dropped-file events that later polls report.</summary>
/// <remarks>
/// Each poll applies queued events in order, but stops before an event that would press or release a pointer
/// already pressed or released in that poll; the rest waits for the next frame. So "down, up" queued together
/// is a click spread over two frames. Events can also be scheduled for a given poll number (frame).
/// </remarks>
public sealed class ScriptedInput : IInputSource
{
    // Marks the mouse's secondary button in the per-poll list of pointers already pressed or released.
    private const int SecondaryChange = -1;

    private readonly Queue<ScriptEvent> queue = new();
    private readonly List<(long Frame, Action<ScriptedInput> Action)> scheduled = [];
    private readonly Dictionary<int, PointerState> pointers = [];
    private readonly HashSet<Key> held = [];
    private readonly List<Key> pressedNow = [];
    private readonly List<Key> repeatedNow = [];
    private readonly List<string> textNow = [];
    private readonly List<string> droppedNow = [];
    private readonly List<int> changedNow = [];
    private readonly List<int> lifted = [];

    private enum EventKind
    {
        FrameEnd,
        Move,
        Down,
        Up,
        Wheel,
        KeyDown,
        KeyUp,
        KeyRepeat,
        Type,
        Drop,
        SecondaryDown,
        SecondaryUp,
    }

    /// <summary>Polls made so far; the next poll is number <see cref="PollCount"/> + 1.</summary>
    public long PollCount { get; private set; }

    /// <summary>Whether events are still queued or scheduled.</summary>
    public bool HasPending => queue.Count > 0 || scheduled.Count > 0;

    /// <summary>Moves (or creates) a pointer; a mouse that does not exist yet appears up.</summary>
    public ScriptedInput Move(Vector2 position, int id = InputSnapshot.MouseId) => Enqueue(new(EventKind.Move, id, position));

    /// <summary>Presses a pointer at a position.</summary>
    public ScriptedInput Down(Vector2 position, int id = InputSnapshot.MouseId) => Enqueue(new(EventKind.Down, id, position));

    /// <summary>Releases a pointer where it is (or at a position); a touch disappears on the poll after.</summary>
    public ScriptedInput Up(int id = InputSnapshot.MouseId, Vector2? position = null) =>
        Enqueue(new(EventKind.Up, id, position ?? new Vector2(float.NaN)));

    /// <summary>Down and up at one place: a click over two frames.</summary>
    public ScriptedInput Click(Vector2 position, int id = InputSnapshot.MouseId) => Down(position, id).Up(id);

    /// <summary>Press at one point, move in even steps (one per frame) to another, release there.</summary>
    public ScriptedInput Drag(Vector2 from, Vector2 to, int steps = 5, int id = InputSnapshot.MouseId)
    {
        Down(from, id).NextFrame();
        for (var i = 1; i <= steps; i++)
        {
            Move(Vector2.Lerp(from, to, i / (float)steps), id).NextFrame();
        }

        return Up(id);
    }

    /// <summary>Presses the mouse's secondary (right) button at a position.</summary>
    public ScriptedInput SecondaryDown(Vector2 position) => Enqueue(new(EventKind.SecondaryDown, InputSnapshot.MouseId, position));

    /// <summary>Releases the mouse's secondary (right) button where the mouse is.</summary>
    public ScriptedInput SecondaryUp() => Enqueue(new(EventKind.SecondaryUp, InputSnapshot.MouseId, default));

    /// <summary>A drag with the secondary (right) button: press at one point, move in even steps (one per frame), release there.</summary>
    public ScriptedInput SecondaryDrag(Vector2 from, Vector2 to, int steps = 5)
    {
        SecondaryDown(from).NextFrame();
        for (var i = 1; i <= steps; i++)
        {
            Move(Vector2.Lerp(from, to, i / (float)steps)).NextFrame();
        }

        return SecondaryUp();
    }

    /// <summary>Adds wheel movement (y positive scrolls up).</summary>
    public ScriptedInput Scroll(Vector2 delta) => Enqueue(new(EventKind.Wheel, 0, delta));

    /// <summary>Presses a key and releases it on the next frame.</summary>
    public ScriptedInput Press(Key key) => Hold(key).NextFrame().Release(key);

    /// <summary>Starts holding a key (it counts as pressed in that frame).</summary>
    public ScriptedInput Hold(Key key) => Enqueue(new(EventKind.KeyDown, 0, default, key));

    /// <summary>Stops holding a key.</summary>
    public ScriptedInput Release(Key key) => Enqueue(new(EventKind.KeyUp, 0, default, key));

    /// <summary>Repeats a key as the system does while it is held (it counts as held from then on).</summary>
    public ScriptedInput Repeat(Key key) => Enqueue(new(EventKind.KeyRepeat, 0, default, key));

    /// <summary>Types text: its characters arrive together in one poll.</summary>
    public ScriptedInput Type(string text) => Enqueue(new(EventKind.Type, 0, default, Text: text));

    /// <summary>Drops a file on the window: its path is reported for one poll.</summary>
    public ScriptedInput Drop(string path) => Enqueue(new(EventKind.Drop, 0, default, Text: path));

    /// <summary>Ends the current frame's batch: later events go to the next poll.</summary>
    public ScriptedInput NextFrame() => Enqueue(new(EventKind.FrameEnd, 0, default));

    /// <summary>Runs an action (which usually queues events) when poll number <paramref name="frame"/> starts.</summary>
    public ScriptedInput At(long frame, Action<ScriptedInput> action)
    {
        scheduled.Add((frame, action));
        return this;
    }

    /// <inheritdoc/>
    public void Poll(InputSnapshot snapshot)
    {
        PollCount++;
        for (var i = 0; i < scheduled.Count; i++)
        {
            if (scheduled[i].Frame <= PollCount)
            {
                var action = scheduled[i].Action;
                scheduled.RemoveAt(i--);
                action(this);
            }
        }

        foreach (var id in lifted)
        {
            pointers.Remove(id);
        }

        lifted.Clear();
        changedNow.Clear();
        pressedNow.Clear();
        repeatedNow.Clear();
        textNow.Clear();
        droppedNow.Clear();
        var wheel = Vector2.Zero;
        while (queue.Count > 0)
        {
            var e = queue.Peek();
            if (e.Kind == EventKind.FrameEnd)
            {
                queue.Dequeue();
                break;
            }

            // A second press or release of the same pointer (or button) within one poll waits for the next frame.
            if ((e.Kind is EventKind.Down or EventKind.Up && changedNow.Contains(e.Id))
                || (e.Kind is EventKind.SecondaryDown or EventKind.SecondaryUp && changedNow.Contains(SecondaryChange)))
            {
                break;
            }

            queue.Dequeue();
            switch (e.Kind)
            {
                case EventKind.Move:
                    SetPointer(e.Id, e.Vector, null);
                    break;
                case EventKind.Down:
                    SetPointer(e.Id, e.Vector, true);
                    changedNow.Add(e.Id);
                    break;
                case EventKind.Up:
                    var at = float.IsNaN(e.Vector.X) ? (pointers.TryGetValue(e.Id, out var p) ? p.Position : Vector2.Zero) : e.Vector;
                    SetPointer(e.Id, at, false);
                    changedNow.Add(e.Id);
                    break;
                case EventKind.Wheel:
                    wheel += e.Vector;
                    break;
                case EventKind.KeyDown:
                    pressedNow.Add(e.Key);
                    held.Add(e.Key);
                    break;
                case EventKind.KeyUp:
                    held.Remove(e.Key);
                    break;
                case EventKind.KeyRepeat:
                    repeatedNow.Add(e.Key);
                    held.Add(e.Key);
                    break;
                case EventKind.Type:
                    textNow.Add(e.Text);
                    break;
                case EventKind.Drop:
                    droppedNow.Add(e.Text);
                    break;
                case EventKind.SecondaryDown or EventKind.SecondaryUp:
                    var mouseAt = e.Kind == EventKind.SecondaryDown ? e.Vector : (pointers.TryGetValue(e.Id, out var m) ? m.Position : Vector2.Zero);
                    SetPointer(e.Id, mouseAt, null, e.Kind == EventKind.SecondaryDown);
                    changedNow.Add(SecondaryChange);
                    break;
            }
        }

        foreach (var p in pointers.Values)
        {
            snapshot.SetPointer(p);
            if (p.Kind == PointerKind.Touch && !p.IsDown)
            {
                lifted.Add(p.Id);
            }
        }

        foreach (var k in pressedNow)
        {
            snapshot.PressKey(k);
        }

        foreach (var k in repeatedNow)
        {
            snapshot.RepeatKey(k);
        }

        foreach (var k in held)
        {
            snapshot.HoldKey(k);
        }

        foreach (var text in textNow)
        {
            for (var i = 0; i < text.Length; i++)
            {
                if (char.IsSurrogatePair(text, i))
                {
                    snapshot.TypeCharacter(char.ConvertToUtf32(text, i++));
                }
                else if (!char.IsSurrogate(text[i]))
                {
                    snapshot.TypeCharacter(text[i]);
                }
            }
        }

        foreach (var path in droppedNow)
        {
            snapshot.DropFile(path);
        }

        snapshot.Wheel = wheel;
    }

    private ScriptedInput Enqueue(ScriptEvent e)
    {
        queue.Enqueue(e);
        return this;
    }

    private void SetPointer(int id, Vector2 position, bool? down, bool? secondaryDown = null)
    {
        var kind = id == InputSnapshot.MouseId ? PointerKind.Mouse : PointerKind.Touch;
        var known = pointers.TryGetValue(id, out var old);
        pointers[id] = new PointerState(id, position, down ?? (known && old.IsDown), kind, kind == PointerKind.Mouse && (secondaryDown ?? (known && old.IsSecondaryDown)));
    }

    private readonly record struct ScriptEvent(EventKind Kind, int Id, Vector2 Vector, Key Key = Key.None, string Text = "");
}
