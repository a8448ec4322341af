/*
 * Fills a render target from a draw list on the CPU, so the result is in its pixel array with no
 * GPU step. Render clears the target, then draws the commands in list order with no depth test, so
 * later ones cover or blend over earlier ones. DrawMesh transforms each triangle, limits it to the
 * clip and target, and tests pixel centres with the signed areas from Edge. Plain opaque triangles
 * go to FillFlat; the rest mix vertex colours, tint and texel, then pass through Over.
 */
using System.Numerics;

namespace Quorvel.Platform;

/// <summary>Draws a list into pixels on the CPU: vertex colours, nearest-texel textures, tint, clip, alpha blending.</summary>
/// <remarks>Used by headless hosts so off-screen renders (sharing) produce real pixels without a GPU.</remarks>
public static class SoftwareRasterizer
{
    /// <summary>Renders the list into the target's pixels (bottom row first).</summary>
    public static void Render(DrawList list, RenderTarget target)
    {
        var pixels = target.Pixels;
        var clear = list.ClearColor.ToColor32();
        pixels.AsSpan().Fill(clear);
        foreach (ref readonly var c in list.Commands)
        {
            DrawMesh(c, target);
        }
    }

    private static void DrawMesh(in DrawCommand c, RenderTarget target)
    {
        var mesh = c.Mesh;
        var pos = mesh.Positions;
        var col = mesh.Colors;
        var uv = mesh.Uvs;
        var idx = mesh.Indices;
        // Intersecting with the target's bounds keeps the pixel loops, which do no bounds checks
        // of their own, inside the array.
        var clip = c.Clipped ? c.Clip.Intersect(new Rect(0, 0, target.Width, target.Height)) : new Rect(0, 0, target.Width, target.Height);
        // One or two leftover indices at the end form no triangle and are ignored.
        for (var t = 0; t + 2 < idx.Length; t += 3)
        {
            int i0 = idx[t], i1 = idx[t + 1], i2 = idx[t + 2];
            var p0 = Vector2.Transform(new Vector2(pos[i0].X, pos[i0].Y), c.Transform);
            var p1 = Vector2.Transform(new Vector2(pos[i1].X, pos[i1].Y), c.Transform);
            var p2 = Vector2.Transform(new Vector2(pos[i2].X, pos[i2].Y), c.Transform);
            // This is twice the signed area: (0,0), (4,0), (0,4) gives 16. Dividing the edge
            // values by it cancels the sign, so both windings are drawn.
            var area = Edge(p0, p1, p2);
            // A triangle collapsed to a line or point covers nothing and would make the divisions
            // below blow up.
            if (MathF.Abs(area) < 1e-9f)
            {
                continue;
            }

            var minX = (int)MathF.Max(clip.XMin, MathF.Floor(MathF.Min(p0.X, MathF.Min(p1.X, p2.X))));
            // The loops include their upper bound, hence the minus one: a clip ending at 800 stops
            // at column 799.
            var maxX = (int)MathF.Min(clip.XMax - 1, MathF.Ceiling(MathF.Max(p0.X, MathF.Max(p1.X, p2.X))));
            var minY = (int)MathF.Max(clip.YMin, MathF.Floor(MathF.Min(p0.Y, MathF.Min(p1.Y, p2.Y))));
            var maxY = (int)MathF.Min(clip.YMax - 1, MathF.Ceiling(MathF.Max(p0.Y, MathF.Max(p1.Y, p2.Y))));

            // One opaque colour over the whole triangle (picture regions, backgrounds) needs no blending per pixel.
            if (c.Texture == null && col[i0] == col[i1] && col[i1] == col[i2] && col[i0].A == 255 && c.Tint == Color.White)
            {
                FillFlat(target, p0, p1, p2, area, col[i0], minX, maxX, minY, maxY);
                continue;
            }

            for (var y = minY; y <= maxY; y++)
            {
                for (var x = minX; x <= maxX; x++)
                {
                    var p = new Vector2(x + 0.5f, y + 0.5f);
                    var w0 = Edge(p1, p2, p) / area;
                    var w1 = Edge(p2, p0, p) / area;
                    // The weights sum to 1, so the third needs no edge test. In the triangle
                    // above, centre (0.5, 0.5) gets 0.75, 0.125 and 0.125.
                    var w2 = 1f - w0 - w1;
                    if (w0 < 0f || w1 < 0f || w2 < 0f)
                    {
                        continue;
                    }

                    var color = Blend(col[i0].ToColor(), col[i1].ToColor(), col[i2].ToColor(), w0, w1, w2) * c.Tint;
                    if (c.Texture != null)
                    {
                        var u = (uv[i0] * w0) + (uv[i1] * w1) + (uv[i2] * w2);
                        color *= Sample(c.Texture, u).ToColor();
                    }

                    // Target rows run bottom-up while draw coordinates run top-down.
                    var index = ((target.Height - 1 - y) * target.Width) + x;
                    target.Pixels[index] = Over(color, target.Pixels[index].ToColor()).ToColor32();
                }
            }
        }
    }

    // The same coverage rule as the blended path (pixel centres, weights not negative), written straight into the target.
    private static void FillFlat(RenderTarget target, Vector2 p0, Vector2 p1, Vector2 p2, float area, Color32 color, int minX, int maxX, int minY, int maxY)
    {
        var pixels = target.Pixels;
        for (var y = minY; y <= maxY; y++)
        {
            // The vertical flip is done once per row: at height 100, y = 0 writes row 99.
            var row = (target.Height - 1 - y) * target.Width;
            for (var x = minX; x <= maxX; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var w0 = Edge(p1, p2, p) / area;
                var w1 = Edge(p2, p0, p) / area;
                if (w0 >= 0f && w1 >= 0f && 1f - w0 - w1 >= 0f)
                {
                    pixels[row + x] = color;
                }
            }
        }
    }

    private static float Edge(Vector2 a, Vector2 b, Vector2 p) => ((b.X - a.X) * (p.Y - a.Y)) - ((b.Y - a.Y) * (p.X - a.X));

    private static Color Blend(Color a, Color b, Color c, float wa, float wb, float wc) => new(
        (a.R * wa) + (b.R * wb) + (c.R * wc),
        (a.G * wa) + (b.G * wb) + (c.G * wc),
        (a.B * wa) + (b.B * wb) + (c.B * wc),
        (a.A * wa) + (b.A * wb) + (c.A * wc));

    private static Color32 Sample(Texture2D texture, Vector2 uv)
    {
        float u = uv.X, v = uv.Y;
        if (texture.Wrap == TextureWrap.Repeat)
        {
            // Subtracting the floor wraps negatives too, so -0.25 becomes 0.75.
            u -= MathF.Floor(u);
            v -= MathF.Floor(v);
        }

        var x = (int)MathF.Floor(u * texture.Width);
        var y = (int)MathF.Floor(v * texture.Height);
        // GetPixel clamps, so u = 1 reads the last column and Clamp textures need no branch here.
        return texture.GetPixel(x, y);
    }

    /// <summary>
    /// Colours are not premultiplied, so the weighted sum is divided by the resulting alpha. Alpha
    /// 0.5 over 0.5 gives 0.75.
    /// </summary>
    private static Color Over(Color src, Color dst)
    {
        var a = src.A + (dst.A * (1f - src.A));
        // Two fully transparent inputs would otherwise divide by zero.
        if (a <= 0f)
        {
            return Color.Clear;
        }

        return new Color(
            ((src.R * src.A) + (dst.R * dst.A * (1f - src.A))) / a,
            ((src.G * src.A) + (dst.G * dst.A * (1f - src.A))) / a,
            ((src.B * src.A) + (dst.B * dst.A * (1f - src.A))) / a,
            a);
    }
}
