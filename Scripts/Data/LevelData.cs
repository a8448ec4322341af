using System.Text.Json.Serialization;
using Quorvel.Platform;

namespace Quorvel.Tessaline;

/// <summary>One picture of the catalogue: its configuration, its level file and, while loaded, its parsed data.</summary>
public sealed class LevelData
{
    private bool levelFileParsed;
    private string id = string.Empty;
    private string resourcesPath = string.Empty;
    private LevelSaveData? levelSaveData;

    /// <summary>Name of the level file resource: line 1 the id, line 2 the resources path of the picture's data.</summary>
    [JsonPropertyName("levelFile")]
    public string LevelFile { get; set; } = string.Empty;

    /// <summary>Coins given the first time the picture is completed; 0 or less gives none.</summary>
    [JsonPropertyName("coinsToAward")]
    public int CoinsToAward { get; set; }

    /// <summary>Whether the picture must be unlocked before it can be played.</summary>
    [JsonPropertyName("locked")]
    public bool Locked { get; set; }

    /// <summary>Price in coins of unlocking a locked picture.</summary>
    [JsonPropertyName("coinsToUnlock")]
    public int CoinsToUnlock { get; set; }

    /// <summary>The picture's readable name as the catalogue gives it; null when it gives none or not as text.</summary>
    [JsonPropertyName("name")]
    [JsonConverter(typeof(LenientTextConverter))]
    public string? Name { get; set; }

    /// <summary>The picture's search words as the catalogue gives them; entries that are not text are left out.</summary>
    [JsonPropertyName("tags")]
    [JsonConverter(typeof(LenientTextListConverter))]
    public List<string> Tags { get; set; } = [];

    /// <summary>The name a player reads: <see cref="Name"/>, or one made from the id when the catalogue has none.</summary>
    [JsonIgnore]
    public string DisplayName => string.IsNullOrWhiteSpace(Name) ? PictureTitle.Of(Id) : Name;

    /// <summary>Whether the level file has been read into <see cref="Id"/> and <see cref="ResourcesPath"/>.</summary>
    [JsonIgnore]
    public bool LevelFileParsed => levelFileParsed;

    /// <summary>The level's unique id, the key of all its progress; the level file is read on first use.</summary>
    [JsonIgnore]
    public string Id
    {
        get
        {
            if (!levelFileParsed)
            {
                ParseLevelFile();
            }

            return id;
        }
    }

    /// <summary>Resources path of the level's data; the level file is read on first use.</summary>
    [JsonIgnore]
    public string ResourcesPath
    {
        get
        {
            if (!levelFileParsed)
            {
                ParseLevelFile();
            }

            return resourcesPath;
        }
    }

    /// <summary>The picture's progress record, fetched once from the game manager and shared with it.</summary>
    [JsonIgnore]
    public LevelSaveData LevelSaveData
    {
        get
        {
            if (levelSaveData == null)
            {
                // Without a game manager (tools, isolated tests) the level keeps a record of its own.
                levelSaveData = (GameManager.Exists() ? GameManager.Instance?.GetLevelSaveData(Id) : null) ?? new LevelSaveData();
            }

            return levelSaveData;
        }
    }

    /// <summary>The parsed picture; present only while the level is loaded.</summary>
    [JsonIgnore]
    public LevelFileData? LevelFileData { get; set; }

    /// <summary>A slot for the picture's share image, destroyed when the level is unloaded.</summary>
    [JsonIgnore]
    public Texture2D? ShareTexture { get; set; }

    /// <summary>Reads the level file into the id and the resources path; the text is split at line feeds, untrimmed.</summary>
    public void ParseLevelFile()
    {
        var text = App.IsRunning ? App.Resources.LoadText(LevelFile)?.Text : null;
        var pieces = (text ?? string.Empty).Split('\n');
        if (pieces.Length != 2)
        {
            Logger.LogError(LevelFile);
        }

        id = pieces[0];
        resourcesPath = pieces.Length > 1 ? pieces[1] : string.Empty;
        levelFileParsed = true;
    }

    /// <summary>Whether every region of the palette colour is coloured; a colour with no regions counts as finished.</summary>
    public bool IsColorComplete(int colorIndex)
    {
        var data = LevelFileData;
        if (data == null)
        {
            Logger.LogError("[LevelData] IsColorRegionComplete | LevelFileData has not been loaded.");
            return false;
        }

        var regions = data.Regions;
        if (colorIndex < 0 || colorIndex >= regions.Count)
        {
            Logger.LogError($"[LevelData] IsColorComplete | Given colorIndex ({colorIndex}) is out of bounds for the regions list of size {regions.Count}.");
            return false;
        }

        var colored = LevelSaveData.ColoredRegions;
        foreach (var region in regions)
        {
            if (region.ColorIndex == colorIndex && !colored.Contains(region.Id))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Whether the picture is finished: every region of a palette colour is coloured.</summary>
    public bool AllRegionsColored()
    {
        var data = LevelFileData;
        if (data == null)
        {
            Logger.LogError("[LevelData] AllRegionsColored | LevelFileData has not been loaded.");
            return false;
        }

        var colored = LevelSaveData.ColoredRegions;

        // Each coloured palette region is a distinct id in the set, so a smaller set cannot cover them all.
        if (colored.Count < data.PaletteRegionCount)
        {
            return false;
        }

        // With the parser's count, the distinct ids of palette regions in the set cover them all exactly when there are
        // as many; walking the set is cheaper than a lookup per region.
        if (data.PaletteRegionCount >= 0)
        {
            var regions = data.Regions;
            var covered = 0;
            foreach (var id in colored)
            {
                if ((uint)id < (uint)regions.Count && regions[id].ColorIndex >= 0 && regions[id].Id == id)
                {
                    covered++;
                }
            }

            return covered == data.PaletteRegionCount;
        }

        foreach (var region in data.Regions)
        {
            if (region.ColorIndex >= 0 && !colored.Contains(region.Id))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>List index of the smallest uncoloured region of the colour (earliest on ties), or -1.</summary>
    public int GetSmallestUncoloredRegion(int colorIndex)
    {
        var data = LevelFileData;
        if (data == null)
        {
            Logger.LogError("[LevelData] GetRandomUncoloredRegion | LevelFileData has not been loaded.");
            return -1;
        }

        var regions = data.Regions;
        if (colorIndex < 0 || colorIndex >= regions.Count)
        {
            Logger.LogError($"[LevelData] GetRandomUncoloredRegion | Given colorRegionIndex ({colorIndex}) is out of bounds for the colorRegions list of size {regions.Count}.");
            return -1;
        }

        var colored = LevelSaveData.ColoredRegions;
        var smallest = int.MaxValue;
        var result = -1;
        for (var i = 0; i < regions.Count; i++)
        {
            var region = regions[i];
            if (region.ColorIndex == colorIndex && !colored.Contains(region.Id) && region.NumberSize < smallest)
            {
                smallest = region.NumberSize;
                result = i;
            }
        }

        return result;
    }
}
