using Quorvel;
using Quorvel.Platform;
using Quorvel.Tessaline;

namespace Tessaline.Tests.Support;

/// <summary>A temporary Resources and data folder with a headless host over them.</summary>
internal sealed class TestWorld : IDisposable
{
    /// <summary>The scrambling key of the world's save settings.</summary>
    public const int SaveKey = 517;

    private readonly string root;

    public TestWorld()
    {
        root = Path.Combine(Path.GetTempPath(), "tessaline-tests", Guid.NewGuid().ToString("N"));
        ResourcesPath = Path.Combine(root, "Resources");
        DataPath = Path.Combine(root, "Data");
        Directory.CreateDirectory(ResourcesPath);
        Directory.CreateDirectory(DataPath);

        // Without save settings the game refuses to save, so every world carries a key as the game's resources do.
        WriteResource("Settings/SaveSettings.json", "{ \"Key\": " + SaveKey + " }");
    }

    public string ResourcesPath { get; }

    public string DataPath { get; }

    public HeadlessHost? Host { get; private set; }

    /// <summary>Writes a level file "Levels/{id}" (two lines, no trailing line feed) and, when given, its bytes file.</summary>
    public LevelData AddLevel(string id, byte[]? bytes, int coinsToAward = 0, bool locked = false, int coinsToUnlock = 0)
    {
        WriteResource($"Levels/{id}.txt", System.Text.Encoding.UTF8.GetBytes($"{id}\nLevels/{id}"));
        if (bytes != null)
        {
            WriteResource($"Levels/{id}_bytes.bytes", bytes);
        }

        return new LevelData { LevelFile = "Levels/" + id, CoinsToAward = coinsToAward, Locked = locked, CoinsToUnlock = coinsToUnlock };
    }

    public void WriteResource(string relativePath, byte[] content)
    {
        var path = Path.Combine(ResourcesPath, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, content);
    }

    public void WriteResource(string relativePath, string content) => WriteResource(relativePath, System.Text.Encoding.UTF8.GetBytes(content));

    /// <summary>Starts a host; resources are indexed now, so write them first.</summary>
    public HeadlessHost Start()
    {
        Host?.Dispose();
        SaveSettings.Reset();
        Host = new HeadlessHost(new HostOptions { ResourcesPath = ResourcesPath, DataPath = DataPath });
        return Host;
    }

    /// <summary>Ends the running host (its scene is destroyed, as on quit) without touching the folders.</summary>
    public void Stop()
    {
        Host?.Dispose();
        Host = null;
    }

    public void Dispose()
    {
        Stop();
        SaveSettings.Reset();
        try
        {
            Directory.Delete(root, true);
        }
        catch (IOException)
        {
        }
    }
}
