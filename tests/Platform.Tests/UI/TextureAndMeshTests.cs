/*
 * Checks pixel access on a texture, how a raw image turns its UV rectangle into mesh coordinates,
 * and how a mesh reuses its vertex storage. The drawing test needs one step of the fixture's
 * headless host before there is a frame to inspect. The mesh tests work on a bare mesh, clearing
 * and refilling it, because kept storage could show values from an earlier build.
 */
using System.Numerics;
using Quorvel.Platform;

namespace Platform.Tests.UI;

public sealed class TextureAndMeshTests : IDisposable
{
    private readonly UIFixture ui = new();

    public void Dispose() => ui.Dispose();

    [Fact]
    public void RawImageDrawsItsTextureWithTheUvRectAndApplyBumpsTheVersion()
    {
        var texture = new Texture2D(4, 2);
        texture.SetPixel(3, 1, new Color32(1, 2, 3, 4));
        // Lies outside the 4 x 2 texture and must change nothing. Clamped to (3, 1) it would
        // overwrite the colour read below, where (50, 50) does clamp to that last pixel.
        texture.SetPixel(9, 9, Color32.Black);
        Assert.Equal(new Color32(1, 2, 3, 4), texture.GetPixel(3, 1));
        Assert.Equal(new Color32(1, 2, 3, 4), texture.GetPixel(50, 50));
        var version = texture.Version;
        texture.Apply();
        Assert.Equal(version + 1, texture.Version);

        var raw = ui.Rect("raw").Object.AddComponent<RawImage>();
        raw.Texture = texture;
        raw.UvRect = new Rect(0.25f, 0f, 0.5f, 1f);
        ui.Host.Step();
        var cmd = ui.Host.LastFrame[0];
        Assert.Same(texture, cmd.Texture);
        // 0.25 + 0.5 puts the right edge at 0.75, held by vertex 2, opposite vertex 0.
        Assert.Equal(new Vector2(0.25f, 0f), raw.Mesh.Uvs[0]);
        Assert.Equal(new Vector2(0.75f, 1f), raw.Mesh.Uvs[2]);
    }

    [Fact]
    public void MeshesKeepTheirStorageAndRefuseMoreThanTheVertexLimit()
    {
        var mesh = new Mesh();
        for (var i = 0; i < Mesh.MaxVertices; i++)
        {
            mesh.AddVertex(Vector3.Zero, Color32.White, Vector2.Zero);
        }

        Assert.Throws<InvalidOperationException>(() => mesh.AddVertex(Vector3.Zero, Color32.White, Vector2.Zero));
        mesh.Clear();
        Assert.Equal(0, mesh.VertexCount);
        // Filling to the limit has already grown the storage, so these adds must not allocate a
        // byte.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            mesh.AddVertex(Vector3.One, Color32.Black, Vector2.One);
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    [Fact]
    public void BlocksWithoutTextureCoordinatesReadZeroWhateverAnEarlierBuildLeft()
    {
        var mesh = new Mesh();
        mesh.AppendVertices(4, out _, out _, out var uvs);
        uvs.Fill(Vector2.One);
        mesh.AddVertex(Vector3.Zero, Color32.White, new Vector2(0.5f, 0.5f));

        // A rebuild without UVs over the old ones, then one that runs past them.
        mesh.Clear();
        mesh.AppendVertices(3, out _, out _);
        Assert.All(mesh.Uvs.ToArray(), uv => Assert.Equal(Vector2.Zero, uv));
        // Vertices 3 to 6 run past the five written earlier, the last of which held 0.5.
        mesh.AppendVertices(4, out _, out _);
        Assert.All(mesh.Uvs.ToArray(), uv => Assert.Equal(Vector2.Zero, uv));

        // Textured vertices written after them keep their UVs, and a later plain block clears them again.
        mesh.AddVertex(Vector3.Zero, Color32.White, Vector2.One);
        Assert.Equal(Vector2.One, mesh.Uvs[7]);
        mesh.Clear();
        mesh.AppendVertices(8, out _, out _);
        Assert.All(mesh.Uvs.ToArray(), uv => Assert.Equal(Vector2.Zero, uv));
    }
}
