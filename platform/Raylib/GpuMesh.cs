using System.Numerics;
using Rl = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Quorvel.Platform.Raylib;

/// <summary>The GPU copy of one <see cref="Mesh"/>: a vertex array with position, UV, colour and 16-bit index buffers.</summary>
/// <remarks>
/// The CPU arrays stay in the platform mesh; Raylib's mesh keeps no copy. A rebuild that fits the buffers is written
/// into them in place; a bigger one replaces them.
/// </remarks>
internal sealed unsafe class GpuMesh : IDisposable
{
    private RlMesh mesh;

    /// <summary>The vertices the buffers hold room for.</summary>
    public int VertexCapacity { get; private set; }

    /// <summary>The indices the buffers hold room for.</summary>
    public int IndexCapacity { get; private set; }

    /// <summary>The number of uploads (first upload or replacement) and in-place updates, for tests and reports.</summary>
    public int Uploads { get; private set; }

    /// <summary>The Raylib mesh to draw; its index count is the current one.</summary>
    public ref readonly RlMesh Mesh => ref mesh;

    /// <summary>Sends the mesh's current content to the GPU.</summary>
    public void Upload(Mesh source)
    {
        var vertexCount = source.VertexCount;
        var indexCount = source.IndexCount - (source.IndexCount % 3);
        Uploads++;
        if (mesh.VaoId != 0 && vertexCount <= VertexCapacity && indexCount <= IndexCapacity)
        {
            fixed (Vector3* p = source.Positions)
            fixed (Vector2* t = source.Uvs)
            fixed (Color32* c = source.Colors)
            fixed (ushort* i = source.Indices)
            {
                Rl.UpdateMeshBuffer(mesh, RlMesh.VboIdIndexVertices, p, vertexCount * sizeof(Vector3), 0);
                Rl.UpdateMeshBuffer(mesh, RlMesh.VboIdIndexTexCoords, t, vertexCount * sizeof(Vector2), 0);
                Rl.UpdateMeshBuffer(mesh, RlMesh.VboIdIndexColors, c, vertexCount * sizeof(Color32), 0);
                Raylib_cs.Rlgl.UpdateVertexBufferElements(mesh.VboId[RlMesh.VboIdIndexIndices], i, indexCount * sizeof(ushort), 0);
            }

            mesh.VertexCount = vertexCount;
            mesh.TriangleCount = indexCount / 3;
            return;
        }

        // A mesh rebuilt after its first upload is likely to change again: ask for dynamic buffers then.
        var dynamic = mesh.VaoId != 0;
        Release();
        if (vertexCount == 0 || indexCount == 0)
        {
            return;
        }

        var fresh = new RlMesh { VertexCount = vertexCount, TriangleCount = indexCount / 3 };
        fixed (Vector3* p = source.Positions)
        fixed (Vector2* t = source.Uvs)
        fixed (Color32* c = source.Colors)
        fixed (ushort* i = source.Indices)
        {
            fresh.Vertices = (float*)p;
            fresh.TexCoords = (float*)t;
            fresh.Colors = (byte*)c;
            fresh.Indices = i;
            Rl.UploadMesh(ref fresh, dynamic);
        }

        // Drawing only checks that indices exist; a raylib-owned stand-in lets UnloadMesh free what it holds.
        fresh.Vertices = null;
        fresh.TexCoords = null;
        fresh.Colors = null;
        fresh.Indices = (ushort*)Rl.MemAlloc(sizeof(ushort));
        mesh = fresh;
        VertexCapacity = vertexCount;
        IndexCapacity = indexCount;
    }

    /// <summary>Frees the GPU buffers (nothing once the window has closed).</summary>
    public void Dispose() => Release();

    private void Release()
    {
        if (mesh.VaoId != 0 && RaylibRenderer.ContextAlive)
        {
            Rl.UnloadMesh(mesh);
        }

        mesh = default;
        VertexCapacity = 0;
        IndexCapacity = 0;
    }
}
