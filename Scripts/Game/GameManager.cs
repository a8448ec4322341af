using System.Numerics;
using System.Runtime.InteropServices;
using Quorvel.Platform;

namespace Quorvel.Tessaline;

/// <summary>The single owner of the game's state and rules: catalogue, active picture, colouring, awards and progress.</summary>
/// <remarks>Saved as the block "game_manager". Main thread only.</remarks>
public sealed partial class GameManager : SingletonComponent<GameManager>, ISaveable
{
    private List<CategoryData> categories = [];
    private bool awardHints;
    private string catalogueResource = string.Empty;
    private List<LevelData>? allLevels;
    private Dictionary<string, LevelSaveData> playedLevelSaveDatas = new(StringComparer.Ordinal);
    private HashSet<string> unlockedLevels = new(StringComparer.Ordinal);
    private HashSet<string> awardedLevels = new(StringComparer.Ordinal);

    /// <summary>The catalogue's categories in library order.</summary>
    public List<CategoryData> Categories
    {
        get => categories;
        set => categories = value ?? [];
    }

    /// <summary>Whether finishing a picture for the first time also gives one hint.</summary>
    public bool AwardHints
    {
        get => awardHints;
        set => awardHints = value;
    }

    /// <summary>Name of the catalogue resource read into <see cref="Categories"/> when the manager is created; empty for none.</summary>
    public string CatalogueResource
    {
        get => catalogueResource;
        set => catalogueResource = value ?? string.Empty;
    }

    /// <summary>Every level of every category, category by category; built on first use and never rebuilt.</summary>
    public List<LevelData> AllLevels => allLevels ??= categories.SelectMany(c => c.Levels).ToList();

    /// <summary>The picture on the game screen, or being loaded for it.</summary>
    public LevelData? ActiveLevelData { get; set; }

    /// <inheritdoc/>
    public string SaveId => "game_manager";

    /// <summary>Applies one tap at picture pixel (x, y) with a palette colour selected; true if a region was coloured.</summary>
    public bool TryColorRegion(int x, int y, int colorIndex, out bool levelCompleted, out bool hintAwarded, out bool coinsAwarded)
    {
        levelCompleted = false;
        hintAwarded = false;
        coinsAwarded = false;
        var level = ActiveLevelData;
        if (level == null)
        {
            return false;
        }

        // A region of no palette colour can never be coloured, whatever colour index the caller passes.
        var region = GetRegionAt(x, y);
        if (region == null || region.ColorIndex != colorIndex || region.ColorIndex < 0)
        {
            return false;
        }

        var saveData = level.LevelSaveData;
        if (!saveData.ColoredRegions.Add(region.Id))
        {
            return false;
        }

        saveData.RecordColoring(region.Id);

        if (!playedLevelSaveDatas.ContainsKey(level.Id))
        {
            playedLevelSaveDatas[level.Id] = saveData;
            SendEvent(GameEventManager.LevelPlayedEvent, level);
        }

        levelCompleted = level.AllRegionsColored();
        if (!levelCompleted)
        {
            return true;
        }

        if (awardedLevels.Add(level.Id))
        {
            if (awardHints)
            {
                CurrencyManager.Instance?.Give("hints", 1);
                hintAwarded = true;
            }

            if (level.CoinsToAward > 0)
            {
                CurrencyManager.Instance?.Give("coins", level.CoinsToAward);
                coinsAwarded = true;
            }
        }

        saveData.IsCompleted = true;
        SendEvent(GameEventManager.LevelCompletedEvent, level);
        return true;
    }

    /// <summary>The stored record of a played level, otherwise a new empty one; unlocked levels are marked.</summary>
    public LevelSaveData GetLevelSaveData(string levelId)
    {
        if (!playedLevelSaveDatas.TryGetValue(levelId, out var record))
        {
            record = new LevelSaveData();
        }

        if (unlockedLevels.Contains(levelId))
        {
            record.IsUnlocked = true;
        }

        return record;
    }

    /// <summary>Whether at least one region of the level has been coloured (finished or not).</summary>
    public bool IsLevelPlaying(string levelId) => playedLevelSaveDatas.ContainsKey(levelId);

    /// <summary>The pictures of the my-works grid: finished ones first, then unfinished ones, each in catalogue order.</summary>
    public void GetMyWorksLevelDatas(out List<LevelData> levelDatas)
    {
        levelDatas = [];
        var finished = 0;
        foreach (var category in categories)
        {
            foreach (var level in category.Levels)
            {
                if (!playedLevelSaveDatas.TryGetValue(level.Id, out var record))
                {
                    continue;
                }

                if (record.IsCompleted)
                {
                    levelDatas.Insert(finished++, level);
                }
                else
                {
                    levelDatas.Add(level);
                }
            }
        }
    }

    /// <summary>The first region of the active picture, in file order, that contains the pixel; none if no region does.</summary>
    /// <remarks>Only the triangles listed in the pixel's cell of the picture's hit index are tried, in file order; every triangle while the index is still being built.</remarks>
    public Region? GetRegionAt(int x, int y)
    {
        var data = ActiveLevelData?.LevelFileData;
        if (data == null)
        {
            return null;
        }

        var regions = CollectionsMarshal.AsSpan(data.Regions);
        if (data.ReadyHitIndex() is not { } index)
        {
            // The index of a picture parsed on its start comes a few frames later; meanwhile every region is tried.
            return RegionAtWalkingAll(regions, x, y);
        }

        index.GetCell(x, y, out var ids, out var offsets);
        for (var k = 0; k < ids.Length; k++)
        {
            var region = regions[ids[k]];
            var b = region.Bounds;
            if (InBounds(b, x, y) && TriangleAt(region, offsets[k], new Vector2(x - b.MinX, y - b.MinY), edgesCount: false))
            {
                return region;
            }
        }

        // The strict test above leaves out every pixel whose corner lies on a triangle edge: the lines between a
        // region's own triangles (often through its centre, where the number sits) and its left and bottom rims.
        // Taps there would do nothing, so when no region takes the corner, the pixel's centre is tried with edges
        // counted in. Every answer the strict pass gives stays as it was.
        for (var k = 0; k < ids.Length; k++)
        {
            var region = regions[ids[k]];
            var b = region.Bounds;
            if (InBounds(b, x, y) && TriangleAt(region, offsets[k], new Vector2(x + 0.5f - b.MinX, y + 0.5f - b.MinY), edgesCount: true))
            {
                return region;
            }
        }

        return null;
    }

    /// <summary>The region <see cref="GetRegionAt"/> finds, by the same two passes over every triangle of every region in file order, with no index.</summary>
    internal static Region? RegionAtWalkingAll(ReadOnlySpan<Region> regions, int x, int y)
    {
        for (var pass = 0; pass < 2; pass++)
        {
            var lenient = pass == 1;
            foreach (var region in regions)
            {
                var b = region.Bounds;
                if (!InBounds(b, x, y))
                {
                    continue;
                }

                var p = lenient ? new Vector2(x + 0.5f - b.MinX, y + 0.5f - b.MinY) : new Vector2(x - b.MinX, y - b.MinY);
                var count = (uint)region.Points.Count;
                var triangles = CollectionsMarshal.AsSpan(region.Triangles);
                for (var t = 0; t + 2 < triangles.Length; t += 3)
                {
                    // Hand-built regions are not checked by a parser; the index leaves such triangles out too.
                    if ((uint)triangles[t] < count && (uint)triangles[t + 1] < count && (uint)triangles[t + 2] < count &&
                        TriangleAt(region, t, p, edgesCount: lenient))
                    {
                        return region;
                    }
                }
            }
        }

        return null;
    }

    /// <summary>Whether the pixel lies in the region's bounds and strictly inside one of its triangles.</summary>
    public bool IsPixelInRegion(Region region, int pixelX, int pixelY)
    {
        ArgumentNullException.ThrowIfNull(region);
        var b = region.Bounds;
        return InBounds(b, pixelX, pixelY) && ContainsPoint(region, new Vector2(pixelX - b.MinX, pixelY - b.MinY));
    }

    private static bool InBounds(RegionBounds b, int pixelX, int pixelY)
    {
        float px = pixelX, py = pixelY;
        return py <= b.MaxY && b.MinX <= px && b.MinY <= py && px <= b.MaxX;
    }

    // p is in the region's own coordinates.
    private static bool ContainsPoint(Region region, Vector2 p)
    {
        var triangles = region.Triangles.Count;
        for (var i = 0; i + 2 < triangles; i += 3)
        {
            if (TriangleAt(region, i, p, edgesCount: false))
            {
                return true;
            }
        }

        return false;
    }

    // p is in the region's own coordinates; offset is the triangle's first index in the region's triangle list.
    private static bool TriangleAt(Region region, int offset, Vector2 p, bool edgesCount)
    {
        var points = CollectionsMarshal.AsSpan(region.Points);
        var triangles = CollectionsMarshal.AsSpan(region.Triangles);
        var a = points[triangles[offset]];
        var b = points[triangles[offset + 1]];
        var c = points[triangles[offset + 2]];
        return edgesCount ? TriangleTouchesPoint(p, a, b, c) : Math.TriangleContainsPoint(p, a, b, c);
    }

    // Inside or on an edge of a triangle that has an area.
    private static bool TriangleTouchesPoint(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        var d1 = Math.TriangleContainsPointHelper(p, c, a);
        var d2 = Math.TriangleContainsPointHelper(p, a, b);
        var d3 = Math.TriangleContainsPointHelper(p, b, c);
        if (Math.TriangleContainsPointHelper(a, b, c) == 0f)
        {
            return false;
        }

        return (d1 >= 0f && d2 >= 0f && d3 >= 0f) || (d1 <= 0f && d2 <= 0f && d3 <= 0f);
    }

    /// <summary>Empties the level's progress in place, forgets it as played and drops its pending loads.</summary>
    /// <remarks>Unlocking and the completion award are kept.</remarks>
    public void DeleteLevelSaveData(LevelData level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var record = level.LevelSaveData;
        record.ColoredRegions.Clear();
        record.IsCompleted = false;
        playedLevelSaveDatas.Remove(level.Id);
        LoadManager.Instance?.Cancel(level.Id, -1);
        SendEvent(GameEventManager.LevelProgressDeletedEvent, level);
    }

    /// <summary>Unlocks the level for good.</summary>
    public void UnlockLevel(LevelData level)
    {
        ArgumentNullException.ThrowIfNull(level);
        unlockedLevels.Add(level.Id);
        level.LevelSaveData.IsUnlocked = true;
        SendEvent(GameEventManager.LevelUnlockedEvent, level);
    }

    /// <inheritdoc/>
    public Dictionary<string, object> Save()
    {
        var levels = new List<object>(playedLevelSaveDatas.Count);
        foreach (var (id, record) in playedLevelSaveDatas)
        {
            levels.Add(new Dictionary<string, object> { ["key"] = id, ["data"] = record.ToJson() });
        }

        return new Dictionary<string, object>
        {
            ["levels"] = levels,
            ["awarded"] = SaveHashSetValues(awardedLevels),
            ["unlocked"] = SaveHashSetValues(unlockedLevels),
        };
    }

    /// <summary>Restores progress, awards and unlocks from the save block; false (and empty state) when there is none.</summary>
    /// <remarks>Entries of the wrong type are skipped and reported, so the file as it was is kept before a save replaces it.</remarks>
    public bool LoadSave()
    {
        var saves = SaveManager.Instance;
        var block = saves?.LoadSave(this);
        if (block == null)
        {
            return false;
        }

        var invalid = new List<string>();
        var levels = block["levels"];
        if (levels != null && !levels.IsArray)
        {
            invalid.Add("\"levels\" that is not a list");
        }

        foreach (var entry in levels?.Elements ?? [])
        {
            if (entry["key"] is not { IsString: true } key || (entry["data"] is { } d && !IsLevelRecord(d)))
            {
                invalid.Add("a level entry of the wrong shape (" + entry + ")");
                continue;
            }

            var record = new LevelSaveData();
            if (entry["data"] is { } data)
            {
                record.FromJson(data);
            }

            playedLevelSaveDatas[key.Value] = record;
        }

        LoadHastSetValues(IdList(block, "awarded", invalid), awardedLevels);
        LoadHastSetValues(IdList(block, "unlocked", invalid), unlockedLevels);
        if (invalid.Count > 0)
        {
            saves!.ReportInvalidValues(SaveId, string.Join(", ", invalid));
        }

        return true;
    }

    private static bool IsLevelRecord(JsonNode data) =>
        data.IsObject
        && data["colored_regions"] is null or { IsString: true }
        && data["is_completed"] is null or { IsBoolean: true };

    private static string IdList(JsonNode block, string name, List<string> invalid)
    {
        var node = block[name];
        if (node is null or { IsString: true })
        {
            return node?.Value ?? string.Empty;
        }

        invalid.Add($"\"{name}\" that is not a text ({node})");
        return string.Empty;
    }

    /// <summary>The ids joined by ";", with nothing before the first or after the last.</summary>
    public string SaveHashSetValues(HashSet<string> values) => string.Join(";", values);

    /// <summary>Adds every ";"-separated piece of the text, unchanged, to the set.</summary>
    public void LoadHastSetValues(string text, HashSet<string> values)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(values);
        foreach (var piece in text.Split(';'))
        {
            values.Add(piece);
        }
    }

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        base.OnCreated();

        // A second manager is not the instance; its block would clash with the instance's and stop every save.
        if (!Exists() || !ReferenceEquals(Instance, this))
        {
            return;
        }

        playedLevelSaveDatas = new(StringComparer.Ordinal);
        awardedLevels = new(StringComparer.Ordinal);
        unlockedLevels = new(StringComparer.Ordinal);
        LoadCatalogue();
        SaveManager.Instance?.Register(this);
        LoadSave();
    }

    private static void SendEvent(string eventId, LevelData level) => GameEventManager.Instance?.SendEvent(eventId, level);

    private void LoadCatalogue()
    {
        if (catalogueResource.Length == 0)
        {
            return;
        }

        if (!App.Resources.Exists(catalogueResource))
        {
            Logger.LogError($"[GameManager] The catalogue resource \"{catalogueResource}\" does not exist.");
            return;
        }

        // A malformed catalogue is logged by the resource store, naming what did not fit.
        if (App.Resources.LoadSettings<List<CategoryData>>(catalogueResource) is { } loaded)
        {
            categories = WellFormed(loaded);
            allLevels = null;
            Logger.Log($"[GameManager] Catalogue \"{catalogueResource}\": {categories.Sum(c => c.Levels.Count)} pictures in {categories.Count} categories.");
        }
    }

    // Null entries the mapper lets through would crash every reader of the catalogue, so they are dropped here.
    private List<CategoryData> WellFormed(List<CategoryData> loaded)
    {
        var kept = new List<CategoryData>(loaded.Count);
        for (var c = 0; c < loaded.Count; c++)
        {
            var category = loaded[c];
            if (category?.Levels == null)
            {
                Logger.LogError($"[GameManager] The catalogue \"{catalogueResource}\": category {c} {(category == null ? "is null" : "has no \"levels\" list")}; it is skipped.");
                continue;
            }

            var levels = category.Levels;
            for (var l = levels.Count - 1; l >= 0; l--)
            {
                if (levels[l] is not { LevelFile.Length: > 0 })
                {
                    Logger.LogError($"[GameManager] The catalogue \"{catalogueResource}\": level {l} of category {c} {(levels[l] == null ? "is null" : "has no \"levelFile\"")}; it is skipped.");
                    levels.RemoveAt(l);
                }
            }

            category.DisplayName ??= string.Empty;
            kept.Add(category);
        }

        return kept;
    }
}
