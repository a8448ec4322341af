/*
 * Checks that clicking a Button plays the sound id held by the ButtonSound on the same object. The
 * constructor writes the "tap" clip first, then a test starts the world, adds objects through the
 * two helpers and steps the host before it clicks. Results are read from the sound manager's
 * playing list and from the error log.
 */
using Quorvel;
using Quorvel.Platform;
using Quorvel.Tessaline.Sounds.Analysis;
using Tessaline.Tests.Save;

namespace Tessaline.Tests.Sound;

public sealed class ButtonSoundTests : IDisposable
{
    private readonly SaveTestWorld world = new();

    public ButtonSoundTests()
    {
        var path = Path.Combine(world.ResourcesPath, "Sounds", "tap.wav");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // 1200 samples at 6000 a second make 0.2 seconds of silence, long enough for two clicked
        // sounds to outlast the single step in the first test.
        File.WriteAllBytes(path, WaveFile.Encode(new double[1200], 6000));
    }

    public void Dispose() => world.Dispose();

    private (Button Button, ButtonSound Sound) AddButton(string soundId, bool withButton = true)
    {
        var o = new SceneObject("Button");
        var button = withButton ? o.AddComponent<Button>() : null;
        var sound = o.AddComponent<ButtonSound>();
        sound.SoundId = soundId;
        world.Host!.Scene.Add(o);
        // With withButton false the button is null here despite its type, so such a caller must
        // discard it.
        return (button!, sound);
    }

    private SoundManager AddSoundManager()
    {
        var o = new SceneObject("Sounds");
        var sounds = o.AddComponent<SoundManager>();
        sounds.SoundInfos = [new() { Id = "tap", AudioClip = "Sounds/tap" }];
        world.Host!.Scene.Add(o);
        return sounds;
    }

    [Fact]
    public void EachClickPlaysTheSoundUntilTheButtonSoundIsDestroyed()
    {
        world.Start();
        var sounds = AddSoundManager();
        var (button, buttonSound) = AddButton("tap");
        world.Host!.Step();

        button.Click();
        button.Click();
        Assert.Equal(["tap", "tap"], sounds.PlayingAudioSources.Select(p => p.SoundInfo.Id));

        buttonSound.Destroy();
        world.Host.Step();
        button.Click();
        // The two earlier sounds are still playing, so a count of 2 shows that the third click
        // added nothing.
        Assert.Equal(2, sounds.PlayingAudioSources.Count);
        Assert.Empty(world.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void WithoutASoundManagerAClickIsSilentAndAnUnknownIdIsLogged()
    {
        world.Start();
        var (button, _) = AddButton("tap");
        world.Host!.Step();
        button.Click();
        Assert.Empty(world.Log.Messages(LogLevel.Error));

        // The manager arrives after the first click, so only the second click gets as far as an id
        // lookup.
        AddSoundManager();
        var (other, _) = AddButton("ding");
        world.Host.Step();
        other.Click();
        Assert.Equal(["[SoundManager] There is no Sound Info with the given id: ding"], world.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void AButtonSoundWithoutAButtonIsReported()
    {
        world.Start();
        AddButton("tap", withButton: false);
        // The message quotes the id, which is set after AddComponent, so the report comes when the
        // object joins the scene and needs no step.
        Assert.Equal(["[ButtonSound] Button has no Button to play \"tap\" on."], world.Log.Messages(LogLevel.Error));
    }
}
