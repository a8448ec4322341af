namespace Quorvel.Platform;

/// <summary>How texels are interpolated.</summary>
public enum TextureFilter
{
    /// <summary>Bilinear.</summary>
    Linear,

    /// <summary>Nearest texel.</summary>
    Point,

    /// <summary>Bilinear within the two nearest mipmap levels, blended; the backend builds the mipmaps on upload.</summary>
    Trilinear,
}
