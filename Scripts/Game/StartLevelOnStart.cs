using Quorvel.Platform;

namespace Quorvel.Tessaline;

/// <summary>Starts a picture of the catalogue on the game screen when the scene starts: the --level launch option, else its configured id.</summary>
/// <remarks>With neither, it does nothing and the scene starts as it is.</remarks>
public sealed class StartLevelOnStart : Component
{
    private string levelId = string.Empty;

    /// <summary>The picture started when the launch options name none; empty starts none.</summary>
    public string LevelId
    {
        get => levelId;
        set => levelId = value ?? string.Empty;
    }

    /// <inheritdoc/>
    protected override void OnStarted()
    {
        var id = LaunchOptions.Current?.Level ?? levelId;
        if (string.IsNullOrEmpty(id) || !GameManager.Exists())
        {
            return;
        }

        var game = GameManager.Instance!;
        var level = game.AllLevels.FirstOrDefault(l => l.Id == id);
        if (level == null)
        {
            Logger.LogError($"[StartLevelOnStart] No picture with the id \"{id}\" in the catalogue.");
            return;
        }

        game.StartLevel(level);
    }
}
