namespace Quorvel.Platform;

/// <summary>How texels are interpolated.</summary>
public enum TextureFilter
{
    /// <summary>Bilinear.</summary>
    Linear,

    /// <summary>Nearest texel.</summary>
    Point,
}
