using BenchmarkDotNet.Attributes;
using Quorvel;
using Tessaline.Bench.Platform;

namespace Tessaline.Bench.Screens;

/// <summary>One headless frame of the shipped start scene: the idle main screen, against frames in the middle of a
/// screen swipe, a page swipe and a popup zoom.</summary>
/// <remarks>
/// Each transition is started once in its setup with its duration stretched to a day, so every measured frame
/// advances a running transition (the animations, the moving screens and their draw) and none starts one.
/// </remarks>
[MemoryDiagnoser]
public class ScreenSwitchBench : SceneFrameBench
{
    private const float Forever = 86400f;

    /// <summary>The idle main screen.</summary>
    [GlobalSetup(Target = nameof(IdleFrame))]
    public void SetupIdle() => Warm();

    /// <summary>The main screen swiping out while the settings screen swipes in.</summary>
    [GlobalSetup(Target = nameof(ScreenSwipeFrame))]
    public void SetupScreenSwipe()
    {
        Warm();
        var screens = ScreenManager.Instance!;
        foreach (var screen in screens.Screens)
        {
            screen.ShowTransition.AnimationDuration = Forever;
            screen.HideTransition.AnimationDuration = Forever;
        }

        screens.Show("settings");
        Host.StepFrames(3);
    }

    /// <summary>The library page swiping out while the my-works page swipes in.</summary>
    [GlobalSetup(Target = nameof(PageSwipeFrame))]
    public void SetupPageSwipe()
    {
        Warm();
        var main = (Quorvel.Tessaline.MainScreen)ScreenManager.Instance!.CurrentScreen!;
        foreach (var sub in main.SubScreens)
        {
            sub.Screen!.ShowTransition.AnimationDuration = Forever;
            sub.Screen.HideTransition.AnimationDuration = Forever;
        }

        main.ShowSubScreen("my_works");
        Host.StepFrames(3);
    }

    /// <summary>The settings popup zooming in over the main screen.</summary>
    [GlobalSetup(Target = nameof(PopupZoomFrame))]
    public void SetupPopupZoom()
    {
        Warm();
        var popups = PopupManager.Instance!;
        popups.GetPopupById("settings")!.AnimDuration = Forever;
        popups.Show("settings");
        Host.StepFrames(3);
    }

    /// <summary>A frame in the middle of a screen swipe.</summary>
    [Benchmark]
    public void ScreenSwipeFrame() => Host.Step();

    /// <summary>A frame in the middle of a page swipe.</summary>
    [Benchmark]
    public void PageSwipeFrame() => Host.Step();

    /// <summary>A frame in the middle of a popup's zoom.</summary>
    [Benchmark]
    public void PopupZoomFrame() => Host.Step();

    private void Warm()
    {
        LoadScene("Scenes/start", "Scenes/Managers");
        Host.StepFrames(120);
    }
}
