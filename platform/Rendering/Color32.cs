namespace Quorvel.Platform;

/// <summary>A colour with four 8-bit channels, the form vertices and pixels use.</summary>
public record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    /// <summary>Opaque white.</summary>
    public static readonly Color32 White = new(255, 255, 255, 255);

    /// <summary>Opaque black.</summary>
    public static readonly Color32 Black = new(0, 0, 0, 255);

    /// <summary>Fully transparent black.</summary>
    public static readonly Color32 Clear = new(0, 0, 0, 0);

    /// <summary>The colour as floats in 0..1.</summary>
    public readonly Color ToColor() => new(R / 255f, G / 255f, B / 255f, A / 255f);
}
