using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Tessaline;

/// <summary>A picture shown as one smooth texture, drawn by the <see cref="ThumbnailRenderer"/> and fitted into its parent rectangle (the frame).</summary>
/// <remarks>
/// The texture is asked for again when the picture, its progress (on <see cref="Show"/>) or the frame's size in screen
/// pixels changes (a resize or a new interface scale); until it comes the earlier texture of the same picture stays,
/// stretched to the new size, and a different picture shows nothing. Textures come from and go back to the renderer's
/// cache. The renderer draws from the picture's file, so the picture need not be parsed.
/// </remarks>
public sealed class PictureThumbnail : RawImage
{
    private LevelData? levelData;
    private ThumbnailKey shownKey;
    private ThumbnailKey wantedKey;
    private float wantedScale = 1f;
    private bool waiting;
    private ThumbnailKey failedKey;
    private Vector2 shownFraction = Vector2.One;
    private UIRoot? root;

    /// <summary>The picture shown or waited for; none when cleared.</summary>
    public LevelData? LevelData => levelData;

    /// <summary>What the texture on show was drawn for (default when none is shown).</summary>
    public ThumbnailKey ShownKey => shownKey;

    /// <summary>Whether a texture for the current picture, progress and size is still to come.</summary>
    public bool IsWaiting => waiting;

    /// <summary>Shows the picture at once when the renderer holds it for this progress and frame size; false otherwise, leaving the thumbnail as it was.</summary>
    /// <remarks>Needs no parsed picture, so a cell scrolled back into view skips the load.</remarks>
    public bool TryShowCached(LevelData levelData)
    {
        ArgumentNullException.ThrowIfNull(levelData);
        var renderer = Renderer();
        if (renderer == null || !TryKey(levelData, out var key, out _))
        {
            return false;
        }

        if (Texture != null && shownKey == key)
        {
            SetPicture(levelData);
            return true;
        }

        var texture = renderer.Cache.Acquire(key);
        if (texture == null)
        {
            return false;
        }

        SetPicture(levelData);
        Use(key, texture);
        return true;
    }

    /// <summary>Shows the picture as it stands now: from the cache, or drawn in a coming frame.</summary>
    public void Show(LevelData levelData)
    {
        ArgumentNullException.ThrowIfNull(levelData);
        if (TryShowCached(levelData))
        {
            return;
        }

        SetPicture(levelData);
        if (shownKey.LevelId != levelData.Id)
        {
            Drop();
        }

        if (!TryKey(levelData, out wantedKey, out wantedScale))
        {
            // Not laid out yet: the size check of a coming frame asks again.
            wantedKey = default;
            waiting = false;
            Renderer()?.Withdraw(this);
            return;
        }

        waiting = true;
        Renderer()?.Request(this);
    }

    /// <summary>Clears the thumbnail unless it shows (or waits for) this picture.</summary>
    public void Keep(LevelData levelData)
    {
        if (this.levelData != levelData)
        {
            Clear();
        }
    }

    /// <summary>Shows nothing and hands the texture back to the cache.</summary>
    public void Clear()
    {
        SetPicture(null);
        Drop();
    }

    /// <summary>What the renderer should draw now, when a texture is still wanted.</summary>
    internal bool TryGetWanted(out LevelData level, out ThumbnailKey key, out float pixelsPerUnit)
    {
        level = levelData!;
        key = wantedKey;
        pixelsPerUnit = wantedScale;
        return waiting && levelData != null && !Object.IsDestroyed;
    }

    /// <summary>Whether a texture drawn for this key is still wanted.</summary>
    internal bool Wants(ThumbnailKey key) => waiting && levelData != null && wantedKey == key && !Object.IsDestroyed;

    /// <summary>The draw for this key failed: nothing more is waited for.</summary>
    internal void DrawFailed(ThumbnailKey key)
    {
        if (Wants(key))
        {
            // Not asked again for the same picture, progress and size: the file would fail the same way.
            waiting = false;
            failedKey = key;
        }
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        // A resize or a new interface scale changes the frame's pixel size: draw it again for the new size.
        // Only the size is compared here; progress changes come through Show.
        var level = levelData;
        if (level == null || !TryFramePixels(out var w, out var h, out _))
        {
            return;
        }

        var current = waiting ? wantedKey : Texture != null ? shownKey : failedKey;
        if (w != current.FrameWidth || h != current.FrameHeight || level.Id != current.LevelId)
        {
            Show(level);
        }

        if (Texture != null)
        {
            FitToFrame();
        }
    }

    /// <inheritdoc/>
    protected override void OnPopulateMesh(Mesh mesh)
    {
        if (Texture != null)
        {
            base.OnPopulateMesh(mesh);
        }
    }

    /// <inheritdoc/>
    protected override void OnDestroyed()
    {
        Clear();
        base.OnDestroyed();
    }

    private static ThumbnailRenderer? Renderer() => ThumbnailRenderer.Exists() ? ThumbnailRenderer.Instance : null;

    private bool TryKey(LevelData level, out ThumbnailKey key, out float pixelsPerUnit)
    {
        key = default;
        if (!TryFramePixels(out var w, out var h, out pixelsPerUnit))
        {
            return false;
        }

        key = new ThumbnailKey(level.Id, ThumbnailKey.ProgressOf(level.LevelSaveData), w, h);
        return true;
    }

    // The frame's size in screen pixels at the root's scale (animations and hover scales of the parents left out).
    private bool TryFramePixels(out int width, out int height, out float pixelsPerUnit)
    {
        if (root == null || root.Object == null || root.Object.IsDestroyed)
        {
            root = RectT.Root;
        }

        pixelsPerUnit = root?.ScaleFactor ?? 1f;
        var frame = RectT.ParentRect;
        var size = frame == null ? Vector2.Zero : frame.Rect.Size * pixelsPerUnit;
        width = (int)MathF.Round(size.X);
        height = (int)MathF.Round(size.Y);
        return width > 0 && height > 0;
    }

    private void SetPicture(LevelData? level) => levelData = level;

    /// <summary>Shows a texture of the cache (one user already counted for it), handing the earlier one back.</summary>
    internal void Use(ThumbnailKey key, Texture2D texture)
    {
        var renderer = Renderer();
        var old = Texture;
        var oldKey = shownKey;
        waiting = waiting && wantedKey != key;
        if (!waiting)
        {
            renderer?.Withdraw(this);
        }

        shownKey = key;
        shownFraction = new Vector2(texture.Width / (float)key.FrameWidth, texture.Height / (float)key.FrameHeight);
        Texture = texture;
        FitToFrame();
        if (old != null && renderer != null)
        {
            renderer.Cache.Release(oldKey, old);
        }
    }

    private void Drop()
    {
        waiting = false;
        var renderer = Renderer();
        renderer?.Withdraw(this);
        var old = Texture;
        if (old != null)
        {
            Texture = null;
            if (renderer != null)
            {
                renderer.Cache.Release(shownKey, old);
            }
            else
            {
                old.Dispose();
            }
        }

        shownKey = default;
    }

    // The texture keeps its share of the frame, so a frame resized before the new texture comes still fits it.
    private void FitToFrame()
    {
        var frame = RectT.ParentRect;
        if (frame != null)
        {
            RectT.SizeDelta = frame.Rect.Size * shownFraction;
        }
    }
}
