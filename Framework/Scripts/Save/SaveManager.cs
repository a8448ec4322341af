using System.Globalization;
using System.Text;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>Keeps all persistent state in one scrambled JSON file: one block per registered owner.</summary>
/// <remarks>
/// The file is written when the app is paused and when this object is destroyed. Each write goes to a temporary
/// file that is flushed to disk and then renamed over the save file, so a crash at any moment leaves either the old
/// or the new file whole; the file it replaced is kept as a backup. A save file that cannot be read is moved aside
/// under a new name and the game starts from defaults.
/// </remarks>
public sealed class SaveManager : SingletonComponent<SaveManager>
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    private List<ISaveable>? saveables;
    private JsonNode? loadedSave;
    private int? key;
    private bool isInstance;

    /// <summary>The save file: the persistent data folder followed by "/save.txt".</summary>
    public string SaveFilePath => App.DataPath + "/save.txt";

    /// <summary>The file a save is written to before it replaces the save file.</summary>
    public string TempFilePath => SaveFilePath + ".tmp";

    /// <summary>The previous save file, kept when a new one replaces it.</summary>
    public string BackupFilePath => SaveFilePath + ".bak";

    /// <summary>Runs after the temporary file is on disk and before it replaces the save file (tests stop here).</summary>
    internal Action<string>? TempFileWritten { get; set; }

    private List<ISaveable> Saveables => saveables ??= [];

    // Owners may register and read before this component's own creation hook has run, so the key is read on first use.
    private int Key
    {
        get
        {
            if (key == null)
            {
                var configured = SaveSettings.Instance.Key;
                if (configured is < 0 or >= SaveSettings.KeyLimit)
                {
                    Logger.LogError("[SaveManager] The scrambling key in SaveSettings must be from 0 to 1023; the default key is used instead.");
                    configured = new SaveSettings().Key;
                }

                key = configured;
            }

            return key.Value;
        }
    }

    /// <summary>Adds an owner whose block is written with every save.</summary>
    public void Register(ISaveable saveable) => Saveables.Add(saveable);

    /// <summary>Removes an owner, so its block is no longer written; an owner that is not registered is ignored.</summary>
    public void Unregister(ISaveable saveable) => saveables?.Remove(saveable);

    /// <summary>Writes every registered owner's block, in registration order, replacing the save file.</summary>
    public void Save()
    {
        var blocks = new Dictionary<string, object>();
        foreach (var saveable in Saveables)
        {
            var id = saveable.SaveId;
            if (blocks.ContainsKey(id))
            {
                Logger.LogError($"[SaveManager] Save | Two save blocks have the id \"{id}\"; nothing was written.");
                return;
            }

            try
            {
                blocks.Add(id, saveable.Save());
            }
            catch (Exception e)
            {
                // Writing the file without this block would lose it; the previous file stays as it is.
                Logger.LogError($"[SaveManager] Save | The block \"{id}\" could not be collected; nothing was written: {e.Message}");
                return;
            }
        }

        var text = Utilities.ConvertToJsonString(blocks, false);
        WriteSaveFile(Utilities.EncryptDecrypt(text, Key));
    }

    /// <summary>The owner's block, or none.</summary>
    public JsonNode? LoadSave(ISaveable saveable) => LoadSave(saveable.SaveId);

    /// <summary>The block with that id, or none; the file is read once and then kept in memory.</summary>
    public JsonNode? LoadSave(string saveId)
    {
        if (loadedSave == null && !LoadSave(out loadedSave))
        {
            return null;
        }

        return loadedSave!.AsObject?[saveId];
    }

    /// <summary>Reads, unscrambles and parses the save file.</summary>
    /// <returns>Whether the file exists and holds a JSON object; an unreadable file is moved aside.</returns>
    public bool LoadSave(out JsonNode? json)
    {
        json = null;
        var path = SaveFilePath;
        if (!File.Exists(path))
        {
            return false;
        }

        JsonNode? tree;
        try
        {
            tree = JsonNode.Parse(Utilities.EncryptDecrypt(File.ReadAllText(path, Encoding.UTF8), Key));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.LogError("[SaveManager] LoadSave | The save file could not be read: " + e.Message);
            tree = null;
        }

        if (tree is not { IsObject: true })
        {
            SetAside(path);
            return false;
        }

        json = tree;
        return true;
    }

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        base.OnCreated();

        // A second save manager is not the instance: it has no owners, and saving from it would empty the file.
        isInstance = Exists() && ReferenceEquals(Instance, this);
        if (isInstance)
        {
            App.Paused += OnPaused;
        }
    }

    /// <inheritdoc/>
    protected override void OnStarted() => Logger.Log("Save file path: " + SaveFilePath);

    /// <inheritdoc/>
    protected override void OnDestroyed()
    {
        if (isInstance)
        {
            App.Paused -= OnPaused;
            Save();
        }

        base.OnDestroyed();
    }

    private void OnPaused(bool paused)
    {
        if (paused)
        {
            Save();
        }
    }

    private void WriteSaveFile(string scrambled)
    {
        var path = SaveFilePath;
        var temp = TempFilePath;
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(Utf8NoBom.GetBytes(scrambled));
                stream.Flush(flushToDisk: true);
            }

            TempFileWritten?.Invoke(temp);
            if (File.Exists(path))
            {
                File.Replace(temp, path, BackupFilePath, ignoreMetadataErrors: true);
            }
            else
            {
                File.Move(temp, path, overwrite: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.LogError("[SaveManager] Save | The save file could not be written: " + e.Message);
        }
    }

    private static void SetAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (var n = 0; ; n++)
        {
            var target = path + ".unreadable-" + stamp + (n == 0 ? string.Empty : "-" + n.ToString(CultureInfo.InvariantCulture));
            try
            {
                if (File.Exists(target))
                {
                    continue;
                }

                File.Move(path, target, overwrite: false);
                Logger.LogError($"[SaveManager] LoadSave | The save file could not be read; it was kept as {target} and the game starts from defaults.");
                return;
            }
            catch (IOException) when (File.Exists(target))
            {
                // Taken by another file in the meantime: try the next name.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Logger.LogError($"[SaveManager] LoadSave | The save file could not be read nor moved aside ({e.Message}); the game starts from defaults.");
                return;
            }
        }
    }
}
