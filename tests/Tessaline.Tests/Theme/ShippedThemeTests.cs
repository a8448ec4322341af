/*
 * Runs the shipped scene on a headless host and checks the night theme, the interface size and the
 * library thumbnails as a player would meet them. A test calls Open before anything else, because
 * Click, Find and the manager singletons work on the running host and its scene. Clicks go in as
 * scripted input and need frames stepped before their effect is read. The data folder belongs to
 * one test and outlives a host, so opening twice within a test acts as a restart with the saves
 * kept.
 */
using Quorvel;
using Quorvel.Platform;
using Quorvel.Tessaline;
using static Tessaline.Tests.Theme.ThemeTableTests;

namespace Tessaline.Tests.Theme;

/// <summary>The shipped night theme over the shipped game, headless: its table, the settings popup's switch and size row, and the picture left alone.</summary>
public sealed class ShippedThemeTests : IDisposable
{
    private static readonly string Resources = Path.Combine(AppContext.BaseDirectory, "Resources");
    private readonly string dataDir = Directory.CreateTempSubdirectory("tess-night-").FullName;
    /// <summary>
    /// Created with the test object, before Open runs, so errors logged during start-up are
    /// recorded too.
    /// </summary>
    private readonly LogRecorder log = new();
    private HeadlessHost? host;

    /// <summary>
    /// The host goes first because it runs over the data folder, which is deleted last. The save
    /// settings are static, so they are reset here to keep one test's state out of the next.
    /// </summary>
    public void Dispose()
    {
        host?.Dispose();
        log.Dispose();
        SaveSettings.Reset();
        Directory.Delete(dataDir, true);
    }

    /// <summary>
    /// Ends a host that is still running, then starts a new one over the same data folder. The
    /// desktop preference is set before the start scene loads, so the theme can take it into
    /// account from the first frame. Unknown stands for a desktop that states no preference.
    /// </summary>
    private HeadlessHost Open(ColorSchemePreference desktop = ColorSchemePreference.Unknown)
    {
        host?.Dispose();
        SaveSettings.Reset();
        host = new HeadlessHost(new HostOptions { ResourcesPath = Resources, DataPath = dataDir }) { DesktopPreference = desktop };
        Assert.True(Launcher.LoadStartScene(host, null));
        host.StepFrames(2);
        return host;
    }

    /// <summary>
    /// Clicks a quarter of the width right of the centre: on a target 200 units wide, 50 units
    /// right of the middle. The point must lie on screen and uncovered for the target to get it.
    /// The two frames let the input be handled before the caller asserts.
    /// </summary>
    private void Click(Component target)
    {
        var rect = target.GetComponent<UIRect>()!;
        host!.Script.Click(rect.LocalToScreen(rect.Rect.Center + new System.Numerics.Vector2(rect.Rect.Width / 4f, 0f)));
        host.StepFrames(2);
    }

    /// <summary>
    /// A wrong path fails here with a null reference, while a missing component comes back as null
    /// despite the signature.
    /// </summary>
    private static T Find<T>(string path) where T : class => App.Scene.Find(path)!.GetComponent<T>()!;

    /// <summary>
    /// WCAG relative luminance: each channel is made linear, then weighted by how bright it looks.
    /// Black gives 0 and white 1; alpha is ignored, so it suits opaque colours only.
    /// </summary>
    private static double Luminance(Color32 c)
    {
        static double Channel(byte v)
        {
            var s = v / 255.0;
            return s <= 0.03928 ? s / 12.92 : System.Math.Pow((s + 0.055) / 1.055, 2.4);
        }

        return (0.2126 * Channel(c.R)) + (0.7152 * Channel(c.G)) + (0.0722 * Channel(c.B));
    }

    /// <summary>
    /// WCAG contrast ratio. Sorting the two luminances first makes the argument order irrelevant;
    /// the result runs from 1 for equal colours to 1.05 / 0.05 = 21 for black and white.
    /// </summary>
    private static double Contrast(Color32 a, Color32 b)
    {
        var (hi, lo) = (System.Math.Max(Luminance(a), Luminance(b)), System.Math.Min(Luminance(a), Luminance(b)));
        return (hi + 0.05) / (lo + 0.05);
    }

    [Fact]
    public void TheShippedTableIsUnambiguousAndItsNightTextIsReadableOnItsGrounds()
    {
        Open();
        var theme = ThemeManager.Instance!;
        Assert.Empty(theme.Painter.Table.Problems);
        // Fails the test when the shipped table has no row for the colour, so a missing row can't
        // pass as an unchanged colour.
        Color32 Night(string light, ThemeUse use)
        {
            Assert.True(theme.Painter.Table.TryMap(C(light), use, true, out var c), light);
            return c.ToColor32();
        }

        var grounds = new[] { Night("#F5F1EA", ThemeUse.Fill), Night("#FFFFFF", ThemeUse.Fill) };
        foreach (var ink in new[] { "#2F3347", "#80859A", "#5A78E8", "#3DAA72", "#E25C5C" })
        {
            foreach (var ground in grounds)
            {
                // 4.5 is the WCAG AA minimum for normal-sized text.
                Assert.True(Contrast(Night(ink, ThemeUse.Ink), ground) >= 4.5, $"{ink} at night on {ground}");
            }
        }

        // Labels on the accent, success and danger buttons stay white and readable.
        foreach (var fill in new[] { "#5A78E8", "#E25C5C" })
        {
            Assert.True(Contrast(Night("#FFFFFF", ThemeUse.Ink), Night(fill, ThemeUse.Fill)) >= 4.5, $"white on {fill} at night");
        }

        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void TheSettingsPopupSwitchesTheNightThemeAndTheSizeAtOnceAndARestartKeepsThem()
    {
        Open();
        var page = Find<Image>("Game/Screens/Main/Background");
        Assert.Equal("#F5F1EAFF", Hex(page.Color));
        Click(Find<Button>("Game/Screens/Main/Header/SettingsButton"));
        var popup = (SettingsPopup)PopupManager.Instance!.GetPopupById("settings")!;
        host!.StepFrames(20);
        Assert.False(popup.NightToggle!.IsOn);

        Click(popup.NightToggle);
        Assert.True(ThemeManager.Instance!.IsNight);
        Assert.Equal("#161A24FF", Hex(page.Color));
        Assert.Equal("#222736FF", Hex(popup.AnimContainer!.GetComponent<RoundedRectGraphic>()!.Color));

        var stepper = Find<UiScaleStepper>("Game/Popups/Settings/Panel/Size");
        var root = App.Scene.Find("Game")!.GetComponent<UIRoot>()!;
        Click(stepper.IncreaseButton!);
        Click(stepper.IncreaseButton!);
        Assert.Equal("120 %", stepper.ValueText!.Value);
        Assert.Equal(1.2f, root.UserScale);
        // More clicks than needed, to show the lower bound holds: in steps of 10 the size goes
        // 120, 110, 100, 90, and the last two clicks change nothing.
        for (var i = 0; i < 5; i++)
        {
            Click(stepper.DecreaseButton!);
        }

        Assert.Equal("90 %", stepper.ValueText.Value);
        Assert.False(stepper.DecreaseButton!.Interactable);
        Assert.True(stepper.IncreaseButton!.Interactable);

        // The next start, on a desktop that asks for light, opens at night and at 90 %.
        host.Dispose();
        // Keeps Open from disposing the same host a second time.
        host = null;
        Open(ColorSchemePreference.Light);
        Assert.True(ThemeManager.Instance!.IsNight);
        Assert.Equal("#161A24FF", Hex(Find<Image>("Game/Screens/Main/Background").Color));
        Assert.Equal(0.9f, App.Scene.Find("Game")!.GetComponent<UIRoot>()!.UserScale);
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData(90)]
    [InlineData(100)]
    [InlineData(150)]
    public void TheMainScreensTitleEndsBeforeTheCoinsAtEveryInterfaceSize(int percent)
    {
        Open();
        ThemeManager.Instance!.SetScalePercent(percent);
        host!.StepFrames(3);
        var title = Find<UIRect>("Game/Screens/Main/Header/Title");
        var text = title.GetComponent<Text>()!;
        var coins = Find<UIRect>("Game/Screens/Main/Header/Coins");
        // Measures the drawn text, not the title's box. Converting to screen pixels counts any
        // shrinking of the title and makes the two rects comparable.
        var titleEnd = title.LocalToScreen(new System.Numerics.Vector2(title.Rect.XMin + text.PreferredWidth, 0f)).X;
        var coinsStart = coins.LocalToScreen(new System.Numerics.Vector2(coins.Rect.XMin, 0f)).X;
        Assert.True(titleEnd < coinsStart, $"at {percent} % the title ends at {titleEnd} px, the coins start at {coinsStart} px");

        // Only a size that leaves too little room makes the title smaller.
        Assert.Equal(percent < 150, title.LocalScale.X == 1f);
    }

    [Fact]
    public void OnADarkDesktopTheFirstStartIsNightWithTheLibraryThumbnailsInTheirOwnColours()
    {
        Open(ColorSchemePreference.Dark);
        Assert.True(ThemeManager.Instance!.IsNight);
        host!.StepFrames(30);

        // The grid shows each picture as one texture drawn untinted: unpainted regions white paper and outlines black
        // (greys where they are thinner than a pixel), at night as by day.
        var thumbnails = App.Scene.FindComponents<PictureThumbnail>().Where(t => t.Texture != null).ToList();
        // Needed because the checks over the collection below would pass on an empty list.
        Assert.NotEmpty(thumbnails);
        Assert.All(thumbnails, t => Assert.Equal("#FFFFFFFF", Hex(t.Color)));
        foreach (var thumbnail in thumbnails)
        {
            var pixels = thumbnail.Texture!.Pixels.ToArray();
            Assert.All(pixels, c => Assert.True(c.R == c.G && c.G == c.B && c.A == 255, $"{thumbnail.Object.Path}: {c}"));
            // Rules out a texture that is grey throughout but was never given its white paper.
            Assert.Contains(Color32.White, pixels);
        }

        Assert.Equal("#222736FF", Hex(App.Scene.FindComponents<LevelListItem>().First(c => c.Object.ActiveInHierarchy).GetComponent<RoundedRectGraphic>()!.Color));
    }
}
