/*
 * Checks that SceneLoader turns JSON scene data into live objects, using LoaderProbe as a
 * component with one field for many of the value kinds the loader handles. Each test hands its
 * JSON to Host, which writes it below a temporary root and starts a HeadlessHost reading resources
 * from there. The tests then call Load to build into a scene, Build to build from resources alone,
 * or Clone to copy a tree, and inspect the probes found in the result. Dispose closes the host and
 * removes the folder after each test.
 */
using System.Numerics;
using Quorvel.Platform;

namespace Platform.Tests.SceneData;

public enum Flavour
{
    Plain,
    Spicy,
}

/// <summary>
/// The loader matches JSON keys to these member names as spelled, lower case included, so renaming
/// one breaks the scene texts and the expected error messages below.
/// </summary>
public sealed class LoaderProbe : Component
{
    public int count;
    public float ratio;
    public string label = "";
    public bool flag;
    public Flavour flavour;
    public Vector2 offset;
    public List<int> numbers = [];
    public LoaderProbe? partner;
    public SceneObject? target;
    public LoaderProbe[] others = [];
    public LoaderProbe? template;
    public ProbeSettings settings = new();

    /// <summary>
    /// Copies label at the moment the creation hook runs. Null therefore means the hook has not
    /// run, and a non-null value shows what the loader had filled in by then.
    /// </summary>
    public string? SeenInCreated { get; private set; }

    public string Title { get; set; } = "";

    protected override void OnCreated() => SeenInCreated = label;

    public sealed class ProbeSettings
    {
        public int depth;
    }
}

public sealed class SceneLoaderTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("tess-scene-").FullName;
    private HeadlessHost? host;

    public void Dispose()
    {
        // The host goes first because its resource and data folders both lie under root. It is
        // null when a test ends before calling Host.
        host?.Dispose();
        Directory.Delete(root, true);
    }

    /// <summary>
    /// Writes the files before the host is created, so they are in place from its first lookup. A
    /// name is a resource path without extension: "Scenes/Main" becomes Scenes/Main.json, which is
    /// why the parent folder is created too. The host is kept in the field for Dispose, so call
    /// this once per test.
    /// </summary>
    private HeadlessHost Host(params (string Name, string Json)[] files)
    {
        foreach (var (name, json) in files)
        {
            var path = Path.Combine(root, name + ".json");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, json);
        }

        host = new HeadlessHost(new HostOptions { ResourcesPath = root, DataPath = Path.Combine(root, "data") });
        return host;
    }

    [Fact]
    public void FieldsReferencesAndTemplatesAreBuiltBeforeCreationHooks()
    {
        var h = Host(
            ("Scenes/Main", """
            {
              "name": "Main",
              "components": [{ "type": "LoaderProbe", "count": 3, "ratio": 0.5, "label": "root", "flag": true,
                               "flavour": "Spicy", "offset": [1, 2], "numbers": [4, 5], "Title": "t",
                               "partner": "@Main/Child", "target": "@Main/Child", "others": ["@Main", "@Main/Child"],
                               "template": { "template": "Templates/Cell" }, "settings": { "depth": 7 } }],
              "children": [
                { "name": "Child", "active": false, "components": [{ "type": "LoaderProbe", "partner": "@Main" }] },
                { "template": "Templates/Cell", "name": "Placed" }
              ]
            }
            """),
            ("Templates/Cell", """{ "name": "Cell", "components": [{ "type": "LoaderProbe", "label": "cell" }] }"""));

        var main = SceneLoader.Load(h.Scene, h.Resources, "Scenes/Main");
        var probe = main.GetComponent<LoaderProbe>()!;
        var child = main.Find("Child")!;
        // The hook saw "root" and not the initial empty label, which proves fields are set before
        // OnCreated.
        Assert.Equal("root", probe.SeenInCreated);
        Assert.Equal((3, 0.5f, true, Flavour.Spicy, new Vector2(1, 2), "t", 7), (probe.count, probe.ratio, probe.flag, probe.flavour, probe.offset, probe.Title, probe.settings.depth));
        Assert.Equal([4, 5], probe.numbers);
        Assert.Same(child.GetComponent<LoaderProbe>(), probe.partner);
        Assert.Same(child, probe.target);
        Assert.Same(probe, child.GetComponent<LoaderProbe>()!.partner);
        Assert.Equal(new[] { probe, probe.partner! }, probe.others);
        Assert.False(child.Active);
        // The name given where the template is placed replaces the template's own "Cell", while
        // the label still comes from the template.
        Assert.Equal("cell", main.Find("Placed")!.GetComponent<LoaderProbe>()!.label);

        // A template field holds a detached tree: it is not live and gets no hooks until cloned into the scene.
        Assert.False(probe.template!.Object.IsLive);
        Assert.Null(probe.template.SeenInCreated);
        var clone = SceneLoader.Clone(probe.template.Object, main);
        Assert.True(clone.IsLive);
        Assert.Equal("cell", clone.GetComponent<LoaderProbe>()!.SeenInCreated);
        Assert.NotSame(probe.template, clone.GetComponent<LoaderProbe>());
    }

    [Fact]
    public void CloneMapsReferencesInsideTheCopyAndKeepsOutsideOnes()
    {
        var h = Host(("Scenes/Tree", """
            {
              "name": "Tree",
              "children": [
                { "name": "Item", "components": [{ "type": "LoaderProbe", "partner": "@Tree/Item/Inner", "target": "@Tree/Other" }],
                  "children": [{ "name": "Inner", "components": [{ "type": "LoaderProbe" }] }] },
                { "name": "Other" }
              ]
            }
            """));
        var tree = SceneLoader.Load(h.Scene, h.Resources, "Scenes/Tree");
        var item = tree.Find("Item")!;
        // Inner lies inside the copied item, so the copy's partner must be the copied Inner. Other
        // lies outside, so the copy's target must stay the very same object.
        var copy = SceneLoader.Clone(item, tree);
        var copyProbe = copy.GetComponent<LoaderProbe>()!;
        Assert.Same(copy.Find("Inner")!.GetComponent<LoaderProbe>(), copyProbe.partner);
        Assert.Same(tree.Find("Other"), copyProbe.target);
        // Item, Other and the new copy make three, so the clone was added under the parent passed
        // to Clone.
        Assert.Equal(3, tree.Children.Count);
    }

    /// <summary>
    /// Each case pairs faulty scene text with the start of its message: resource name, then the
    /// JSON path of the offending value. A missing template is the odd one, naming the template
    /// that was sought but the path of the place that asked for it.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "A", "components": [{ "type": "NoSuchThing" }] }""", "Scenes/A: $.components[0].type: unknown component type NoSuchThing")]
    [InlineData("""{ "name": "A", "components": [{ "type": "LoaderProbe", "nope": 1 }] }""", "Scenes/A: $.components[0].nope: LoaderProbe has no field nope")]
    [InlineData("""{ "name": "A", "components": [{ "type": "LoaderProbe", "partner": "@A/Missing" }] }""", "Scenes/A: $.components[0].partner: no object at @A/Missing")]
    [InlineData("""{ "name": "A", "components": [{ "type": "LoaderProbe", "count": "three" }] }""", "Scenes/A: $.components[0].count: expected a whole number")]
    [InlineData("""{ "name": "A", "children": [{ "name": "B", "components": [{ "type": "LoaderProbe", "flavour": "Sour" }] }] }""", "Scenes/A: $.children[0].components[0].flavour: expected one of Plain, Spicy")]
    [InlineData("""{ "name": "A", "children": [{ "template": "Templates/Gone" }] }""", "Templates/Gone: $.children[0]: no such scene data resource")]
    [InlineData("""{ "name": "A", "colour": 1 }""", "Scenes/A: $.colour: unknown object key")]
    [InlineData("""{ "name": "A", """, "Scenes/A: $: not a JSON object")]
    public void ErrorsNameTheFileAndThePath(string json, string expected)
    {
        var h = Host(("Scenes/A", json));
        // Build takes no scene, so the error must come from reading the data and not from going
        // live.
        var e = Assert.Throws<SceneDataException>(() => SceneLoader.Build(h.Resources, "Scenes/A"));
        Assert.StartsWith(expected, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ATemplateThatIncludesItselfIsAnError()
    {
        // The template lists itself as a child, so expanding it without a check would never end.
        var h = Host(("Templates/Loop", """{ "name": "L", "children": [{ "template": "Templates/Loop" }] }"""));
        var e = Assert.Throws<SceneDataException>(() => SceneLoader.Build(h.Resources, "Templates/Loop"));
        Assert.Contains("includes itself", e.Message, StringComparison.Ordinal);
    }
}
