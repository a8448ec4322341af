using System.Globalization;
using Quorvel.Platform;

namespace Quorvel.Tessaline;

/// <summary>The player's progress on one picture.</summary>
public sealed class LevelSaveData
{
    /// <summary>Ids of the regions the player has coloured.</summary>
    public HashSet<int> ColoredRegions { get; } = [];

    /// <summary>Whether every region of a palette colour has been coloured.</summary>
    public bool IsCompleted { get; set; }

    /// <summary>Whether the picture has been unlocked; kept by the game manager, not in this record's save form.</summary>
    public bool IsUnlocked { get; set; }

    /// <summary>The record's save form: "colored_regions" (ids joined by ";") and "is_completed".</summary>
    public Dictionary<string, object> ToJson() => new()
    {
        ["colored_regions"] = string.Join(";", ColoredRegions.Select(id => id.ToString(CultureInfo.InvariantCulture))),
        ["is_completed"] = IsCompleted,
    };

    /// <summary>Fills the record in place from its save form.</summary>
    /// <remarks>An empty "colored_regions" text adds nothing, and pieces that are not numbers are skipped.</remarks>
    public void FromJson(JsonNode json)
    {
        ArgumentNullException.ThrowIfNull(json);
        var text = json["colored_regions"]?.Value ?? string.Empty;
        foreach (var piece in text.Split(';'))
        {
            if (int.TryParse(piece, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id))
            {
                ColoredRegions.Add(id);
            }
        }

        IsCompleted = json["is_completed"]?.AsBool ?? false;
    }
}
