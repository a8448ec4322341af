/*
 * Checks how DesktopColorScheme works out whether the desktop prefers dark or light. Most tests go
 * through the private Read helper, which supplies environment variables from a dictionary and
 * GNOME's answer from a string, so the real desktop has no influence. Settings files are written
 * below a temporary folder that serves as HOME. Two further tests cover RunForOutput, which runs
 * real programs, and the preference a HeadlessHost reports.
 */
using Quorvel.Platform;

namespace Platform.Tests.Services;

public sealed class ColorSchemeTests : IDisposable
{
    private readonly string home = Directory.CreateTempSubdirectory("tess-scheme-").FullName;
    /// <summary>
    /// Stands in for the process environment; a name that is absent here reads as unset.
    /// </summary>
    private readonly Dictionary<string, string> environment = [];

    public ColorSchemeTests() => environment["HOME"] = home;

    public void Dispose() => Directory.Delete(home, true);

    /// <summary>
    /// The variant must follow a colon or a hyphen, in any letter case for the colon form. "darkly"
    /// merely begins with the word and says nothing.
    /// </summary>
    [Theory]
    [InlineData("Adwaita:dark", ColorSchemePreference.Dark)]
    [InlineData("Adwaita:DARK", ColorSchemePreference.Dark)]
    [InlineData("Adwaita-dark", ColorSchemePreference.Dark)]
    [InlineData("Adwaita", ColorSchemePreference.Unknown)]
    [InlineData("darkly", ColorSchemePreference.Unknown)]
    [InlineData("", ColorSchemePreference.Unknown)]
    public void AGtkThemeVariableNamingADarkVariantMeansDark(string theme, ColorSchemePreference expected)
    {
        environment["GTK_THEME"] = theme;
        Assert.Equal(expected, Read());
    }

    /// <summary>
    /// The key counts only inside [Settings], uncommented, with a recognised value, and in the
    /// gtk-3.0 or gtk-4.0 folder. Spaces around the equals sign and Windows line ends are accepted.
    /// </summary>
    [Theory]
    [InlineData("gtk-3.0", "[Settings]\ngtk-application-prefer-dark-theme=1\n", ColorSchemePreference.Dark)]
    [InlineData("gtk-4.0", "[Settings]\r\ngtk-theme-name = Adwaita\r\ngtk-application-prefer-dark-theme = true\r\n", ColorSchemePreference.Dark)]
    [InlineData("gtk-3.0", "[Settings]\ngtk-application-prefer-dark-theme=0\n", ColorSchemePreference.Light)]
    [InlineData("gtk-3.0", "[Settings]\n# gtk-application-prefer-dark-theme=1\n", ColorSchemePreference.Unknown)]
    [InlineData("gtk-3.0", "[Other]\ngtk-application-prefer-dark-theme=1\n", ColorSchemePreference.Unknown)]
    [InlineData("gtk-3.0", "[Settings]\ngtk-application-prefer-dark-theme=maybe\n", ColorSchemePreference.Unknown)]
    [InlineData("gtk-2.0", "[Settings]\ngtk-application-prefer-dark-theme=1\n", ColorSchemePreference.Unknown)]
    public void TheSettingsFileUnderTheConfigFolderIsRead(string folder, string ini, ColorSchemePreference expected)
    {
        Write(Path.Combine(home, ".config"), folder, ini);
        Assert.Equal(expected, Read());
    }

    [Fact]
    public void XdgConfigHomeIsUsedWhenAbsoluteAndADarkFileWinsOverALightOne()
    {
        var config = Path.Combine(home, "elsewhere");
        Write(config, "gtk-4.0", "[Settings]\ngtk-application-prefer-dark-theme=0\n");
        Write(config, "gtk-3.0", "[Settings]\ngtk-application-prefer-dark-theme=1\n");
        // A light file under HOME is the decoy: it must be ignored now, and it becomes the answer
        // once XDG_CONFIG_HOME is no longer usable.
        Write(Path.Combine(home, ".config"), "gtk-3.0", "[Settings]\ngtk-application-prefer-dark-theme=0\n");
        environment["XDG_CONFIG_HOME"] = config;
        Assert.Equal(ColorSchemePreference.Dark, Read());

        // A relative XDG_CONFIG_HOME is ignored for the default under HOME.
        environment["XDG_CONFIG_HOME"] = "elsewhere";
        // Light can only come from the file under HOME, since the other folder would have given
        // Dark.
        Assert.Equal(ColorSchemePreference.Light, Read());

        // With no usable folder at all, nothing is read.
        environment.Remove("HOME");
        // XDG_CONFIG_HOME is still relative at this point, so with HOME gone neither variable
        // gives a folder.
        Assert.Equal(ColorSchemePreference.Unknown, Read());
    }

    [Theory]
    [InlineData("'prefer-dark'\n", ColorSchemePreference.Dark)]
    [InlineData("'prefer-light'\n", ColorSchemePreference.Light)]
    [InlineData("'default'\n", ColorSchemePreference.Unknown)]
    [InlineData("garbage", ColorSchemePreference.Unknown)]
    [InlineData(null, ColorSchemePreference.Unknown)]
    public void GnomesColorSchemeAnswersWhenTheFilesSayNothing(string? answer, ColorSchemePreference expected)
    {
        // No settings file or theme variable exists here, so the answer alone decides. It comes
        // quoted and with a line end, and null means there was no answer.
        Assert.Equal(expected, Read(answer));
    }

    [Fact]
    public void AnExplicitFileOutranksGnomesDefaultButGnomesChoiceOutranksAFileSayingLight()
    {
        Write(Path.Combine(home, ".config"), "gtk-3.0", "[Settings]\ngtk-application-prefer-dark-theme=0\n");
        // "default" expresses no choice, so the light file stands, whereas "prefer-dark" is a
        // choice and overrides it.
        Assert.Equal(ColorSchemePreference.Light, Read("'default'"));
        Assert.Equal(ColorSchemePreference.Dark, Read("'prefer-dark'"));
    }

    [Fact]
    public void AskingAProgramGivesNothingWhenItIsMissingFailsOrHangs()
    {
        Assert.Null(DesktopColorScheme.RunForOutput("no-such-program-tessaline", [], TimeSpan.FromSeconds(2)));
        // The space stays within one argument, and the output is returned with its line end.
        Assert.Equal("hello world\n", DesktopColorScheme.RunForOutput("echo", ["hello world"], TimeSpan.FromSeconds(10)));
        // This program exits with a failure code, which gives null even though it ran.
        Assert.Null(DesktopColorScheme.RunForOutput("false", [], TimeSpan.FromSeconds(10)));
        // The program would run for 30 seconds, so null here shows that the 200 ms limit ended the
        // wait.
        Assert.Null(DesktopColorScheme.RunForOutput("sleep", ["30"], TimeSpan.FromMilliseconds(200)));
    }

    [Fact]
    public void TheHeadlessHostReportsWhatATestSetsAndNeverAsksTheMachine()
    {
        var data = Path.Combine(home, "data");
        using var host = new HeadlessHost(new HostOptions { DataPath = data, ResourcesPath = data });
        // Unknown until a test sets a preference, whatever the machine running the tests uses.
        Assert.Equal(ColorSchemePreference.Unknown, App.ColorScheme);
        host.DesktopPreference = ColorSchemePreference.Dark;
        Assert.Equal(ColorSchemePreference.Dark, App.ColorScheme);
    }

    /// <summary>
    /// Creates config/folder/settings.ini, replacing an existing one.
    /// </summary>
    private static void Write(string config, string folder, string text)
    {
        Directory.CreateDirectory(Path.Combine(config, folder));
        File.WriteAllText(Path.Combine(config, folder, "settings.ini"), text);
    }

    /// <summary>
    /// Passes lookups in place of the real environment and the GNOME query. With no argument, GNOME
    /// gives no answer, so only variables and files count.
    /// </summary>
    private ColorSchemePreference Read(string? gnome = null) =>
        DesktopColorScheme.Read(name => environment.GetValueOrDefault(name), () => gnome);
}
