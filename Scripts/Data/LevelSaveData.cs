using System.Globalization;
using Quorvel.Platform;

namespace Quorvel.Tessaline;

/// <summary>The player's progress on one picture.</summary>
public sealed class LevelSaveData
{
    private readonly List<int> coloringOrder = [];

    /// <summary>Ids of the regions the player has coloured.</summary>
    public HashSet<int> ColoredRegions { get; } = [];

    /// <summary>Ids of coloured regions in the order they were coloured; empty for progress saved before it was kept.</summary>
    /// <remarks>It may miss regions coloured by an older version; <see cref="ReplayOrder"/> fills those in.</remarks>
    public IReadOnlyList<int> ColoringOrder => coloringOrder;

    /// <summary>Whether every region of a palette colour has been coloured.</summary>
    public bool IsCompleted { get; set; }

    /// <summary>Whether the picture has been unlocked; kept by the game manager, not in this record's save form.</summary>
    public bool IsUnlocked { get; set; }

    /// <summary>Notes that a region has just been added to <see cref="ColoredRegions"/>, for the replay.</summary>
    public void RecordColoring(int regionId)
    {
        // Progress is emptied in place when a picture is deleted or restarted, so the first region of a new
        // colouring starts a new order instead of following the old one.
        if (ColoredRegions.Count <= 1)
        {
            coloringOrder.Clear();
        }

        coloringOrder.Add(regionId);
    }

    /// <summary>Every coloured region once: the recorded order first, then those it misses in ascending id order.</summary>
    public List<int> ReplayOrder()
    {
        var seen = new HashSet<int>();
        var order = new List<int>(ColoredRegions.Count);
        foreach (var id in coloringOrder)
        {
            if (ColoredRegions.Contains(id) && seen.Add(id))
            {
                order.Add(id);
            }
        }

        if (order.Count < ColoredRegions.Count)
        {
            var missing = ColoredRegions.Where(id => !seen.Contains(id)).ToList();
            missing.Sort();
            order.AddRange(missing);
        }

        return order;
    }

    /// <summary>The record's save form: "colored_regions" (ids joined by ";"), "is_completed" and, when known, "coloring_order".</summary>
    public Dictionary<string, object> ToJson()
    {
        var json = new Dictionary<string, object>
        {
            ["colored_regions"] = JoinIds(ColoredRegions),
            ["is_completed"] = IsCompleted,
        };
        if (coloringOrder.Count > 0)
        {
            json["coloring_order"] = JoinIds(coloringOrder);
        }

        return json;
    }

    /// <summary>Fills the record in place from its save form.</summary>
    /// <remarks>An empty "colored_regions" text adds nothing, and pieces that are not numbers are skipped.</remarks>
    public void FromJson(JsonNode json)
    {
        ArgumentNullException.ThrowIfNull(json);
        foreach (var id in ParseIds(json["colored_regions"]?.Value))
        {
            ColoredRegions.Add(id);
        }

        IsCompleted = json["is_completed"]?.AsBool ?? false;

        // Saves written before the order was kept have no such entry and load with an empty order.
        coloringOrder.Clear();
        coloringOrder.AddRange(ParseIds(json["coloring_order"]?.Value));
    }

    private static string JoinIds(IEnumerable<int> ids) => string.Join(";", ids.Select(id => id.ToString(CultureInfo.InvariantCulture)));

    private static IEnumerable<int> ParseIds(string? text)
    {
        foreach (var piece in (text ?? string.Empty).Split(';'))
        {
            if (int.TryParse(piece, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id))
            {
                yield return id;
            }
        }
    }
}
