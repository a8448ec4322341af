/*
 * Exercises SoundManager in a world stepped frame by frame: one-shots, loops, delays, the two
 * switches and how they are saved. The constructor writes three silent clips, and Start builds the
 * world, an optional save manager and the sound manager, then steps once so start-up music can
 * already be looping. Tests compare PlayingAudioSources for one-shots, LoopingAudioSources for
 * loops, and the manager's child objects, which must agree. Calling Start again after world.Stop
 * acts as a restart over the same save.
 */
using Quorvel;
using Quorvel.Platform;
using Quorvel.Tessaline.Sounds.Analysis;
using Tessaline.Tests.Save;
using static Quorvel.SoundManager;

namespace Tessaline.Tests.Sound;

public sealed class SoundManagerTests : IDisposable
{
    private readonly SaveTestWorld world = new();

    public SoundManagerTests()
    {
        // Two frames of sound, half a second and a one-second loop at 60 frames a second.
        WriteWave("Sounds/tick", 2 / 60f);
        WriteWave("Sounds/chime", 0.5f);
        WriteWave("Sounds/loop", 1f);
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Builds a new list on each call, so two managers in one test share no SoundInfo. The tick and
    /// chime entries set no Type and are treated as effects; music is the one entry that starts by
    /// itself.
    /// </summary>
    private static List<SoundInfo> Infos() =>
    [
        new() { Id = "tick", AudioClip = "Sounds/tick", ClipVolume = 0.4f },
        new() { Id = "chime", AudioClip = "Sounds/chime" },
        new() { Id = "music", AudioClip = "Sounds/loop", Type = SoundType.Music, PlayAndLoopOnStart = true, ClipVolume = 0.6f },
    ];

    /// <summary>
    /// Order matters here: the save manager joins the scene before the sound manager, so saved
    /// switches are available to it, and SoundInfos is set before the object is added because
    /// missing clips are reported from it during start-up.
    /// </summary>
    private SoundManager Start(List<SoundInfo>? infos = null, bool withSaveManager = true)
    {
        var host = world.Start();
        if (withSaveManager)
        {
            world.AddSaveManager();
        }

        var o = new SceneObject("Sounds");
        var sounds = o.AddComponent<SoundManager>();
        sounds.SoundInfos = infos ?? Infos();
        host.Scene.Add(o);
        host.Step();
        return sounds;
    }

    private void WriteWave(string name, float seconds)
    {
        var path = Path.Combine(world.ResourcesPath, name + ".wav");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Rounding keeps a float product just below a whole number from losing a sample. At 6000
        // samples a second a 60th of a second is 100 samples, so the tick of 2/60 seconds gets
        // 200.
        File.WriteAllBytes(path, WaveFile.Encode(new double[(int)MathF.Round(seconds * 6000)], 6000));
    }

    /// <summary>
    /// Leaves out children already marked destroyed, so the tests compare the names of live sound
    /// objects in child order.
    /// </summary>
    private static List<SceneObject> SoundObjects(SoundManager sounds) =>
        sounds.Object.Children.Where(c => !c.IsDestroyed).ToList();

    [Fact]
    public void OverlappingOneShotsEachGetAnObjectAndAreCleanedUpTheFrameAfterTheyEnd()
    {
        var sounds = Start();
        sounds.Play("tick");
        sounds.Play("tick");
        sounds.Play("chime");

        Assert.Equal(["tick", "tick", "chime"], sounds.PlayingAudioSources.Select(p => p.SoundInfo.Id));
        // The music object comes first because Start's step created it before the test played
        // anything.
        Assert.Equal(["sound_music", "sound_tick", "sound_tick", "sound_chime"], SoundObjects(sounds).Select(o => o.Name));
        // ToList takes a copy, so both sources can still be inspected after the manager has
        // dropped them from its own list.
        var ticks = sounds.PlayingAudioSources.Take(2).Select(p => p.AudioSource).ToList();
        Assert.NotSame(ticks[0], ticks[1]);
        Assert.All(sounds.PlayingAudioSources, p => Assert.True(p.AudioSource.IsPlaying));
        Assert.All(ticks, t => Assert.Equal(0.4f, t.Volume));
        Assert.All(ticks, t => Assert.False(t.Loop));

        // Both ticks end on the same frame and are cleaned up together: removing one must not skip the next.
        Assert.True(world.Host!.StepUntil(() => sounds.PlayingAudioSources.Count < 3, maxFrames: 5));
        Assert.Equal(["chime"], sounds.PlayingAudioSources.Select(p => p.SoundInfo.Id));
        Assert.All(ticks, t => Assert.True(t.Object.IsDestroyed));
        Assert.Equal(["sound_music", "sound_chime"], SoundObjects(sounds).Select(o => o.Name));

        // The chime lasts 30 frames and StepUntil has already used at least one, so 30 more carry
        // it past its end and its clean-up.
        world.Host.StepFrames(30);
        Assert.Empty(sounds.PlayingAudioSources);
        Assert.Equal(["sound_music"], SoundObjects(sounds).Select(o => o.Name));
        Assert.Single(sounds.LoopingAudioSources);
        Assert.Empty(world.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void TheStartUpMusicLoopsUntilItsSwitchTurnsOffAndRestartsWhenItTurnsOnMidLoop()
    {
        var sounds = Start();
        var changes = new List<SoundType>();
        sounds.OnSoundTypeChanged.AddListener(changes.Add);
        // Kept so that later checks can tell the same source still looping from a new one started
        // in its place.
        var first = Assert.Single(sounds.LoopingAudioSources).AudioSource;
        Assert.True(first.Loop);
        Assert.Equal(0.6f, first.Volume);

        // Well past the clip's length, half-way through a later pass of the loop.
        world.Host!.StepFrames(150);
        Assert.True(first.IsPlaying);
        Assert.Same(first, Assert.Single(sounds.LoopingAudioSources).AudioSource);

        sounds.SetSoundTypeOnOff(SoundType.Music, false);
        Assert.False(sounds.IsMusicOn);
        Assert.Empty(sounds.LoopingAudioSources);
        Assert.False(first.IsPlaying);
        // The list and the playback change within the switch call itself, but the object's
        // destruction is checked after a step.
        world.Host.Step();
        Assert.True(first.Object.IsDestroyed);
        Assert.Empty(SoundObjects(sounds));

        // An explicit request to loop is dropped as well while the music switch is off, so the
        // switch governs more than start-up music.
        sounds.Play("music", true, 0f);
        Assert.Empty(sounds.LoopingAudioSources);

        sounds.SetSoundTypeOnOff(SoundType.Music, true);
        var second = Assert.Single(sounds.LoopingAudioSources).AudioSource;
        Assert.NotSame(first, second);
        Assert.True(second.IsPlaying);

        // Already on: no second copy, no notification.
        sounds.SetSoundTypeOnOff(SoundType.Music, true);
        sounds.PlayAtStart(SoundType.Music);
        Assert.Single(sounds.LoopingAudioSources);
        // One entry stands for turning music off and one for turning it on; the repeated call
        // added none.
        Assert.Equal([SoundType.Music, SoundType.Music], changes);

        // Effects have no start-up loop here; switching them does not touch the music.
        sounds.SetSoundTypeOnOff(SoundType.SoundEffect, false);
        sounds.SetSoundTypeOnOff(SoundType.SoundEffect, true);
        Assert.Same(second, Assert.Single(sounds.LoopingAudioSources).AudioSource);
        Assert.True(second.IsPlaying);
    }

    [Fact]
    public void WithEffectsOffNothingIsCreatedAndSwitchingThemOffStopsEveryEffectStillPlaying()
    {
        var sounds = Start();
        sounds.Play("chime");
        sounds.Play("chime", true, 0f);
        // The same chime runs once as a one-shot and once as a loop, so it appears in both lists.
        // The copy is taken before the switch goes off, because the manager's lists no longer hold
        // these entries afterwards.
        var playing = sounds.PlayingAudioSources.Concat(sounds.LoopingAudioSources).Where(p => p.SoundInfo.Id == "chime").ToList();
        Assert.Equal(2, playing.Count);

        sounds.SetSoundTypeOnOff(SoundType.SoundEffect, false);
        Assert.False(sounds.IsSoundEffectsOn);
        Assert.Empty(sounds.PlayingAudioSources);
        Assert.Equal(["music"], sounds.LoopingAudioSources.Select(p => p.SoundInfo.Id));
        Assert.All(playing, p => Assert.False(p.AudioSource.IsPlaying));

        // A sound requested while effects are off creates no child object, so after the step the
        // music's object is still alone.
        sounds.Play("tick");
        world.Host!.Step();
        Assert.Empty(sounds.PlayingAudioSources);
        Assert.Equal(["sound_music"], SoundObjects(sounds).Select(o => o.Name));
    }

    [Fact]
    public void ADelayedSoundWaitsWithoutBeingCleanedUpAndThenPlays()
    {
        var sounds = Start();
        // A delay of 0.25 seconds is 15 frames: after 10 the chime is listed but silent, after 20
        // it plays. It ends around frame 45, so the 60 frames stepped in total cover its removal
        // too.
        sounds.Play("chime", false, 0.25f);
        var chime = Assert.Single(sounds.PlayingAudioSources);

        world.Host!.StepFrames(10);
        Assert.Same(chime, Assert.Single(sounds.PlayingAudioSources));
        Assert.False(chime.AudioSource.IsPlaying);

        world.Host.StepFrames(10);
        Assert.True(chime.AudioSource.IsPlaying);
        world.Host.StepFrames(40);
        Assert.Empty(sounds.PlayingAudioSources);
    }

    [Fact]
    public void AnUnknownIdOrAMissingClipIsLoggedAndPlaysNothing()
    {
        // One entry names a file that was never written, one sets no clip, and one is valid to
        // show that the bad entries do not stop the rest from working.
        List<SoundInfo> infos =
        [
            new() { Id = "gone", AudioClip = "Sounds/gone" },
            new() { Id = "blank" },
            new() { Id = "tick", AudioClip = "Sounds/tick" },
        ];
        var sounds = Start(infos);
        Assert.Equal(
            [
                "[SoundManager] The sound \"gone\" has no clip: there is no sound resource named \"Sounds/gone\".",
                "[SoundManager] The sound \"blank\" has no clip: there is no sound resource named \"\".",
            ],
            world.Log.Messages(LogLevel.Error));
        // Clearing the start-up errors lets the next log check prove that playing a sound without
        // a clip adds no second message.
        world.Log.Clear();

        sounds.Play("gone");
        sounds.Play("blank");
        // Ids are matched by case, so "Tick" does not find "tick" and is logged as unknown.
        sounds.Play("Tick");
        Assert.Empty(sounds.PlayingAudioSources);
        Assert.Empty(SoundObjects(sounds));
        Assert.Equal(["[SoundManager] There is no Sound Info with the given id: Tick"], world.Log.Messages(LogLevel.Error));

        sounds.Play("tick");
        Assert.Single(sounds.PlayingAudioSources);
    }

    [Fact]
    public void TheFirstSoundInfoWithAnIdWins()
    {
        // The two entries share an id but differ in volume, so the volume of the playing source
        // tells which one was used.
        List<SoundInfo> infos =
        [
            new() { Id = "tick", AudioClip = "Sounds/tick", ClipVolume = 0.2f },
            new() { Id = "tick", AudioClip = "Sounds/chime", ClipVolume = 0.9f },
        ];
        var sounds = Start(infos);
        sounds.Play("tick");
        Assert.Same(infos[0], sounds.GetSoundInfo("tick"));
        Assert.Equal(0.2f, Assert.Single(sounds.PlayingAudioSources).AudioSource.Volume);
    }

    [Fact]
    public void TheSwitchesAreKeptInTheSaveAcrossARestart()
    {
        var sounds = Start();
        Assert.True(sounds.IsMusicOn && sounds.IsSoundEffectsOn);
        Assert.Equal("{\"is_music_on\":true,\"is_sound_effects_on\":true}", Utilities.ConvertToJsonString(sounds.Save(), false));

        sounds.SetSoundTypeOnOff(SoundType.Music, false);
        world.Stop();
        // The test calls no Save itself; once the world has stopped, the file must hold the
        // switches under the manager's own key.
        Assert.Equal("{\"sound_manager\":{\"is_music_on\":false,\"is_sound_effects_on\":true}}", world.ReadSave());

        sounds = Start();
        Assert.False(sounds.IsMusicOn);
        Assert.True(sounds.IsSoundEffectsOn);
        Assert.Empty(sounds.LoopingAudioSources);
        Assert.Empty(SoundObjects(sounds));

        // Swapping both switches makes the third run load the opposite pair, which a fixed default
        // could not satisfy.
        sounds.SetSoundTypeOnOff(SoundType.Music, true);
        sounds.SetSoundTypeOnOff(SoundType.SoundEffect, false);
        world.Stop();
        sounds = Start();
        Assert.True(sounds.IsMusicOn);
        Assert.False(sounds.IsSoundEffectsOn);
        Assert.Single(sounds.LoopingAudioSources);
    }

    /// <summary>
    /// The rows cover a full block, a block with one key missing, values of the wrong JSON type, an
    /// empty block and a save with no sound block. A string "false" or a number 0 is not read as
    /// off, so those switches stay on.
    /// </summary>
    [Theory]
    [InlineData("{\"sound_manager\":{\"is_music_on\":false,\"is_sound_effects_on\":false}}", false, false)]
    [InlineData("{\"sound_manager\":{\"is_sound_effects_on\":false}}", true, false)]
    [InlineData("{\"sound_manager\":{\"is_music_on\":\"false\",\"is_sound_effects_on\":0}}", true, true)]
    [InlineData("{\"sound_manager\":{}}", true, true)]
    [InlineData("{\"currency_manager\":{\"amounts\":{}}}", true, true)]
    public void TheSwitchesAreReadFromTheBlockAndOnWhereItSaysNothing(string save, bool music, bool effects)
    {
        // The save has to be on disk before Start, since the switches are read while the managers
        // start up.
        world.WriteSave(save);
        var sounds = Start();
        Assert.Equal(music, sounds.IsMusicOn);
        Assert.Equal(effects, sounds.IsSoundEffectsOn);
        Assert.Equal(music ? 1 : 0, sounds.LoopingAudioSources.Count);
    }

    [Fact]
    public void ADestroyedManagerLeavesTheSaveAndASecondOneIsNotRegistered()
    {
        var sounds = Start();
        var second = new SceneObject("MoreSounds");
        second.AddComponent<SoundManager>().SoundInfos = Infos();
        // The second manager is added while the first holds the singleton, so it logs a warning
        // and Instance stays with the first.
        world.Host!.Scene.Add(second);
        Assert.Contains("[SingletonComponent] Instance already set for type Quorvel.SoundManager", world.Log.Messages(LogLevel.Warning));
        Assert.Same(sounds, SoundManager.Instance);

        SaveManager.Instance!.Save();
        Assert.Equal("{\"sound_manager\":{\"is_music_on\":true,\"is_sound_effects_on\":true}}", world.ReadSave());

        sounds.Object.Destroy();
        // The step lets the destruction take effect before the next save, which must then have no
        // sound block left.
        world.Host.Step();
        SaveManager.Instance!.Save();
        Assert.Equal("{}", world.ReadSave());
        Assert.Empty(world.Log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// The save manager is optional: without one the switches fall back to on, the music starts and
    /// no error is logged.
    /// </summary>
    [Fact]
    public void WithoutASaveManagerBothSwitchesStartOn()
    {
        var sounds = Start(withSaveManager: false);
        Assert.True(sounds.IsMusicOn && sounds.IsSoundEffectsOn);
        Assert.Single(sounds.LoopingAudioSources);
        Assert.Empty(world.Log.Messages(LogLevel.Error));
    }
}
