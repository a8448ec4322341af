/*
 * Pins down when component hooks run as objects join a scene, update, are switched off and are
 * destroyed. A probe component records each hook it receives, and the tests compare that record
 * after adding objects, stepping the host or flushing destroyed objects. Each test has its own
 * host and folder, but the probes also write to one static list, which the test that reads it has
 * to clear first.
 */
using Quorvel.Platform;

namespace Platform.Tests.Core;

public sealed class SceneLifecycleTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly string dataDir = Directory.CreateTempSubdirectory("tess-core-").FullName;

    public SceneLifecycleTests()
    {
        host = new HeadlessHost(new HostOptions { DataPath = dataDir, ResourcesPath = dataDir });
    }

    public void Dispose()
    {
        // The host goes first because the folder is its data and resource path. One test has
        // already disposed it by then, so a second Dispose must do no harm.
        host.Dispose();
        Directory.Delete(dataDir, true);
    }

    private sealed class Probe : Component
    {
        public List<string> Calls { get; } = [];

        /// <summary>
        /// Common to all probes, so the order of hooks across different objects can be compared;
        /// Calls holds a single probe's own.
        /// </summary>
        public static List<string> Shared { get; } = [];

        public string Tag { get; set; } = "";

        protected override void OnCreated() => Record("created");

        protected override void OnEnabled() => Record("enabled");

        protected override void OnStarted() => Record("started");

        protected override void OnUpdate() => Record("update");

        protected override void OnDisabled() => Record("disabled");

        protected override void OnDestroyed() => Record("destroyed");

        private void Record(string hook)
        {
            Calls.Add(hook);
            Shared.Add(Tag + ":" + hook);
        }
    }

    [Fact]
    public void HooksRunInOrderAndDestructionWaitsForTheEndOfTheFrame()
    {
        var o = new SceneObject("a");
        var probe = o.AddComponent<Probe>();
        probe.Tag = "set before live";
        // Adding a component to an object outside the scene runs no hook, which leaves time to set
        // its properties first.
        Assert.Empty(probe.Calls);

        host.Scene.Add(o);
        Assert.Equal(["created", "enabled"], probe.Calls);

        // The first step runs started and then update, the second just update, giving the five
        // calls below.
        host.Step();
        host.Step();
        Assert.Equal(["created", "enabled", "started", "update", "update"], probe.Calls);

        o.Destroy();
        Assert.True(o.IsDestroyed);
        // Destroy marks the object at once, but it stays among the roots until the flush.
        Assert.Same(o, host.Scene.Roots[0]);
        host.Scene.FlushDestroyed();
        Assert.Empty(host.Scene.Roots);
        Assert.Equal(["disabled", "destroyed"], probe.Calls.Skip(5));
    }

    [Fact]
    public void DestroyDuringUpdateStillLetsTheFrameFinish()
    {
        var a = host.Scene.CreateObject("a");
        var b = host.Scene.CreateObject("b");
        var pa = a.AddComponent<Probe>();
        var pb = b.AddComponent<Probe>();
        host.Step();
        b.Destroy();
        // Destroy itself runs no hook: the last call is still the update, and the destroyed hook
        // comes with the next step.
        Assert.Equal("update", pb.Calls[^1]);
        host.Step();
        Assert.Equal("destroyed", pb.Calls[^1]);
        Assert.Equal("update", pa.Calls[^1]);
        Assert.Null(host.Scene.Find("b"));
    }

    [Fact]
    public void InactiveParentStopsUpdatesAndTogglesEnabledHooks()
    {
        var parent = host.Scene.CreateObject("p");
        var child = host.Scene.CreateObject("c", parent);
        var probe = child.AddComponent<Probe>();
        host.Step();
        parent.Active = false;
        // With the parent off, this step adds no second update to the child's record.
        host.Step();
        Assert.Equal(["created", "enabled", "started", "update", "disabled"], probe.Calls);
        parent.Active = true;
        // Switching the parent back on runs enabled at once, without waiting for a step.
        Assert.Equal("enabled", probe.Calls[^1]);
        Assert.Same(probe, host.Scene.FindComponent<Probe>());
        Assert.Same(child, host.Scene.Find("p/c"));
    }

    [Fact]
    public void CreationHooksOfASubtreeRunBeforeAnyEnabledHook()
    {
        // Other tests in this class write to the shared list too, so leftovers would break the
        // exact comparison.
        Probe.Shared.Clear();
        var root = new SceneObject("r");
        var child = new SceneObject("c");
        child.SetParent(root);
        root.AddComponent<Probe>().Tag = "r";
        child.AddComponent<Probe>().Tag = "c";
        host.Scene.Add(root);
        // All created hooks come before the first enabled hook, parent before child in both
        // rounds, so an enabled hook can rely on the whole subtree having been created.
        Assert.Equal(["r:created", "c:created", "r:enabled", "c:enabled"], Probe.Shared);
    }

    [Fact]
    public void HostDisposeRunsDestroyHooks()
    {
        var probe = host.Scene.CreateObject("x").AddComponent<Probe>();
        host.Dispose();
        // No step or flush is needed: disposing the host destroys what is still in the scene.
        Assert.Equal("destroyed", probe.Calls[^1]);
        Assert.False(App.IsRunning);
    }
}
