namespace Quorvel.Tessaline;

/// <summary>The kind of an image file, told by its content rather than its name.</summary>
public enum ImageKind
{
    /// <summary>Not an image the game reads.</summary>
    None,

    /// <summary>A PNG file.</summary>
    Png,

    /// <summary>A JPEG file.</summary>
    Jpeg,

    /// <summary>An SVG drawing.</summary>
    Svg,
}
