namespace Quorvel.Platform;

/// <summary>How a texture is sampled outside 0..1.</summary>
public enum TextureWrap
{
    /// <summary>Edge texels repeat outward.</summary>
    Clamp,

    /// <summary>The texture tiles.</summary>
    Repeat,
}
