using System.Numerics;

namespace Quorvel.Platform;

/// <summary>The host's UI: its roots, pending mesh rebuilds and layout passes, pointer routing and draw lists.</summary>
/// <remarks>
/// Per frame the host calls <see cref="DispatchInput"/> after polling, <see cref="RunLayout"/> after updates and
/// routines, and <see cref="BuildDrawList"/> to draw. Rectangles recompute lazily from their cached state, so
/// an unchanged tree costs only the walk that collects its draw commands.
/// </remarks>
public sealed partial class UISystem
{
    private readonly List<UIRoot> roots = [];
    private readonly List<Graphic> rebuildQueue = [];
    private List<ILayoutPass> layoutQueue = [];
    private List<ILayoutPass> layoutRunning = [];
    private readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Font?> fonts = new(StringComparer.Ordinal);

    /// <summary>Active roots in drawing order.</summary>
    public IReadOnlyList<UIRoot> Roots => roots;

    /// <summary>Screen pixels a press must move before it becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Mesh rebuilds carried out so far (diagnostics).</summary>
    public long Rebuilds { get; private set; }

    /// <summary>Queues a layout pass for the next layout stage.</summary>
    public void QueueLayout(ILayoutPass pass)
    {
        if (!layoutQueue.Contains(pass))
        {
            layoutQueue.Add(pass);
        }
    }

    /// <summary>A texture by resource name, loaded once and shared; none (logged) when it cannot be read.</summary>
    public Texture2D? LoadTexture(string name)
    {
        if (textures.TryGetValue(name, out var t))
        {
            return t;
        }

        var file = App.Resources.FileOf(name);
        t = file == null ? null : Texture2D.FromFile(file);
        if (file == null)
        {
            Log.Error("[UISystem] No image resource named " + name);
        }

        textures[name] = t;
        return t;
    }

    /// <summary>A font by resource name, loaded once and shared; none (logged) when it cannot be read.</summary>
    public Font? LoadFont(string name)
    {
        if (fonts.TryGetValue(name, out var f))
        {
            return f;
        }

        var file = App.Resources.FileOf(name);
        if (file == null)
        {
            Log.Error("[UISystem] No font resource named " + name);
        }

        f = file == null ? null : Font.FromFile(file, name);
        fonts[name] = f;
        return f;
    }

    /// <summary>Runs queued layout passes, then rebuilds every dirty mesh of active graphics.</summary>
    public void RunLayout()
    {
        for (var pass = 0; pass < 4 && layoutQueue.Count > 0; pass++)
        {
            // The batch leaves the queue first, so a pass may queue any layout again (an outer one after an inner one fitted).
            (layoutQueue, layoutRunning) = (layoutRunning, layoutQueue);
            for (var i = 0; i < layoutRunning.Count; i++)
            {
                layoutRunning[i].LayoutNow();
            }

            layoutRunning.Clear();
        }

        for (var i = 0; i < rebuildQueue.Count; i++)
        {
            var g = rebuildQueue[i];
            if (g.IsDirty && g.IsActiveAndEnabled)
            {
                g.Rebuild();
                Rebuilds++;
            }
        }

        rebuildQueue.Clear();
    }

    /// <summary>Fills a draw list with every visible graphic of the active roots, as the screen shows them.</summary>
    public void BuildDrawList(DrawList list)
    {
        RefitRoots();
        for (var i = 0; i < roots.Count; i++)
        {
            Collect(roots[i].Object, list, Matrix3x2.Identity, 1f, default, false);
        }
    }

    /// <summary>Renders one subtree as it appears on screen, cropped to a screen rectangle, into a target of that size.</summary>
    /// <param name="subtree">The object whose graphics (and those below) are drawn; other objects are not.</param>
    /// <param name="target">Receives the pixels; its size should match the rectangle.</param>
    /// <param name="screenRect">The screen area (pixels, top-left origin) that lands on the target.</param>
    /// <param name="clearColor">The background.</param>
    public void RenderToTarget(SceneObject subtree, RenderTarget target, Rect screenRect, Color clearColor)
    {
        ArgumentNullException.ThrowIfNull(subtree);
        ArgumentNullException.ThrowIfNull(target);
        RunLayout();
        var list = new DrawList { ClearColor = clearColor };
        list.Reset(target.Width, target.Height);
        var shift = Matrix3x2.CreateTranslation(-screenRect.X, -screenRect.Y);
        Collect(subtree, list, shift, UIGroupQuery.Opacity(subtree.Parent), default, false);
        App.Host.Renderer.RenderToTarget(target, list);
    }

    /// <summary>Frees the shared textures and font atlases (the host calls this after the scene is destroyed).</summary>
    internal void ReleaseCaches()
    {
        foreach (var t in textures.Values)
        {
            t?.Dispose();
        }

        foreach (var f in fonts.Values)
        {
            f?.Atlas.Dispose();
        }

        textures.Clear();
        fonts.Clear();
    }

    internal void AddRoot(UIRoot root)
    {
        if (roots.Contains(root))
        {
            return;
        }

        var at = roots.Count;
        while (at > 0 && roots[at - 1].Order > root.Order)
        {
            at--;
        }

        roots.Insert(at, root);
    }

    internal void RemoveRoot(UIRoot root) => roots.Remove(root);

    internal void QueueRebuild(Graphic g) => rebuildQueue.Add(g);

    /// <summary>Re-reads the display size for every root (resize handling).</summary>
    internal void RefitRoots()
    {
        for (var i = 0; i < roots.Count; i++)
        {
            roots[i].Refit();
        }
    }

    private static void Collect(SceneObject o, DrawList list, Matrix3x2 post, float alpha, Rect clip, bool clipped)
    {
        if (!o.Active || o.IsDestroyed)
        {
            return;
        }

        var group = o.GroupComponent;
        if (group != null && group.Enabled)
        {
            alpha = group.IgnoreParentGroups ? group.Opacity : alpha * group.Opacity;
        }

        if (alpha <= 0f)
        {
            return;
        }

        var rect = o.RectComponent;
        if (rect != null)
        {
            var graphic = o.GraphicComponent;
            if (graphic != null && graphic.Enabled)
            {
                // Reading the matrix first settles the rectangle, so a size change rebuilds the mesh this frame.
                var world = rect.WorldMatrix;
                graphic.RebuildIfDirty();
                if (graphic.Mesh.IndexCount > 0 && (!clipped || Transform(rect.ScreenBounds(), post).Overlaps(clip)))
                {
                    list.Add(new DrawCommand(graphic.Mesh, graphic.MainTexture, world * post, new Color(1f, 1f, 1f, alpha), clip, clipped));
                }
            }

            var area = o.ClipAreaComponent;
            if (area != null && area.Enabled)
            {
                var bounds = Transform(rect.ScreenBounds(), post);
                clip = clipped ? clip.Intersect(bounds) : bounds;
                clipped = true;
            }
        }

        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Collect(children[i], list, post, alpha, clip, clipped);
        }
    }

    private static Rect Transform(Rect r, Matrix3x2 m) =>
        m.IsIdentity ? r : new Rect(r.X + m.M31, r.Y + m.M32, r.Width, r.Height);
}
