namespace Quorvel.Tessaline;

/// <summary>A colour as four floats (red, green, blue, alpha), each normally in 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A);
