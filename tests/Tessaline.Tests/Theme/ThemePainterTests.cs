/*
 * Builds small scenes by hand and checks which colours the theme manager's painter changes when
 * the theme is switched. The constructor starts a host with one manager, its own short colour
 * table and its lists of exceptions; each test then adds a screen, steps the host and calls
 * SetNight. Stepping matters because new objects are painted during a frame, while existing ones
 * are already repainted when SetNight returns. Tests read colours back from the components, and in
 * one case from the mesh that is drawn.
 */
using Quorvel;
using Quorvel.Platform;
using Quorvel.Tessaline;
using static Tessaline.Tests.Theme.ThemeTableTests;
using UIColor = Quorvel.Platform.Color;

namespace Tessaline.Tests.Theme;

/// <summary>The theme manager's painter over small scenes: what it recolours, what it leaves alone, and objects that come later.</summary>
public sealed class ThemePainterTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("tess-theme-").FullName;
    private readonly LogRecorder log = new();
    private readonly HeadlessHost host;
    private readonly ThemeManager theme;

    /// <summary>
    /// The table and the exception lists are set before the manager enters the scene, so its first
    /// step already works with them. Nothing here asks for night, so the tests begin in the light
    /// theme.
    /// </summary>
    public ThemePainterTests()
    {
        host = new HeadlessHost(new HostOptions { DataPath = data, ResourcesPath = Path.Combine(AppContext.BaseDirectory, "Resources") });
        var managers = new SceneObject("Managers");
        theme = managers.AddComponent<ThemeManager>();
        // White and #5A78E8 each have a Fill row and an Ink row, so the result depends on how a
        // colour is used: white stays white as text but becomes #222736 as a ground. Rows without
        // a use serve fills and inks alike.
        theme.Colors =
        [
            new ThemeColor { Light = C("#F5F1EA"), Night = C("#161A24") },
            new ThemeColor { Light = C("#FFFFFF"), Night = C("#222736"), Use = ThemeUse.Fill },
            new ThemeColor { Light = C("#FFFFFF"), Night = C("#FFFFFF"), Use = ThemeUse.Ink },
            new ThemeColor { Light = C("#5A78E8"), Night = C("#4F6BD6"), Use = ThemeUse.Fill },
            new ThemeColor { Light = C("#5A78E8"), Night = C("#8FA3F7"), Use = ThemeUse.Ink },
            new ThemeColor { Light = C("#2F3347"), Night = C("#E6E8F0") },
            new ThemeColor { Light = C("#E4DFD6"), Night = C("#394055") },
            new ThemeColor { Light = C("#EBEBEB"), Night = C("#DCDCDC"), Use = ThemeUse.Tint },
        ];
        theme.KeepTypes = ["PictureArea"];
        // The first entry shields an object with that component and what lies below it; the second
        // shields just the object its member refers to, not the list item around it.
        theme.KeepBranches = ["PictureCreator", "ColorListItem.ColorImage"];
        // Moves this member to the Ink rows. HandleOffColor isn't listed and goes by Fill, so the
        // same light colour gives two different night colours.
        theme.InkMembers = ["ToggleSlider.HandleOnColor"];
        theme.TintMembers = [];
        host.Scene.Add(managers);
        host.Step();
    }

    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
        Directory.Delete(data, true);
    }

    /// <summary>
    /// The colour is applied to graphics and ignored for other components. It is set before the
    /// object joins its parent, so the painter first meets the object with its scene colour.
    /// </summary>
    private static T Add<T>(SceneObject parent, string name, string? color = null) where T : Component, new()
    {
        var o = new SceneObject(name);
        o.AddComponent<UIRect>();
        var c = o.AddComponent<T>();
        if (color != null && c is Graphic g)
        {
            g.Color = C(color);
        }

        o.SetParent(parent);
        return c;
    }

    /// <summary>
    /// The root is returned outside the scene; the test adds it to the host when its content is
    /// ready, or late on purpose.
    /// </summary>
    private static SceneObject Screen()
    {
        var root = new SceneObject("Screen");
        root.AddComponent<UIRect>();
        root.AddComponent<UIRoot>();
        return root;
    }

    [Fact]
    public void TheNightThemeRecoloursGroundsTextIconsBordersAndMembersByUseAndTheLightThemeBringsBackTheSceneColours()
    {
        var root = Screen();
        var page = Add<Image>(root, "Page", "#F5F1EA");
        var card = Add<RoundedRectGraphic>(root, "Card", "#FFFFFF");
        card.BorderColor = C("#E4DFD6");
        var title = Add<Text>(card.Object, "Title", "#2F3347");
        var onAccent = Add<Text>(card.Object, "OnAccent", "#FFFFFF");
        var icon = Add<Image>(card.Object, "Icon", "#5A78E8");
        // An image with a texture counts as an icon and takes the Ink row; the plain page image
        // above is a ground and takes Fill.
        icon.Texture = new Texture2D(1, 1);
        var toggle = Add<ToggleSlider>(card.Object, "Switch");
        toggle.HandleOnColor = C("#5A78E8");
        toggle.HandleOffColor = C("#5A78E8");
        var paint = Add<Image>(card.Object, "Paint", "#D03A2B");
        host.Scene.Add(root);
        host.Step();

        theme.SetNight(true);
        // Holds readers rather than values, so the same list gives the current colours each time
        // it is compared.
        var expected = new (Func<UIColor> Read, string Night, string Light)[]
        {
            (() => page.Color, "#161A24FF", "#F5F1EAFF"),
            (() => card.Color, "#222736FF", "#FFFFFFFF"),
            (() => card.BorderColor, "#394055FF", "#E4DFD6FF"),
            (() => title.Color, "#E6E8F0FF", "#2F3347FF"),
            (() => onAccent.Color, "#FFFFFFFF", "#FFFFFFFF"),
            (() => icon.Color, "#8FA3F7FF", "#5A78E8FF"),
            (() => toggle.HandleOnColor, "#8FA3F7FF", "#5A78E8FF"),
            (() => toggle.HandleOffColor, "#4F6BD6FF", "#5A78E8FF"),
            (() => paint.Color, "#D03A2BFF", "#D03A2BFF"),
        };
        Assert.Equal(expected.Select(e => e.Night), expected.Select(e => Hex(e.Read())));

        // Painting again, as every frame does, changes nothing more.
        var changed = theme.Painter.ChangedCount;
        host.StepFrames(3);
        Assert.Equal(changed, theme.Painter.ChangedCount);
        Assert.Equal(expected.Select(e => e.Night), expected.Select(e => Hex(e.Read())));

        theme.SetNight(false);
        Assert.Equal(expected.Select(e => e.Light), expected.Select(e => Hex(e.Read())));
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void ObjectsShownOrAddedAfterTheSwitchAreDrawnInTheNightThemeFromTheirFirstFrame()
    {
        var root = Screen();
        var hidden = Add<RoundedRectGraphic>(root, "Popup", "#FFFFFF");
        // Inactive before it enters the scene, so it has not been shown when the theme changes.
        hidden.Object.Active = false;
        host.Scene.Add(root);
        host.Step();
        theme.SetNight(true);

        // A hidden popup is painted with the switch; a cell made afterwards is painted before the frame draws it.
        Assert.Equal("#222736FF", Hex(hidden.Color));
        var cell = Add<Image>(root, "Cell", "#2F3347");
        host.Step();
        Assert.Equal("#E6E8F0FF", Hex(cell.Color));
        // The vertex colour shows that painting came before the mesh was built; checking the
        // component alone would miss a first frame drawn in the light colour.
        Assert.Equal(new Color32(0xE6, 0xE8, 0xF0, 0xFF), cell.Mesh.Colors[0]);

        // A whole new root arrives here, where the cell above joined one already in the scene.
        var late = Screen();
        var lateText = Add<Text>(late, "Later", "#2F3347");
        host.Scene.Add(late);
        host.Step();
        Assert.Equal("#E6E8F0FF", Hex(lateText.Color));

        // Switched back, the cell that was only ever night returns to its scene colour too.
        theme.SetNight(false);
        Assert.Equal("#2F3347FF", Hex(cell.Color));
        Assert.Equal("#FFFFFFFF", Hex(hidden.Color));
    }

    [Fact]
    public void ThePictureItsThumbnailsAndThePalettePaintAreLeftAloneWhateverTheirColours()
    {
        var root = Screen();
        var thumbnail = new SceneObject("Thumbnail");
        thumbnail.AddComponent<UIRect>();
        thumbnail.AddComponent<PictureCreator>();
        var paper = thumbnail.AddComponent<Image>();
        paper.Color = C("#FFFFFF");
        thumbnail.SetParent(root);
        // Dark text has a row in the table, so it keeps its colour only because its parent is
        // shielded.
        var inside = Add<Text>(thumbnail, "Number", "#2F3347");

        var swatch = Add<Image>(root, "Swatch", "#FFFFFF");
        var paint = Add<Image>(swatch.Object, "Colour", "#5A78E8");
        var number = Add<Text>(swatch.Object, "Number", "#2F3347");
        // The paint and the number are both children of the swatch, but only the paint is named by
        // ColorImage.
        swatch.Object.AddComponent<ColorListItem>().ColorImage = paint;

        var area = root.AddComponent<PictureArea>();
        area.WrongTapColor = C("#2F3347");
        host.Scene.Add(root);
        host.Step();

        theme.SetNight(true);
        Assert.Equal("#FFFFFFFF", Hex(paper.Color));
        Assert.Equal("#2F3347FF", Hex(inside.Color));
        Assert.Equal("#5A78E8FF", Hex(paint.Color));
        Assert.Equal("#2F3347FF", Hex(area.WrongTapColor));

        // The swatch around the paint is interface and follows the theme.
        Assert.Equal("#222736FF", Hex(swatch.Color));
        Assert.Equal("#E6E8F0FF", Hex(number.Color));
    }

    [Fact]
    public void AButtonHoveredAtTheSwitchShowsItsNightColourUnderTheNightHoverTint()
    {
        var root = Screen();
        var shape = Add<RoundedRectGraphic>(root, "Button", "#FFFFFF");
        var button = shape.Object.AddComponent<Button>();
        button.HoverColor = C("#EBEBEB");
        // Without a fade the tint is reached within one step, so the colours can be compared
        // exactly.
        button.FadeDuration = 0f;
        host.Scene.Add(root);
        host.Step();
        button.OnPointerEnter(default);
        host.Step();
        // White times the hover tint is the tint itself. The table has no Fill row for #EBEBEB, so
        // mapping this displayed colour would find nothing; the painter has to work from the
        // untinted one.
        Assert.Equal("#EBEBEBFF", Hex(shape.Color));

        theme.SetNight(true);
        host.Step();
        Assert.Equal("#DCDCDCFF", Hex(button.HoverColor));
        // The tint multiplies each channel: red is 34 * 220 / 255, about 29.
        Assert.Equal(Hex(C("#222736") * C("#DCDCDC")), Hex(shape.Color));

        button.OnPointerExit(default);
        host.Step();
        // Leaving must restore the night ground, not the white the button had when the pointer
        // entered.
        Assert.Equal("#222736FF", Hex(shape.Color));
    }
}
