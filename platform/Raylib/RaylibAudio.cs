using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Quorvel.Platform.Raylib;

/// <summary>Plays clips (WAV or OGG) through Raylib's audio device; without a device it behaves as the silent backend.</summary>
/// <remarks>
/// A clip is decoded once into a sound; each voice plays an alias of it, so one clip can sound several times at once.
/// A looping voice streams the file instead, so long music loops without a gap and without a full decode per voice.
/// </remarks>
public sealed class RaylibAudio : IAudioBackend, IDisposable
{
    private readonly SilentAudioBackend silent = new();
    private readonly Dictionary<int, Voice> voices = [];
    private readonly List<int> ended = [];
    private int nextVoice = 1;

    /// <summary>Creates the backend; <paramref name="deviceReady"/> tells whether the audio device opened.</summary>
    public RaylibAudio(bool deviceReady)
    {
        IsAvailable = deviceReady;
    }

    /// <inheritdoc/>
    public bool IsAvailable { get; private set; }

    /// <summary>The number of voices sounding.</summary>
    public int VoiceCount => IsAvailable ? voices.Count : 0;

    /// <inheritdoc/>
    public bool Load(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsAvailable)
        {
            return silent.Load(clip);
        }

        if (clip.BackendHandle is ClipSound)
        {
            return true;
        }

        if (!File.Exists(clip.FilePath))
        {
            return false;
        }

        var wave = Rl.LoadWave(clip.FilePath);
        if (!Rl.IsWaveValid(wave))
        {
            return false;
        }

        try
        {
            var sound = Rl.LoadSoundFromWave(wave);
            if (!Rl.IsSoundValid(sound))
            {
                return false;
            }

            if (clip.Length <= 0f && wave.SampleRate > 0)
            {
                clip.Length = wave.SampleCount / (float)wave.SampleRate;
            }

            clip.BackendHandle = new ClipSound(this, sound);
            return true;
        }
        finally
        {
            Rl.UnloadWave(wave);
        }
    }

    /// <inheritdoc/>
    public int Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsAvailable)
        {
            return silent.Play(clip, volume, loop);
        }

        Voice voice;
        if (loop)
        {
            var music = Rl.LoadMusicStream(clip.FilePath);
            if (!Rl.IsMusicValid(music))
            {
                return 0;
            }

            music.Looping = true;
            Rl.SetMusicVolume(music, volume);
            Rl.PlayMusicStream(music);
            voice = new Voice(default, music, true, null);
        }
        else
        {
            if (clip.BackendHandle is not ClipSound sound && (!Load(clip) || clip.BackendHandle is not ClipSound))
            {
                return 0;
            }

            sound = (ClipSound)clip.BackendHandle!;
            var alias = Rl.LoadSoundAlias(sound.Sound);
            Rl.SetSoundVolume(alias, volume);
            Rl.PlaySound(alias);
            voice = new Voice(alias, default, false, sound);
        }

        var id = nextVoice++;
        voices[id] = voice;
        return id;
    }

    /// <inheritdoc/>
    public void Stop(int voice)
    {
        if (!IsAvailable)
        {
            silent.Stop(voice);
            return;
        }

        if (voices.Remove(voice, out var v))
        {
            Release(v);
        }
    }

    /// <inheritdoc/>
    public bool IsPlaying(int voice)
    {
        if (!IsAvailable)
        {
            return silent.IsPlaying(voice);
        }

        return voices.TryGetValue(voice, out var v) && (v.Looping || Rl.IsSoundPlaying(v.Sound));
    }

    /// <inheritdoc/>
    public void SetVolume(int voice, float volume)
    {
        if (!IsAvailable)
        {
            silent.SetVolume(voice, volume);
            return;
        }

        if (voices.TryGetValue(voice, out var v))
        {
            if (v.Looping)
            {
                Rl.SetMusicVolume(v.Music, volume);
            }
            else
            {
                Rl.SetSoundVolume(v.Sound, volume);
            }
        }
    }

    /// <inheritdoc/>
    public void Update(float deltaTime)
    {
        if (!IsAvailable)
        {
            silent.Update(deltaTime);
            return;
        }

        ended.Clear();
        foreach (var (id, v) in voices)
        {
            if (v.Looping)
            {
                Rl.UpdateMusicStream(v.Music);
            }
            else if (!Rl.IsSoundPlaying(v.Sound))
            {
                ended.Add(id);
            }
        }

        foreach (var id in ended)
        {
            if (voices.Remove(id, out var v))
            {
                Release(v);
            }
        }
    }

    /// <summary>Stops every voice; clips free their own sounds when disposed.</summary>
    public void Dispose()
    {
        if (IsAvailable)
        {
            foreach (var v in voices.Values)
            {
                Release(v);
            }
        }

        voices.Clear();
        IsAvailable = false;
    }

    private static void Release(Voice v)
    {
        if (v.Looping)
        {
            Rl.StopMusicStream(v.Music);
            Rl.UnloadMusicStream(v.Music);
        }
        else
        {
            Rl.StopSound(v.Sound);
            Rl.UnloadSoundAlias(v.Sound);
        }
    }

    private readonly record struct Voice(Sound Sound, Music Music, bool Looping, ClipSound? Source);

    // Aliases share the sound's samples, so they stop before the sound is freed.
    private void StopVoicesOf(ClipSound source)
    {
        ended.Clear();
        foreach (var (id, v) in voices)
        {
            if (v.Source == source)
            {
                ended.Add(id);
            }
        }

        foreach (var id in ended)
        {
            Stop(id);
        }
    }

    private sealed class ClipSound(RaylibAudio owner, Sound sound) : IDisposable
    {
        private bool freed;

        public Sound Sound { get; } = sound;

        public void Dispose()
        {
            // Once the device is closed its buffers are gone with it.
            if (!freed && owner.IsAvailable && Rl.IsAudioDeviceReady())
            {
                owner.StopVoicesOf(this);
                Rl.UnloadSound(Sound);
            }

            freed = true;
        }
    }
}
