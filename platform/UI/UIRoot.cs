using System.Numerics;

namespace Quorvel.Platform;

/// <summary>The top of a UI tree: fits a reference resolution to the display and maps canvas units to pixels.</summary>
/// <remarks>
/// The scale factor is the largest that fits the whole reference size (1080 x 1920 by default) in the display,
/// so a 540 x 960 window has scale 0.5 and a canvas of exactly the reference size. The canvas is then the
/// display size divided by the scale, which the player's <see cref="UserScale"/> multiplies. Roots draw in ascending <see cref="Order"/>, then in scene order.
/// </remarks>
public sealed class UIRoot : Component
{
    private float referenceWidth = 1080f;
    private float referenceHeight = 1920f;
    private float userScale = 1f;
    private int displayWidth;
    private int displayHeight;

    /// <summary>The width the layout is designed for.</summary>
    public float ReferenceWidth
    {
        get => referenceWidth;
        set
        {
            referenceWidth = value;
            Refit(force: true);
        }
    }

    /// <summary>The height the layout is designed for.</summary>
    public float ReferenceHeight
    {
        get => referenceHeight;
        set
        {
            referenceHeight = value;
            Refit(force: true);
        }
    }

    /// <summary>The smallest <see cref="UserScale"/>.</summary>
    public const float MinUserScale = 0.9f;

    /// <summary>The largest <see cref="UserScale"/>.</summary>
    public const float MaxUserScale = 1.5f;

    /// <summary>The player's interface size on top of the fit to the window, clamped to 0.9 to 1.5 (a value that is not a number counts as 1).</summary>
    /// <remarks>A larger factor draws everything larger on a smaller canvas, so anchored layouts re-fit to the room left.</remarks>
    public float UserScale
    {
        get => userScale;
        set
        {
            var clamped = float.IsNaN(value) ? 1f : System.Math.Clamp(value, MinUserScale, MaxUserScale);
            if (clamped == userScale)
            {
                return;
            }

            userScale = clamped;
            Refit(force: true);
        }
    }

    /// <summary>Screen pixels per canvas unit that fit the reference size in the display, before <see cref="UserScale"/>.</summary>
    public float FitScale { get; private set; } = 1f;

    /// <summary>Drawing order among roots; higher draws later (on top) and is hit-tested first.</summary>
    public int Order { get; set; }

    /// <summary>Screen pixels per canvas unit: <see cref="FitScale"/> times <see cref="UserScale"/>.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The canvas size in UI units.</summary>
    public Vector2 CanvasSize { get; private set; }

    /// <summary>The part of the canvas free of system bars and cut-outs, in canvas units; the whole canvas on the desktop.</summary>
    public Rect SafeArea => new(0f, 0f, CanvasSize.X, CanvasSize.Y);

    /// <summary>Maps canvas units (y upward) to screen pixels (y downward).</summary>
    public Matrix3x2 CanvasToScreen => Matrix3x2.CreateScale(ScaleFactor, -ScaleFactor) * Matrix3x2.CreateTranslation(0f, displayHeight);

    /// <summary>Whether no UI rectangle lies above this root (a nested root is laid out as a plain rectangle).</summary>
    public bool IsTopLevel => Object?.Parent?.RectComponent == null;

    /// <summary>The rectangle of the root object.</summary>
    public UIRect? RectT => GetComponent<UIRect>();

    /// <summary>Converts screen pixels (top-left origin) to canvas units (bottom-left origin).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => new(screen.X / ScaleFactor, (displayHeight - screen.Y) / ScaleFactor);

    /// <summary>Re-reads the display size; true when it changed and the layout was invalidated.</summary>
    internal bool Refit(bool force = false)
    {
        if (!App.IsRunning)
        {
            return false;
        }

        var d = App.Host.Display;
        if (!force && d.Width == displayWidth && d.Height == displayHeight)
        {
            return false;
        }

        displayWidth = d.Width;
        displayHeight = d.Height;
        var w = System.Math.Max(1, displayWidth);
        var h = System.Math.Max(1, displayHeight);
        var scale = MathF.Min(w / MathF.Max(1f, referenceWidth), h / MathF.Max(1f, referenceHeight));
        FitScale = scale > 0f ? scale : 1f;
        ScaleFactor = FitScale * userScale;
        CanvasSize = new Vector2(w / ScaleFactor, h / ScaleFactor);
        GetComponent<UIRect>()?.MarkLocalDirty();
        return true;
    }

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        if (GetComponent<UIRect>() == null)
        {
            Object.AddComponent<UIRect>();
        }

        Refit(force: true);
    }

    /// <inheritdoc/>
    protected override void OnEnabled()
    {
        Refit(force: true);
        App.Host.UI.AddRoot(this);
    }

    /// <inheritdoc/>
    protected override void OnDisabled()
    {
        if (App.IsRunning)
        {
            App.Host.UI.RemoveRoot(this);
        }
    }
}
