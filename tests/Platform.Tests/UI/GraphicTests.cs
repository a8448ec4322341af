/*
 * Exercises how UI graphics turn into draw commands: mesh rebuilds, tint, order, clipping, release
 * of meshes and rendering into an off-screen target. A test builds a small tree through its own
 * UIFixture, steps the host, then reads LastFrame, so a change to the tree shows there only after
 * another step. RebuildCount and Mesh.Version separate geometry that was built again from geometry
 * that was merely drawn again. Screen figures assume the 540 x 960 display, on which one canvas
 * unit is half a pixel.
 */
using System.Numerics;
using Quorvel.Platform;

namespace Platform.Tests.UI;

public sealed class GraphicTests : IDisposable
{
    private readonly UIFixture ui = new();

    public void Dispose() => ui.Dispose();

    [Fact]
    public void MeshIsRebuiltOnlyAfterAChangeAndUploadsSeeOneVersionPerRebuild()
    {
        var img = ui.Box("b");
        ui.Host.StepFrames(3);
        // The first of the three frames builds the mesh; the other two find nothing changed and
        // reuse it.
        Assert.Equal(1, img.RebuildCount);
        var version = img.Mesh.Version;

        ui.Host.StepFrames(5);
        Assert.Equal(1, img.RebuildCount);
        Assert.Equal(version, img.Mesh.Version);

        // Several changes in one frame cost one rebuild.
        img.Color = new Color(1, 0, 0);
        img.RectT.SizeDelta = new Vector2(300, 300);
        img.SetDirty();
        ui.Host.Step();
        Assert.Equal(2, img.RebuildCount);
        Assert.Equal(version + 1, img.Mesh.Version);
        // The colour is baked into the vertices, which is why changing it costs a rebuild, while
        // group opacity, carried in the command's tint, does not.
        Assert.Equal(new Color32(255, 0, 0, 255), img.Mesh.Colors[0]);

        // Moving the rectangle changes only its matrix; the mesh stays.
        img.RectT.AnchoredPosition = new Vector2(50, 0);
        ui.Host.Step();
        Assert.Equal(2, img.RebuildCount);
    }

    [Fact]
    public void GraphicsAndGroupsAddedOrDestroyedAfterAFrameChangeTheNextDrawList()
    {
        var rect = ui.Rect("r");
        ui.Host.Step();
        // A bare rectangle has nothing to draw, so the counts below come from the components added
        // to it.
        Assert.Equal(0, ui.Host.LastFrame.Count);

        var img = rect.Object.AddComponent<Image>();
        ui.Host.Step();
        Assert.Equal(1, ui.Host.LastFrame.Count);
        Assert.Same(img.Mesh, ui.Host.LastFrame[0].Mesh);

        var group = rect.Object.AddComponent<UIGroup>();
        // At zero opacity the graphic's command is left out of the list altogether, not drawn with
        // a clear tint.
        group.Opacity = 0f;
        ui.Host.Step();
        Assert.Equal(0, ui.Host.LastFrame.Count);

        group.Destroy();
        ui.Host.Step();
        Assert.Equal(1, ui.Host.LastFrame.Count);

        img.Destroy();
        ui.Host.Step();
        Assert.Equal(0, ui.Host.LastFrame.Count);
    }

    [Fact]
    public void GroupOpacityMultipliesDownTheTreeIntoTheTintWithoutRebuilding()
    {
        var outer = ui.Rect("outer");
        var outerGroup = outer.Object.AddComponent<UIGroup>();
        outerGroup.Opacity = 0.5f;
        var inner = ui.Rect("inner", outer.Object);
        inner.Object.AddComponent<UIGroup>().Opacity = 0.5f;
        var img = inner.Object.AddComponent<Image>();
        ui.Host.Step();
        // 0.5 x 0.5 = 0.25, the product of both groups on the way down to the image.
        Assert.Equal(0.25f, ui.Host.LastFrame[0].Tint.A, 4);
        var builds = img.RebuildCount;

        outerGroup.Opacity = 0f;
        ui.Host.Step();
        Assert.Equal(0, ui.Host.LastFrame.Count);

        outerGroup.Opacity = 1f;
        inner.Object.GetComponent<UIGroup>()!.IgnoreParentGroups = true;
        ui.Host.Step();
        Assert.Equal(0.5f, ui.Host.LastFrame[0].Tint.A, 4);
        // Fading to nothing and back left the mesh alone: the count is still the one taken after
        // the first step.
        Assert.Equal(builds, img.RebuildCount);
        Assert.Equal(0.5f, inner.Object.GetComponent<UIGroup>()!.EffectiveOpacity, 4);
    }

    [Fact]
    public void DrawOrderFollowsTheTreeAndInactiveObjectsAreSkipped()
    {
        var a = ui.Box("a");
        var b = ui.Box("b");
        var c = ui.Box("c", b.Object);
        ui.Host.Step();
        // A parent is drawn before its children and siblings go in order, so c follows b and lands
        // on top of it.
        Assert.Equal([a.Mesh, b.Mesh, c.Mesh], Meshes());

        a.Object.SetAsLastSibling();
        // Deactivating b takes its child c out too, so only a remains.
        b.Object.Active = false;
        ui.Host.Step();
        Assert.Equal([a.Mesh], Meshes());
    }

    [Fact]
    public void ADestroyedGraphicDrawsUntilTheFrameEndsThenFreesItsMesh()
    {
        var img = ui.Box("gone");
        var handle = new Handle();
        ui.Host.Step();
        // The handle plays the part of a renderer's resource attached to the mesh. Destroy must
        // leave it alone until the next step has run, because the mesh may still be drawn in the
        // current frame.
        img.Mesh.BackendHandle = handle;
        img.Object.Destroy();
        Assert.False(handle.Disposed);
        ui.Host.Step();
        Assert.True(handle.Disposed);
        Assert.Equal(0, ui.Host.LastFrame.Count);
    }

    [Fact]
    public void AMeshBuildThatFailsBlanksOnlyItsGraphicAndIsLogged()
    {
        using var log = new LogRecorder();
        var good = ui.Box("good");
        var bad = ui.Rect("bad").Object.AddComponent<TooBig>();
        ui.Host.Step();
        // The vertices added before the failure are discarded, so no half-built mesh is left
        // behind.
        Assert.Equal(0, bad.Mesh.VertexCount);
        Assert.Equal([good.Mesh], Meshes());
        Assert.Contains(log.Messages(LogLevel.Error), m => m.StartsWith("[Graphic] Root/bad", StringComparison.Ordinal));
    }

    [Fact]
    public void ClipAreaCullsAndClipsWhatLiesBelowIt()
    {
        var view = ui.Rect("view", size: new Vector2(200, 200));
        view.Object.AddComponent<ClipArea>();
        var inside = ui.Box("in", view.Object, size: new Vector2(50, 50));
        ui.Box("out", view.Object, size: new Vector2(50, 50), position: new Vector2(0, 600));
        ui.Host.Step();
        Assert.Equal([inside.Mesh], Meshes());
        var cmd = ui.Host.LastFrame[0];
        Assert.True(cmd.Clipped);
        // The view is centred on pixel (270, 480) and its 200 units span 100 pixels, hence the 50
        // to each side. The box named "out" sits 600 units above the centre, far past the view's
        // edge at 100, and gets no command.
        LayoutTests.AssertRect(new Rect(270 - 50, 480 - 50, 100, 100), cmd.Clip);
    }

    [Fact]
    public void SoftwareRenderOfASubtreeLandsWhereTheScreenShowsIt()
    {
        var frame = ui.Rect("frame", size: new Vector2(200, 200));
        // Centred 50 units left of the middle and 100 wide, it fills the left half of the frame:
        // target columns 0 to 49. Column 10 is therefore red and column 90 keeps the white
        // background.
        var red = ui.Box("red", frame.Object, size: new Vector2(100, 200), position: new Vector2(-50, 0));
        red.Color = new Color(1, 0, 0);
        // Large enough to cover the frame on screen, but outside its subtree, so any green in the
        // target would mean too much was rendered.
        ui.Box("elsewhere", size: new Vector2(2000, 2000)).Color = new Color(0, 1, 0);

        // The frame covers screen pixels 220..320 x 430..530.
        using var target = new RenderTarget(100, 100);
        ui.Host.UI.RenderToTarget(frame.Object, target, new Rect(220, 430, 100, 100), Color.White);
        var tex = new Texture2D(100, 100);
        target.ReadPixels(0, 0, 100, 100, tex);
        Assert.Equal(new Color32(255, 0, 0, 255), tex.GetPixel(10, 50));
        Assert.Equal(new Color32(255, 255, 255, 255), tex.GetPixel(90, 50));
    }

    [Fact]
    public void OutlineAddsFourOffsetCopiesBeneathTheOriginal()
    {
        var img = ui.Box("b", size: new Vector2(10, 10));
        var outline = img.Object.AddComponent<Outline>();
        outline.EffectColor = new Color(0, 0, 1, 1);
        outline.EffectDistance = new Vector2(2, -2);
        ui.Host.Step();
        // Five quads, four copies and the original, give 5 x 4 vertices and 5 x 6 indices. The
        // original comes last, at vertices 16 to 19, so that it is drawn over the copies.
        Assert.Equal(20, img.Mesh.VertexCount);
        Assert.Equal(30, img.Mesh.IndexCount);
        Assert.Equal(new Color32(0, 0, 255, 255), img.Mesh.Colors[0]);
        Assert.Equal(Color32.White, img.Mesh.Colors[19]);
        // The first copy is shifted by the effect distance as given: corner (-5, -5) moves to (-3,
        // -7).
        Assert.Equal(new Vector3(-5 + 2, -5 - 2, 0), img.Mesh.Positions[0]);
        Assert.Equal(new Vector3(-5, -5, 0), img.Mesh.Positions[16]);

        // Each copy's triangles index its own four vertices, in the original's order.
        var indices = img.Mesh.Indices.ToArray();
        for (var copy = 1; copy < 5; copy++)
        {
            // Copy 1 uses the first quad's indices plus 4, copy 2 plus 8, and so on. The sums are
            // ints, so the stored indices are cast to match.
            Assert.Equal(indices[..6].Select(i => i + (4 * copy)), indices[(6 * copy)..((6 * copy) + 6)].Select(i => (int)i));
        }
    }

    private sealed class TooBig : Graphic
    {
        protected override void OnPopulateMesh(Mesh mesh)
        {
            // The inclusive bound asks for one vertex more than a mesh may hold, so the build
            // fails on the last one.
            for (var i = 0; i <= Mesh.MaxVertices; i++)
            {
                mesh.AddVertex(System.Numerics.Vector3.Zero, Color32.White, System.Numerics.Vector2.Zero);
            }
        }
    }

    private sealed class Handle : IDisposable
    {
        public bool Disposed { get; private set; }

        public void Dispose() => Disposed = true;
    }

    /// <summary>
    /// Lists the meshes of the latest frame in draw order, so a test can compare order and count in
    /// one assertion.
    /// </summary>
    private Mesh[] Meshes()
    {
        var list = new List<Mesh>();
        foreach (ref readonly var c in ui.Host.LastFrame.Commands)
        {
            list.Add(c.Mesh);
        }

        return [.. list];
    }
}
