namespace Quorvel.Tessaline.Authoring.Levels;

/// <summary>One picture's catalogue entry: its level file and coin values.</summary>
internal sealed record CatalogueEntry(string Id, string LevelFile, int CoinsToAward, bool Locked, int CoinsToUnlock);
