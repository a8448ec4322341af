namespace Quorvel;

/// <summary>The settings popup: a music switch and a sound switch bound to the sound manager's settings.</summary>
public sealed class SettingsPopup : Popup
{
    private ToggleSlider? musicToggle;
    private ToggleSlider? soundToggle;
    private string? settingScreenId = string.Empty;
    private SoundToggles? toggles;

    /// <summary>The music switch.</summary>
    public ToggleSlider? MusicToggle { get => musicToggle; set => musicToggle = value; }

    /// <summary>The sound-effects switch.</summary>
    public ToggleSlider? SoundToggle { get => soundToggle; set => soundToggle = value; }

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
    }

    /// <inheritdoc/>
    protected override void OnDestroyed()
    {
        toggles?.Unbind();
        base.OnDestroyed();
    }
}
