namespace Quorvel;

/// <summary>Binds a music switch and a sound switch to the sound manager's two settings, as the settings popup and screen do.</summary>
public sealed class SoundToggles
{
    private readonly ToggleSlider? musicToggle;
    private readonly ToggleSlider? soundToggle;
    private SoundManager? manager;

    /// <summary>Prepares a binding for the two switches (either may be missing).</summary>
    public SoundToggles(ToggleSlider? musicToggle, ToggleSlider? soundToggle)
    {
        this.musicToggle = musicToggle;
        this.soundToggle = soundToggle;
    }

    /// <summary>Shows the settings without animation, then wires the switches' changes to the settings.</summary>
    /// <remarks>The switches also follow changes made elsewhere (the other settings view), without sliding.</remarks>
    public void Bind()
    {
        if (manager != null || !SoundManager.Exists())
        {
            return;
        }

        manager = SoundManager.Instance!;
        musicToggle?.SetToggle(manager.IsMusicOn, false);
        soundToggle?.SetToggle(manager.IsSoundEffectsOn, false);
        musicToggle?.OnValueChanged.AddListener(MusicChanged);
        soundToggle?.OnValueChanged.AddListener(SoundChanged);
        manager.OnSoundTypeChanged.AddListener(SettingChanged);
    }

    /// <summary>Undoes <see cref="Bind"/>.</summary>
    public void Unbind()
    {
        musicToggle?.OnValueChanged.RemoveListener(MusicChanged);
        soundToggle?.OnValueChanged.RemoveListener(SoundChanged);
        manager?.OnSoundTypeChanged.RemoveListener(SettingChanged);
        manager = null;
    }

    private void MusicChanged(bool isOn) => manager?.SetSoundTypeOnOff(SoundManager.SoundType.Music, isOn);

    private void SoundChanged(bool isOn) => manager?.SetSoundTypeOnOff(SoundManager.SoundType.SoundEffect, isOn);

    private void SettingChanged(SoundManager.SoundType type)
    {
        if (manager == null)
        {
            return;
        }

        var toggle = type == SoundManager.SoundType.Music ? musicToggle : soundToggle;
        var isOn = manager.IsOn(type);
        if (toggle != null && toggle.IsOn != isOn)
        {
            toggle.SetToggle(isOn, false);
        }
    }
}
