using System.Text.Json.Serialization;

namespace Quorvel.Tessaline;

/// <summary>One library category: its title and its pictures in display order.</summary>
public sealed class CategoryData
{
    /// <summary>The category's title shown in the library.</summary>
    [JsonPropertyName("displayName")]
    public string DisplayName { get; set; } = string.Empty;

    /// <summary>The category's pictures in display order; the category owns them.</summary>
    [JsonPropertyName("levels")]
    public List<LevelData> Levels { get; set; } = [];
}
