using System.Numerics;
using Quorvel;
using Quorvel.Platform;
using Tessaline.Tests.UI;

namespace Tessaline.Tests.Screens;

/// <summary>A headless 540 x 960 host with a UI root (canvas 1080 x 1920), a screen manager and screens made in code.</summary>
internal sealed class ScreenWorld : IDisposable
{
    private readonly UITestScene scene = new();

    public ScreenWorld()
    {
        Root = new SceneObject("Game");
        Root.AddComponent<UIRect>();
        Root.AddComponent<UIRoot>();
        Manager = Root.AddComponent<ScreenManager>();
    }

    public HeadlessHost Host => scene.Host;

    public LogRecorder Log => scene.Log;

    public SceneObject Root { get; }

    public ScreenManager Manager { get; }

    public List<string> Switches { get; } = [];

    /// <summary>Adds a full-size screen; animated transitions swipe or fade over the given time.</summary>
    public T Add<T>(string id, Screen.TransitionInfo.Type type = Screen.TransitionInfo.Type.Swipe, float duration = 0.5f, bool animate = true)
        where T : Screen, new()
    {
        var o = new SceneObject(id);
        var rect = o.AddComponent<UIRect>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        o.AddComponent<Image>();
        var screen = o.AddComponent<T>();
        screen.Id = id;
        foreach (var info in new[] { screen.ShowTransition, screen.HideTransition })
        {
            info.Animate = animate;
            info.AnimationType = type;
            info.AnimationDuration = duration;
            info.AnimationStyle = UIAnimation.Style.Linear;
        }

        o.SetParent(Root);
        Manager.Screens.Add(screen);
        return screen;
    }

    public Screen Add(string id, Screen.TransitionInfo.Type type = Screen.TransitionInfo.Type.Swipe, float duration = 0.5f, bool animate = true) =>
        Add<Screen>(id, type, duration, animate);

    /// <summary>Makes the scene live and runs the first frame, in which the manager starts.</summary>
    public void Start()
    {
        Host.Scene.Add(Root);
        Manager.OnSwitchingScreens += (from, to) => Switches.Add(from + ">" + to);
        Host.Step();
    }

    public void Dispose() => scene.Dispose();
}
