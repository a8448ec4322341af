/*
 * Checks LaunchOptions.TryParse from both sides: a refused list returns false with one exact
 * message, and an accepted list fills the options object. Both tests read only the out values and
 * leave the static LaunchOptions.Current alone, so they need no cleanup.
 */
using Quorvel.Tessaline;

namespace Tessaline.Tests;

public sealed class LaunchOptionsTests
{
    /// <summary>
    /// A value missing at the end gets the same message as a bad one: "--frames" alone reads like
    /// "--frames 0".
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a positive whole number")]
    [InlineData(new[] { "--frames", "-3" }, "--frames needs a positive whole number")]
    [InlineData(new[] { "--frames" }, "--frames needs a positive whole number")]
    [InlineData(new[] { "--data-dir" }, "--data-dir needs a folder")]
    [InlineData(new[] { "--bogus" }, "unknown option: --bogus")]
    [InlineData(new[] { "--level" }, "--level needs a picture id")]
    public void BadOptionsAreRefusedWithTheReason(string[] args, string expected)
    {
        Assert.False(LaunchOptions.TryParse(args, out _, out var error));
        Assert.Equal(expected, error);
    }

    [Fact]
    public void GoodOptionsAreRead()
    {
        Assert.True(LaunchOptions.TryParse(["--data-dir", "/tmp/x", "--frames", "12", "--headless", "--scene", "Managers", "--level", "my-mosaic"], out var o, out _));
        Assert.Equal("my-mosaic", o.Level);
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.Equal(12, o.Frames);
        Assert.True(o.Headless);
        Assert.Equal("Managers", o.Scene);
    }
}
