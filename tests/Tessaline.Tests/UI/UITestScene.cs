using Quorvel.Platform;
using Tessaline.Tests.Support;

namespace Tessaline.Tests.UI;

/// <summary>A headless host over a temporary folder, with a log recorder and helpers to make live UI objects.</summary>
internal sealed class UITestScene : IDisposable
{
    private readonly TestWorld world = new();
    private HeadlessHost? host;

    public LogRecorder Log { get; } = new();

    public HeadlessHost Host => host ??= world.Start();

    /// <summary>Writes a resource; call before <see cref="Host"/> is first used, since the host indexes resources when it starts.</summary>
    public void WriteResource(string relativePath, string content) => world.WriteResource(relativePath, content);

    /// <summary>A live object with a rectangle under the given parent (or as a root).</summary>
    public SceneObject Rect(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(name);
        o.AddComponent<UIRect>();
        Attach(o, parent);
        return o;
    }

    /// <summary>Makes a detached object live under the parent, or as a root.</summary>
    public void Attach(SceneObject o, SceneObject? parent = null)
    {
        if (parent != null)
        {
            o.SetParent(parent);
        }
        else
        {
            Host.Scene.Add(o);
        }
    }

    public void Dispose()
    {
        Log.Dispose();
        world.Dispose();
    }
}
