using Quorvel;
using Quorvel.Platform;
using Quorvel.Tessaline;

namespace Window.Tests;

/// <summary>A picture's progress as a game run left it, read back through the game's own save manager and game manager.</summary>
/// <remarks>
/// It reads a copy of the data folder: the save manager writes its file again when its scene ends, with only the
/// blocks of the managers it knows, and the run that follows must find the save as the game left it.
/// </remarks>
internal static class SavedProgress
{
    /// <summary>Whether the save in the data folder holds progress for the picture, with its finished flag and coloured count.</summary>
    public static bool Read(string dataPath, string levelId, out bool completed, out int coloured)
    {
        completed = false;
        coloured = 0;
        var resources = Path.Combine(AppContext.BaseDirectory, "Resources");
        using var copy = new TempFolder("tessaline-save-read");
        foreach (var file in Directory.GetFiles(dataPath))
        {
            File.Copy(file, Path.Combine(copy.Path, Path.GetFileName(file)));
        }

        using var host = new HeadlessHost(new HostOptions { ResourcesPath = resources, DataPath = copy.Path });
        var managers = new SceneObject("Managers");
        managers.AddComponent<SaveManager>();
        var game = managers.AddComponent<GameManager>();
        game.CatalogueResource = "Catalogue";
        host.Scene.Add(managers);
        host.Step();
        if (!game.IsLevelPlaying(levelId))
        {
            return false;
        }

        var record = game.GetLevelSaveData(levelId);
        completed = record.IsCompleted;
        coloured = record.ColoredRegions.Count;
        return true;
    }
}
