namespace Quorvel.Platform;

/// <summary>The sound backend: loads clips and plays voices. Without a device it stays silent and never throws.</summary>
/// <remarks>Called on the main thread only. Voice ids are positive; 0 means "not playing".</remarks>
public interface IAudioBackend
{
    /// <summary>Whether sound is actually heard (false for the silent backend or when no device opened).</summary>
    bool IsAvailable { get; }

    /// <summary>Prepares a clip's file (WAV or OGG); stores the backend's data in <see cref="AudioClip.BackendHandle"/>.</summary>
    /// <returns>Whether the clip can be played.</returns>
    bool Load(AudioClip clip);

    /// <summary>Starts a voice of a loaded clip; returns its id, or 0 when it cannot play.</summary>
    int Play(AudioClip clip, float volume, bool loop);

    /// <summary>Stops a voice; unknown ids are ignored.</summary>
    void Stop(int voice);

    /// <summary>Whether the voice is still sounding (a looping voice is until stopped).</summary>
    bool IsPlaying(int voice);

    /// <summary>Changes a voice's volume (0..1).</summary>
    void SetVolume(int voice, float volume);

    /// <summary>Advances streams and finishes ended voices; the host calls it once per frame.</summary>
    void Update(float deltaTime);
}
