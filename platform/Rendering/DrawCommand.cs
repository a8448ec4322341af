using System.Numerics;

namespace Quorvel.Platform;

/// <summary>One draw of a frame: a mesh with its texture, placement, colour multiplier and clip.</summary>
/// <param name="Mesh">The vertex data; its 16-bit indices form triangles.</param>
/// <param name="Texture">The texture sampled with the vertex UVs, or none for plain vertex colour (white texture).</param>
/// <param name="Transform">Maps mesh x and y to target pixels: x to the right, y downward, origin at the top-left.</param>
/// <param name="Tint">Multiplies every vertex colour (group opacity lives in its alpha).</param>
/// <param name="Clip">The scissor rectangle in target pixels (top-left origin), used when <paramref name="Clipped"/> is set.</param>
/// <param name="Clipped">Whether <paramref name="Clip"/> applies.</param>
public readonly record struct DrawCommand(Mesh Mesh, Texture2D? Texture, Matrix3x2 Transform, Color Tint, Rect Clip, bool Clipped);
