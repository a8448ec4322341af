/*
 * Checks the meshes, hit tests and pixels of rounded rectangles and ellipses. Shape creates a
 * graphic on the canvas, and its mesh is read after a host step, since that is when changes are
 * built. A mesh is a sequence of layers, with the shadow before the shape: each starts with a
 * centre vertex, followed by rings of n points each. The tests rely on this order when they
 * compute vertex indices. Render isolates one object and draws it to an offscreen target for the
 * pixel checks.
 */
using System.Numerics;
using Quorvel.Platform;

namespace Platform.Tests.UI;

public sealed class ShapeGraphicTests : IDisposable
{
    private readonly UIFixture ui = new();

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// A plain fill has an opaque and a faded ring, a border adds two more rings, and a shadow adds
    /// four rings and its own centre.
    /// </summary>
    [Theory]
    [InlineData(false, false, 2, 1)]
    [InlineData(true, false, 4, 1)]
    [InlineData(false, true, 6, 2)]
    [InlineData(true, true, 8, 2)]
    public void EveryLayerIsOneFanAndItsRingsOfTheSameOutline(bool border, bool shadow, int rings, int fans)
    {
        var shape = Shape<RoundedRectGraphic>(new Vector2(300, 200));
        shape.CornerRadius = 40;
        shape.BorderWidth = border ? 6 : 0;
        shape.ShadowColor = shadow ? new Color(0, 0, 0, 0.3f) : Color.Clear;
        ui.Host.Step();

        var mesh = shape.Mesh;
        // Integer division drops any remainder, so multiplying back on the next line proves that
        // all rings have the same number of points.
        var n = (mesh.VertexCount - fans) / rings;
        Assert.Equal((rings * n) + fans, mesh.VertexCount);
        // The four corners contribute equally many points each.
        Assert.Equal(0, n % 4);

        // Fans are n triangles each, every ring beyond a layer's first adds a quad strip of 2n.
        Assert.Equal(((fans * n) + ((rings - fans) * 2 * n)) * 3, mesh.IndexCount);
        foreach (var i in mesh.Indices)
        {
            Assert.InRange(i, 0, mesh.VertexCount - 1);
        }
    }

    [Fact]
    public void OpaqueVerticesStayInsideTheRoundedCornersAndFadedOnesHugTheEdge()
    {
        var shape = Shape<RoundedRectGraphic>(new Vector2(300, 200));
        shape.CornerRadius = 50;
        shape.Feather = 2;
        ui.Host.Step();

        var rect = shape.RectT.Rect;
        // A 300 x 200 rectangle with radius 50 has its corner centres at (150 - 50, 100 - 50) =
        // (100, 50) and the mirrored points.
        var centres = new[] { new Vector2(100, 50), new Vector2(-100, 50), new Vector2(-100, -50), new Vector2(100, -50) };
        var pos = shape.Mesh.Positions;
        var col = shape.Mesh.Colors;
        for (var i = 0; i < pos.Length; i++)
        {
            var p = new Vector2(pos[i].X, pos[i].Y);
            // Half of the feather of 2 lies outside the edge, and the extra 0.001 allows for float
            // rounding.
            var grown = new Rect(rect.X - 1.001f, rect.Y - 1.001f, rect.Width + 2.002f, rect.Height + 2.002f);
            Assert.True(grown.Contains(p), $"vertex {i} at {p} lies outside the feathered bounds");

            // A vertex in a corner square lies on that corner's arc: radius - 1 when opaque, radius + 1 when faded.
            var corner = centres.FirstOrDefault(c => MathF.Abs(p.X) > MathF.Abs(c.X) && MathF.Abs(p.Y) > MathF.Abs(c.Y) && MathF.Sign(p.X) == MathF.Sign(c.X) && MathF.Sign(p.Y) == MathF.Sign(c.Y));
            // FirstOrDefault returns a zero vector for vertices outside the corner squares. No
            // corner centre is zero, so that value safely means no match.
            if (corner != default)
            {
                var expected = col[i].A == 255 ? 49f : 51f;
                Assert.Equal(expected, Vector2.Distance(p, corner), 3);
            }
        }

        // From the corner centre (100, 50) this point is 48 * √2, about 67.9, away and so outside
        // the radius of 50. The last point below is 35 * √2, about 49.5, and just inside.
        Assert.False(shape.HitTest(new Vector2(148, 98)));
        Assert.True(shape.HitTest(new Vector2(148, 0)));
        Assert.True(shape.HitTest(new Vector2(100 + 35, 50 + 35)));
    }

    /// <summary>
    /// Columns are the requested radius, width, height and the radius drawn. The limit is half the
    /// shorter side: 1000 on 300 x 100 becomes 50, while 10 passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(1000f, 300f, 100f, 50f)]
    [InlineData(1000f, 120f, 120f, 60f)]
    [InlineData(10f, 300f, 100f, 10f)]
    [InlineData(0f, 300f, 100f, 0f)]
    public void TheRadiusIsClampedToHalfTheShorterSide(float asked, float w, float h, float drawn)
    {
        var shape = Shape<RoundedRectGraphic>(new Vector2(w, h));
        shape.CornerRadius = asked;
        ui.Host.Step();
        Assert.Equal(drawn, shape.RadiusFor(shape.RectT.Rect), 4);

        // Opaque vertices never reach further from the centre than the shape allows.
        var limit = new Vector2((w / 2) - drawn, (h / 2) - drawn);
        var pos = shape.Mesh.Positions;
        for (var i = 0; i < pos.Length; i++)
        {
            if (shape.Mesh.Colors[i].A == 255)
            {
                var d = Vector2.Max(Vector2.Zero, Vector2.Abs(new Vector2(pos[i].X, pos[i].Y)) - limit);
                Assert.True(d.Length() <= drawn + 0.001f, $"vertex {i} lies {d.Length()} past a corner centre");
            }
        }
    }

    [Fact]
    public void ACircleIsRoundAndBiggerCirclesGetMorePoints()
    {
        var small = Shape<EllipseGraphic>(new Vector2(40, 40));
        var big = Shape<EllipseGraphic>(new Vector2(800, 800));
        small.Feather = big.Feather = 2;
        ui.Host.Step();

        foreach (var (shape, radius) in new[] { (small, 20f), (big, 400f) })
        {
            var pos = shape.Mesh.Positions;
            // Starts at 1 because vertex 0 is the fan's centre and does not lie on the outline.
            for (var i = 1; i < pos.Length; i++)
            {
                var expected = shape.Mesh.Colors[i].A == 255 ? radius - 1 : radius + 1;
                Assert.Equal(expected, new Vector2(pos[i].X, pos[i].Y).Length(), 2);
            }
        }

        Assert.True(big.Mesh.VertexCount > small.Mesh.VertexCount * 2);
        // (280, 280) is about 396 from the centre and (290, 290) about 410, on either side of the
        // radius of 400. A test against the bounding box would accept both.
        Assert.True(big.HitTest(new Vector2(280, 280)));
        Assert.False(big.HitTest(new Vector2(290, 290)));
    }

    [Fact]
    public void TheShadowLiesUnderTheShapeShiftedAndFadesOutward()
    {
        var shape = Shape<RoundedRectGraphic>(new Vector2(200, 200));
        shape.ShadowColor = new Color(0, 0, 0, 0.4f);
        shape.ShadowOffset = new Vector2(0, -20);
        shape.ShadowBlur = 30;
        ui.Host.Step();

        // The shadow comes first: its centre, then four rings from the core colour to clear.
        var mesh = shape.Mesh;
        Assert.Equal(new Vector3(0, -20, 0), mesh.Positions[0]);
        // An alpha of 0.4 becomes 0.4 * 255 = 102.
        Assert.Equal(new Color32(0, 0, 0, 102), mesh.Colors[0]);
        var n = (mesh.VertexCount - 2) / 6;
        // Index 0 is the shadow's centre and its rings follow, so the fourth and outermost ring
        // starts at 1 + 3n. The shape's own centre comes at 1 + 4n.
        var outer = Enumerable.Range(1 + (3 * n), n).ToArray();
        Assert.All(outer, i => Assert.Equal(0, mesh.Colors[i].A));
        // Half of the blur of 30 reaches past the edge, and the offset moves it down by 20: -135
        // at the bottom and 115 at the right.
        Assert.Equal(-100 - 15 - 20, outer.Min(i => mesh.Positions[i].Y), 3);
        Assert.Equal(100 + 15, outer.Max(i => mesh.Positions[i].X), 3);
        Assert.Equal(Color32.White, mesh.Colors[1 + (4 * n)]);
    }

    [Fact]
    public void TheMeshIsRebuiltOnlyWhenALookPropertyChanges()
    {
        var shape = Shape<RoundedRectGraphic>(new Vector2(200, 100));
        ui.Host.StepFrames(2);
        var builds = shape.RebuildCount;

        // Assigning the current value must not mark the mesh as changed.
        shape.CornerRadius = shape.CornerRadius;
        shape.BorderColor = shape.BorderColor;
        shape.ShadowOffset = shape.ShadowOffset;
        ui.Host.Step();
        Assert.Equal(builds, shape.RebuildCount);

        shape.CornerRadius = 10;
        shape.BorderWidth = 4;
        ui.Host.Step();
        // Two property changes before one step share a single rebuild.
        Assert.Equal(builds + 1, shape.RebuildCount);

        shape.RectT.SizeDelta = new Vector2(400, 100);
        ui.Host.Step();
        Assert.Equal(builds + 2, shape.RebuildCount);

        // A shape without area keeps its component but builds an empty mesh.
        shape.RectT.SizeDelta = Vector2.Zero;
        ui.Host.Step();
        Assert.Equal(0, shape.Mesh.VertexCount);
    }

    [Fact]
    public void AResizedWindowRebuildsShapesSoTheirEdgesStayOnePixelWide()
    {
        var shape = Shape<EllipseGraphic>(new Vector2(400, 400));
        ui.Host.StepFrames(2);
        var builds = shape.RebuildCount;
        var points = shape.Mesh.VertexCount;
        // One pixel is two units at scale 0.5, so the feather is 2 here and 1 once the scale
        // reaches 1.
        Assert.Equal(2f, shape.EffectiveFeather, 4);

        // Twice the window: the root's scale doubles, the feather halves in local units and the arcs get more points.
        ui.Host.Screen.Width = 1080;
        ui.Host.Screen.Height = 1920;
        ui.Host.StepFrames(2);
        // The canvas stays 1080 x 1920, so the shape's local size does not change. The rebuild has
        // to come from the new scale.
        Assert.Equal(builds + 1, shape.RebuildCount);
        Assert.Equal(1f, shape.EffectiveFeather, 4);
        Assert.True(shape.Mesh.VertexCount > points);

        ui.Host.StepFrames(3);
        Assert.Equal(builds + 1, shape.RebuildCount);
    }

    [Fact]
    public void DrawnEdgesBlendOverAboutOnePixelAndABorderOnlyShapeIsHollow()
    {
        // At scale 0.5 a 201-unit circle covers a disc of radius 50.25 pixels around the target's centre (60, 60).
        var circle = Shape<EllipseGraphic>(new Vector2(201, 201));
        circle.Color = new Color(0, 0, 0);
        ui.Host.Step();
        var pixels = Render(circle.Object, 120);
        Assert.Equal(0, pixels.GetPixel(60, 60).R);
        Assert.Equal(255, pixels.GetPixel(2, 2).R);

        // Along a row through the centre the edge pixel is a blend, with full fill on one side and background on the other.
        var edge = Enumerable.Range(7, 5).Select(x => (int)pixels.GetPixel(x, 60).R).ToArray();
        Assert.Equal(255, edge[0]);
        Assert.Contains(edge, v => v is > 20 and < 235);
        Assert.Equal(0, edge[^1]);

        var ring = Shape<RoundedRectGraphic>(new Vector2(200, 200));
        ring.Color = Color.Clear;
        ring.BorderWidth = 20;
        ring.BorderColor = new Color(0, 0, 0);
        ring.CornerRadius = 0;
        ui.Host.Step();
        pixels = Render(ring.Object, 120);
        // The square covers pixels 10 to 110 and its 20-unit border takes the 10 pixels inside
        // that edge. So 15 and 105 are black, while the centre and pixel 5 show the white
        // background.
        Assert.Equal(255, pixels.GetPixel(60, 60).R);
        Assert.Equal(0, pixels.GetPixel(15, 60).R);
        Assert.Equal(0, pixels.GetPixel(60, 105).R);
        Assert.Equal(255, pixels.GetPixel(5, 60).R);
    }

    /// <summary>
    /// Appends the current child count to the type name so that several shapes of one type get
    /// different names.
    /// </summary>
    private T Shape<T>(Vector2 size) where T : ShapeGraphic, new()
    {
        var r = ui.Rect(typeof(T).Name + ui.Root.Children.Count, size: size);
        return r.Object.AddComponent<T>();
    }

    // A square of pixels around the screen centre with only this object drawn, on white.
    private Texture2D Render(SceneObject o, int size)
    {
        // Only direct children of the root are compared, so the object must be one of them. The
        // others stay inactive after the call.
        foreach (var other in ui.Root.Children)
        {
            other.Active = other == o;
        }

        ui.Host.Step();
        using var target = new RenderTarget(size, size);
        ui.Host.UI.RenderToTarget(o, target, new Rect(270 - (size / 2), 480 - (size / 2), size, size), Color.White);
        var tex = new Texture2D(size, size);
        // Copies the pixels into the texture before the target is disposed on return.
        target.ReadPixels(0, 0, size, size, tex);
        return tex;
    }
}
