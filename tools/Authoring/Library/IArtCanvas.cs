using SkiaSharp;
using Svg.Skia;

namespace Quorvel.Tessaline.Authoring.Library;

/// <summary>The drawing calls the code-drawn pictures make, so one drawing can be rasterised or recorded as shapes.</summary>
/// <remarks>Matrix calls pre-concatenate like <see cref="SKCanvas"/>; colours are straight alpha.</remarks>
internal interface IArtCanvas
{
    /// <summary>Fills the whole picture with a colour, replacing everything drawn so far.</summary>
    void Clear(SKColor color);

    /// <summary>Saves the matrix and the clip.</summary>
    void Save();

    /// <summary>Returns to the matrix and clip of the matching save.</summary>
    void Restore();

    /// <summary>Moves the origin.</summary>
    void Translate(float dx, float dy);

    /// <summary>Scales the axes; a negative factor mirrors.</summary>
    void Scale(float sx, float sy);

    /// <summary>Rotates the axes clockwise (y pointing down) by degrees.</summary>
    void RotateDegrees(float degrees);

    /// <summary>Narrows the clip to a rectangle in current units, with hard edges.</summary>
    void ClipRect(SKRect rect);

    /// <summary>Fills a path with its own fill type.</summary>
    void DrawPath(SKPath path, SKColor color);

    /// <summary>Fills a circle.</summary>
    void DrawCircle(float cx, float cy, float radius, SKColor color);

    /// <summary>Fills a rectangle.</summary>
    void DrawRect(SKRect rect, SKColor color);

    /// <summary>Fills an ellipse by its centre and radii.</summary>
    void DrawOval(float cx, float cy, float rx, float ry, SKColor color);

    /// <summary>Draws an opened SVG in its own picture units.</summary>
    void DrawSvg(SKSvg svg);
}
