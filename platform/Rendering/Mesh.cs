using System.Numerics;

namespace Quorvel.Platform;

/// <summary>CPU vertex data of one draw: positions, 8-bit colours, one UV set and index triples.</summary>
/// <remarks>
/// Arrays are kept between rebuilds and only grow, so a rebuild of the same size allocates nothing. Every
/// rebuild ends with <see cref="MarkChanged"/>, which bumps <see cref="Version"/>; a backend uploads when the
/// version differs from <see cref="BackendVersion"/> and otherwise draws what it holds in
/// <see cref="BackendHandle"/>. Indices are 16-bit, so a mesh holds at most <see cref="MaxVertices"/> vertices.
/// </remarks>
public sealed class Mesh : IDisposable
{
    /// <summary>The most vertices one mesh can hold.</summary>
    public const int MaxVertices = 65535;

    private Vector3[] positions = [];
    private Color32[] colors = [];
    private Vector2[] uvs = [];
    private ushort[] indices = [];

    // UVs at and past this vertex are zero (the arrays start zeroed and Clear keeps them), so blocks without
    // texture coordinates need not write them.
    private int uvsZeroFrom;

    /// <summary>The number of vertices in use.</summary>
    public int VertexCount { get; private set; }

    /// <summary>The number of indices in use (three per triangle).</summary>
    public int IndexCount { get; private set; }

    /// <summary>Grows on every change, so backends know when to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>The backend's GPU copy; the backend owns it and frees it when the mesh is disposed.</summary>
    public IDisposable? BackendHandle { get; set; }

    /// <summary>The <see cref="Version"/> the backend last uploaded.</summary>
    public int BackendVersion { get; set; } = -1;

    /// <summary>Whether the mesh was disposed.</summary>
    public bool IsDisposed { get; private set; }

    /// <summary>Positions of the vertices in use.</summary>
    public ReadOnlySpan<Vector3> Positions => positions.AsSpan(0, VertexCount);

    /// <summary>Colours of the vertices in use.</summary>
    public ReadOnlySpan<Color32> Colors => colors.AsSpan(0, VertexCount);

    /// <summary>Texture coordinates of the vertices in use.</summary>
    public ReadOnlySpan<Vector2> Uvs => uvs.AsSpan(0, VertexCount);

    /// <summary>The index triples in use.</summary>
    public ReadOnlySpan<ushort> Indices => indices.AsSpan(0, IndexCount);

    /// <summary>Empties the mesh, keeping its storage.</summary>
    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
    }

    /// <summary>Makes room for the given totals without further allocation.</summary>
    public void Reserve(int vertexCount, int indexCount)
    {
        if (vertexCount > positions.Length)
        {
            var n = System.Math.Min(MaxVertices, System.Math.Max(vertexCount, positions.Length * 2));
            Array.Resize(ref positions, n);
            Array.Resize(ref colors, n);
            Array.Resize(ref uvs, n);
        }

        if (indexCount > indices.Length)
        {
            Array.Resize(ref indices, System.Math.Max(indexCount, indices.Length * 2));
        }
    }

    /// <summary>Appends a vertex and returns its index; false-safe: beyond the limit it throws.</summary>
    public int AddVertex(Vector3 position, Color32 color, Vector2 uv)
    {
        var i = VertexCount;
        if (i >= positions.Length)
        {
            if (i >= MaxVertices)
            {
                throw new InvalidOperationException($"A mesh holds at most {MaxVertices} vertices.");
            }

            Reserve(i + 1, IndexCount);
        }

        positions[i] = position;
        colors[i] = color;
        SetUv(i, uv);
        VertexCount = i + 1;
        return i;
    }

    /// <summary>Appends a vertex and returns its index.</summary>
    public int AddVertex(in Vertex v) => AddVertex(v.Position, v.Color, v.Uv);

    /// <summary>Appends a block of vertices and hands out their storage to fill; returns the first one's index.</summary>
    /// <remarks>For mesh builders that write thousands of vertices per rebuild: one bounds check per block.</remarks>
    public int AppendVertices(int count, out Span<Vector3> newPositions, out Span<Color32> newColors, out Span<Vector2> newUvs)
    {
        var first = TakeVertices(count);
        newPositions = positions.AsSpan(first, count);
        newColors = colors.AsSpan(first, count);
        newUvs = uvs.AsSpan(first, count);
        uvsZeroFrom = System.Math.Max(uvsZeroFrom, first + count);
        return first;
    }

    /// <summary>Appends a block of vertices whose texture coordinates are zero and hands out the rest of their storage to fill.</summary>
    /// <remarks>The UVs are written only where an earlier build left some behind, usually never.</remarks>
    public int AppendVertices(int count, out Span<Vector3> newPositions, out Span<Color32> newColors)
    {
        var first = TakeVertices(count);
        newPositions = positions.AsSpan(first, count);
        newColors = colors.AsSpan(first, count);
        if (first < uvsZeroFrom)
        {
            var end = first + count;
            uvs.AsSpan(first, System.Math.Min(end, uvsZeroFrom) - first).Clear();
            if (end >= uvsZeroFrom)
            {
                uvsZeroFrom = first;
            }
        }

        return first;
    }

    /// <summary>Appends a block of indices (whole triangles) and hands out their storage to fill.</summary>
    public Span<ushort> AppendIndices(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (count % 3 != 0)
        {
            throw new ArgumentException("Indices come in triangles.", nameof(count));
        }

        var first = IndexCount;
        Reserve(VertexCount, first + count);
        IndexCount = first + count;
        return indices.AsSpan(first, count);
    }

    /// <summary>Drops the vertices and indices past these counts, for a builder that took larger blocks than it filled.</summary>
    public void Truncate(int vertexCount, int indexCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(vertexCount);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(vertexCount, VertexCount);
        ArgumentOutOfRangeException.ThrowIfNegative(indexCount);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(indexCount, IndexCount);
        if (indexCount % 3 != 0)
        {
            throw new ArgumentException("Indices come in triangles.", nameof(indexCount));
        }

        VertexCount = vertexCount;
        IndexCount = indexCount;
    }

    /// <summary>Appends one triangle of vertex indices.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        var i = IndexCount;
        if (i + 3 > indices.Length)
        {
            Reserve(VertexCount, i + 3);
        }

        indices[i] = (ushort)a;
        indices[i + 1] = (ushort)b;
        indices[i + 2] = (ushort)c;
        IndexCount = i + 3;
    }

    /// <summary>The vertex at an index.</summary>
    public Vertex GetVertex(int index) => new(positions[index], colors[index], uvs[index]);

    /// <summary>Replaces the vertex at an index.</summary>
    public void SetVertex(int index, in Vertex v)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, VertexCount);
        positions[index] = v.Position;
        colors[index] = v.Color;
        SetUv(index, v.Uv);
    }

    /// <summary>Appends every vertex of a stream as a triangle list (three consecutive vertices per triangle).</summary>
    public void AddTriangleStream(IReadOnlyList<Vertex> stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (stream is List<Vertex> list)
        {
            AddTriangleStream(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list));
            return;
        }

        Reserve(VertexCount + stream.Count, IndexCount + stream.Count);
        for (var i = 0; i < stream.Count; i++)
        {
            var n = AddVertex(stream[i]);
            indices[IndexCount++] = (ushort)n;
        }
    }

    /// <summary>Appends every vertex of a stream as a triangle list, in one block.</summary>
    public void AddTriangleStream(ReadOnlySpan<Vertex> stream)
    {
        var first = AppendVertices(stream.Length, out var newPositions, out var newColors, out var newUvs);
        for (var i = 0; i < stream.Length; i++)
        {
            ref readonly var v = ref stream[i];
            newPositions[i] = v.Position;
            newColors[i] = v.Color;
            newUvs[i] = v.Uv;
        }

        Reserve(VertexCount, IndexCount + stream.Length);
        for (var i = 0; i < stream.Length; i++)
        {
            indices[IndexCount + i] = (ushort)(first + i);
        }

        IndexCount += stream.Length;
    }

    /// <summary>Appends the vertices of this mesh to a list, expanded as a triangle list in index order.</summary>
    public void GetTriangleStream(List<Vertex> into)
    {
        for (var i = 0; i < IndexCount; i++)
        {
            into.Add(GetVertex(indices[i]));
        }
    }

    /// <summary>Records that the content changed; ends every rebuild.</summary>
    public void MarkChanged() => Version++;

    /// <summary>Frees the backend's copy; the CPU data stays usable.</summary>
    public void Dispose()
    {
        IsDisposed = true;
        BackendHandle?.Dispose();
        BackendHandle = null;
        BackendVersion = -1;
    }

    // Counts a block of vertices in, with room for them; returns the first one's index.
    private int TakeVertices(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        var first = VertexCount;
        if (first + count > MaxVertices)
        {
            throw new InvalidOperationException($"A mesh holds at most {MaxVertices} vertices.");
        }

        Reserve(first + count, IndexCount);
        VertexCount = first + count;
        return first;
    }

    private void SetUv(int index, Vector2 uv)
    {
        uvs[index] = uv;
        if (uv != Vector2.Zero && index >= uvsZeroFrom)
        {
            uvsZeroFrom = index + 1;
        }
    }
}
