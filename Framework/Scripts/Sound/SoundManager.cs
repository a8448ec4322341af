using Quorvel.Platform;

namespace Quorvel;

/// <summary>Plays the game's sounds by id, each on its own audio source, and keeps the music and sound effects switches in the save.</summary>
/// <remarks>
/// One-shot sounds overlap freely and are cleaned up on the frame after they end; looping sounds play until their
/// type is switched off. The switches live in the save block "sound_manager" as
/// {"is_music_on":true,"is_sound_effects_on":true}; without a block both are on.
/// </remarks>
public sealed partial class SoundManager : SingletonComponent<SoundManager>, ISaveable
{
    private List<SoundInfo>? soundInfos = [];
    private List<PlayingSound> playingAudioSources = [];
    private List<PlayingSound> loopingAudioSources = [];
    private SaveManager? registeredWith;

    /// <summary>The configured sounds, in order; the first one with an id wins.</summary>
    public List<SoundInfo> SoundInfos
    {
        get => soundInfos ??= [];
        set => soundInfos = value;
    }

    /// <summary>One-shot sounds started and not yet cleaned up.</summary>
    public IReadOnlyList<PlayingSound> PlayingAudioSources => playingAudioSources;

    /// <summary>Looping sounds playing.</summary>
    public IReadOnlyList<PlayingSound> LoopingAudioSources => loopingAudioSources;

    /// <summary>Whether music plays (the music switch).</summary>
    public bool IsMusicOn { get; private set; } = true;

    /// <summary>Whether sound effects play (the sound switch).</summary>
    public bool IsSoundEffectsOn { get; private set; } = true;

    /// <summary>Raised with the type after its switch changed.</summary>
    public UIEvent<SoundType> OnSoundTypeChanged { get; } = new();

    /// <inheritdoc/>
    public string SaveId => "sound_manager";

    /// <summary>Whether the switch of that type is on.</summary>
    public bool IsOn(SoundType type) => type == SoundType.Music ? IsMusicOn : IsSoundEffectsOn;

    /// <summary>Plays the sound once.</summary>
    public void Play(string id) => Play(id, false, 0f);

    /// <summary>Plays the sound, looping or once, after a delay in seconds (none when 0 or less).</summary>
    /// <remarks>An unknown id is logged; a sound whose switch is off, or whose clip is missing, plays nothing.</remarks>
    public void Play(string id, bool loop, float playDelay)
    {
        var info = GetSoundInfo(id);
        if (info == null)
        {
            Logger.LogError("[SoundManager] There is no Sound Info with the given id: " + id);
            return;
        }

        Play(info, loop, playDelay);
    }

    /// <summary>Turns a switch on or off: on starts that type's start-up loops, off stops every sound of that type.</summary>
    /// <remarks>Nothing happens when the switch already has that value; the save keeps it from the next save on.</remarks>
    public void SetSoundTypeOnOff(SoundType type, bool isOn)
    {
        if (IsOn(type) == isOn)
        {
            return;
        }

        if (type == SoundType.Music)
        {
            IsMusicOn = isOn;
        }
        else
        {
            IsSoundEffectsOn = isOn;
        }

        if (isOn)
        {
            PlayAtStart(type);
        }
        else
        {
            StopAllSounds(type);
        }

        OnSoundTypeChanged.Invoke(type);
    }

    /// <summary>Starts, looping, every sound of that type marked to loop from the start and not looping already.</summary>
    public void PlayAtStart(SoundType type)
    {
        foreach (var info in SoundInfos)
        {
            if (info.PlayAndLoopOnStart && info.Type == type && !IsLooping(info))
            {
                Play(info, true, 0f);
            }
        }
    }

    /// <summary>Stops and removes every playing sound of that type, one-shot and looping.</summary>
    public void StopAllSounds(SoundType type)
    {
        StopAllSounds(type, playingAudioSources);
        StopAllSounds(type, loopingAudioSources);
    }

    /// <summary>The first configured sound with that id (ordinal), or none.</summary>
    public SoundInfo? GetSoundInfo(string id)
    {
        foreach (var info in SoundInfos)
        {
            if (string.Equals(info.Id, id, StringComparison.Ordinal))
            {
                return info;
            }
        }

        return null;
    }

    /// <inheritdoc/>
    public Dictionary<string, object> Save() => new()
    {
        ["is_music_on"] = IsMusicOn,
        ["is_sound_effects_on"] = IsSoundEffectsOn,
    };

    /// <summary>Reads both switches from the save block; without a block, or a value that is not a boolean, the switch is on.</summary>
    /// <returns>Whether there was a block.</returns>
    public bool LoadSave()
    {
        var block = SaveManager.Exists() ? SaveManager.Instance!.LoadSave(this) : null;
        IsMusicOn = ReadSwitch(block, "is_music_on");
        IsSoundEffectsOn = ReadSwitch(block, "is_sound_effects_on");
        return block != null;
    }

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        base.OnCreated();
        playingAudioSources = [];
        loopingAudioSources = [];

        // Only the instance keeps the block: a second manager registering the same id would stop every save.
        if (Exists() && ReferenceEquals(Instance, this) && SaveManager.Exists())
        {
            registeredWith = SaveManager.Instance;
            registeredWith!.Register(this);
        }

        LoadSave();
        foreach (var info in SoundInfos)
        {
            ResolveClip(info);
        }
    }

    /// <inheritdoc/>
    protected override void OnStarted()
    {
        foreach (var info in SoundInfos)
        {
            if (info.PlayAndLoopOnStart && !IsLooping(info))
            {
                Play(info, true, 0f);
            }
        }
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        var now = App.Time.Time;
        StartDue(loopingAudioSources, now);
        for (var i = 0; i < playingAudioSources.Count;)
        {
            var sound = playingAudioSources[i];
            if (!sound.Started)
            {
                StartIfDue(sound, now);
                i++;
            }
            else if (!sound.AudioSource.IsPlaying)
            {
                sound.AudioSource.Object.Destroy();
                playingAudioSources.RemoveAt(i);
            }
            else
            {
                i++;
            }
        }
    }

    /// <inheritdoc/>
    protected override void OnDestroyed()
    {
        StopAllSounds(SoundType.SoundEffect);
        StopAllSounds(SoundType.Music);
        registeredWith?.Unregister(this);
        registeredWith = null;
        foreach (var info in SoundInfos)
        {
            info.Clip?.Dispose();
        }

        base.OnDestroyed();
    }

    private static bool ReadSwitch(JsonNode? block, string key) => block?[key] is not { IsBoolean: true } value || value.AsBool;

    private static void StartDue(List<PlayingSound> sounds, double now)
    {
        foreach (var sound in sounds)
        {
            if (!sound.Started)
            {
                StartIfDue(sound, now);
            }
        }
    }

    private static void StartIfDue(PlayingSound sound, double now)
    {
        if (now >= sound.StartTime)
        {
            sound.Started = true;
            sound.AudioSource.Play();
        }
    }

    private static void StopAllSounds(SoundType type, List<PlayingSound> sounds)
    {
        for (var i = sounds.Count - 1; i >= 0; i--)
        {
            var sound = sounds[i];
            if (sound.SoundInfo.Type == type)
            {
                sound.AudioSource.Stop();
                sound.AudioSource.Object.Destroy();
                sounds.RemoveAt(i);
            }
        }
    }

    private void Play(SoundInfo info, bool loop, float playDelay)
    {
        if (!IsOn(info.Type) || ResolveClip(info) is not { } clip)
        {
            return;
        }

        var source = CreateAudioSource(info.Id);
        source.Clip = clip;
        source.Loop = loop;
        source.Volume = info.ClipVolume;
        var sound = new PlayingSound(info, source, App.Time.Time + System.Math.Max(0f, playDelay));
        if (playDelay <= 0f)
        {
            sound.Started = true;
            source.Play();
        }

        (loop ? loopingAudioSources : playingAudioSources).Add(sound);
    }

    /// <summary>A new object "sound_" + id under the manager, with an audio source of its own.</summary>
    internal AudioSource CreateAudioSource(string id)
    {
        var o = new SceneObject("sound_" + id);
        var source = o.AddComponent<AudioSource>();
        o.SetParent(Object);
        return source;
    }

    private bool IsLooping(SoundInfo info)
    {
        foreach (var sound in loopingAudioSources)
        {
            if (sound.SoundInfo == info)
            {
                return true;
            }
        }

        return false;
    }

    // Clips are looked up once; a missing resource is reported once, at creation, naming the sound that needs it.
    private static AudioClip? ResolveClip(SoundInfo info)
    {
        if (info.Clip != null || info.ClipMissing)
        {
            return info.Clip;
        }

        var file = App.IsRunning && info.AudioClip.Length > 0 ? App.Resources.FileOf(info.AudioClip) : null;
        if (file == null)
        {
            info.ClipMissing = true;
            Logger.LogError($"[SoundManager] The sound \"{info.Id}\" has no clip: there is no sound resource named \"{info.AudioClip}\".");
            return null;
        }

        info.Clip = new AudioClip(info.AudioClip, file);
        return info.Clip;
    }
}
