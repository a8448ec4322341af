using System.Globalization;
using System.Security.Cryptography;
using Quorvel.Platform;

namespace Quorvel.Tessaline;

/// <summary>The player's own pictures: imports images on a worker, keeps them under "My pictures" and deletes them.</summary>
/// <remarks>
/// The pictures live in the folder "my-pictures" of the data folder, served to the resource store under the same
/// prefix, and are listed in "my-pictures.json" beside the save. Created after the game manager, it adds the
/// category to the catalogue when there is a picture to show. One import runs at a time. Main thread only.
/// </remarks>
public sealed class MyPictures : SingletonComponent<MyPictures>
{
    /// <summary>The resource prefix and the folder name of the pictures.</summary>
    public const string Prefix = "my-pictures";

    private readonly List<MyPictureEntry> entries = [];
    private readonly Dictionary<LevelData, MyPictureEntry> entryOf = [];
    private ImportWorker? worker;
    private ImportDetail workerDetail;
    private string workerName = string.Empty;
    private Action<ImportResult>? workerDone;
    private string folder = string.Empty;
    private string cataloguePath = string.Empty;

    /// <summary>The category's title in the library.</summary>
    public string CategoryName { get; set; } = "My pictures";

    /// <summary>The largest image file accepted, in bytes.</summary>
    public long MaxFileBytes { get; set; } = ImageFile.DefaultMaxBytes;

    /// <summary>The category of the player's pictures once there is one, in the game manager's catalogue.</summary>
    public CategoryData? Category { get; private set; }

    /// <summary>Whether an import is running.</summary>
    public bool IsImporting => worker != null;

    /// <summary>How far the running import is, from 0 to 1; 0 when none runs.</summary>
    public float Progress => worker?.Progress ?? 0f;

    /// <summary>Raised with a picture once it has been added to the category.</summary>
    public UIEvent<LevelData> PictureAdded { get; } = new();

    /// <summary>Raised with a picture once it has been deleted.</summary>
    public UIEvent<LevelData> PictureRemoved { get; } = new();

    /// <summary>The name shown for one of the player's pictures (from its image's file name); empty for any other picture.</summary>
    public string NameOf(LevelData level) => level != null && entryOf.TryGetValue(level, out var entry) ? entry.Name : string.Empty;

    /// <summary>Whether the picture is one of the player's own.</summary>
    public bool IsMyPicture(LevelData level) => level != null && entryOf.ContainsKey(level);

    /// <summary>Starts building a picture from the image at the path; false (and the message at once) when one is already running.</summary>
    /// <remarks>The callback runs on the main thread when the import ends, with the new picture or the reason there is none.</remarks>
    public bool Import(string path, ImportDetail detail, Action<ImportResult>? done)
    {
        if (worker != null)
        {
            done?.Invoke(new ImportResult(null, ImportMessages.Busy));
            return false;
        }

        workerDetail = detail;
        workerDone = done;
        workerName = NameFromPath(path);
        worker = new ImportWorker(path ?? string.Empty, detail, NewId(), folder, MaxFileBytes);
        worker.StartWorker();
        return true;
    }

    /// <summary>Deletes a picture of the player's: its entry, its progress and its files; false when it is not one or is being played.</summary>
    public bool Delete(LevelData level)
    {
        if (level == null || !entryOf.TryGetValue(level, out var entry))
        {
            return false;
        }

        var game = GameManager.Exists() ? GameManager.Instance : null;
        if (game?.ActiveLevelData == level)
        {
            Logger.LogWarning("[MyPictures] Delete | The picture being played is not deleted.");
            return false;
        }

        var at = entries.IndexOf(entry);
        entries.RemoveAt(at);
        if (!MyPicturesCatalogue.Write(cataloguePath, entries))
        {
            entries.Insert(at, entry);
            return false;
        }

        entryOf.Remove(level);
        if (game != null)
        {
            game.DeleteLevelSaveData(level);
            game.AllLevels.Remove(level);
        }

        Category?.Levels.Remove(level);
        level.LevelFileData = null;
        DeleteFiles(entry.Id);
        PictureRemoved.Invoke(level);
        return true;
    }

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        base.OnCreated();
        folder = Path.Combine(App.DataPath, Prefix);
        cataloguePath = Path.Combine(App.DataPath, MyPicturesCatalogue.FileName);
        App.Resources.Mount(Prefix, folder);
        foreach (var entry in MyPicturesCatalogue.Read(cataloguePath))
        {
            if (entries.Exists(e => e.Id == entry.Id))
            {
                Logger.LogError($"[MyPictures] Read | The picture {entry.Id} is listed twice; the second entry is skipped.");
                continue;
            }

            if (!HasFiles(entry.Id))
            {
                Logger.LogError($"[MyPictures] Read | The files of the picture {entry.Id} are missing or altered; it is skipped.");
                continue;
            }

            entries.Add(entry);
            Add(entry);
        }

        if (entries.Count > 0)
        {
            Logger.Log($"[MyPictures] {entries.Count} pictures of your own.");
        }
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        if (worker == null || !worker.Stopped)
        {
            return;
        }

        var finished = worker;
        var done = workerDone;
        worker = null;
        workerDone = null;
        var result = Finish(finished);
        done?.Invoke(result);
    }

    private ImportResult Finish(ImportWorker finished)
    {
        if (!string.IsNullOrEmpty(finished.Error))
        {
            Logger.LogError("[MyPictures] Import | " + finished.Error);
            return new ImportResult(null, ImportMessages.Failed);
        }

        if (!finished.Succeeded)
        {
            Logger.Log("[MyPictures] Import | " + finished.Message);
            return new ImportResult(null, finished.Message);
        }

        var id = finished.Id;
        var entry = new MyPictureEntry(id, workerDetail, DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture), workerName);
        entries.Add(entry);
        if (!MyPicturesCatalogue.Write(cataloguePath, entries))
        {
            entries.RemoveAt(entries.Count - 1);
            DeleteFiles(id);
            return new ImportResult(null, ImportMessages.NotSaved);
        }

        var level = Add(entry);
        Logger.Log($"[MyPictures] Import | Picture {id} made at {MyPicturesCatalogue.DetailName(workerDetail)} detail.");
        PictureAdded.Invoke(level);
        return new ImportResult(level, ImportMessages.Done);
    }

    private LevelData Add(MyPictureEntry entry)
    {
        // Own pictures give no coins: importing the same image again and again must not pay.
        var level = new LevelData { LevelFile = ImportWorker.ResourcesPathOf(entry.Id), Name = entry.Name };
        entryOf[level] = entry;
        var game = GameManager.Exists() ? GameManager.Instance : null;
        if (game == null)
        {
            return level;
        }

        // Touched first so that a list not yet built is built without the new picture, then given it once.
        var all = game.AllLevels;
        if (Category == null)
        {
            Category = new CategoryData { DisplayName = CategoryName };
            game.Categories.Add(Category);
        }

        Category.Levels.Add(level);
        all.Add(level);
        return level;
    }

    private static string NameFromPath(string? path)
    {
        try
        {
            return MyPicturesCatalogue.NameOf(Path.GetFileNameWithoutExtension(ImageFile.Normalise(path ?? string.Empty)));
        }
        catch (ArgumentException)
        {
            return MyPicturesCatalogue.DefaultName;
        }
    }

    private bool HasFiles(string id)
    {
        try
        {
            var levelFile = Path.Combine(folder, id + ".txt");
            return File.Exists(Path.Combine(folder, id + "_bytes.bytes")) && File.Exists(levelFile)
                && new FileInfo(levelFile).Length < 1024
                && File.ReadAllText(levelFile) == id + "\n" + ImportWorker.ResourcesPathOf(id);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.LogWarning("[MyPictures] Read | " + e.Message);
            return false;
        }
    }

    private void DeleteFiles(string id)
    {
        foreach (var file in new[] { id + ".txt", id + "_bytes.bytes" })
        {
            try
            {
                File.Delete(Path.Combine(folder, file));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Logger.LogWarning("[MyPictures] Delete | " + e.Message);
            }
        }
    }

    private string NewId()
    {
        while (true)
        {
            var id = "my-" + RandomNumberGenerator.GetHexString(12, true);
            if (!entries.Exists(e => e.Id == id) && !File.Exists(Path.Combine(folder, id + ".txt")) && !File.Exists(Path.Combine(folder, id + "_bytes.bytes")))
            {
                return id;
            }
        }
    }
}
