using System.Text;
using Quorvel;
using Quorvel.Platform;

namespace Tessaline.Tests.Save;

/// <summary>A temporary data and resources folder over which headless hosts are started one after another.</summary>
internal sealed class SaveTestWorld : IDisposable
{
    public const int TestKey = 731;

    private readonly string root = Directory.CreateTempSubdirectory("tess-save-").FullName;

    public SaveTestWorld(int? key = TestKey)
    {
        DataPath = Path.Combine(root, "data");
        ResourcesPath = Path.Combine(root, "Resources");
        Directory.CreateDirectory(Path.Combine(ResourcesPath, "Settings"));
        if (key != null)
        {
            File.WriteAllText(Path.Combine(ResourcesPath, "Settings", "SaveSettings.json"), $"{{ \"Key\": {key} }}");
        }

        Log = new LogRecorder();
    }

    public string DataPath { get; }

    public string ResourcesPath { get; }

    public LogRecorder Log { get; }

    public HeadlessHost? Host { get; private set; }

    public string SavePath => DataPath + "/save.txt";

    /// <summary>Starts a host over the world's folders, as a new run of the program would.</summary>
    public HeadlessHost Start(string? resourcesPath = null)
    {
        Stop();
        SaveSettings.Reset();
        Host = new HeadlessHost(new HostOptions { DataPath = DataPath, ResourcesPath = resourcesPath ?? ResourcesPath });
        return Host;
    }

    /// <summary>Closes the running host; its scene is destroyed, which saves.</summary>
    public void Stop()
    {
        Host?.Dispose();
        Host = null;
    }

    /// <summary>Adds a live object carrying a new save manager.</summary>
    public SaveManager AddSaveManager(string name = "SaveManager") =>
        Host!.Scene.CreateObject(name).AddComponent<SaveManager>();

    /// <summary>The save file unscrambled with the key.</summary>
    public string ReadSave(int key = TestKey) => Utilities.EncryptDecrypt(File.ReadAllText(SavePath, Encoding.UTF8), key);

    /// <summary>Writes a save file scrambled with the key.</summary>
    public void WriteSave(string json, int key = TestKey)
    {
        Directory.CreateDirectory(DataPath);
        File.WriteAllText(SavePath, Utilities.EncryptDecrypt(json, key), new UTF8Encoding(false));
    }

    public void Dispose()
    {
        Stop();
        Log.Dispose();
        SaveSettings.Reset();
        Directory.Delete(root, true);
    }
}

/// <summary>A save block owner whose block is set by the test.</summary>
internal sealed class FakeSaveable(string saveId, Dictionary<string, object>? block = null) : ISaveable
{
    public string SaveId { get; } = saveId;

    public Dictionary<string, object> Block { get; set; } = block ?? [];

    public Func<Dictionary<string, object>>? Collect { get; set; }

    public Dictionary<string, object> Save() => Collect?.Invoke() ?? Block;
}
