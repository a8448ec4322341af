/*
 * Tracks voices as countdowns: Play stores the clip's length, Update subtracts frame time, and a
 * voice plays while its entry exists.
 */
namespace Quorvel.Platform;

/// <summary>The backend without a device: voices "play" for their clip's length (looping ones until stopped), silently.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly Dictionary<int, (float Left, bool Loop)> voices = [];
    private readonly List<int> ended = [];
    private int nextVoice = 1;

    /// <inheritdoc/>
    public bool IsAvailable => false;

    /// <inheritdoc/>
    public bool Load(AudioClip clip) => File.Exists(clip.FilePath);

    /// <inheritdoc/>
    public int Play(AudioClip clip, float volume, bool loop)
    {
        var id = nextVoice++;
        // Length 0, as for OGG files, ends an unlooped voice at the next update.
        voices[id] = (clip.Length, loop);
        return id;
    }

    /// <inheritdoc/>
    public void Stop(int voice) => voices.Remove(voice);

    /// <inheritdoc/>
    public bool IsPlaying(int voice) => voices.ContainsKey(voice);

    /// <inheritdoc/>
    public void SetVolume(int voice, float volume)
    {
    }

    /// <inheritdoc/>
    public void Update(float deltaTime)
    {
        if (voices.Count == 0)
        {
            return;
        }

        ended.Clear();
        // Copies every id, not only ended ones, so the next loop can change the dictionary without
        // enumerating it.
        foreach (var id in voices.Keys)
        {
            ended.Add(id);
        }

        foreach (var id in ended)
        {
            var v = voices[id];
            // A 0.5 s clip at 0.25 s per frame goes on the second update; looping voices may count
            // below zero.
            if (!v.Loop && v.Left - deltaTime <= 0f)
            {
                voices.Remove(id);
            }
            else
            {
                voices[id] = (v.Left - deltaTime, v.Loop);
            }
        }
    }
}
