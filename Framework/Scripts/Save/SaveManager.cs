using System.Globalization;
using System.Text;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>Keeps all persistent state in one scrambled JSON file: one block per registered owner.</summary>
/// <remarks>
/// The file is written when the app is paused and when this object is destroyed. Each write goes to a temporary
/// file that is flushed to disk and then renamed over the save file, so a crash at any moment leaves either the old
/// or the new file whole; the file it replaced is kept as a backup. A save file that does not parse (or is no file,
/// or is too large to be a save) is moved aside under a new name and the backup is tried before the game starts
/// from defaults. A file that exists but cannot be read, or a scrambling key that cannot be trusted, leaves the file
/// where it is and the run never saves over it.
/// </remarks>
public sealed class SaveManager : SingletonComponent<SaveManager>
{
    /// <summary>The largest save file that is read; a larger one is moved aside unread.</summary>
    public const long MaxSaveFileBytes = 64L * 1024 * 1024;

    private const int ReadAttempts = 3;

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    private List<ISaveable>? saveables;
    private JsonNode? loadedSave;
    private int? key;
    private bool keyChecked;
    private bool readFailed;
    private bool keptAsInvalid;
    private bool isInstance;

    /// <summary>The save file: the persistent data folder followed by "/save.txt".</summary>
    public string SaveFilePath => App.DataPath + "/save.txt";

    /// <summary>The file a save is written to before it replaces the save file.</summary>
    public string TempFilePath => SaveFilePath + ".tmp";

    /// <summary>The previous save file, kept when a new one replaces it.</summary>
    public string BackupFilePath => SaveFilePath + ".bak";

    /// <summary>Whether saves are refused for this run: no usable key, or the file existed and could not be read.</summary>
    public bool SavingRefused => Key == null || readFailed;

    /// <summary>Runs after the temporary file is on disk and before it replaces the save file (tests stop here).</summary>
    internal Action<string>? TempFileWritten { get; set; }

    /// <summary>Reads a file's bytes; tests put a failing read here.</summary>
    internal Func<string, byte[]> ReadFile { get; set; } = File.ReadAllBytes;

    private List<ISaveable> Saveables => saveables ??= [];

    // Owners may register and read before this component's own creation hook has run, so the key is read on first use.
    // Without the configured key an existing save would not parse and be set aside, so there is no fallback key.
    private int? Key
    {
        get
        {
            if (!keyChecked)
            {
                keyChecked = true;
                var configured = SaveSettings.Instance.Key;
                if (!SaveSettings.LoadedFromResource)
                {
                    Logger.LogError("[SaveManager] The save settings (SaveSettings) could not be loaded; the save file is left untouched and nothing is saved this run.");
                }
                else if (configured is < 0 or >= SaveSettings.KeyLimit)
                {
                    Logger.LogError("[SaveManager] The scrambling key in SaveSettings must be from 0 to 1023; the save file is left untouched and nothing is saved this run.");
                }
                else
                {
                    key = configured;
                }
            }

            return key;
        }
    }

    /// <summary>Adds an owner whose block is written with every save.</summary>
    public void Register(ISaveable saveable) => Saveables.Add(saveable);

    /// <summary>Removes an owner, so its block is no longer written; an owner that is not registered is ignored.</summary>
    public void Unregister(ISaveable saveable) => saveables?.Remove(saveable);

    /// <summary>Writes every registered owner's block, in registration order, replacing the save file.</summary>
    public void Save()
    {
        if (Key is not { } scramblingKey)
        {
            Logger.LogError("[SaveManager] Save | There is no usable scrambling key; nothing was written.");
            return;
        }

        if (readFailed)
        {
            Logger.LogError("[SaveManager] Save | The save file could not be read at start; it is not saved over and nothing was written.");
            return;
        }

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
        WriteSaveFile(Utilities.EncryptDecrypt(text, scramblingKey));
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

    /// <summary>Reads, unscrambles and parses the save file, or its backup when the file itself is unusable.</summary>
    /// <returns>Whether a JSON object was read. An unusable file is moved aside; one that cannot be read stays where it is.</returns>
    public bool LoadSave(out JsonNode? json)
    {
        json = null;
        if (readFailed || Key is not { } scramblingKey)
        {
            return false;
        }

        var path = SaveFilePath;
        switch (ReadTree(path, scramblingKey, out var tree, out var problem))
        {
            case ReadOutcome.Read:
                json = tree;
                return true;
            case ReadOutcome.Missing:
                return false;
            case ReadOutcome.Failed:
                readFailed = true;
                Logger.LogError($"[SaveManager] LoadSave | The save file could not be read ({problem}); it is left as it is and this run will not save over it.");
                return false;
        }

        var aside = SetAside(path, "unreadable", move: true);
        var kept = aside != null ? "it was kept as " + aside : "it could not be moved aside";
        if (ReadTree(BackupFilePath, scramblingKey, out tree, out _) == ReadOutcome.Read)
        {
            Logger.LogError($"[SaveManager] LoadSave | The save file could not be read ({problem}); {kept} and the game goes on from the backup {BackupFilePath}.");
            json = tree;
            return true;
        }

        Logger.LogError($"[SaveManager] LoadSave | The save file could not be read ({problem}); {kept} and the game starts from defaults.");
        return false;
    }

    /// <summary>Notes that a block held values of the wrong type or range; the file is copied aside once, before any save replaces it.</summary>
    public void ReportInvalidValues(string saveId, string problem)
    {
        Logger.LogWarning($"[SaveManager] LoadSave | The block \"{saveId}\" holds {problem}; those values start afresh.");
        if (keptAsInvalid || !File.Exists(SaveFilePath))
        {
            return;
        }

        keptAsInvalid = true;
        if (SetAside(SaveFilePath, "invalid", move: false) is { } copy)
        {
            Logger.LogWarning("[SaveManager] LoadSave | The save file as it was is kept as " + copy + ".");
        }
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
            var bytes = Utf8NoBom.GetBytes(scrambled);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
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

            Logger.Log($"[SaveManager] Save | The save file was written ({bytes.Length.ToString(CultureInfo.InvariantCulture)} bytes).");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.LogError("[SaveManager] Save | The save file could not be written: " + e.Message);
        }
    }

    private ReadOutcome ReadTree(string path, int scramblingKey, out JsonNode? tree, out string problem)
    {
        tree = null;
        problem = string.Empty;
        if (Directory.Exists(path))
        {
            problem = "a folder stands in its place";
            return ReadOutcome.Unusable;
        }

        if (!File.Exists(path))
        {
            return ReadOutcome.Missing;
        }

        if (!DataFolder.IsRegularFile(path))
        {
            problem = "it is not a regular file";
            return ReadOutcome.Unusable;
        }

        byte[]? bytes = null;
        for (var attempt = 1; bytes == null; attempt++)
        {
            try
            {
                var length = new FileInfo(path).Length;
                if (length > MaxSaveFileBytes)
                {
                    problem = $"it is {length} bytes long, more than a save can be";
                    return ReadOutcome.Unusable;
                }

                bytes = ReadFile(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (e is FileNotFoundException or DirectoryNotFoundException)
                {
                    return ReadOutcome.Missing;
                }

                if (attempt == ReadAttempts)
                {
                    problem = e.Message;
                    return ReadOutcome.Failed;
                }

                Thread.Sleep(20 * attempt);
            }
        }

        tree = JsonNode.Parse(Utilities.EncryptDecrypt(Encoding.UTF8.GetString(bytes), scramblingKey));
        if (tree is not { IsObject: true })
        {
            tree = null;
            problem = "it does not hold a save";
            return ReadOutcome.Unusable;
        }

        return ReadOutcome.Read;
    }

    // The new name of a file set aside, or none (logged) when it could not be moved or copied.
    private static string? SetAside(string path, string reason, bool move)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (var n = 0; ; n++)
        {
            var target = path + "." + reason + "-" + stamp + (n == 0 ? string.Empty : "-" + n.ToString(CultureInfo.InvariantCulture));
            try
            {
                if (File.Exists(target) || Directory.Exists(target))
                {
                    continue;
                }

                if (!move)
                {
                    File.Copy(path, target, overwrite: false);
                }
                else if (Directory.Exists(path))
                {
                    Directory.Move(path, target);
                }
                else
                {
                    File.Move(path, target, overwrite: false);
                }

                return target;
            }
            catch (IOException) when (File.Exists(target) || Directory.Exists(target))
            {
                // Taken by another file in the meantime: try the next name.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Logger.LogError($"[SaveManager] LoadSave | The save file could not be {(move ? "moved" : "copied")} aside: {e.Message}");
                return null;
            }
        }
    }

    private enum ReadOutcome
    {
        Missing,
        Read,
        Unusable,
        Failed,
    }
}
