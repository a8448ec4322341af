/*
 * Builds the shipped scene files against the real resources, one test case per JSON file found on
 * disk, and then runs the default start once from loading to closing. Hosts write to a temporary
 * data directory that is deleted after each test.
 */
using Quorvel.Platform;
using Quorvel.Tessaline;

namespace Tessaline.Tests.Scenes;

public sealed class ShippedSceneTests : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("tess-scenes-").FullName;

    public void Dispose() => Directory.Delete(dataDir, true);

    public static TheoryData<string> SceneFiles()
    {
        var root = Path.Combine(AppContext.BaseDirectory, "Resources");
        var data = new TheoryData<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, "Scenes"), "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // Turns a file path into the resource name the loader takes: relative to Resources,
            // without extension, with forward slashes on all platforms.
            // Scenes/Tests/popup-settings.json becomes Scenes/Tests/popup-settings.
            data.Add(Path.ChangeExtension(Path.GetRelativePath(root, file), null).Replace('\\', '/'));
        }

        return data;
    }

    // Every type, field and reference of every shipped scene and template must resolve.
    [Theory]
    [MemberData(nameof(SceneFiles))]
    public void EveryShippedSceneFileBuilds(string name)
    {
        using var host = new HeadlessHost(new HostOptions { ResourcesPath = Path.Combine(AppContext.BaseDirectory, "Resources"), DataPath = dataDir });
        var root = SceneLoader.Build(host.Resources, name);
        Assert.NotNull(root);
    }

    [Fact]
    public void TheDefaultStartLoadsTheCatalogueAndTheSaveAndSavesOnClose()
    {
        using var log = new LogRecorder();
        // The inner block closes the host before the last two checks, because the save file is
        // expected from closing. The recorder is declared outside it and so outlives the host.
        using (var host = new HeadlessHost(new HostOptions { ResourcesPath = Path.Combine(AppContext.BaseDirectory, "Resources"), DataPath = dataDir }))
        {
            Assert.True(Launcher.LoadStartScene(host, null));
            host.StepFrames(3);
            Assert.NotNull(GameManager.Instance);
            Assert.True(GameManager.Instance!.AllLevels.Count >= 150);
        }

        Assert.Contains(log.Messages(LogLevel.Info), m => m.StartsWith("[GameManager] Catalogue \"Catalogue\": ", StringComparison.Ordinal));
        Assert.True(File.Exists(Path.Combine(dataDir, "save.txt")));
    }
}
