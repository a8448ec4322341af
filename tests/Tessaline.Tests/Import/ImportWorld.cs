using Quorvel;
using Quorvel.Platform;
using Quorvel.Tessaline;
using Tessaline.Tests.Support;

namespace Tessaline.Tests.Import;

/// <summary>A headless game with an empty shipped catalogue and the player's pictures, restartable over the same data folder.</summary>
internal sealed class ImportWorld : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private readonly TestWorld world = new();

    public ImportWorld()
    {
        world.WriteResource("Catalogue.json", "[]");
        Sources = Path.GetFullPath(Path.Combine(world.DataPath, "..", "sources"));
        Directory.CreateDirectory(Sources);
    }

    /// <summary>A folder outside the data folder for the images to import.</summary>
    public string Sources { get; }

    public string DataPath => world.DataPath;

    public string PicturesFolder => Path.Combine(world.DataPath, MyPictures.Prefix);

    public string CataloguePath => Path.Combine(world.DataPath, "my-pictures.json");

    public HeadlessHost Host { get; private set; } = null!;

    public GameManager Game { get; private set; } = null!;

    public MyPictures Pictures { get; private set; } = null!;

    /// <summary>Starts (or restarts) the game: managers, then the player's pictures, as the managers scene orders them.</summary>
    public void Start()
    {
        Host = world.Start();
        Game = Managers.Add(Host);
        var holder = new SceneObject("MyPictures");
        Pictures = holder.AddComponent<MyPictures>();
        Host.Scene.Add(holder);
        Host.Step();
    }

    /// <summary>Quits the running game as a player would (the save is written).</summary>
    public void Stop() => world.Stop();

    public string WriteSource(string name, byte[] bytes)
    {
        var path = Path.Combine(Sources, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>Imports the file and steps frames until the import ends.</summary>
    public ImportResult Import(string? path, ImportDetail detail = ImportDetail.Medium)
    {
        ImportResult? result = null;
        Pictures.Import(path!, detail, r => result = r);
        Assert.True(Host.StepUntil(() => result != null, Timeout), "the import did not end");
        return result!;
    }

    /// <summary>Loads the picture through the load manager; true when it parsed.</summary>
    public bool Load(LevelData level)
    {
        bool? success = null;
        if (LoadManager.Instance!.Load(level, (_, ok) => success = ok) == 0)
        {
            return true;
        }

        Assert.True(Host.StepUntil(() => success != null, Timeout));
        return success == true;
    }

    /// <summary>The files in the pictures folder, by name.</summary>
    public string[] PictureFiles() => Directory.Exists(PicturesFolder)
        ? [.. Directory.GetFiles(PicturesFolder).Select(Path.GetFileName).Order(StringComparer.Ordinal)!]
        : [];

    /// <summary>Ends the game and removes every folder, the sources with them.</summary>
    public void Dispose() => world.Dispose();
}
