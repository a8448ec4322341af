/*
 * Surrounds a graphic with an outline by rewriting its finished mesh. Graphic.Rebuild calls
 * ModifyMesh once the graphic has filled its mesh; the method saves that mesh in scratch arrays,
 * clears it and appends five copies, four shifted and tinted and then the unshifted one. Setting
 * the colour or distance, or switching the component on or off, only marks the graphic dirty, so
 * the change shows after its next rebuild.
 */
using System.Numerics;

namespace Quorvel.Platform;

/// <summary>Draws the graphic's mesh four more times, offset diagonally in the outline colour, beneath the original.</summary>
public sealed class Outline : Component, IMeshModifier
{
    /// <summary>
    /// Scratch buffers kept between rebuilds. They only grow, so entries past the current mesh's
    /// counts are stale and must not be read.
    /// </summary>
    private Vector3[] positions = [];
    private Color32[] colors = [];
    private Vector2[] uvs = [];
    private ushort[] indices = [];
    private Color effectColor = new(0f, 0f, 0f, 0.5f);
    private Vector2 effectDistance = new(1f, -1f);

    /// <summary>The outline colour; its alpha multiplies each vertex's own alpha.</summary>
    public Color EffectColor
    {
        get => effectColor;
        set
        {
            effectColor = value;
            GetComponent<Graphic>()?.SetDirty();
        }
    }

    /// <summary>The offset of the copies in UI units (used as ±x, ±y).</summary>
    public Vector2 EffectDistance
    {
        get => effectDistance;
        set
        {
            effectDistance = value;
            GetComponent<Graphic>()?.SetDirty();
        }
    }

    /// <inheritdoc/>
    public void ModifyMesh(Mesh mesh)
    {
        var n = mesh.VertexCount;
        var m = mesh.IndexCount;
        // A mesh whose five copies would exceed the vertex limit stays as built, without an
        // outline.
        if (n == 0 || n * 5 > Mesh.MaxVertices)
        {
            return;
        }

        if (positions.Length < n)
        {
            positions = new Vector3[n];
            colors = new Color32[n];
            uvs = new Vector2[n];
        }

        if (indices.Length < m)
        {
            indices = new ushort[m];
        }

        // The mesh is both source and target, so its data must be saved before Clear.
        mesh.Positions.CopyTo(positions);
        mesh.Colors.CopyTo(colors);
        mesh.Uvs.CopyTo(uvs);
        mesh.Indices.CopyTo(indices);
        mesh.Clear();
        mesh.Reserve(n * 5, m * 5);
        var dx = effectDistance.X;
        var dy = effectDistance.Y;
        // The zero offset comes last so the original is drawn over its four copies.
        Span<Vector2> offsets = [new(dx, dy), new(dx, -dy), new(-dx, dy), new(-dx, -dy), Vector2.Zero];
        var ec = effectColor;
        // Drops an incomplete last triangle: 8 indices give 6.
        var whole = m - (m % 3);
        for (var copy = 0; copy < offsets.Length; copy++)
        {
            var first = mesh.AppendVertices(n, out var newPositions, out var newColors, out var newUvs);
            var off = new Vector3(offsets[copy], 0f);
            for (var i = 0; i < n; i++)
            {
                newPositions[i] = positions[i] + off;
            }

            if (copy < 4)
            {
                // Text vertices share a handful of alphas: convert each once.
                var lastAlpha = -1;
                var shadow = default(Color32);
                for (var i = 0; i < n; i++)
                {
                    var a = colors[i].A;
                    if (a != lastAlpha)
                    {
                        lastAlpha = a;
                        // With an effect alpha of 0.5, a vertex alpha of 128 gives about 0.25, so
                        // faded vertices get a fainter outline.
                        shadow = new Color(ec.R, ec.G, ec.B, ec.A * (a / 255f)).ToColor32();
                    }

                    newColors[i] = shadow;
                }
            }
            else
            {
                colors.AsSpan(0, n).CopyTo(newColors);
            }

            uvs.AsSpan(0, n).CopyTo(newUvs);
            var newIndices = mesh.AppendIndices(whole);
            for (var i = 0; i < whole; i++)
            {
                // Rebases each index onto its copy's vertices: for a quad, index 3 in the third
                // copy becomes 8 + 3 = 11.
                newIndices[i] = (ushort)(first + indices[i]);
            }
        }
    }

    /// <inheritdoc/>
    protected override void OnEnabled() => GetComponent<Graphic>()?.SetDirty();

    /// <inheritdoc/>
    protected override void OnDisabled() => GetComponent<Graphic>()?.SetDirty();
}
