/*
 * Tests how a PictureCreator spreads a level's regions over PictureImage meshes and layers the
 * pattern for the selected colour on top. Split groups the regions by point count; Setup gives
 * each group a region image and, when a pattern texture is passed, puts pattern images after them.
 * An uncoloured region of the selected colour is drawn by a pattern image, and any other region by
 * a region image. Meshes are read after a host step, so a change of selection or save data needs a
 * step before its asserts.
 */
using System.Numerics;
using Quorvel.Platform;
using Quorvel.Tessaline;

namespace Tessaline.Tests.Picture;

public sealed class PictureCreatorTests : IDisposable
{
    private readonly PictureFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// The limit is inclusive: 30000 + 30000 fills one list, and one point more starts a second. A
    /// region that is too large alone still gets a list of its own, and as the first region it
    /// leaves an empty list before it, hence 0, 1, 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 30000, 30000 }, new[] { 2 })]
    [InlineData(new[] { 30000, 30001 }, new[] { 1, 1 })]
    [InlineData(new[] { 60001, 10 }, new[] { 0, 1, 1 })]
    [InlineData(new[] { 20000, 20000, 20000, 20000, 20000 }, new[] { 3, 2 })]
    public void RegionsAreSplitInFileOrderAtSixtyThousandVerticesAndNeverCut(int[] pointCounts, int[] expectedSizes)
    {
        var regions = pointCounts.Select((n, i) => PictureFixture.Box(i, 0, 0, 0, 4, 4, n)).ToList();

        var lists = PictureCreator.Split(regions);

        Assert.Equal(expectedSizes, lists.Select(l => l.Count));
        Assert.Equal(regions, lists.SelectMany(l => l));
    }

    [Fact]
    public void APictureWithinTheLimitUsesOneRegionImageAndThePatternImageOnTop()
    {
        var creator = AddCreator();
        var level = PictureFixture.Level(10, 10, 2, PictureFixture.Box(0, 0, 0, 0, 5, 10), PictureFixture.Box(1, 1, 5, 0, 5, 10));

        creator.Setup(level, Pattern());
        fixture.Host.Step();

        var used = creator.PictureImages.Where(i => i.Enabled).ToList();
        Assert.Equal(2, used.Count);
        Assert.True(used[0].CreateBackground);
        Assert.False(used[0].DisplaySelectedRegions);
        Assert.Null(used[0].Texture);
        Assert.True(used[1].DisplaySelectedRegions);
        Assert.NotNull(used[1].Texture);
        // The pattern image holds both regions even though it draws none of them until a colour is
        // selected.
        Assert.Equal(2, used[1].Regions.Count);

        // Background quad plus two four-point regions, all white with nothing selected or coloured.
        var mesh = used[0].Mesh;
        Assert.Equal(4 + 8, mesh.VertexCount);
        Assert.All(mesh.Colors[..4].ToArray(), c => Assert.Equal(Color32.Black, c));
        Assert.All(mesh.Colors[4..].ToArray(), c => Assert.Equal(Color32.White, c));
        Assert.Equal(0, used[1].Mesh.VertexCount);
        // Positions are centred on the picture: corners 0 and 2 of the 10 x 10 background lie at
        // -5 and 5.
        Assert.Equal(new Vector3(-5f, -5f, 0f), mesh.Positions[0]);
        Assert.Equal(new Vector3(5f, 5f, 0f), mesh.Positions[2]);
    }

    [Fact]
    public void AFirstRegionOverTheLimitLeavesTheFirstImageWithOnlyTheBackground()
    {
        var creator = AddCreator();
        var level = PictureFixture.Level(10, 10, 1, PictureFixture.Box(0, 0, 0, 0, 10, 10, 60001));

        // With no pattern texture there is no pattern image, so the two images in use are both
        // region images.
        creator.Setup(level, null);
        fixture.Host.Step();

        var used = creator.PictureImages.Where(i => i.Enabled).ToList();
        Assert.Equal(2, used.Count);
        Assert.Empty(used[0].Regions);
        Assert.Equal(4, used[0].Mesh.VertexCount);
        Assert.Equal(60001, used[1].Mesh.VertexCount);
        // The offset counts the regions in earlier images. The first image holds none, so this one
        // starts at region 0.
        Assert.Equal(0, used[1].RegionIndexOffset);
        Assert.False(used[1].CreateBackground);
    }

    [Fact]
    public void TheSelectedColourBecomesThePatternWhileColouredAndUnnumberedRegionsKeepTheirLook()
    {
        var creator = AddCreator();
        // One region for each case once colour 1 is selected: 0 is selected and uncoloured, 1 is
        // selected but already coloured, 2 has another colour and 3 has no colour.
        var level = PictureFixture.Level(
            40, 10, 2,
            PictureFixture.Box(0, 1, 0, 0, 10, 10),
            PictureFixture.Box(1, 1, 10, 0, 10, 10),
            PictureFixture.Box(2, 0, 20, 0, 10, 10),
            PictureFixture.Box(3, -1, 30, 0, 10, 10));
        level.LevelSaveData.ColoredRegions.Add(1);
        var pattern = Pattern();
        creator.Setup(level, pattern);

        creator.SetSelectedColor(1);
        fixture.Host.Step();

        var regionMesh = creator.PictureImages[0].Mesh;
        var patternMesh = creator.PictureImages[1].Mesh;

        // Region 0 is a hole in the region image and drawn, with UVs, by the pattern image.
        Assert.Equal(4 + 12, regionMesh.VertexCount);
        var coloured = PictureImage.ToColor32(level.LevelFileData!.Colors[1]);
        // With region 0 left out, region 1 follows the four background vertices directly and takes
        // vertices 4 to 7.
        Assert.All(regionMesh.Colors[4..8].ToArray(), c => Assert.Equal(coloured, c));
        Assert.All(regionMesh.Colors[8..].ToArray(), c => Assert.Equal(Color32.White, c));
        Assert.Equal(4, patternMesh.VertexCount);
        // UVs are picture pixels divided by the pattern's size, so corner (10, 10) on an 8 x 8
        // pattern gives 1.25 and the pattern repeats at its own scale.
        Assert.Equal(new Vector2(10f / pattern.Width, 10f / pattern.Height), patternMesh.Uvs[2]);
        Assert.All(regionMesh.Uvs.ToArray(), uv => Assert.Equal(Vector2.Zero, uv));

        // Triangles of later regions point past the skipped one.
        Assert.Equal(4, regionMesh.Indices[6]);
        Assert.Equal(8, regionMesh.Indices[12]);

        // Nothing selected: the pattern image is empty and every uncoloured region is white again.
        creator.SetSelectedColor(-1);
        fixture.Host.Step();
        Assert.Equal(0, creator.PictureImages[1].Mesh.VertexCount);
        Assert.Equal(4 + 16, creator.PictureImages[0].Mesh.VertexCount);
    }

    /// <summary>
    /// Here the region's colour index and the selection are both -1, so a plain comparison of the
    /// two would match. The region must still be drawn white by the region image, giving 4 + 4
    /// vertices.
    /// </summary>
    [Fact]
    public void ARegionOfNoColourIsNeverSelectedEvenWhenTheSelectionIsNegative()
    {
        var creator = AddCreator();
        var level = PictureFixture.Level(10, 10, 1, PictureFixture.Box(0, -1, 0, 0, 10, 10));
        creator.Setup(level, Pattern());

        creator.SetSelectedColor(-1);
        fixture.Host.Step();

        Assert.Equal(8, creator.PictureImages[0].Mesh.VertexCount);
        Assert.All(creator.PictureImages[0].Mesh.Colors[4..].ToArray(), c => Assert.Equal(Color32.White, c));
        Assert.Equal(0, creator.PictureImages[1].Mesh.VertexCount);
    }

    [Fact]
    public void ASecondSetupReusesImagesClearsTheSurplusAndMovesThePatternToTheNewLast()
    {
        var creator = AddCreator();
        // Any two regions of 40000 points pass the limit together, so this level needs three
        // region images.
        var big = PictureFixture.Level(10, 10, 1, [.. Enumerable.Range(0, 3).Select(i => PictureFixture.Box(i, 0, 0, 0, 10, 10, 40000))]);
        var small = PictureFixture.Level(10, 10, 1, PictureFixture.Box(0, 0, 0, 0, 10, 10));
        var pattern = Pattern();

        creator.Setup(small, pattern);
        var first = creator.PictureImages.ToList();
        Assert.Equal(2, first.Count);

        creator.Setup(big, pattern);
        fixture.Host.Step();
        Assert.Same(first[0], creator.PictureImages[0]);
        Assert.Equal(3, creator.PictureImages.Count(i => i.Enabled && !i.DisplaySelectedRegions));
        Assert.True(creator.PictureImages.Last(i => i.Enabled).DisplaySelectedRegions);
        // The image that showed the pattern for the small level must not keep that role in the
        // middle of the list: over all the images, those without the pattern are exactly the three
        // region images, in region order.
        Assert.Equal([0, 1, 2], creator.PictureImages.Where(i => !i.DisplaySelectedRegions).Select(i => i.RegionIndexOffset));

        creator.Setup(small, null);
        fixture.Host.Step();
        Assert.True(creator.PictureImages[0].Enabled);
        Assert.All(creator.PictureImages.Skip(1), i =>
        {
            Assert.False(i.Enabled);
            Assert.Null(i.LevelData);
        });
        // Surplus images are disabled and kept for reuse, and the child objects still match the
        // list one for one.
        Assert.Equal(creator.PictureImages.Count, creator.Object.Children.Count);
    }

    [Fact]
    public void ASecondInitializeDestroysTheImagesOfTheFirst()
    {
        var creator = AddCreator();
        creator.Setup(PictureFixture.Level(10, 10, 1, PictureFixture.Box(0, 0, 0, 0, 10, 10)), Pattern());
        fixture.Host.Step();
        // The list is copied because Initialize replaces the contents of PictureImages.
        var old = creator.PictureImages.ToList();

        creator.Initialize();
        fixture.Host.Step();

        Assert.All(old, i => Assert.False(i.Object.IsLive));
        Assert.Equal(creator.PictureImages.Select(i => i.Object), creator.Object.Children);
        // Initialize alone leaves a single image; Setup adds others as a level needs them.
        Assert.Single(creator.PictureImages);
    }

    [Fact]
    public void APatternOfMoreVerticesThanOneMeshHoldsIsSpreadOverPatternImagesAboveTheRegions()
    {
        var creator = AddCreator();
        var level = PictureFixture.Level(10, 10, 1, [.. Enumerable.Range(0, 3).Select(i => PictureFixture.Box(i, 0, 0, 0, 10, 10, 40000))]);

        creator.Setup(level, Pattern());
        creator.SetSelectedColor(0);
        fixture.Host.Step();

        var used = creator.PictureImages.Where(i => i.Enabled).ToList();
        Assert.Equal([false, false, false, true, true, true], used.Select(i => i.DisplaySelectedRegions));
        // All three regions have the selected colour, so the pattern images carry the 3 * 40000
        // vertices and the region images only the background's four.
        Assert.Equal(120000, used.Where(i => i.DisplaySelectedRegions).Sum(i => i.Mesh.VertexCount));
        Assert.Equal(4, used.Where(i => !i.DisplaySelectedRegions).Sum(i => i.Mesh.VertexCount));
    }

    [Fact]
    public void CallsBeforeTheFirstSetupDoNothing()
    {
        // AddCreator does not initialize the creator, so these calls meet one without images; the
        // first Setup does that work.
        var creator = AddCreator();

        creator.SetSelectedColor(2);
        creator.SetAllDirty();
        creator.Clear();

        Assert.False(creator.IsInitialized);
        Assert.Empty(creator.PictureImages);
        Assert.Empty(creator.Object.Children);
    }

    [Fact]
    public void ColouringARegionShowsAfterMarkingTheImagesDirty()
    {
        var creator = AddCreator();
        var level = PictureFixture.Level(10, 10, 1, PictureFixture.Box(0, 0, 0, 0, 10, 10));
        creator.Setup(level, Pattern());
        creator.SetSelectedColor(0);
        fixture.Host.Step();
        Assert.Equal(4, creator.PictureImages[0].Mesh.VertexCount);

        // The save data is changed directly, which tells no image about it, so SetAllDirty is what
        // gets the meshes rebuilt. The region then moves from the pattern image back to the region
        // image in its palette colour.
        level.LevelSaveData.ColoredRegions.Add(0);
        creator.SetAllDirty();
        fixture.Host.Step();

        Assert.Equal(8, creator.PictureImages[0].Mesh.VertexCount);
        Assert.Equal(PictureImage.ToColor32(level.LevelFileData!.Colors[0]), creator.PictureImages[0].Mesh.Colors[4]);
        Assert.Equal(0, creator.PictureImages[1].Mesh.VertexCount);
    }

    /// <summary>
    /// Each channel is clamped to 0 to 1, multiplied by 255 and rounded to the nearest whole
    /// number: 0.5 gives 127.5 and so 128, while 0.998 gives 254.49 and so 254.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0, 0, 0)]
    [InlineData(1.5f, -0.5f, 0.5f, 255, 0, 128)]
    [InlineData(0.2f, 0.998f, 0.001f, 51, 254, 0)]
    public void PaletteColoursAreClampedScaledAndRounded(float r, float g, float b, int expectedR, int expectedG, int expectedB)
    {
        var c = PictureImage.ToColor32(new Quorvel.Platform.Color(r, g, b, 1f));

        Assert.Equal((expectedR, expectedG, expectedB, 255), ((int)c.R, (int)c.G, (int)c.B, (int)c.A));
    }

    /// <summary>
    /// The wrap mode is Repeat because the UVs go above 1 on a picture larger than the pattern.
    /// </summary>
    private static Texture2D Pattern() => new(8, 8) { Wrap = TextureWrap.Repeat };

    private PictureCreator AddCreator()
    {
        var rect = PictureFixture.AddRect(fixture.Root, "creator", 10f, 10f);
        var creator = rect.Object.AddComponent<PictureCreator>();
        fixture.Host.Step();
        return creator;
    }
}
