/*
 * Checks two kinds of input that do not come from a pointer: file paths dropped on the window,
 * sent to listeners through the host, and typed code points, filtered by an InputSnapshot used on
 * its own.
 */
using Quorvel.Platform;

namespace Platform.Tests.UI;

public sealed class DroppedFilesAndTypingTests : IDisposable
{
    private readonly UIFixture ui = new();

    public void Dispose() => ui.Dispose();

    [Fact]
    public void DroppedFilesReachEveryListenerOnceInTheFrameTheyArrive()
    {
        var first = new List<string[]>();
        var second = new List<string[]>();
        ui.Host.UI.FilesDropped.AddListener(paths => first.Add([.. paths]));
        // Placed between the two recording listeners to show that an exception in one does not
        // keep the paths from the next.
        ui.Host.UI.FilesDropped.AddListener(_ => throw new InvalidOperationException("a failing listener"));
        ui.Host.UI.FilesDropped.AddListener(paths => second.Add([.. paths]));

        ui.Input.Drop("a b.png").Drop("c.svg").NextFrame().Drop("");
        ui.Host.StepFrames(4);
        // Both paths of the first frame arrive in a single call. The empty path of the next frame
        // causes no call, so one entry remains.
        Assert.Equal([["a b.png", "c.svg"]], first);
        Assert.Equal(first, second);
        Assert.Empty(ui.Host.InputState.DroppedFiles);
    }

    [Theory]
    [InlineData(new[] { 0x61, 0x1F431, 0xE9 }, "a🐱é")]
    [InlineData(new[] { 0x0A, 0x09, 0x7F, 0x1B }, "")]
    [InlineData(new[] { 0xD800, -1, 0x110000, 0x62 }, "b")]
    public void TypedCharactersKeepPrintableCodePointsOnly(int[] codePoints, string expected)
    {
        var snapshot = new InputSnapshot();
        foreach (var c in codePoints)
        {
            snapshot.TypeCharacter(c);
        }

        // The cat lies above 0xFFFF and is kept as two UTF-16 chars, which the string joins again.
        // Control characters, a lone surrogate, a negative number and 0x110000, one past the last
        // code point, are dropped.
        Assert.Equal(expected, new string([.. snapshot.TypedCharacters]));
        snapshot.Clear();
        Assert.Empty(snapshot.TypedCharacters);
    }
}
