/*
 * Checks how LaunchOptions parses the window options, without opening a window. Bad values must
 * fail with an exact message, and good ones must land in the matching properties.
 */
using Quorvel.Tessaline;

namespace Window.Tests;

public sealed class WindowOptionsTests
{
    /// <summary>
    /// The size cases cover a missing height, a width below 160 and a leading minus sign. A file
    /// option fails both with no value and with a blank one, and 1001 is just past the frame rate
    /// limit.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--size", "800" }, "--size needs WIDTHxHEIGHT, each from 160 to 16384")]
    [InlineData(new[] { "--size", "100x900" }, "--size needs WIDTHxHEIGHT, each from 160 to 16384")]
    [InlineData(new[] { "--size", "-540x960" }, "--size needs WIDTHxHEIGHT, each from 160 to 16384")]
    [InlineData(new[] { "--screenshot" }, "--screenshot needs a file")]
    [InlineData(new[] { "--input", " " }, "--input needs a file")]
    [InlineData(new[] { "--frame-report" }, "--frame-report needs a file")]
    [InlineData(new[] { "--fps", "1001" }, "--fps needs a whole number from 0 to 1000")]
    public void BadWindowOptionsAreRefusedWithTheReason(string[] args, string expected)
    {
        Assert.False(LaunchOptions.TryParse(args, out _, out var error));
        Assert.Equal(expected, error);
    }

    [Fact]
    public void WindowOptionsAreReadAndDefaultToAPortraitWindowAtSixtyFrames()
    {
        Assert.True(LaunchOptions.TryParse([], out var defaults, out _));
        Assert.Equal((540, 960, 60), (defaults.Width, defaults.Height, defaults.Fps));
        Assert.Null(defaults.Screenshot);

        // The capital X shows that the separator's case does not matter, and 0 is the lowest frame
        // rate accepted.
        Assert.True(LaunchOptions.TryParse(["--size", "1280X720", "--screenshot", "a.png", "--input", "i.txt", "--frame-report", "r.csv", "--fps", "0"], out var o, out var error), error);
        Assert.Equal((1280, 720, 0), (o.Width, o.Height, o.Fps));
        Assert.Equal(("a.png", "i.txt", "r.csv"), (o.Screenshot, o.InputFile, o.FrameReport));
    }
}
