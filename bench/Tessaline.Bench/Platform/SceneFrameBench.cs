using BenchmarkDotNet.Attributes;
using Quorvel.Platform;

namespace Tessaline.Bench.Platform;

/// <summary>The base of headless frame benchmarks over one shipped scene file: its host, its idle frame as the baseline.</summary>
public abstract class SceneFrameBench
{
    private string dir = "";
    private HeadlessHost? host;

    /// <summary>The running host.</summary>
    protected HeadlessHost Host => host ?? throw new InvalidOperationException("The scene is not loaded.");

    /// <summary>Frees the host.</summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        host?.Dispose();
        Directory.Delete(dir, true);
    }

    /// <summary>A frame in which nothing changes.</summary>
    [Benchmark(Baseline = true)]
    public void IdleFrame() => Host.Step();

    /// <summary>Starts a headless host on the shipped resources, loads the scenes before it, then the scene, and steps three frames.</summary>
    protected SceneObject LoadScene(string name, params string[] before)
    {
        dir = Directory.CreateTempSubdirectory("tess-bench-").FullName;
        var resources = Path.Combine(AppContext.BaseDirectory, "Resources");
        host = new HeadlessHost(new HostOptions { DataPath = dir, ResourcesPath = resources });
        foreach (var first in before)
        {
            SceneLoader.Load(host.Scene, host.Resources, first);
        }

        var root = SceneLoader.Load(host.Scene, host.Resources, name);
        host.StepFrames(3);
        return root;
    }
}
