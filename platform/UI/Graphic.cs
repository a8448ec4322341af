using System.Numerics;

namespace Quorvel.Platform;

/// <summary>The base of everything drawn in the UI: a mesh that is rebuilt only after it was marked dirty.</summary>
/// <remarks>
/// Subclasses fill the mesh in <see cref="OnPopulateMesh"/>; the UI system calls it before the next draw whenever
/// <see cref="SetDirty"/> was called (directly, or through a colour, texture or size change). Mesh positions are
/// in the rectangle's local space. Components on the same object that implement <see cref="IMeshModifier"/>
/// (such as <see cref="Outline"/>) then adjust the built mesh.
/// </remarks>
public abstract class Graphic : Component, IRectSizeListener
{
    private Color color = Color.White;
    private UIRect? rectT;
    private bool dirty = true;

    /// <summary>The colour baked into the vertices.</summary>
    public Color Color
    {
        get => color;
        set
        {
            if (color != value)
            {
                color = value;
                SetDirty();
            }
        }
    }

    /// <summary>Whether pointers can hit this graphic.</summary>
    public bool TakesInput { get; set; } = true;

    /// <summary>The mesh as last built.</summary>
    public Mesh Mesh { get; } = new();

    /// <summary>Whether the mesh waits for a rebuild.</summary>
    public bool IsDirty => dirty;

    /// <summary>How many times the mesh was built (diagnostics and tests).</summary>
    public int RebuildCount { get; private set; }

    /// <summary>The texture drawn with the mesh, or none for plain vertex colour.</summary>
    public virtual Texture2D? MainTexture => null;

    /// <summary>The rectangle on this object.</summary>
    public UIRect RectT => rectT ??= GetComponent<UIRect>() ?? Object.AddComponent<UIRect>();

    /// <summary>Asks for the mesh to be rebuilt before the next draw.</summary>
    public void SetDirty()
    {
        if (dirty)
        {
            return;
        }

        dirty = true;
        if (IsActiveAndEnabled && App.IsRunning)
        {
            App.Host.UI.QueueRebuild(this);
        }
    }

    /// <summary>Another name for <see cref="SetDirty"/>.</summary>
    public void SetAllDirty() => SetDirty();

    /// <summary>Builds the mesh now if it is dirty.</summary>
    public void RebuildIfDirty()
    {
        if (dirty)
        {
            Rebuild();
        }
    }

    /// <summary>Whether a local point hits the graphic; the whole rectangle by default.</summary>
    public virtual bool HitTest(Vector2 localPoint) => RectT.Rect.Contains(localPoint);

    /// <inheritdoc/>
    public void OnRectSizeChanged() => SetDirty();

    internal void Rebuild()
    {
        // Settle the rectangle first: a size change found now must not mark the fresh mesh dirty again.
        _ = RectT.Rect;
        dirty = false;
        Mesh.Clear();
        try
        {
            OnPopulateMesh(Mesh);
            var components = Object.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is IMeshModifier { } m && components[i].Enabled)
                {
                    m.ModifyMesh(Mesh);
                }
            }
        }
        catch (Exception e)
        {
            // A faulty mesh build (too many vertices, bad data) blanks this graphic, not the whole frame.
            Mesh.Clear();
            Log.Error($"[Graphic] {Object.Path}: the mesh could not be built: {e.Message}");
        }

        Mesh.MarkChanged();
        RebuildCount++;
    }

    /// <summary>Fills the (empty) mesh; the default is one quad over the rectangle in <see cref="Color"/>.</summary>
    protected virtual void OnPopulateMesh(Mesh mesh) => AddQuad(mesh, RectT.Rect, Color.ToColor32(), new Rect(0, 0, 1, 1));

    /// <summary>Appends a quad: corners lower-left, upper-left, upper-right, lower-right; triangles (0,1,2), (2,3,0).</summary>
    protected static void AddQuad(Mesh mesh, Rect r, Color32 c, Rect uv)
    {
        var b = mesh.VertexCount;
        mesh.AddVertex(new Vector3(r.XMin, r.YMin, 0f), c, new Vector2(uv.XMin, uv.YMin));
        mesh.AddVertex(new Vector3(r.XMin, r.YMax, 0f), c, new Vector2(uv.XMin, uv.YMax));
        mesh.AddVertex(new Vector3(r.XMax, r.YMax, 0f), c, new Vector2(uv.XMax, uv.YMax));
        mesh.AddVertex(new Vector3(r.XMax, r.YMin, 0f), c, new Vector2(uv.XMax, uv.YMin));
        mesh.AddTriangle(b, b + 1, b + 2);
        mesh.AddTriangle(b + 2, b + 3, b);
    }

    /// <inheritdoc/>
    protected override void OnCreated() => _ = RectT;

    /// <inheritdoc/>
    protected override void OnEnabled()
    {
        dirty = false;
        SetDirty();
    }

    /// <inheritdoc/>
    protected override void OnDestroyed() => Mesh.Dispose();
}
