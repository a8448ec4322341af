/*
 * Loads the sound manager's scene into a real window host and follows its sounds from start to
 * finish. It plays all effects at once over the looping music, runs frames until they end, then
 * switches the music off and on. The manager's source lists and the device's voice count are
 * checked together at each stage, and the log is checked last.
 */
using System.Diagnostics;
using Quorvel;
using Quorvel.Platform;
using Quorvel.Platform.Raylib;

namespace Window.Tests;

public sealed class SoundManagerWindowTests
{
    // The shipped sounds through the real device: every effect decodes and plays, the music streams, and its switch
    // stops and restarts the stream.
    [WindowFact]
    public void TheShippedSoundsPlayOnTheDeviceAndTheMusicSwitchStopsAndRestartsItsStream()
    {
        // Disposal runs in reverse order, so the host closes before its data folder is deleted.
        using var folder = new TempFolder("tessaline-sounds");
        using var log = new LogRecorder();
        using var host = new RaylibHost(
            new HostOptions { ResourcesPath = Path.Combine(AppContext.BaseDirectory, "Resources"), DataPath = folder.Path },
            new RaylibWindowOptions { Width = 160, Height = 160, TargetFps = 0 });
        // Only a run with its own ALSA configuration must have a device. Elsewhere the test goes
        // on without one and expects zero voices.
        if (Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH") != null)
        {
            Assert.True(host.AudioReady, "the null ALSA device should open");
        }

        SceneLoader.Load(host.Scene, host.Resources, "Scenes/Managers");
        host.RunFrame();
        var sounds = SoundManager.Instance!;
        var audio = (RaylibAudio)host.Audio;
        var music = Assert.Single(sounds.LoopingAudioSources).AudioSource;
        Assert.True(music.IsPlaying);

        var effects = sounds.SoundInfos.Where(i => i.Type == SoundManager.SoundType.SoundEffect).ToList();
        foreach (var info in effects)
        {
            sounds.Play(info.Id);
        }

        // Every clip decoded and got a voice; the null device drains as fast as it is fed, so only the end is waited for.
        Assert.Equal(effects.Count, sounds.PlayingAudioSources.Count);
        // The extra voice is the music: with five effects the device holds six.
        Assert.Equal(host.AudioReady ? effects.Count + 1 : 0, audio.VoiceCount);
        var clock = Stopwatch.StartNew();
        // Finished effects leave the list as frames run, so the loop must keep running them; ten
        // seconds bounds a sound that never ends.
        while (sounds.PlayingAudioSources.Count > 0 && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            host.RunFrame();
            Thread.Sleep(2);
        }

        Assert.Empty(sounds.PlayingAudioSources);
        Assert.True(music.IsPlaying);

        sounds.SetSoundTypeOnOff(SoundManager.SoundType.Music, false);
        host.RunFrame();
        Assert.False(music.IsPlaying);
        Assert.Equal(0, audio.VoiceCount);

        sounds.SetSoundTypeOnOff(SoundManager.SoundType.Music, true);
        host.RunFrame();
        // The looping source is looked up again, as the restart need not reuse the earlier one.
        Assert.True(Assert.Single(sounds.LoopingAudioSources).AudioSource.IsPlaying);
        Assert.Equal(host.AudioReady ? 1 : 0, audio.VoiceCount);
        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info && e.Message.Contains("Sound", StringComparison.Ordinal));
    }
}
