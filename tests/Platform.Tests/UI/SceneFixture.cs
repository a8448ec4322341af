using Quorvel.Platform;

namespace Platform.Tests.UI;

/// <summary>A headless host on a temporary data folder with one shipped scene file loaded and stepped twice.</summary>
public sealed class SceneFixture : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("tess-scene-").FullName;

    public SceneFixture(string scene)
    {
        Host = new HeadlessHost(new HostOptions { DataPath = data, ResourcesPath = UIFixture.ShippedResources });
        try
        {
            Root = SceneLoader.Load(Host.Scene, Host.Resources, scene);
            Host.StepFrames(2);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public HeadlessHost Host { get; }

    public SceneObject Root { get; } = null!;

    public void Dispose()
    {
        Host.Dispose();
        Directory.Delete(data, true);
    }
}
