using System.Collections;
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Tessaline;

/// <summary>Renders a finished picture off screen, on a layer the player never sees, into a new texture or a run of frames.</summary>
/// <remarks>
/// The layer is a UI rectangle under no <see cref="UIRoot"/>, so the frame never draws it. A share capture is the
/// picture at its own pixel size (one pixel per picture pixel, black outlines, no palette or UI); replay frames are
/// scaled down to a given longest side. Captures finish at the end of the frame; one is in flight at a time, and a
/// new request replaces the one running.
/// </remarks>
public sealed class ScreenshotManager : SingletonComponent<ScreenshotManager>, IDisposable
{
    private UIRect? screenshotCanvas;
    private PictureCreator? pictureCreator;
    private RenderTarget? renderTarget;
    private Rect readRect;
    private Action<Texture2D?>? callback;
    private Action<bool>? framesDone;
    private Routine? capture;

    /// <summary>The hidden layer that holds the picture creator; set in the scene.</summary>
    public UIRect? ScreenshotCanvas
    {
        get => screenshotCanvas;
        set => screenshotCanvas = value;
    }

    /// <summary>The picture builder on the hidden layer; set in the scene.</summary>
    public PictureCreator? PictureCreator
    {
        get => pictureCreator;
        set => pictureCreator = value;
    }

    /// <summary>The block of the render target (x, y from its bottom row, width, height) that holds the last capture.</summary>
    public Rect ReadRect => readRect;

    /// <summary>The off-screen target, made when the manager starts and enlarged when a picture needs more room.</summary>
    public RenderTarget? Target => renderTarget;

    /// <summary>Whether a capture is waiting for the end of a frame.</summary>
    public bool IsCapturing => capture?.IsRunning == true;

    /// <summary>Calls back at the end of this frame with a new texture of the finished picture at its own size; the caller owns it.</summary>
    /// <remarks>A level whose picture is not loaded is logged and answered at once with none.</remarks>
    public void GetShareableTexture(LevelData levelData, Action<Texture2D?> callback)
    {
        ArgumentNullException.ThrowIfNull(levelData);
        ArgumentNullException.ThrowIfNull(callback);
        Replace();
        if (!Prepare(levelData, "GetShareableTexture", 1f, out var width, out var height))
        {
            callback(null);
            return;
        }

        this.callback = callback;
        pictureCreator!.SetColoredRegions(null);
        capture = StartRoutine(CaptureTexture(width, height));
    }

    /// <summary>Renders the picture filling in region by region, one frame per game frame, scaled to a longest side of at most maxSize.</summary>
    /// <param name="levelData">The loaded picture.</param>
    /// <param name="order">The region ids in the order they fill in.</param>
    /// <param name="frameCount">Frames from the white picture (first) to all of <paramref name="order"/> coloured (last); at least 2.</param>
    /// <param name="maxSize">The longest side of a frame in pixels; the picture is never enlarged.</param>
    /// <param name="frame">Gets each frame's index, size and pixels (bottom row first, a new array it may keep).</param>
    /// <param name="done">True after the last frame; false when the picture is not loaded or another capture replaced this one.</param>
    public void GetReplayFrames(LevelData levelData, IReadOnlyList<int> order, int frameCount, int maxSize, Action<int, int, int, Color32[]> frame, Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(levelData);
        ArgumentNullException.ThrowIfNull(order);
        ArgumentNullException.ThrowIfNull(frame);
        ArgumentNullException.ThrowIfNull(done);
        Replace();
        var data = levelData.LevelFileData;
        var longest = data == null ? 1 : System.Math.Max(data.ImageWidth, data.ImageHeight);
        var scale = MathF.Min(1f, System.Math.Max(1, maxSize) / (float)System.Math.Max(1, longest));
        if (!Prepare(levelData, "GetReplayFrames", scale, out var width, out var height))
        {
            done(false);
            return;
        }

        framesDone = done;
        capture = StartRoutine(CaptureFrames(order, System.Math.Max(2, frameCount), width, height, frame));
    }

    /// <summary>Frees the render target; the manager does this itself when it is destroyed.</summary>
    public void Dispose()
    {
        renderTarget?.Dispose();
        renderTarget = null;
    }

    /// <inheritdoc/>
    protected override void OnStarted()
    {
        renderTarget ??= new RenderTarget(System.Math.Max(1, App.ScreenWidth), System.Math.Max(1, App.ScreenHeight));
    }

    /// <inheritdoc/>
    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        Dispose();
    }

    // Rounds halves to the even neighbour, as the capture size and origin are.
    private static int RoundEven(float value) => (int)System.Math.Round(value, MidpointRounding.ToEven);

    // The replaced request hears of it: a texture request is dropped, a frame run answers false.
    private void Replace()
    {
        capture?.Stop();
        capture = null;
        callback = null;
        var done = framesDone;
        framesDone = null;
        done?.Invoke(false);
    }

    private bool Prepare(LevelData levelData, string operation, float scale, out int width, out int height)
    {
        width = 0;
        height = 0;
        var data = levelData.LevelFileData;
        if (data == null || data.ImageWidth <= 0 || data.ImageHeight <= 0)
        {
            Logger.LogError($"[ScreenshotManager] {operation} | LevelFileData has not been loaded.");
            return false;
        }

        if (pictureCreator == null)
        {
            Logger.LogError($"[ScreenshotManager] {operation} | No picture creator is set.");
            return false;
        }

        width = System.Math.Max(1, RoundEven(scale * data.ImageWidth));
        height = System.Math.Max(1, RoundEven(scale * data.ImageHeight));

        // The picture's top-left corner sits on the layer's top-left corner, one UI unit per picture pixel, scaled.
        var rect = pictureCreator.RectT;
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(0f, 1f);
        rect.Pivot = new Vector2(0f, 1f);
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = new Vector2(data.ImageWidth, data.ImageHeight);
        rect.LocalScale = new Vector3(scale, scale, 1f);
        pictureCreator.Setup(levelData, null);

        if (renderTarget == null || renderTarget.Width < width || renderTarget.Height < height)
        {
            var w = System.Math.Max(width, renderTarget?.Width ?? 0);
            var h = System.Math.Max(height, renderTarget?.Height ?? 0);
            renderTarget?.Dispose();
            renderTarget = new RenderTarget(w, h);
        }

        // Target pixels run bottom row first, and the picture fills the target's top-left corner.
        readRect = new Rect(0f, renderTarget.Height - height, width, height);
        return true;
    }

    // Renders the layer's picture into the target and copies the picture's block into `pixels` (bottom row first).
    private void Render(Span<Color32> pixels, int width, int height)
    {
        var target = renderTarget!;
        var bounds = pictureCreator!.RectT.ScreenBounds();
        var screenRect = new Rect(RoundEven(bounds.X), RoundEven(bounds.Y), target.Width, target.Height);
        App.Host.UI.RenderToTarget(pictureCreator.Object, target, screenRect, Color.Black);
        var source = target.Pixels.AsSpan();
        var firstRow = (int)readRect.Y;
        for (var row = 0; row < height; row++)
        {
            source.Slice(((firstRow + row) * target.Width) + (int)readRect.X, width).CopyTo(pixels.Slice(row * width, width));
        }
    }

    private IEnumerator CaptureTexture(int width, int height)
    {
        yield return WaitEndOfFrame.Instance;
        var texture = new Texture2D(width, height) { Name = "share_image" };
        Render(texture.Pixels, width, height);
        texture.Apply();
        pictureCreator!.Clear();
        var done = callback;
        callback = null;
        capture = null;
        done?.Invoke(texture);
    }

    private IEnumerator CaptureFrames(IReadOnlyList<int> order, int frameCount, int width, int height, Action<int, int, int, Color32[]> frame)
    {
        var shown = new HashSet<int>();
        var next = 0;
        for (var k = 0; k < frameCount; k++)
        {
            // Frame k shows the first k / (frameCount - 1) of the order: the first frame is white, the last complete.
            var upTo = (int)((long)order.Count * k / (frameCount - 1));
            while (next < upTo)
            {
                shown.Add(order[next++]);
            }

            pictureCreator!.SetColoredRegions(shown);
            yield return WaitEndOfFrame.Instance;
            var pixels = new Color32[width * height];
            Render(pixels, width, height);
            frame(k, width, height, pixels);
        }

        pictureCreator!.Clear();
        var done = framesDone;
        framesDone = null;
        capture = null;
        done?.Invoke(true);
    }
}
