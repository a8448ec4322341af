using System.Numerics;
using Quorvel.Platform;
using static Window.Tests.WindowTestHost;

namespace Window.Tests;

/// <summary>Textures shrunk on the GPU: a trilinear one keeps a thin line's share of darkness, a bilinear one loses it.</summary>
public sealed class MipmapWindowTests
{
    [WindowFact]
    public void ATrilinearTextureShrunkFourTimesShowsItsThinLinesAsGreyAndItsMipmapsFollowANewUpload()
    {
        using var window = new WindowTestHost();
        using var trilinear = Lines(TextureFilter.Trilinear);
        using var bilinear = Lines(TextureFilter.Linear);

        // A one-texel black column every four texels: at a quarter of the size each pixel covers one of them.
        var shrunk = Draw(window, trilinear);
        Assert.All(shrunk, p => Assert.InRange(p.R, 176, 206));
        Assert.All(Draw(window, bilinear), p => Assert.True(p.R == 255 || p.R == 0, $"bilinear sampled {p}"));

        // Uploaded again at the same size: the levels are rebuilt from the new pixels.
        trilinear.Fill(new Color32(0, 0, 0));
        trilinear.Apply();
        Assert.All(Draw(window, trilinear), p => Assert.InRange(p.R, 0, 8));
    }

    private static Texture2D Lines(TextureFilter filter)
    {
        var texture = new Texture2D(64, 64) { Filter = filter };
        for (var y = 0; y < 64; y++)
        {
            for (var x = 0; x < 64; x++)
            {
                texture.SetPixel(x, y, x % 4 == 0 ? new Color32(0, 0, 0) : new Color32(255, 255, 255));
            }
        }

        texture.Apply();
        return texture;
    }

    // The texture drawn as a 16 x 16 quad filling a 16 x 16 target; the pixels of its middle rows.
    private static Color32[] Draw(WindowTestHost window, Texture2D texture)
    {
        using var target = new RenderTarget(16, 16);
        using var quad = new Mesh();
        AddQuad(quad, 0, 0, 16, 16, new Color32(255, 255, 255));
        var list = new DrawList { ClearColor = Color.Black };
        list.Reset(16, 16);
        list.Add(new DrawCommand(quad, texture, Matrix3x2.Identity, Color.White, default, false));
        window.Renderer.RenderToTarget(target, list);
        return target.Pixels[(4 * 16)..(12 * 16)];
    }
}
