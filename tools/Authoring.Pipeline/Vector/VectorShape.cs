using Clipper2Lib;

namespace Quorvel.Tessaline.Authoring.Vector;

/// <summary>A straight-alpha colour of a drawn shape.</summary>
/// <param name="R">Red, 0..255.</param>
/// <param name="G">Green, 0..255.</param>
/// <param name="B">Blue, 0..255.</param>
/// <param name="A">Alpha, 0..255; 255 is opaque.</param>
internal readonly record struct ShapeColor(byte R, byte G, byte B, byte A = 255)
{
    /// <summary>The colour packed as 0xRRGGBB, alpha left out.</summary>
    public int Rgb => (R << 16) | (G << 8) | B;
}

/// <summary>One filled shape of a drawing, in paint order: later shapes cover earlier ones.</summary>
/// <param name="Paths">The outline in picture pixels, x to the right and y downward from the top-left corner, with
/// curves already flattened.</param>
/// <param name="Rule">Which points the outline encloses.</param>
/// <param name="Color">The fill; a translucent fill blends with what lies under it.</param>
internal sealed record VectorShape(PathsD Paths, FillRule Rule, ShapeColor Color);

/// <summary>A piece of a planar partition: where one colour shows, disjoint from every other piece.</summary>
/// <param name="Paths">Outer outlines counter-clockwise in Clipper's sense (positive area) with their holes, in
/// picture pixels, y downward; a piece may be several islands.</param>
/// <param name="Color">The opaque colour that shows there.</param>
internal sealed record VectorPiece(PathsD Paths, ShapeColor Color)
{
    /// <summary>The cell a style cut this piece into, or -1: touching pieces of one colour join into one region only
    /// when their cells are the same.</summary>
    public int Cell { get; init; } = -1;
}
