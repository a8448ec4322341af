// The image tools live in the global namespace, as the other tool classes of the game do.
#pragma warning disable CA1050
using System.Numerics;
using System.Security.Cryptography;
using Quorvel.Platform;

/// <summary>The image tools that work on the platform's textures.</summary>
public static partial class TextureUtilities
{
    /// <summary>A new texture cut to the bounding box of the pixels whose alpha is not 0.</summary>
    /// <remarks>A fully transparent texture has no such box; its copy at full size is returned.</remarks>
    public static Texture2D TrimAlpha(Texture2D texture)
    {
        var source = texture.Pixels;
        var alpha = new byte[source.Length];
        for (var i = 0; i < source.Length; i++)
        {
            alpha[i] = source[i].A;
        }

        var (x0, y0, w, h) = AlphaBounds(alpha, texture.Width, texture.Height) ?? (0, 0, texture.Width, texture.Height);
        var result = new Texture2D(w, h) { Filter = TextureFilter.Point, Name = texture.Name };
        var target = result.Pixels;
        for (var y = 0; y < h; y++)
        {
            source.Slice(((y0 + y) * texture.Width) + x0, w).CopyTo(target.Slice(y * w, w));
        }

        result.Apply();
        return result;
    }

    /// <summary>Paints every entry's pixels with its colour, then publishes the texture.</summary>
    public static void ApplyPaletteToTexture(Texture2D texture, List<PaletteItem> palette)
    {
        foreach (var item in palette)
        {
            var color = item.color.ToColor32();
            for (var i = 0; i < item.xCoords.Count; i++)
            {
                texture.SetPixel(item.xCoords[i], item.yCoords[i], color);
            }
        }

        texture.Apply();
    }

    /// <summary>A new 8-bit RGBA texture with nearest-neighbour sampling, every pixel the colour.</summary>
    public static Texture2D CreateTexture(int width, int height, Color color)
    {
        var texture = new Texture2D(width, height) { Filter = TextureFilter.Point };
        texture.Fill(color.ToColor32());
        texture.Apply();
        return texture;
    }

    /// <summary>Sets a UI rectangle's scale to the texture's aspect.</summary>
    public static void ScaleForTexture(Texture2D texture, UIRect rect)
    {
        rect.LocalScale = texture.Width > texture.Height
            ? new Vector3(1f, (float)texture.Height / texture.Width, 1f)
            : new Vector3((float)texture.Width / texture.Height, 1f, 1f);
    }

    /// <summary>MD5 of the texture's PNG encoding as 32 lower-case hexadecimal digits.</summary>
    /// <remarks>A content fingerprint, not a security measure.</remarks>
#pragma warning disable CA5351
    public static string TextureHash(Texture2D texture) => Convert.ToHexStringLower(MD5.HashData(texture.EncodeToPng()));
#pragma warning restore CA5351
}
