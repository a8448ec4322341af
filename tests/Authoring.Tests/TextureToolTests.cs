/*
 * Exercises the texture helpers on tiny textures whose results can be worked out by hand: trimming
 * to the used area, filling, painting a palette, hashing, and scaling a rectangle to a texture's
 * aspect. Each test makes its own textures and disposes them, so nothing is shared between tests.
 */
using Quorvel.Platform;

namespace Quorvel.Tessaline.Authoring.Tests;

public sealed class TextureToolTests
{
    [Fact]
    public void TrimAlphaCutsToTheOpaqueBoxAndCreateTextureFills()
    {
        using var texture = new Texture2D(6, 5);
        texture.SetPixel(1, 1, new Color32(255, 0, 0, 255));
        // An alpha of 10 still counts as content. The used box is x 1 to 3 and y 1 to 2, hence 3
        // by 2, and this pixel moves to (3 - 1, 2 - 1) = (2, 1).
        texture.SetPixel(3, 2, new Color32(0, 0, 255, 10));
        using var trimmed = TextureUtilities.TrimAlpha(texture);
        Assert.Equal((3, 2), (trimmed.Width, trimmed.Height));
        Assert.Equal(TextureFilter.Point, trimmed.Filter);
        Assert.Equal(new Color32(255, 0, 0, 255), trimmed.GetPixel(0, 0));
        Assert.Equal(new Color32(0, 0, 255, 10), trimmed.GetPixel(2, 1));

        using var solid = TextureUtilities.CreateTexture(3, 2, new Color(0f, 1f, 0f, 1f));
        Assert.All(solid.GetPixels(), p => Assert.Equal(new Color32(0, 255, 0, 255), p));
        Assert.Equal(TextureFilter.Point, solid.Filter);
    }

    [Fact]
    public void PaletteIsPaintedAndHashedAsLowerCaseMd5()
    {
        using var texture = new Texture2D(2, 2);
        var item = new PaletteItem(new Color(1f, 0f, 0f, 1f), 1, 0);
        // The item now covers two pixels, (1, 0) from its constructor and this one; the pixels it
        // does not name must stay clear.
        item.AddCoords(0, 1);
        TextureUtilities.ApplyPaletteToTexture(texture, [item]);
        Assert.Equal(new Color32(255, 0, 0, 255), texture.GetPixel(1, 0));
        Assert.Equal(new Color32(255, 0, 0, 255), texture.GetPixel(0, 1));
        Assert.Equal(Color32.Clear, texture.GetPixel(0, 0));

        var hash = TextureUtilities.TextureHash(texture);
        Assert.Matches("^[0-9a-f]{32}$", hash);
#pragma warning disable CA5351 // the hash the tools promise is MD5
        // The hash covers the encoded PNG bytes, not the raw pixels, so a change in the encoding
        // would change it too.
        Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(texture.EncodeToPng())), hash);
#pragma warning restore CA5351
        texture.SetPixel(0, 0, Color32.White);
        Assert.NotEqual(hash, TextureUtilities.TextureHash(texture));
    }

    /// <summary>
    /// The longer side scales to 1 and the other in proportion: 200 by 100 gives 1 and 100 / 200 =
    /// 0.5.
    /// </summary>
    [Theory]
    [InlineData(200, 100, 1f, 0.5f)]
    [InlineData(100, 200, 0.5f, 1f)]
    [InlineData(50, 50, 1f, 1f)]
    public void ScaleForTextureFollowsTheAspect(int width, int height, float x, float y)
    {
        using var texture = new Texture2D(width, height);
        var rect = new SceneObject("picture").AddComponent<UIRect>();
        TextureUtilities.ScaleForTexture(texture, rect);
        Assert.Equal(new System.Numerics.Vector3(x, y, 1f), rect.LocalScale);
    }
}
