namespace Quorvel.Platform;

/// <summary>A glyph in a font's atlas: its advance and quad in em units (y upward from the baseline) and its UVs.</summary>
/// <param name="Advance">Pen movement after the glyph, in em.</param>
/// <param name="Left">Quad's left edge from the pen, in em.</param>
/// <param name="Bottom">Quad's bottom edge from the baseline, in em.</param>
/// <param name="Width">Quad width in em (0 for blank glyphs).</param>
/// <param name="Height">Quad height in em.</param>
/// <param name="Uv">The atlas area of the quad.</param>
public readonly record struct GlyphInfo(float Advance, float Left, float Bottom, float Width, float Height, Rect Uv);
