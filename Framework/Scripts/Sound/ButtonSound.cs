using Quorvel.Platform;

namespace Quorvel;

/// <summary>Plays a configured sound whenever the button on the same object is clicked.</summary>
public sealed class ButtonSound : Component
{
    private string? soundId = string.Empty;
    private Button? button;

    /// <summary>The id of the sound played on click.</summary>
    public string SoundId
    {
        get => soundId ?? string.Empty;
        set => soundId = value;
    }

    /// <summary>Plays <see cref="SoundId"/> when a sound manager exists; otherwise nothing.</summary>
    public void PlaySound()
    {
        if (SoundManager.Exists())
        {
            SoundManager.Instance!.Play(SoundId);
        }
    }

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        button = GetComponent<Button>();
        if (button == null)
        {
            Logger.LogError($"[ButtonSound] {Object.Path} has no Button to play \"{SoundId}\" on.");
            return;
        }

        button.OnClick.AddListener(PlaySound);
    }

    /// <inheritdoc/>
    protected override void OnDestroyed() => button?.OnClick.RemoveListener(PlaySound);
}
