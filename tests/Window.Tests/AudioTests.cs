using System.Diagnostics;
using Quorvel.Platform;
using Quorvel.Platform.Raylib;

namespace Window.Tests;

public sealed class AudioTests
{
    [WindowFact]
    public void ClipsPlayAndEndLoopsGoOnUntilStoppedAndBadFilesAreRefused()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tessaline-audio-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var beep = Path.Combine(folder, "beep.wav");
        File.WriteAllBytes(beep, Wave(0.25f));
        var junk = Path.Combine(folder, "junk.wav");
        File.WriteAllBytes(junk, [1, 2, 3, 4, 5, 6, 7, 8, 9]);
        try
        {
            using var host = new RaylibHost(
                new HostOptions { ResourcesPath = folder, DataPath = Path.Combine(folder, "data") },
                new RaylibWindowOptions { Width = 160, Height = 160, TargetFps = 0 });

            // test.sh points ALSA at a null device, so the device must open there; elsewhere silence is the contract
            // (and without a device nothing is decoded, so a bad file is only found out where there is one).
            if (Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH") != null)
            {
                Assert.True(host.AudioReady, "the null ALSA device should open");
            }

            var audio = host.Audio;
            using var clip = new AudioClip("beep", beep);
            Assert.True(audio.Load(clip));
            Assert.Equal(!host.AudioReady, audio.Load(new AudioClip("junk", junk)));

            var first = audio.Play(clip, 0.5f, loop: false);
            var second = audio.Play(clip, 0.5f, loop: false);
            var looped = audio.Play(clip, 1f, loop: true);
            Assert.True(first > 0 && second > 0 && looped > 0, $"voices {first} {second} {looped}");

            // The null device drains as fast as it is fed, so only the end is checked, not the length.
            var clock = Stopwatch.StartNew();
            while ((audio.IsPlaying(first) || audio.IsPlaying(second)) && clock.Elapsed < TimeSpan.FromSeconds(3))
            {
                host.RunFrame();
                Thread.Sleep(5);
            }

            Assert.False(audio.IsPlaying(first) || audio.IsPlaying(second), "a quarter-second clip is still playing after 3 s");
            Assert.True(audio.IsPlaying(looped), "the looping voice goes on past the clip's end");
            audio.Stop(looped);
            Assert.False(audio.IsPlaying(looped));

            // OGG goes through the same paths: decoded for a voice, streamed for a loop.
            using var ogg = new AudioClip("tone", Path.Combine(AppContext.BaseDirectory, "Fixtures", "tone.ogg"));
            Assert.True(audio.Load(ogg));
            var oggVoice = audio.Play(ogg, 1f, loop: false);
            var oggLoop = audio.Play(ogg, 1f, loop: true);
            Assert.True(oggVoice > 0 && oggLoop > 0, $"ogg voices {oggVoice} {oggLoop}");
            if (host.AudioReady)
            {
                Assert.True(ogg.Length is > 0.25f and < 0.35f, $"ogg length {ogg.Length}");
            }

            for (var i = 0; i < 10; i++)
            {
                host.RunFrame();
            }

            Assert.True(audio.IsPlaying(oggLoop));
            audio.Stop(oggLoop);
            host.RunFrame();
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    // A mono 16-bit 44.1 kHz sine tone.
    private static byte[] Wave(float seconds)
    {
        const int rate = 44100;
        var samples = (int)(rate * seconds);
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write("RIFF"u8);
        w.Write(36 + (samples * 2));
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples * 2);
        for (var i = 0; i < samples; i++)
        {
            w.Write((short)(MathF.Sin(i * 440f * 2f * MathF.PI / rate) * 8000f));
        }

        w.Flush();
        return stream.ToArray();
    }
}
