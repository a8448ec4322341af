using System.Numerics;
using Quorvel.Platform;

namespace Platform.Tests.UI;

/// <summary>A headless host with a 540 x 960 display and one UI root (scale 0.5, canvas 1080 x 1920).</summary>
public sealed class UIFixture : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tess-ui-").FullName;

    public UIFixture(string? resources = null)
    {
        Host = new HeadlessHost(new HostOptions { DataPath = dir, ResourcesPath = resources ?? ShippedResources });
        Root = Host.Scene.CreateObject("Root");
        Root.AddComponent<UIRect>();
        Root.AddComponent<UIRoot>();
    }

    /// <summary>The game's Resources folder as copied beside the tests.</summary>
    public static string ShippedResources => Path.Combine(AppContext.BaseDirectory, "Resources");

    public HeadlessHost Host { get; }

    public SceneObject Root { get; }

    public ScriptedInput Input => Host.Script;

    /// <summary>A child with a rectangle and the given anchors, size and position.</summary>
    public UIRect Rect(string name, SceneObject? parent = null, Vector2? anchorMin = null, Vector2? anchorMax = null, Vector2? size = null, Vector2? position = null, Vector2? pivot = null)
    {
        var o = new SceneObject(name);
        var r = o.AddComponent<UIRect>();
        r.AnchorMin = anchorMin ?? new Vector2(0.5f);
        r.AnchorMax = anchorMax ?? anchorMin ?? new Vector2(0.5f);
        r.SizeDelta = size ?? new Vector2(100f);
        r.AnchoredPosition = position ?? Vector2.Zero;
        r.Pivot = pivot ?? new Vector2(0.5f);
        o.SetParent(parent ?? Root);
        return r;
    }

    /// <summary>A child rectangle with an image on it.</summary>
    public Image Box(string name, SceneObject? parent = null, Vector2? size = null, Vector2? position = null)
    {
        var r = Rect(name, parent, size: size, position: position);
        return r.Object.AddComponent<Image>();
    }

    /// <summary>Screen pixel of a canvas point of the 0.5-scale root (canvas y upward).</summary>
    public static Vector2 Screen(float canvasX, float canvasY) => new(canvasX * 0.5f, 960f - (canvasY * 0.5f));

    public void Dispose()
    {
        Host.Dispose();
        Directory.Delete(dir, true);
    }
}
