using BenchmarkDotNet.Attributes;
using Quorvel;
using Tessaline.Bench.Platform;

namespace Tessaline.Bench.Theme;

/// <summary>One headless frame of the shipped start scene in the light theme, against the same frame at night, where the
/// theme manager's frame stage looks over every active object for newcomers to paint.</summary>
[MemoryDiagnoser]
public class NightThemeBench : SceneFrameBench
{
    /// <summary>The idle main screen in the light theme.</summary>
    [GlobalSetup(Target = nameof(IdleFrame))]
    public void SetupLight() => Warm(night: false);

    /// <summary>The idle main screen at night.</summary>
    [GlobalSetup(Target = nameof(NightFrame))]
    public void SetupNight() => Warm(night: true);

    /// <summary>A frame of the main screen at night.</summary>
    [Benchmark]
    public void NightFrame() => Host.Step();

    private void Warm(bool night)
    {
        LoadScene("Scenes/start", "Scenes/Managers");
        Host.StepFrames(60);
        ThemeManager.Instance!.SetNight(night);
        Host.StepFrames(60);
    }
}
