using Quorvel.Platform;

namespace Quorvel.Tessaline;

/// <summary>Picks the picture named by the launch option --level once the screens are up, as a tap on its cell would.</summary>
/// <remarks>A locked or started picture therefore opens the level popup; the launcher has already refused an unknown id.</remarks>
public sealed class StartLevelOnLaunch : Component
{
    private bool done;

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        if (done)
        {
            return;
        }

        done = true;
        var id = LaunchOptions.Current?.Level;
        var game = GameManager.Exists() ? GameManager.Instance : null;
        var level = id == null ? null : game?.AllLevels.Find(l => l.Id == id);
        if (level != null)
        {
            game!.LevelSelected(level);
        }
    }
}
