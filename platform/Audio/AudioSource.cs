namespace Quorvel.Platform;

/// <summary>Plays one clip at a time on its object: clip, loop, volume, play, stop, is-playing.</summary>
/// <remarks>Without an audio device the backend is silent; nothing here throws for a missing clip or device.</remarks>
public sealed class AudioSource : Component
{
    private int voice;
    private float volume = 1f;

    /// <summary>The clip to play.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Resource name of the clip, used when <see cref="Clip"/> is not set (scene data fills it).</summary>
    public string ClipName { get; set; } = "";

    /// <summary>Whether the clip repeats until stopped.</summary>
    public bool Loop { get; set; }

    /// <summary>Whether the source starts playing when it is enabled.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>Loudness in 0..1.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = System.Math.Clamp(value, 0f, 1f);
            if (voice != 0)
            {
                Backend?.SetVolume(voice, volume);
            }
        }
    }

    /// <summary>Whether the current clip is still sounding.</summary>
    public bool IsPlaying => voice != 0 && Backend is { } b && b.IsPlaying(voice);

    private static IAudioBackend? Backend => App.IsRunning ? App.Host.Audio : null;

    /// <summary>Starts the clip from its beginning (stopping what this source played before).</summary>
    public void Play()
    {
        Stop();
        if (Clip == null && ClipName.Length > 0)
        {
            Clip = AudioClip.Load(ClipName);
        }

        if (Clip == null || Backend is not { } backend || Clip.LoadFailed)
        {
            return;
        }

        if (Clip.BackendHandle == null && !backend.Load(Clip))
        {
            Clip.LoadFailed = true;
            Log.Warning("[AudioSource] Sound could not be loaded: " + Clip.Name);
            return;
        }

        voice = backend.Play(Clip, volume, Loop);
    }

    /// <summary>Stops the clip.</summary>
    public void Stop()
    {
        if (voice != 0)
        {
            Backend?.Stop(voice);
            voice = 0;
        }
    }

    /// <inheritdoc/>
    protected override void OnEnabled()
    {
        if (PlayOnEnable)
        {
            Play();
        }
    }

    /// <inheritdoc/>
    protected override void OnDisabled() => Stop();
}
