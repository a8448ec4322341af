namespace Quorvel.Tessaline;

/// <summary>Called when a requested picture's load has ended; success is true only when it was parsed.</summary>
public delegate void LoadComplete(LevelData levelData, bool success);
