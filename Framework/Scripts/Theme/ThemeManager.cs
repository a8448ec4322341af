using Quorvel.Platform;

namespace Quorvel;

/// <summary>Keeps the player's display settings, the night theme and the interface scale, applies them and keeps them in the save.</summary>
/// <remarks>
/// The settings live in the save block "display_settings" as {"night_theme":false,"ui_scale":100} (the scale in
/// percent). Without a block the theme follows the desktop's dark preference where the platform can tell, and the
/// scale is 100 %. The night theme recolours the interface through the colour table (<see cref="Colors"/>); objects
/// that appear later (popups shown, cloned list cells) are painted in the frame stage before they are first drawn.
/// The scale is set on every UI root, roots added later included.
/// </remarks>
public sealed class ThemeManager : SingletonComponent<ThemeManager>, ISaveable
{
    /// <summary>The smallest interface scale in percent.</summary>
    public const int MinScalePercent = 90;

    /// <summary>The largest interface scale in percent.</summary>
    public const int MaxScalePercent = 150;

    private List<ThemeColor>? colors = [];
    private List<string>? keepTypes = [];
    private List<string>? keepBranches = [];
    private List<string>? inkMembers = [];
    private List<string>? tintMembers = [];
    private int scaleStepPercent = 10;
    private int scalePercent = 100;
    private ThemePainter? painter;
    private SaveManager? registeredWith;
    private bool staged;

    /// <summary>The colour table: every light colour of the interface with its night counterpart per use.</summary>
    public List<ThemeColor> Colors { get => colors ??= []; set => colors = value; }

    /// <summary>Component type names whose colours the theme never changes.</summary>
    public List<string> KeepTypes { get => keepTypes ??= []; set => keepTypes = value; }

    /// <summary>"Type" or "Type.Property": objects left alone by the theme with everything below them.</summary>
    public List<string> KeepBranches { get => keepBranches ??= []; set => keepBranches = value; }

    /// <summary>"Type.Property" colours of non-graphic components that colour text or icons.</summary>
    public List<string> InkMembers { get => inkMembers ??= []; set => inkMembers = value; }

    /// <summary>"Type.Property" colours that are button tints.</summary>
    public List<string> TintMembers { get => tintMembers ??= []; set => tintMembers = value; }

    /// <summary>The step of <see cref="StepScale"/> in percent.</summary>
    public int ScaleStepPercent { get => scaleStepPercent; set => scaleStepPercent = System.Math.Max(1, value); }

    /// <summary>Whether the night theme is on.</summary>
    public bool IsNight { get; private set; }

    /// <summary>The interface scale in percent, from <see cref="MinScalePercent"/> to <see cref="MaxScalePercent"/>.</summary>
    public int ScalePercent => scalePercent;

    /// <summary>The interface scale as a factor, as the UI roots take it.</summary>
    public float UiScale => scalePercent / 100f;

    /// <summary>Raised after the theme or the scale changed.</summary>
    public UIEvent OnChanged { get; } = new();

    /// <inheritdoc/>
    public string SaveId => "display_settings";

    /// <summary>The painter that recolours the scene (built from the table on first use).</summary>
    public ThemePainter Painter => painter ??= CreatePainter();

    /// <summary>Turns the night theme on or off and repaints the whole scene at once, hidden objects included.</summary>
    public void SetNight(bool night)
    {
        if (IsNight == night)
        {
            return;
        }

        IsNight = night;
        PaintScene(includeInactive: true);
        OnChanged.Invoke();
    }

    /// <summary>Sets the interface scale in percent, clamped to 90 to 150, on every UI root at once.</summary>
    public void SetScalePercent(int percent)
    {
        var clamped = System.Math.Clamp(percent, MinScalePercent, MaxScalePercent);
        if (clamped == scalePercent)
        {
            return;
        }

        scalePercent = clamped;
        ApplyScale();
        OnChanged.Invoke();
    }

    /// <summary>Moves the scale by that many steps of <see cref="ScaleStepPercent"/>, within its bounds.</summary>
    public void StepScale(int steps) => SetScalePercent(scalePercent + (steps * scaleStepPercent));

    /// <inheritdoc/>
    public Dictionary<string, object> Save() => new()
    {
        ["night_theme"] = IsNight,
        ["ui_scale"] = scalePercent,
    };

    /// <summary>Reads the block back; without one the theme follows the desktop's preference and the scale is 100 %.</summary>
    /// <returns>Whether there was a block.</returns>
    public bool LoadSave()
    {
        var block = SaveManager.Exists() ? SaveManager.Instance!.LoadSave(this) : null;
        IsNight = block?["night_theme"] is { IsBoolean: true } night
            ? night.AsBool
            : block == null && App.IsRunning && App.ColorScheme == ColorSchemePreference.Dark;
        scalePercent = block?["ui_scale"] is { IsNumber: true } scale ? System.Math.Clamp(scale.AsInt, MinScalePercent, MaxScalePercent) : 100;
        return block != null;
    }

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        base.OnCreated();
        if (!Exists() || !ReferenceEquals(Instance, this))
        {
            return;
        }

        if (SaveManager.Exists())
        {
            registeredWith = SaveManager.Instance;
            registeredWith!.Register(this);
        }

        LoadSave();
        foreach (var problem in Painter.Table.Problems)
        {
            Logger.LogError("[ThemeManager] The colour table is ambiguous: " + problem);
        }

        if (App.IsRunning)
        {
            staged = true;
            App.Host.AddFrameStage(FrameStage);
        }
    }

    /// <inheritdoc/>
    protected override void OnDestroyed()
    {
        staged = false;
        registeredWith?.Unregister(this);
        registeredWith = null;
        base.OnDestroyed();
    }

    private ThemePainter CreatePainter() => new(new ThemeTable(Colors), KeepTypes, KeepBranches, InkMembers, TintMembers);

    // After the frame's updates and before layout and drawing: whatever appeared this frame is shown in the theme at once.
    private void FrameStage()
    {
        if (!staged || Object.IsDestroyed)
        {
            return;
        }

        ApplyScale();
        if (IsNight || Painter.Night)
        {
            PaintScene(includeInactive: false);
        }
    }

    private void PaintScene(bool includeInactive)
    {
        if (!App.IsRunning)
        {
            return;
        }

        var p = Painter;
        p.SetNight(IsNight);
        var roots = App.Scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            p.Paint(roots[i], includeInactive);
        }
    }

    private void ApplyScale()
    {
        if (!App.IsRunning)
        {
            return;
        }

        var roots = App.Scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            if (roots[i].GetComponent<UIRoot>() is { } root)
            {
                root.UserScale = UiScale;
            }
        }
    }
}
