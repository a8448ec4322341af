using System.Globalization;
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Tessaline;

/// <summary>Scripted pointer, wheel and key events by frame, read from a small text format (see the README).</summary>
/// <remarks>
/// One event per line: <c>FRAME EVENT ARGS</c>, where EVENT is move X Y, down X Y, up X Y, click X Y (down, then up on
/// the next frame), drag X1 Y1 X2 Y2 FRAMES (down, a move each frame, up), wheel X Y DELTA, key NAME, touch ID X Y,
/// touchup ID, resize W H, drop PATH or type TEXT (each the rest of the line, spaces and all), pause (lose focus and
/// get it back, which saves), quit, rdown X Y, rup X Y, rdrag X1 Y1 X2 Y2 FRAMES (the same with the right button), or
/// hold NAME and release NAME (a key held over frames). Coordinates are window pixels from the top left. Blank lines and text after '#' are ignored.
/// </remarks>
public sealed class InputScript
{
    /// <summary>The last frame an event may fall on: about 46 hours at 60 frames a second.</summary>
    public const int MaxFrame = 10_000_000;

    /// <summary>The most frames one drag may last (ten minutes at 60 frames a second); each frame is one event in memory.</summary>
    public const int MaxDragFrames = 36_000;

    /// <summary>The longest path a drop event may name, in characters.</summary>
    public const int MaxDropPathLength = 4096;

    /// <summary>The most characters one type event may hold.</summary>
    public const int MaxTypedLength = 1024;

    private static readonly string FrameTooLate = $"frame numbers go up to {MaxFrame.ToString(CultureInfo.InvariantCulture)}";

    private readonly List<ScriptedInputEvent> events;

    private InputScript(List<ScriptedInputEvent> events)
    {
        this.events = events;
    }

    /// <summary>Every event, ordered by frame and then by their order in the file.</summary>
    public IReadOnlyList<ScriptedInputEvent> Events => events;

    /// <summary>The last frame that has an event (0 for an empty script).</summary>
    public int LastFrame => events.Count == 0 ? 0 : events[^1].Frame;

    /// <summary>Reads a script file; a bad line gives an error naming the file and line.</summary>
    public static bool TryLoad(string path, out InputScript script, out string error)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            script = new InputScript([]);
            error = path + ": " + e.Message;
            return false;
        }

        return TryParse(text, path, out script, out error);
    }

    /// <summary>Reads script text; the source name is used in errors.</summary>
    public static bool TryParse(string text, string source, out InputScript script, out string error)
    {
        ArgumentNullException.ThrowIfNull(text);
        var list = new List<ScriptedInputEvent>();
        script = new InputScript(list);
        error = string.Empty;
        var lines = text.Split('\n');
        for (var n = 0; n < lines.Length; n++)
        {
            var line = lines[n];
            var hash = line.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0)
            {
                line = line[..hash];
            }

            var words = line.Split([' ', '\t', '\r'], StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0)
            {
                continue;
            }

            if (words.Length > 2 && (words[1].Equals("drop", StringComparison.OrdinalIgnoreCase) || words[1].Equals("type", StringComparison.OrdinalIgnoreCase)))
            {
                words = [words[0], words[1], RestOfLine(line)];
            }

            if (!TryParseLine(words, list, out var problem))
            {
                error = $"{source}:{n + 1}: {problem}";
                list.Clear();
                return false;
            }
        }

        // A stable sort keeps the file's order within a frame.
        var ordered = list.Select((e, i) => (e, i)).OrderBy(p => p.e.Frame).ThenBy(p => p.i).Select(p => p.e).ToList();
        list.Clear();
        list.AddRange(ordered);
        return true;
    }

    /// <summary>The events of one frame, in order.</summary>
    public IEnumerable<ScriptedInputEvent> EventsAt(int frame) => events.Where(e => e.Frame == frame);

    /// <summary>An input source that plays the script: each frame's events are applied when that frame's input is read.</summary>
    /// <param name="quit">Called for a quit event (the host's quit request).</param>
    /// <param name="resize">Called for a resize event with the new width and height, or none to ignore them.</param>
    public ScriptedInput ToScriptedInput(Action quit, Action<int, int>? resize = null)
    {
        var input = new ScriptedInput();
        ScheduleOn(input, quit, resize);
        return input;
    }

    /// <summary>Schedules the script's events on a scripted input, by frame (its poll number).</summary>
    /// <param name="input">The input to play on.</param>
    /// <param name="quit">Called for a quit event (the host's quit request).</param>
    /// <param name="resize">Called for a resize event with the new width and height, or none to ignore them.</param>
    public void ScheduleOn(ScriptedInput input, Action quit, Action<int, int>? resize = null)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(quit);
        var touching = new HashSet<int>();
        foreach (var group in events.GroupBy(e => e.Frame))
        {
            var frameEvents = group.ToArray();

            // Whether a touch event presses or moves depends on the events before it, so it is settled here.
            var touchDown = new bool[frameEvents.Length];
            for (var i = 0; i < frameEvents.Length; i++)
            {
                var e = frameEvents[i];
                if (e.Kind == ScriptedInputKind.Touch)
                {
                    touchDown[i] = touching.Add(e.Id);
                }
                else if (e.Kind == ScriptedInputKind.TouchUp)
                {
                    touching.Remove(e.Id);
                }
            }

            input.At(group.Key, s => Apply(s, frameEvents, touchDown, quit, resize));
        }
    }

    private static bool TryParseLine(string[] w, List<ScriptedInputEvent> list, out string problem)
    {
        problem = string.Empty;
        if (!int.TryParse(w[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1)
        {
            problem = w[0].Length > 0 && w[0].All(char.IsAsciiDigit) && w[0].TrimStart('0').Length > 0
                ? FrameTooLate
                : "a line starts with its frame number (1 or more)";
            return false;
        }

        if (frame > MaxFrame)
        {
            problem = FrameTooLate;
            return false;
        }

        var kind = w.Length > 1 ? w[1].ToLowerInvariant() : string.Empty;
        var args = w.Skip(2).ToArray();
        float[] numbers;
        switch (kind)
        {
            case "move" or "down" or "up" or "click":
                if (!Numbers(args, 2, out numbers, ref problem, kind + " X Y"))
                {
                    return false;
                }

                var k = kind switch
                {
                    "move" => ScriptedInputKind.Move,
                    "up" => ScriptedInputKind.Up,
                    _ => ScriptedInputKind.Down,
                };
                list.Add(new ScriptedInputEvent(frame, k, numbers[0], numbers[1]));
                if (kind == "click")
                {
                    list.Add(new ScriptedInputEvent(frame + 1, ScriptedInputKind.Up, numbers[0], numbers[1]));
                }

                return true;
            case "drag" or "rdrag":
                if (!Numbers(args, 5, out numbers, ref problem, kind + " X1 Y1 X2 Y2 FRAMES") || numbers[4] < 1 || numbers[4] != MathF.Floor(numbers[4]))
                {
                    problem = problem.Length > 0 ? problem : kind + " takes a whole number of frames, 1 or more";
                    return false;
                }

                if (numbers[4] > MaxDragFrames)
                {
                    problem = $"a drag lasts at most {MaxDragFrames.ToString(CultureInfo.InvariantCulture)} frames";
                    return false;
                }

                var steps = (int)numbers[4];
                var right = kind == "rdrag";
                list.Add(new ScriptedInputEvent(frame, right ? ScriptedInputKind.RightDown : ScriptedInputKind.Down, numbers[0], numbers[1]));
                for (var i = 1; i <= steps; i++)
                {
                    var t = i / (float)steps;
                    list.Add(new ScriptedInputEvent(frame + i, ScriptedInputKind.Move, numbers[0] + ((numbers[2] - numbers[0]) * t), numbers[1] + ((numbers[3] - numbers[1]) * t)));
                }

                list.Add(new ScriptedInputEvent(frame + steps + 1, right ? ScriptedInputKind.RightUp : ScriptedInputKind.Up, numbers[2], numbers[3]));
                return true;
            case "rdown" or "rup":
                if (!Numbers(args, 2, out numbers, ref problem, kind + " X Y"))
                {
                    return false;
                }

                list.Add(new ScriptedInputEvent(frame, kind == "rdown" ? ScriptedInputKind.RightDown : ScriptedInputKind.RightUp, numbers[0], numbers[1]));
                return true;
            case "wheel":
                if (!Numbers(args, 3, out numbers, ref problem, "wheel X Y DELTA"))
                {
                    return false;
                }

                list.Add(new ScriptedInputEvent(frame, ScriptedInputKind.Wheel, numbers[0], numbers[1], numbers[2]));
                return true;
            case "key" or "hold" or "release":
                if (args.Length != 1)
                {
                    problem = kind + " takes one key name";
                    return false;
                }

                if (KeyOf(args[0]) == Key.None || int.TryParse(args[0], out _))
                {
                    problem = "unknown key '" + args[0] + "' (for example escape, enter, space, left, digit1, plus)";
                    return false;
                }

                var keyKind = kind switch
                {
                    "hold" => ScriptedInputKind.Hold,
                    "release" => ScriptedInputKind.Release,
                    _ => ScriptedInputKind.Key,
                };
                list.Add(new ScriptedInputEvent(frame, keyKind, Key: args[0].ToLowerInvariant()));
                return true;
            case "touch":
                if (!Numbers(args, 3, out numbers, ref problem, "touch ID X Y") || !IsId(numbers[0]))
                {
                    problem = problem.Length > 0 ? problem : "a touch id is a whole number, 1 or more";
                    return false;
                }

                list.Add(new ScriptedInputEvent(frame, ScriptedInputKind.Touch, numbers[1], numbers[2], Id: (int)numbers[0]));
                return true;
            case "touchup":
                if (!Numbers(args, 1, out numbers, ref problem, "touchup ID") || !IsId(numbers[0]))
                {
                    problem = problem.Length > 0 ? problem : "a touch id is a whole number, 1 or more";
                    return false;
                }

                list.Add(new ScriptedInputEvent(frame, ScriptedInputKind.TouchUp, Id: (int)numbers[0]));
                return true;
            case "resize":
                if (!Numbers(args, 2, out numbers, ref problem, "resize WIDTH HEIGHT") || numbers.Any(n => n < 160 || n > 16384 || n != MathF.Floor(n)))
                {
                    problem = problem.Length > 0 ? problem : "resize takes whole numbers of pixels from 160 to 16384";
                    return false;
                }

                list.Add(new ScriptedInputEvent(frame, ScriptedInputKind.Resize, numbers[0], numbers[1]));
                return true;
            case "drop" or "type":
                var (limit, what) = kind == "drop" ? (MaxDropPathLength, "the path of one file") : (MaxTypedLength, "text");
                if (args.Length != 1 || args[0].Length > limit)
                {
                    problem = $"{kind} takes {what}, at most {limit.ToString(CultureInfo.InvariantCulture)} characters";
                    return false;
                }

                list.Add(new ScriptedInputEvent(frame, kind == "drop" ? ScriptedInputKind.Drop : ScriptedInputKind.Type, Path: args[0]));
                return true;
            case "quit":
                if (args.Length != 0)
                {
                    problem = "quit takes nothing";
                    return false;
                }

                list.Add(new ScriptedInputEvent(frame, ScriptedInputKind.Quit));
                return true;
            case "pause":
                if (args.Length != 0)
                {
                    problem = "pause takes nothing";
                    return false;
                }

                list.Add(new ScriptedInputEvent(frame, ScriptedInputKind.Pause));
                return true;
            default:
                problem = "unknown event '" + kind + "' (move, down, up, click, drag, wheel, key, touch, touchup, resize, drop, type, pause, quit, rdown, rup, rdrag, hold, release)";
                return false;
        }
    }

    private static void Apply(ScriptedInput input, ScriptedInputEvent[] frameEvents, bool[] touchDown, Action quit, Action<int, int>? resize)
    {
        for (var i = 0; i < frameEvents.Length; i++)
        {
            var e = frameEvents[i];
            var at = new Vector2(e.X, e.Y);
            switch (e.Kind)
            {
                case ScriptedInputKind.Move:
                    input.Move(at);
                    break;
                case ScriptedInputKind.Down:
                    input.Down(at);
                    break;
                case ScriptedInputKind.Up:
                    input.Up(InputSnapshot.MouseId, at);
                    break;
                case ScriptedInputKind.Wheel:
                    input.Move(at).Scroll(new Vector2(0f, e.Delta));
                    break;
                case ScriptedInputKind.Key:
                    input.Press(KeyOf(e.Key));
                    break;
                case ScriptedInputKind.Hold:
                    input.Hold(KeyOf(e.Key));
                    break;
                case ScriptedInputKind.Release:
                    input.Release(KeyOf(e.Key));
                    break;
                case ScriptedInputKind.RightDown:
                    input.Move(at).SecondaryDown(at);
                    break;
                case ScriptedInputKind.RightUp:
                    input.Move(at).SecondaryUp();
                    break;
                case ScriptedInputKind.Touch when touchDown[i]:
                    input.Down(at, e.Id);
                    break;
                case ScriptedInputKind.Touch:
                    input.Move(at, e.Id);
                    break;
                case ScriptedInputKind.TouchUp:
                    input.Up(e.Id);
                    break;
                case ScriptedInputKind.Resize:
                    resize?.Invoke((int)e.X, (int)e.Y);
                    break;
                case ScriptedInputKind.Drop:
                    input.Drop(e.Path);
                    break;
                case ScriptedInputKind.Type:
                    input.Type(e.Path);
                    break;
                case ScriptedInputKind.Quit:
                    quit();
                    break;
                case ScriptedInputKind.Pause:
                    App.RaisePaused(true);
                    App.RaisePaused(false);
                    break;
            }
        }
    }

    // A path or typed text is the rest of the line after the frame and the event, so it may hold spaces.
    private static string RestOfLine(string line)
    {
        var rest = line.AsSpan().TrimStart();
        for (var word = 0; word < 2; word++)
        {
            var end = rest.IndexOfAny(' ', '\t');
            rest = rest[end..].TrimStart();
        }

        return rest.Trim(" \t\r").ToString();
    }


    // Only a single key's own name: the enum parser would also take "digit1,digit2" or a number as a sum of keys.
    private static Key KeyOf(string name)
    {
        foreach (var key in Enum.GetValues<Key>())
        {
            if (string.Equals(key.ToString(), name, StringComparison.OrdinalIgnoreCase))
            {
                return key;
            }
        }

        return Key.None;
    }

    private static bool IsId(float value) => value >= 1 && value == MathF.Floor(value) && value < 1000;

    private static bool Numbers(string[] args, int count, out float[] numbers, ref string problem, string form)
    {
        numbers = new float[count];
        if (args.Length != count)
        {
            problem = "expected: FRAME " + form;
            return false;
        }

        for (var i = 0; i < count; i++)
        {
            if (!float.TryParse(args[i], NumberStyles.Float, CultureInfo.InvariantCulture, out numbers[i]) || !float.IsFinite(numbers[i]))
            {
                problem = "not a number: " + args[i];
                return false;
            }
        }

        return true;
    }
}
