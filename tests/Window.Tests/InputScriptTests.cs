/*
 * Checks InputScript inside the test process, without starting the game. A script is parsed from
 * text under the name "t", turned into scripted input and polled once per frame into a snapshot
 * that is cleared before each poll. The tests record what each snapshot holds and compare it with
 * the frames written in the script. The first poll is frame 1, so frame N sits at index N - 1 of a
 * recorded list.
 */
using System.Numerics;
using Quorvel.Platform;
using Quorvel.Tessaline;

namespace Window.Tests;

public sealed class InputScriptTests
{
    [Theory]
    [InlineData("0 move 1 2", "t:1: a line starts with its frame number (1 or more)")]
    [InlineData("x move 1 2", "t:1: a line starts with its frame number (1 or more)")]
    [InlineData("\n3 move 1", "t:2: expected: FRAME move X Y")]
    [InlineData("1 wheel 1 2 nan", "t:1: not a number: nan")]
    [InlineData("1 drag 0 0 5 5 0", "t:1: drag takes a whole number of frames, 1 or more")]
    [InlineData("1 key banana", "t:1: unknown key 'banana' (for example escape, enter, space, left, digit1, plus)")]
    [InlineData("1 touch 0 5 5", "t:1: a touch id is a whole number, 1 or more")]
    [InlineData("1 quit now", "t:1: quit takes nothing")]
    [InlineData("1 resize 100 600", "t:1: resize takes whole numbers of pixels from 160 to 16384")]
    [InlineData("2147483647 click 1 1", "t:1: frame numbers go up to 10000000")]
    [InlineData("99999999999 move 1 1", "t:1: frame numbers go up to 10000000")]
    [InlineData("10000001 move 1 1", "t:1: frame numbers go up to 10000000")]
    [InlineData("1 drag 0 0 5 5 3e7", "t:1: a drag lasts at most 36000 frames")]
    [InlineData("1 drag 0 0 5 5 36001", "t:1: a drag lasts at most 36000 frames")]
    [InlineData("1 key digit1,digit2", "t:1: unknown key 'digit1,digit2' (for example escape, enter, space, left, digit1, plus)")]
    [InlineData("1 key 12", "t:1: unknown key '12' (for example escape, enter, space, left, digit1, plus)")]
    [InlineData("1 drop", "t:1: drop takes the path of one file, at most 4096 characters")]
    [InlineData("1 drop # only a comment", "t:1: drop takes the path of one file, at most 4096 characters")]
    [InlineData("1 type", "t:1: type takes text, at most 1024 characters")]
    [InlineData("1 rdrag 0 0 5 5 1.5", "t:1: rdrag takes a whole number of frames, 1 or more")]
    [InlineData("1 hold", "t:1: hold takes one key name")]
    [InlineData("1 release banana", "t:1: unknown key 'banana' (for example escape, enter, space, left, digit1, plus)")]
    public void BadLinesAreRefusedWithTheLineAndReason(string text, string expected)
    {
        Assert.False(InputScript.TryParse(text, "t", out var script, out var error));
        Assert.Equal(expected, error);
        // After a failure the script can still be used, but it has no events, not even from valid
        // lines.
        Assert.Empty(script.Events);
    }

    [Fact]
    public void ARightDragAndAHeldShiftReachTheSnapshotOverTheirFrames()
    {
        const string text = """
            1 hold shift
            2 rdrag 0 0 20 0 2    # right down on 2, moves on 3 and 4, up on 5
            6 release shift
            """;
        Assert.True(InputScript.TryParse(text, "t", out var script, out var error), error);
        // The callback is for quit events; this script has none.
        var input = script.ToScriptedInput(() => { });
        var snapshot = new InputSnapshot();
        var frames = new List<(bool Shift, bool Pressed, PointerState? Mouse)>();
        for (var frame = 1; frame <= 7; frame++)
        {
            snapshot.Clear();
            input.Poll(snapshot);
            // The cast to a nullable type makes a missing pointer null; without it the default
            // would be a zeroed pointer that looks real. More than one pointer throws, so this
            // also checks that the mouse is alone.
            frames.Add((snapshot.IsKeyDown(Key.Shift), snapshot.WasKeyPressed(Key.Shift), snapshot.Pointers.Cast<PointerState?>().SingleOrDefault()));
        }

        // Down from the hold on frame 1 until the release on frame 6, which already reads as up.
        Assert.Equal([true, true, true, true, true, false, false], frames.Select(f => f.Shift));
        // Held is a state, pressed is a moment: a key kept down counts as pressed on its first
        // frame only.
        Assert.Equal([true, false, false, false, false, false, false], frames.Select(f => f.Pressed));
        // Frames 2 to 7: down on 2, 3 and 4, up from 5 on.
        Assert.Equal([true, true, true, false, false, false], frames.Skip(1).Select(f => f.Mouse!.Value.IsSecondaryDown));
        // Twenty units over two steps: 0 on frame 2, 10 on 3, 20 on 4, and the pointer stays there
        // after the button is up.
        Assert.Equal([0f, 10f, 20f, 20f, 20f], frames.Skip(1).Take(5).Select(f => f.Mouse!.Value.Position.X));

        // The left button is never pressed by a right drag.
        Assert.All(frames.Skip(1), f => Assert.False(f.Mouse!.Value.IsDown));
    }

    [Fact]
    public void TheLatestFrameAndTheLongestDragAreTaken()
    {
        Assert.True(InputScript.TryParse("10000000 click 1 1\n1 drag 0 0 10 0 36000", "t", out var script, out var error), error);
        // A click is released on the frame after its press, so the script ends one frame past the
        // highest number a line may carry.
        Assert.Equal(10_000_001, script.LastFrame);
        // The drag gives one press, 36,000 moves and one release; the click gives a press and a
        // release: 36,004 in all.
        Assert.Equal(36_000 + 2 + 2, script.Events.Count);
    }

    [Fact]
    public void AScriptPlaysItsEventsOnTheirFrames()
    {
        // Line order does not matter: the click on frame 2 is written before the move on frame 1.
        const string text = """
            # a click, a wheel turn, a drag, a key, two touch points
            2 click 10 20
            1 move 5 5
            4 wheel 30 40 -2
            5 drag 0 0 10 0 2     # down on 5, moves on 6 and 7, up on 8
            9 key Escape
            10 touch 1 50 60
            10 touch 2 70 80
            11 touch 1 55 65
            12 touchup 1
            13 quit
            """;
        Assert.True(InputScript.TryParse(text, "t", out var script, out var error), error);
        var quits = 0;
        var input = script.ToScriptedInput(() => quits++);
        var frames = new List<(PointerState[] Pointers, Vector2 Wheel, Key[] Keys)>();
        var snapshot = new InputSnapshot();
        for (var frame = 1; frame <= 13; frame++)
        {
            snapshot.Clear();
            input.Poll(snapshot);
            frames.Add((snapshot.Pointers.ToArray(), snapshot.Wheel, snapshot.KeysPressed.ToArray()));
        }

        // Takes the frame number as the script writes it. Single also fails the test if the mouse
        // is missing from that frame.
        PointerState Mouse(int frame) => frames[frame - 1].Pointers.Single(p => p.Id == InputSnapshot.MouseId);
        Assert.Equal(new Vector2(5, 5), Mouse(1).Position);
        Assert.False(Mouse(1).IsDown);
        Assert.True(Mouse(2).IsDown);
        Assert.Equal(new Vector2(10, 20), Mouse(2).Position);
        Assert.False(Mouse(3).IsDown);
        Assert.Equal(new Vector2(0, -2), frames[3].Wheel);
        // Turning the wheel also moves the mouse to the place given in the line.
        Assert.Equal(new Vector2(30, 40), Mouse(4).Position);
        Assert.True(Mouse(5).IsDown);
        // Halfway through a drag of 10 units in two steps.
        Assert.Equal(new Vector2(5, 0), Mouse(6).Position);
        Assert.True(Mouse(7).IsDown);
        Assert.Equal(new Vector2(10, 0), Mouse(7).Position);
        Assert.False(Mouse(8).IsDown);
        Assert.Equal([Key.Escape], frames[8].Keys);
        // The two touches and the mouse, which stays in the snapshot after its last event.
        Assert.Equal(3, frames[9].Pointers.Length);
        Assert.True(frames[9].Pointers.Where(p => p.Kind == PointerKind.Touch).All(p => p.IsDown));
        Assert.Equal(new Vector2(55, 65), frames[10].Pointers.Single(p => p.Id == 1).Position);
        // A lifted touch is reported once more as up, on frame 12, and is gone on 13; readers of
        // the snapshot can see the release.
        Assert.False(frames[11].Pointers.Single(p => p.Id == 1).IsDown);
        Assert.DoesNotContain(frames[12].Pointers, p => p.Id == 1);
        Assert.Equal(1, quits);
    }

    [Fact]
    public void DropAndTypeTakeTheRestOfTheLineForOneFrame()
    {
        // The slash makes the path one character longer than the limit.
        var longPath = "/" + new string('a', InputScript.MaxDropPathLength);
        Assert.False(InputScript.TryParse("1 drop " + longPath, "t", out _, out var error));
        Assert.Equal("t:1: drop takes the path of one file, at most 4096 characters", error);

        // Command names ignore case. Spaces inside the text are kept, even double ones, while
        // blanks around it and the trailing comment are dropped.
        const string text = "2 DROP   pictures/my pictures/cat  one.png  \t# dropped\n2 drop b.svg\n3 type a  cat\n";
        Assert.True(InputScript.TryParse(text, "t", out var script, out error), error);
        // The text of a type line is carried in Path as well.
        Assert.Equal(["pictures/my pictures/cat  one.png", "b.svg", "a  cat"], script.Events.Select(e => e.Path));
        var input = script.ToScriptedInput(() => { });
        var snapshot = new InputSnapshot();
        var seen = new List<string[]>();
        var typed = new List<string>();
        for (var frame = 1; frame <= 4; frame++)
        {
            snapshot.Clear();
            input.Poll(snapshot);
            seen.Add(snapshot.DroppedFiles.ToArray());
            typed.Add(new string([.. snapshot.TypedCharacters]));
        }

        Assert.Empty(seen[0]);
        // Two drops on one frame arrive together, in the order of their lines, and are gone on the
        // next frame.
        Assert.Equal(["pictures/my pictures/cat  one.png", "b.svg"], seen[1]);
        Assert.Empty(seen[2]);
        Assert.Equal(["", "", "a  cat", ""], typed);
    }
}
