using Quorvel;
using Quorvel.Platform;
using Quorvel.Tessaline;
using Tessaline.Tests.Picture;

namespace Tessaline.Tests.Sharing;

/// <summary>The shipped managers scene on a headless host, with a temporary data folder holding the mosaic as a player's own picture, a Pictures folder and a recording opener.</summary>
internal sealed class SharingFixture : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("tess-share-").FullName;

    public SharingFixture()
    {
        SaveSettings.Reset();
        DataPath = Path.Combine(root, "data");
        PicturesPath = Path.Combine(root, "Pictures");
        ColouringPicture.Install(DataPath);
        Host = new HeadlessHost(new HostOptions { ResourcesPath = Path.Combine(AppContext.BaseDirectory, "Resources"), DataPath = DataPath });
        SceneLoader.Load(Host.Scene, Host.Resources, "Scenes/Managers");
        Host.Step();
        UseGallery(new GalleryFolder(PicturesPath));
        NativePlugin.Opener = (path, exited) =>
        {
            Opened.Add(path);
            if (OpenerStarts)
            {
                exited(OpenerWorks);
            }

            return OpenerStarts;
        };
        ShareManager.Instance!.OnShareFailed.AddListener(Failures.Add);
    }

    public HeadlessHost Host { get; }

    public string Root => root;

    public string DataPath { get; }

    public string PicturesPath { get; }

    public string GalleryPath => Path.Combine(PicturesPath, "Tessaline");

    /// <summary>Paths handed to the opener, each as its one argument.</summary>
    public List<string> Opened { get; } = [];

    public bool OpenerStarts { get; set; } = true;

    public bool OpenerWorks { get; set; } = true;

    /// <summary>Sentences the share manager raised for the player.</summary>
    public List<string> Failures { get; } = [];

    public static ShareManager Share => ShareManager.Instance!;

    public static ScreenshotManager Screenshots => ScreenshotManager.Instance!;

    public static void UseGallery(GalleryFolder gallery) => NativePlugin.Gallery = gallery;

    /// <summary>Loads a picture (from the catalogue or the player's own, or any level file under Levels); with <paramref name="colourAll"/> every region of a palette colour is coloured, in file order.</summary>
    public LevelData Load(string id, bool colourAll = true)
    {
        var level = GameManager.Instance!.AllLevels.FirstOrDefault(l => l.Id == id) ?? new LevelData { LevelFile = "Levels/" + id };
        var loaded = false;
        LoadManager.Instance!.LoadLevel(level, (_, ok) => loaded = ok);
        Assert.True(Host.StepUntil(() => loaded, TimeSpan.FromSeconds(30)), "the picture did not load: " + id);
        if (colourAll)
        {
            foreach (var region in level.LevelFileData!.Regions.Where(r => r.ColorIndex >= 0))
            {
                level.LevelSaveData.ColoredRegions.Add(region.Id);
                level.LevelSaveData.RecordColoring(region.Id);
            }
        }

        return level;
    }

    /// <summary>The share texture of a picture, captured at the end of the next frame.</summary>
    public Texture2D Capture(LevelData level)
    {
        Texture2D? texture = null;
        Screenshots.GetShareableTexture(level, t => texture = t);
        Host.Step();
        Assert.NotNull(texture);
        return texture!;
    }

    /// <summary>Steps frames until every background write has reported back.</summary>
    public void Settle() => Assert.True(Host.StepUntil(() => !Share.IsBusy, TimeSpan.FromSeconds(30)), "a share write did not finish");

    public string[] GalleryFiles() => Directory.Exists(GalleryPath) ? Directory.GetFiles(GalleryPath).Order(StringComparer.Ordinal).ToArray() : [];

    public void Dispose()
    {
        Host.Dispose();
        NativePlugin.UseDesktopDefaults();
        SaveSettings.Reset();
        Directory.Delete(root, true);
    }
}
