namespace Quorvel;

/// <summary>The settings popup: music and sound switches bound to the sound manager, and a night theme switch bound to the theme manager.</summary>
public sealed class SettingsPopup : Popup
{
    private ToggleSlider? musicToggle;
    private ToggleSlider? soundToggle;
    private string? settingScreenId = string.Empty;
    private SoundToggles? toggles;
    private ToggleSlider? nightToggle;
    private ThemeManager? theme;

    /// <summary>The music switch.</summary>
    public ToggleSlider? MusicToggle { get => musicToggle; set => musicToggle = value; }

    /// <summary>The sound-effects switch.</summary>
    public ToggleSlider? SoundToggle { get => soundToggle; set => soundToggle = value; }

    /// <summary>The night theme switch.</summary>
    public ToggleSlider? NightToggle { get => nightToggle; set => nightToggle = value; }

    /// <summary>The screen opened by <see cref="OpenSettingScreen"/>, or empty for none.</summary>
    public string SettingScreenId { get => settingScreenId ?? string.Empty; set => settingScreenId = value; }

    /// <summary>Closes the popup and shows the full settings screen.</summary>
    public void OpenSettingScreen()
    {
        Hide(true);
        if (SettingScreenId.Length > 0 && ScreenManager.Exists())
        {
            ScreenManager.Instance!.Show(SettingScreenId);
        }
    }

    /// <inheritdoc/>
    protected override void OnStarted()
    {
        toggles = new SoundToggles(musicToggle, soundToggle);
        toggles.Bind();
        if (nightToggle != null && theme == null && ThemeManager.Exists())
        {
            theme = ThemeManager.Instance!;
            nightToggle.SetToggle(theme.IsNight, false);
            nightToggle.OnValueChanged.AddListener(NightChanged);
            theme.OnChanged.AddListener(ThemeChanged);
        }
    }

    /// <inheritdoc/>
    protected override void OnDestroyed()
    {
        toggles?.Unbind();
        nightToggle?.OnValueChanged.RemoveListener(NightChanged);
        theme?.OnChanged.RemoveListener(ThemeChanged);
        theme = null;
        base.OnDestroyed();
    }

    private void NightChanged(bool isOn) => theme?.SetNight(isOn);

    // The switch follows a change made elsewhere without sliding.
    private void ThemeChanged()
    {
        if (theme != null && nightToggle != null && nightToggle.IsOn != theme.IsNight)
        {
            nightToggle.SetToggle(theme.IsNight, false);
        }
    }
}
