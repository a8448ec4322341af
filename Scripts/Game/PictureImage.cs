using System.Numerics;
using System.Runtime.InteropServices;
using Quorvel.Platform;

namespace Quorvel.Tessaline;

/// <summary>A raw image whose mesh is a slice of a picture's region triangles instead of a quad.</summary>
/// <remarks>
/// Region images draw coloured regions in their palette colour and the others white, leaving uncoloured regions of
/// the selected colour as holes; the pattern image above them fills exactly those holes with the repeating texture.
/// </remarks>
public class PictureImage : RawImage
{
    private LevelData? levelData;
    private List<Region> regions = [];
    private int regionIndexOffset;
    private bool createBackground;
    private bool displaySelectedRegions;
    private int selectedColorIndex = -1;
    private HashSet<int>? coloredRegionsOverride;

    /// <summary>The picture drawn, or none when the image is cleared.</summary>
    public LevelData? LevelData => levelData;

    /// <summary>The regions this image may draw.</summary>
    public IReadOnlyList<Region> Regions => regions;

    /// <summary>Index in the picture's full region list of the first region of <see cref="Regions"/>.</summary>
    public int RegionIndexOffset => regionIndexOffset;

    /// <summary>Whether this image also draws the black background quad.</summary>
    public bool CreateBackground => createBackground;

    /// <summary>Whether this is the selected-colour pattern image.</summary>
    public bool DisplaySelectedRegions => displaySelectedRegions;

    /// <summary>The palette colour currently selected; -1 for none.</summary>
    public int SelectedColorIndex => selectedColorIndex;

    /// <summary>Region ids drawn as coloured instead of the level's progress (a replay); none draws the progress.</summary>
    public HashSet<int>? ColoredRegionsOverride
    {
        get => coloredRegionsOverride;
        set
        {
            coloredRegionsOverride = value;
            SetDirty();
        }
    }

    /// <summary>Gives the image its slice of the picture and marks it for a rebuild.</summary>
    public void Setup(LevelData levelData, List<Region> regions, int regionIndexOffset, bool createBackground, bool displaySelectedRegions)
    {
        this.levelData = levelData;
        this.regions = regions ?? [];
        this.regionIndexOffset = regionIndexOffset;
        this.createBackground = createBackground;
        this.displaySelectedRegions = displaySelectedRegions;
        selectedColorIndex = -1;
        Enabled = true;
        SetDirty();
    }

    /// <summary>Stores the selected palette colour and marks the image for a rebuild.</summary>
    public void SetSelectedColor(int colorIndex)
    {
        selectedColorIndex = colorIndex;
        SetDirty();
    }

    /// <summary>Drops the picture and disables the image.</summary>
    public void Clear()
    {
        levelData = null;
        regions = [];
        coloredRegionsOverride = null;
        Enabled = false;
        selectedColorIndex = -1;
        SetDirty();
    }

    /// <summary>Adds the opaque black quad over the whole rectangle that shows between regions.</summary>
    public void AddBlackBackground(Mesh mesh, Vector2 pivotOffset)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var size = RectT.Rect.Size;
        var black = Color32.Black;
        var b = mesh.VertexCount;
        mesh.AddVertex(new Vector3(-pivotOffset.X, -pivotOffset.Y, 0f), black, Vector2.Zero);
        mesh.AddVertex(new Vector3(-pivotOffset.X, size.Y - pivotOffset.Y, 0f), black, Vector2.Zero);
        mesh.AddVertex(new Vector3(size.X - pivotOffset.X, size.Y - pivotOffset.Y, 0f), black, Vector2.Zero);
        mesh.AddVertex(new Vector3(size.X - pivotOffset.X, -pivotOffset.Y, 0f), black, Vector2.Zero);
        mesh.AddTriangle(b, b + 1, b + 2);
        mesh.AddTriangle(b, b + 2, b + 3);
    }

    /// <summary>Adds one vertex at a picture position, with pattern UVs when asked and a texture is set.</summary>
    public void AddVert(Mesh mesh, Vector2 point, Color32 color, Vector2 pivotOffset, bool setUVs)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var uv = setUVs && Texture != null ? GetUV(point) : Vector2.Zero;
        mesh.AddVertex(new Vector3(point.X - pivotOffset.X, point.Y - pivotOffset.Y, 0f), color, uv);
    }

    /// <summary>The texture coordinate of a picture position: one texel per picture pixel, anchored at pixel (0, 0).</summary>
    public Vector2 GetUV(Vector2 point)
    {
        var texture = Texture;
        if (texture == null || texture.Width <= 0 || texture.Height <= 0)
        {
            return Vector2.Zero;
        }

        return new Vector2(point.X / texture.Width, point.Y / texture.Height);
    }

    /// <summary>The 8-bit form of a palette colour: each channel clamped to 0..1, scaled by 255 and rounded.</summary>
    public static Color32 ToColor32(Color color) => color.ToColor32();

    /// <inheritdoc/>
    protected override void OnPopulateMesh(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var level = levelData;
        if (level == null)
        {
            return;
        }

        var colors = level.LevelFileData?.Colors;
        var colored = coloredRegionsOverride ?? level.LevelSaveData.ColoredRegions;
        var rect = RectT.Rect;
        var pivotOffset = new Vector2(RectT.Pivot.X * rect.Width, RectT.Pivot.Y * rect.Height);
        if (createBackground)
        {
            AddBlackBackground(mesh, pivotOffset);
        }

        var texture = Texture;
        var textured = displaySelectedRegions && texture != null && texture.Width > 0 && texture.Height > 0;
        var white = Color32.White;
        var list = CollectionsMarshal.AsSpan(regions);

        // One block of vertices and one of indices for every region at once, cut to what was written at the end:
        // these loops run for every vertex of the picture on each rebuild.
        var vertexTotal = 0;
        var indexTotal = 0;
        foreach (var region in list)
        {
            vertexTotal += region.Points.Count;
            indexTotal += region.Triangles.Count - (region.Triangles.Count % 3);
        }

        var vertexStart = mesh.VertexCount;
        var indexStart = mesh.IndexCount;
        var room = System.Math.Min(vertexTotal, Mesh.MaxVertices - vertexStart);
        Span<Vector3> positions;
        Span<Color32> vertexColors;
        Span<Vector2> uvs = default;
        if (textured)
        {
            mesh.AppendVertices(room, out positions, out vertexColors, out uvs);
        }
        else
        {
            mesh.AppendVertices(room, out positions, out vertexColors);
        }

        var indices = mesh.AppendIndices(indexTotal);
        var textureWidth = textured ? (float)texture!.Width : 1f;
        var textureHeight = textured ? (float)texture!.Height : 1f;
        var written = 0;
        var indexed = 0;
        for (var i = 0; i < list.Length; i++)
        {
            var region = list[i];
            var colorIndex = region.ColorIndex;
            var selected = colorIndex >= 0 && colorIndex == selectedColorIndex;

            // The pattern image looks up progress only for the selected colour's few regions.
            bool isColored;
            if (displaySelectedRegions)
            {
                if (!selected || (isColored = colored.Contains(regionIndexOffset + i)))
                {
                    continue;
                }
            }
            else
            {
                isColored = colored.Contains(regionIndexOffset + i);
                if (selected && !isColored)
                {
                    continue;
                }
            }

            var color = white;
            if (isColored && colors != null && colorIndex >= 0 && colorIndex < colors.Count)
            {
                color = ToColor32(colors[colorIndex]);
            }

            var points = CollectionsMarshal.AsSpan(region.Points);
            var triangles = CollectionsMarshal.AsSpan(region.Triangles);
            if (written + points.Length > room)
            {
                // One region larger than a mesh can hold would stop every later draw; leave it out instead.
                Log.Warning($"[PictureImage] OnPopulateMesh | Region {regionIndexOffset + i} has {points.Length} points, more than a mesh can hold.");
                continue;
            }

            var minX = (float)region.Bounds.MinX;
            var minY = (float)region.Bounds.MinY;
            var regionPositions = positions.Slice(written, points.Length);
            vertexColors.Slice(written, points.Length).Fill(color);
            if (textured)
            {
                var regionUvs = uvs.Slice(written, points.Length);
                for (var p = 0; p < points.Length; p++)
                {
                    var point = new Vector2(minX + points[p].X, minY + points[p].Y);
                    regionPositions[p] = new Vector3(point.X - pivotOffset.X, point.Y - pivotOffset.Y, 0f);
                    regionUvs[p] = new Vector2(point.X / textureWidth, point.Y / textureHeight);
                }
            }
            else
            {
                var dx = minX - pivotOffset.X;
                var dy = minY - pivotOffset.Y;
                for (var p = 0; p < points.Length; p++)
                {
                    regionPositions[p] = new Vector3(dx + points[p].X, dy + points[p].Y, 0f);
                }
            }

            var whole = triangles.Length - (triangles.Length % 3);
            CopyIndices(triangles[..whole], indices.Slice(indexed, whole), vertexStart + written);
            written += points.Length;
            indexed += whole;
        }

        mesh.Truncate(vertexStart + written, indexStart + indexed);
    }

    // Region indices are ints in the file and ushorts in the mesh: widen-add-narrow a vector at a time.
    private static void CopyIndices(ReadOnlySpan<int> source, Span<ushort> target, int offset)
    {
        var t = 0;
        if (System.Numerics.Vector.IsHardwareAccelerated)
        {
            var width = System.Numerics.Vector<int>.Count;
            var add = new System.Numerics.Vector<int>(offset);
            for (; t + (2 * width) <= source.Length; t += 2 * width)
            {
                var low = System.Numerics.Vector.AsVectorUInt32(new System.Numerics.Vector<int>(source.Slice(t, width)) + add);
                var high = System.Numerics.Vector.AsVectorUInt32(new System.Numerics.Vector<int>(source.Slice(t + width, width)) + add);
                System.Numerics.Vector.Narrow(low, high).CopyTo(target[t..]);
            }
        }

        for (; t < source.Length; t++)
        {
            target[t] = (ushort)(source[t] + offset);
        }
    }
}
