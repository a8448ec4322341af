using System.Text;
using Quorvel.Tessaline.Authoring.Levels;

namespace Quorvel.Tessaline;

/// <summary>Reads, checks and builds one imported image on its own thread and writes the picture's two level files.</summary>
/// <remarks>
/// The files are ID.txt (the id and the resources path) and ID_bytes.bytes in the pictures folder, each written to a
/// temporary name first so a half-written picture never carries its real name. Nothing is written on any failure.
/// </remarks>
internal sealed class ImportWorker : Worker
{
    private readonly string path;
    private readonly ImportDetail detail;
    private readonly string id;
    private readonly string folder;
    private readonly long maxBytes;

    /// <summary>Keeps what the job needs; the id and the folder come from the game, never from the file.</summary>
    public ImportWorker(string path, ImportDetail detail, string id, string folder, long maxBytes)
    {
        this.path = path;
        this.detail = detail;
        this.id = id;
        this.folder = folder;
        this.maxBytes = maxBytes;
    }

    /// <summary>The picture's id.</summary>
    public string Id => id;

    /// <summary>Whether the picture's files were written.</summary>
    public bool Succeeded { get; private set; }

    /// <summary>The player's message on failure; empty on success.</summary>
    public string Message { get; private set; } = string.Empty;

    /// <summary>The resources path of a picture id in the pictures folder.</summary>
    public static string ResourcesPathOf(string id) => MyPictures.Prefix + "/" + id;

    /// <inheritdoc/>
    protected override void Begin()
    {
        Succeeded = false;
        Message = string.Empty;
        Progress = 0f;
    }

    /// <inheritdoc/>
    protected override void DoWork()
    {
        try
        {
            Build();
        }
        finally
        {
            Stop();
        }
    }

    private void Build()
    {
        var file = ImageFile.Read(path, maxBytes, out var message);
        if (file == null)
        {
            Message = message;
            return;
        }

        Progress = 0.05f;
        var picture = PictureRecipe.Make(file, detail, p => Progress = p, out message);
        if (picture == null)
        {
            Message = message;
            return;
        }

        var levelFile = Path.Combine(folder, id + ".txt");
        var bytesFile = Path.Combine(folder, id + "_bytes" + LevelFiles.BytesExtension);
        var written = new List<string>(2);
        try
        {
            Directory.CreateDirectory(folder);
            WriteNew(bytesFile, LevelBytes.Write(picture));
            written.Add(bytesFile);
            WriteNew(levelFile, new UTF8Encoding(false).GetBytes(LevelBytes.LevelFileText(id, ResourcesPathOf(id))));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.LogError("[MyPictures] Import | The picture could not be written: " + e.Message);
            written.ForEach(Delete);
            Message = ImportMessages.NotSaved;
            return;
        }

        Progress = 1f;
        Succeeded = true;
    }

    private static void WriteNew(string file, byte[] bytes)
    {
        var temporary = file + ".tmp";
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(true);
            }

            File.Move(temporary, file, false);
        }
        finally
        {
            Delete(temporary);
        }
    }

    private static void Delete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.LogWarning("[MyPictures] Import | " + e.Message);
        }
    }
}
