/*
 * Checks the sound files in the shipped folder against the synthesis code and against fixed
 * limits. Effects are read through ReadEffect, which fails the test when a file does not parse,
 * and are then measured or compared sample by sample with a fresh rendering. The music is checked
 * in two ways: the shipped stream by reading its Ogg page headers directly, and the loop's seam
 * and loudness on a new rendering, not on the file. The last test ties the folder's contents to
 * the list of effects.
 */
using System.Buffers.Binary;
using Quorvel.Tessaline.Sounds;
using Quorvel.Tessaline.Sounds.Analysis;
using Quorvel.Tessaline.Sounds.Library;

namespace Sounds.Tests;

public sealed class ShippedSoundTests
{
    public static TheoryData<string> EffectNames() => new(Effects.All.Select(e => e.Name));

    private static WaveFile.Wave ReadEffect(string name)
    {
        var bytes = File.ReadAllBytes(Path.Combine(ShippedSounds.Folder, name + ".wav"));
        Assert.True(WaveFile.TryRead(bytes, out var wave, out var error), error);
        return wave;
    }

    [Fact]
    public void TheShippedEffectsAreMonoSixteenBitAndPassTheListeningChecks()
    {
        var figures = new List<SoundCheck.Figures>();
        foreach (var effect in Effects.All)
        {
            var wave = ReadEffect(effect.Name);
            Assert.Equal((1, 16), (wave.Channels, wave.Bits));
            Assert.Contains(wave.SampleRate, new[] { 22050, 44100 });
            // All figures are gathered before Problems runs, because it also compares the effects
            // with one another.
            figures.Add(SoundCheck.Measure(effect.Name, wave.Samples, wave.SampleRate));
        }

        Assert.Empty(SoundCheck.Problems(figures));
        Assert.All(figures, f => Assert.InRange(f.Seconds, 0.05, 3.0));
    }

    // A change to the synthesis must be followed by a rebuild; one step of rounding is allowed between machines.
    [Theory]
    [MemberData(nameof(EffectNames))]
    public void EachShippedEffectIsWhatTheSynthesisMakes(string name)
    {
        var rendered = SoundBuilder.RenderEffect(Effects.All.Single(e => e.Name == name));
        var shipped = ReadEffect(name).Samples;
        Assert.Equal(rendered.Length, shipped.Length);
        // Both sides go through ToPcm, so the difference is counted in whole sample steps: 1000
        // against 1001 passes, 1000 against 1002 fails.
        var worst = rendered.Zip(shipped, (a, b) => System.Math.Abs(WaveFile.ToPcm(a) - WaveFile.ToPcm(b))).Max();
        Assert.True(worst <= 1, $"{name} differs from its synthesis by {worst} steps; rebuild with tools/Sounds");
    }

    [Fact]
    public void TheMusicIsAMonoVorbisStreamExactlyOneLoopLong()
    {
        var bytes = File.ReadAllBytes(Path.Combine(ShippedSounds.Folder, "music.ogg"));
        Assert.True(bytes.AsSpan(0, 4).SequenceEqual("OggS"u8));

        // The first page carries the identification header: packet type 1, "vorbis", version, channels, rate.
        var header = 27 + bytes[26];
        // An Ogg page header is 27 bytes plus a segment table whose length is in byte 26. With one
        // segment the packet starts at byte 28, its channel count is at 39 and its rate at 40.
        Assert.True(bytes.AsSpan(header, 7).SequenceEqual("\u0001vorbis"u8));
        Assert.Equal(1, bytes[header + 11]);
        Assert.Equal(Music.SampleRate, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(header + 12)));

        // The last page's granule position is the stream's length in samples: a loop with no padding.
        var last = bytes.AsSpan().LastIndexOf("OggS"u8);
        // Byte 5 of a page holds its flags, where the bit worth 4 marks the end of the stream; the
        // granule position follows at byte 6.
        Assert.True((bytes[last + 5] & 4) != 0, "the last page is not marked as the end of the stream");
        var samples = BinaryPrimitives.ReadInt64LittleEndian(bytes.AsSpan(last + 6));
        Assert.Equal((long)System.Math.Round(Music.Length * Music.SampleRate), samples);
        Assert.InRange(Music.Length, 20.0, 40.0);
    }

    [Fact]
    public void TheMusicLoopFlowsFromItsEndIntoItsStart()
    {
        var music = SoundBuilder.RenderMusic();
        var largestStep = 0.0;
        for (var i = 1; i < music.Length; i++)
        {
            largestStep = System.Math.Max(largestStep, System.Math.Abs(music[i] - music[i - 1]));
        }

        // Played around the seam, the loop steps no more than it does anywhere inside.
        Assert.True(System.Math.Abs(music[0] - music[^1]) <= largestStep);
        Assert.True(System.Math.Abs(music[0]) < 0.01, $"the loop starts at {music[0]}");
        Assert.True(Loudness.PeakDb(music) < SoundCheck.MaxPeakDb);
        Assert.Equal(SoundBuilder.MusicLoudness, Loudness.Integrated(music, Music.SampleRate), 1);
    }

    [Fact]
    public void EverySoundFileIsSmallAndTheFolderStaysUnder700Kilobytes()
    {
        var files = Directory.GetFiles(ShippedSounds.Folder).Where(f => !f.EndsWith(".md", StringComparison.Ordinal)).ToList();
        // Both lists are sorted the same way, so the order in which the directory is read does not
        // matter. A missing file fails here, and so does an extra one that is not .md.
        Assert.Equal(
            Effects.All.Select(e => e.Name + ".wav").Append("music.ogg").Order(StringComparer.Ordinal),
            files.Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.True(files.Sum(f => new FileInfo(f).Length) < 700 * 1024);
    }
}
