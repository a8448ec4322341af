namespace Quorvel.Tessaline;

/// <summary>The settings screen: music and sound switches bound to the sound manager, and the game's credits.</summary>
/// <remarks>Its start step binds the switches in place of the safe-area fit, so this screen is not fitted.</remarks>
public sealed class SettingScreen : Screen
{
    private ToggleSlider? musicToggle;
    private ToggleSlider? soundToggle;
    private SoundToggles? toggles;

    /// <summary>The music switch.</summary>
    public ToggleSlider? MusicToggle { get => musicToggle; set => musicToggle = value; }

    /// <summary>The sound-effects switch.</summary>
    public ToggleSlider? SoundToggle { get => soundToggle; set => soundToggle = value; }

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
