using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Tessaline;

/// <summary>Draws picture thumbnails off screen, a few per frame: the picture through its creator at several times the shown size, then box-filtered down to it.</summary>
/// <remarks>
/// The creator sits on a layer under no <see cref="UIRoot"/>, so the frame never draws it. A thumbnail shows the part of
/// the picture its regions cover: the black background left around their outer edge would read as a stray line. The
/// textures are kept in a <see cref="ThumbnailCache"/> by picture, progress and frame size, so a cell scrolled back into
/// view, or a second cell of the same picture, shows it at once.
/// </remarks>
public sealed class ThumbnailRenderer : SingletonComponent<ThumbnailRenderer>, IDisposable
{
    private readonly List<PictureThumbnail> queue = [];
    private readonly ThumbnailCache cache = new(64);
    private PictureCreator? pictureCreator;
    private RenderTarget? target;
    private bool subscribed;

    /// <summary>The picture builder on the hidden layer; set in the scene.</summary>
    public PictureCreator? PictureCreator
    {
        get => pictureCreator;
        set => pictureCreator = value;
    }

    /// <summary>How many render pixels go into each shown pixel along either side (at least 1).</summary>
    public int Supersample { get; set; } = 3;

    /// <summary>How the textures are sampled: bilinear by default, since each is drawn at its own size; trilinear builds mipmaps for shrunk ones.</summary>
    /// <remarks>Trilinear sampling of a dozen textures cost about 3 ms of CPU per frame on a software GL driver, for no visible gain at 1:1.</remarks>
    public TextureFilter Filter { get; set; } = TextureFilter.Linear;

    /// <summary>The most thumbnails drawn in one frame; the rest wait for the next frames.</summary>
    public int RendersPerFrame { get; set; } = 2;

    /// <summary>Milliseconds of drawing after which no further thumbnail is started in the same frame (one always is).</summary>
    public float FrameBudgetMs { get; set; } = 4f;

    /// <summary>The longest side of the off-screen render; the supersampling is lowered to stay within it.</summary>
    public int MaxRenderSize { get; set; } = 2048;

    /// <summary>The most thumbnails kept while no cell shows them.</summary>
    public int MaxUnusedThumbnails
    {
        get => cache.MaxUnused;
        set => cache.MaxUnused = value;
    }

    /// <summary>The textures drawn so far, by what they show.</summary>
    public ThumbnailCache Cache => cache;

    /// <summary>Thumbnails waiting to be drawn, in the order they asked.</summary>
    public IReadOnlyList<PictureThumbnail> Queue => queue;

    /// <summary>Thumbnails drawn since the renderer started.</summary>
    public long RenderCount { get; private set; }

    /// <summary>Queues a thumbnail to be drawn in a coming frame; asking again keeps its place.</summary>
    public void Request(PictureThumbnail thumbnail)
    {
        ArgumentNullException.ThrowIfNull(thumbnail);
        if (!queue.Contains(thumbnail))
        {
            queue.Add(thumbnail);
        }
    }

    /// <summary>Takes a thumbnail out of the queue.</summary>
    public void Withdraw(PictureThumbnail thumbnail) => queue.Remove(thumbnail);

    /// <summary>Draws the picture fitted into a frame of the key's pixel size (never above its own size times pixelsPerUnit); none when it is not parsed.</summary>
    /// <remarks>The texture is new, box-filtered from the supersampled render, sampled with <see cref="Filter"/>; the caller owns it.</remarks>
    public Texture2D? Render(LevelData levelData, ThumbnailKey key, float pixelsPerUnit)
    {
        ArgumentNullException.ThrowIfNull(levelData);
        var data = levelData.LevelFileData;
        var creator = pictureCreator;
        if (data == null || creator == null || data.ImageWidth <= 0 || data.ImageHeight <= 0 || key.FrameWidth <= 0 || key.FrameHeight <= 0)
        {
            return null;
        }

        var extent = Extent(data);
        var fit = MathF.Min(MathF.Min(key.FrameWidth / extent.Width, key.FrameHeight / extent.Height), MathF.Max(pixelsPerUnit, 1e-3f));
        var width = System.Math.Max(1, (int)MathF.Round(extent.Width * fit));
        var height = System.Math.Max(1, (int)MathF.Round(extent.Height * fit));
        var k = System.Math.Clamp(MaxRenderSize / System.Math.Max(width, height), 1, System.Math.Max(1, Supersample));
        var renderWidth = width * k;
        var renderHeight = height * k;

        // The larger of the two ratios, so the covered part fills the render to its last row and column.
        var s = MathF.Max(renderWidth / extent.Width, renderHeight / extent.Height);
        var rect = creator.RectT;
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(0f, 1f);
        rect.Pivot = new Vector2(0f, 1f);
        rect.SizeDelta = new Vector2(data.ImageWidth, data.ImageHeight);
        rect.LocalScale = new Vector3(s, s, 1f);
        rect.AnchoredPosition = new Vector2(-s * extent.XMin, s * (data.ImageHeight - extent.YMax));
        creator.Setup(levelData, null);

        if (target == null || target.Width < renderWidth || target.Height < renderHeight)
        {
            var w = System.Math.Max(renderWidth, target?.Width ?? 0);
            var h = System.Math.Max(renderHeight, target?.Height ?? 0);
            target?.Dispose();
            target = new RenderTarget(w, h);
        }

        // Picture pixel (x, y) is creator point (x, y - height) with the pivot at the top-left corner.
        var origin = rect.LocalToScreen(new Vector2(extent.XMin, extent.YMax - data.ImageHeight));
        App.Host.UI.RenderToTarget(creator.Object, target, new Rect(origin.X, origin.Y, target.Width, target.Height), Color.White);
        creator.Clear();

        var texture = new Texture2D(width, height) { Name = "thumbnail " + levelData.Id, Filter = Filter };
        PixelReduce.Box(target.Pixels, target.Width, 0, target.Height - renderHeight, renderWidth, renderHeight, texture.Pixels, width, height);
        texture.Apply();
        RenderCount++;
        return texture;
    }

    /// <summary>The part of the picture its regions cover (picture pixels, y upward); the whole picture when it has none.</summary>
    public static Rect Extent(LevelFileData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var region in data.Regions)
        {
            float bx = region.Bounds.MinX, by = region.Bounds.MinY;
            foreach (var p in region.Points)
            {
                minX = MathF.Min(minX, bx + p.X);
                maxX = MathF.Max(maxX, bx + p.X);
                minY = MathF.Min(minY, by + p.Y);
                maxY = MathF.Max(maxY, by + p.Y);
            }
        }

        minX = MathF.Max(minX, 0f);
        minY = MathF.Max(minY, 0f);
        maxX = MathF.Min(maxX, data.ImageWidth);
        maxY = MathF.Min(maxY, data.ImageHeight);
        return maxX - minX < 1f || maxY - minY < 1f
            ? new Rect(0f, 0f, data.ImageWidth, data.ImageHeight)
            : Rect.FromMinMax(new Vector2(minX, minY), new Vector2(maxX, maxY));
    }

    /// <summary>Frees the textures and the render target; the renderer does this itself when it is destroyed.</summary>
    public void Dispose()
    {
        cache.Dispose();
        target?.Dispose();
        target = null;
    }

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        base.OnCreated();
        App.LowMemory += OnLowMemory;
        subscribed = true;
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        var drawn = 0;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        while (drawn < System.Math.Max(1, RendersPerFrame) && queue.Count > 0 &&
            (drawn == 0 || System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds < FrameBudgetMs))
        {
            var next = queue[0];
            queue.RemoveAt(0);
            if (next.RenderWanted(this))
            {
                drawn++;
            }
        }
    }

    /// <inheritdoc/>
    protected override void OnDestroyed()
    {
        if (subscribed)
        {
            App.LowMemory -= OnLowMemory;
            subscribed = false;
        }

        queue.Clear();
        Dispose();
        base.OnDestroyed();
    }

    private void OnLowMemory() => cache.DropUnused();
}
