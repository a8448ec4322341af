/*
 * Draws small quads through the window's renderer and checks single pixels, read back from an
 * offscreen target or from a captured PNG. Points are counted from the top left with y downwards,
 * and quads are given by two opposite corners. Upload counters are compared with a value read
 * earlier in the same test, so only the difference matters.
 */
using System.Numerics;
using Quorvel.Platform;
using static Window.Tests.WindowTestHost;

namespace Window.Tests;

public sealed class RendererTests
{
    private static readonly Color32 Red = new(255, 0, 0);
    private static readonly Color32 Green = new(0, 255, 0);
    private static readonly Color32 Blue = new(0, 0, 255);
    private static readonly Color32 White = new(255, 255, 255);

    [WindowFact]
    public void MeshIsDrawnWhereItsTransformPutsItAndUploadedOncePerVersion()
    {
        using var window = new WindowTestHost();
        var renderer = window.Renderer;
        using var target = new RenderTarget(64, 64);
        using var mesh = new Mesh();
        AddQuad(mesh, 0, 0, 16, 8, Red);
        var list = new DrawList { ClearColor = Blue.ToColor() };
        list.Reset(64, 64);
        // The left matrix applies first: the quad is doubled, then moved, and covers x 20 to 52
        // and y 10 to 26. In the other order the offset would double too, and (36, 18) would miss
        // the quad.
        var transform = Matrix3x2.CreateScale(2f) * Matrix3x2.CreateTranslation(20f, 10f);
        // The command refers to the mesh, so the same list drawn again below shows the mesh's
        // later content.
        list.Add(new DrawCommand(mesh, null, transform, Color.White, default, false));

        var uploads = renderer.MeshUploads;
        renderer.RenderToTarget(target, list);
        Assert.Equal(Red, At(target.Pixels, 64, 64, 36, 18));
        Assert.Equal(Red, At(target.Pixels, 64, 64, 21, 11));
        // Just outside the quad on the left, below and on the right, which catches a wrong offset
        // or scale.
        Assert.Equal(Blue, At(target.Pixels, 64, 64, 18, 18));
        Assert.Equal(Blue, At(target.Pixels, 64, 64, 36, 28));
        Assert.Equal(Blue, At(target.Pixels, 64, 64, 54, 18));
        Assert.Equal(uploads + 1, renderer.MeshUploads);

        // Unchanged: drawn from the GPU copy.
        renderer.RenderToTarget(target, list);
        Assert.Equal(uploads + 1, renderer.MeshUploads);

        // Same size, new content: written into the buffers in place.
        mesh.Clear();
        AddQuad(mesh, 0, 0, 16, 8, Green);
        renderer.RenderToTarget(target, list);
        // Clearing and refilling are two changes but cost a single upload, made at the next draw.
        Assert.Equal(uploads + 2, renderer.MeshUploads);
        Assert.Equal(Green, At(target.Pixels, 64, 64, 36, 18));

        // Grown: new buffers, every quad drawn.
        AddQuad(mesh, 0, 12, 16, 20, White);
        // The second quad is added without a Clear, so the green one must survive; the white one
        // lands at y 12 * 2 + 10 = 34 to 50.
        renderer.RenderToTarget(target, list);
        Assert.Equal(uploads + 3, renderer.MeshUploads);
        Assert.Equal(Green, At(target.Pixels, 64, 64, 36, 18));
        Assert.Equal(White, At(target.Pixels, 64, 64, 36, 40));
    }

    [WindowFact]
    public void TexturesAreSampledBottomRowFirstTintedAndClipped()
    {
        using var window = new WindowTestHost();
        using var target = new RenderTarget(32, 32);
        // Point filtering shows each texel as a flat 16 x 16 block, so colours can be compared
        // exactly.
        using var texture = new Texture2D(2, 2) { Filter = TextureFilter.Point };
        texture.SetPixel(0, 0, Green);
        texture.SetPixel(1, 0, Green);
        texture.SetPixel(0, 1, Red);
        texture.SetPixel(1, 1, Red);
        texture.Apply();
        using var picture = new Mesh();
        AddQuad(picture, 0, 0, 32, 32, White);
        using var overlay = new Mesh();
        AddQuad(overlay, 0, 0, 32, 32, White);
        var list = new DrawList { ClearColor = Color.Black };
        list.Reset(32, 32);
        list.Add(new DrawCommand(picture, texture, Matrix3x2.Identity, Color.White, default, false));
        // White vertices times a blue tint give blue. The clip starts at (4, 20) and is 8 wide and
        // high, so it keeps x 4 to 11 and y 20 to 27.
        list.Add(new DrawCommand(overlay, null, Matrix3x2.Identity, new Color(0f, 0f, 1f), new Rect(4, 20, 8, 8), true));

        window.Renderer.RenderToTarget(target, list);

        // The texture's top row (y = 1) shows at the top of the quad.
        Assert.Equal(Red, At(target.Pixels, 32, 32, 20, 4));
        Assert.Equal(Green, At(target.Pixels, 32, 32, 20, 28));

        // The tinted overlay shows inside its clip only.
        Assert.Equal(Blue, At(target.Pixels, 32, 32, 4, 20));
        Assert.Equal(Blue, At(target.Pixels, 32, 32, 11, 27));
        // x = 4 + 8 and, on the next line, y = 20 + 8 are the first pixels past the clip, so its
        // right and bottom edges are exclusive.
        Assert.Equal(Green, At(target.Pixels, 32, 32, 12, 27));
        Assert.Equal(Green, At(target.Pixels, 32, 32, 8, 28));
        Assert.Equal(Red, At(target.Pixels, 32, 32, 8, 4));

        // A changed texture is uploaded again.
        var uploads = window.Renderer.TextureUploads;
        texture.Fill(White);
        texture.Apply();
        window.Renderer.RenderToTarget(target, list);
        Assert.Equal(uploads + 1, window.Renderer.TextureUploads);
        // The overlay is still in the list, but this point lies outside its clip and shows the
        // picture alone.
        Assert.Equal(White, At(target.Pixels, 32, 32, 20, 4));
    }

    [WindowFact]
    public void AScreenshotHoldsTheFrameAsDrawnOnTheWindow()
    {
        using var window = new WindowTestHost(120, 90);
        var path = Path.Combine(window.Folder, "frame.png");
        using var mesh = new Mesh();
        AddQuad(mesh, 10, 20, 50, 40, Red);
        var renderer = window.Renderer;
        renderer.BeginFrame(120, 90, Color.Black);
        // The quad spans x 10 to 50 and y 20 to 40, and the clip leaves x 10 to 29 of it.
        renderer.Draw(new DrawCommand(mesh, null, Matrix3x2.Identity, Color.White, new Rect(0, 0, 30, 90), true));
        // The capture belongs between the last draw and EndFrame; the file is read only once the
        // frame has ended.
        renderer.CaptureFrame(path);
        renderer.EndFrame();

        Assert.True(PngCodec.TryDecode(File.ReadAllBytes(path), out var w, out var h, out var pixels, out var error), error);
        Assert.Equal((120, 90), (w, h));
        // An upside-down image would have the quad at y 50 to 70 and show black here.
        Assert.True(Near(Red, At(pixels, w, h, 20, 30)));
        Assert.True(Near(Color32.Black, At(pixels, w, h, 40, 30)), "the clip cuts the quad at x = 30");
        Assert.True(Near(Color32.Black, At(pixels, w, h, 20, 45)));
    }
}
