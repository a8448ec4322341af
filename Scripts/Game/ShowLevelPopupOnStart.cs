namespace Quorvel.Tessaline;

/// <summary>Opens the level popup on start for one picture of the catalogue, as the game manager would.</summary>
public sealed class ShowLevelPopupOnStart : ShowPopupOnStart
{
    private string? levelId = string.Empty;

    /// <summary>The id of the picture shown.</summary>
    public string LevelId { get => levelId ?? string.Empty; set => levelId = value; }

    /// <summary>Whether the popup treats the picture as locked.</summary>
    public bool IsLocked { get; set; }

    /// <inheritdoc/>
    protected override object[]? BuildInData()
    {
        var level = GameManager.Exists() ? GameManager.Instance!.AllLevels.Find(l => l.Id == LevelId) : null;
        return level == null ? null : [level, IsLocked];
    }
}
