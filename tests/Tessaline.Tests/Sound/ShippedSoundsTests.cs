/*
 * Runs the game headless from its start scene, with the Resources folder beside the test assembly,
 * and checks its sound configuration and saved switches. StartGame builds a new host for each run,
 * while dataDir stays the same within a test, so one run can read what the previous one saved.
 * Disposing the host ends a run, so SoundManager.Instance is fetched again inside each using
 * block.
 */
using Quorvel;
using Quorvel.Platform;
using Quorvel.Tessaline;
using Tessaline.Tests.Support;

namespace Tessaline.Tests.Sound;

public sealed class ShippedSoundsTests : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("tess-sounds-").FullName;

    public void Dispose() => Directory.Delete(dataDir, true);

    private HeadlessHost StartGame()
    {
        var host = new HeadlessHost(new HostOptions { ResourcesPath = Path.Combine(AppContext.BaseDirectory, "Resources"), DataPath = dataDir });
        Assert.True(Launcher.LoadStartScene(host, null));
        host.Step();
        return host;
    }

    [Fact]
    public void TheManagersConfigureEverySoundIdWithAClipAndStartTheMusic()
    {
        // The recorder opens before the game and closes after it, so the checks at the end also
        // cover messages from start-up and shutdown.
        using var log = new LogRecorder();
        using (var host = StartGame())
        {
            var sounds = SoundManager.Instance!;
            string[] ids =
            [
                SoundIds.Tap, SoundIds.RegionColored, SoundIds.WrongTap, SoundIds.ColorCompleted, SoundIds.LevelCompleted,
                SoundIds.HintUsed, SoundIds.Coins, SoundIds.PopupOpen, SoundIds.Music,
            ];
            // The comparison is ordered, so a sound added to or moved in the scene's list needs
            // the same change in ids.
            Assert.Equal(ids, sounds.SoundInfos.Select(i => i.Id));
            Assert.All(sounds.SoundInfos, i => Assert.Equal(i.Id == SoundIds.Music ? SoundManager.SoundType.Music : SoundManager.SoundType.SoundEffect, i.Type));
            Assert.Equal(SoundIds.Music, Assert.Single(sounds.LoopingAudioSources).SoundInfo.Id);

            foreach (var id in ids.Where(i => i != SoundIds.Music))
            {
                sounds.Play(id);
            }

            // Music sits in the looping list, so of the nine ids eight are expected here.
            Assert.Equal(ids.Length - 1, sounds.PlayingAudioSources.Count(p => p.AudioSource.IsPlaying));
            // The frame count must outlast the longest effect; a longer clip would need a larger
            // number.
            host.StepFrames(200);
            Assert.Empty(sounds.PlayingAudioSources);
        }

        Assert.DoesNotContain(log.Messages(LogLevel.Error), m => m.Contains("Sound", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Messages(LogLevel.Warning), m => m.Contains("Sound", StringComparison.Ordinal));
    }

    [Fact]
    public void TheSwitchesSurviveARestartOfTheGame()
    {
        using (StartGame())
        {
            SoundManager.Instance!.SetSoundTypeOnOff(SoundManager.SoundType.SoundEffect, false);
        }

        using (StartGame())
        {
            var sounds = SoundManager.Instance!;
            // The first run changed effects alone, so music must still be on; both are then
            // swapped, so the third run has to load the opposite pair.
            Assert.True(sounds.IsMusicOn);
            Assert.False(sounds.IsSoundEffectsOn);
            sounds.SetSoundTypeOnOff(SoundManager.SoundType.Music, false);
            sounds.SetSoundTypeOnOff(SoundManager.SoundType.SoundEffect, true);
        }

        using (StartGame())
        {
            var sounds = SoundManager.Instance!;
            Assert.False(sounds.IsMusicOn);
            Assert.True(sounds.IsSoundEffectsOn);
            Assert.Empty(sounds.LoopingAudioSources);
        }
    }
}
