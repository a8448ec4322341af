using System.Numerics;

namespace Quorvel.Platform;

/// <summary>One mesh vertex: position (z is carried but not used for drawing order), 8-bit colour, one UV.</summary>
public record struct Vertex(Vector3 Position, Color32 Color, Vector2 Uv);
