namespace Quorvel.Tessaline.Icons;

/// <summary>One icon: the name it ships under, the source SVG (without extension) and whether its closed shapes are filled.</summary>
internal sealed record IconEntry(string Name, string Source, bool Filled = false);
