using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Tessaline;

/// <summary>The touch surface of the colouring view: pans and zooms one centred child rectangle and reports taps.</summary>
/// <remarks>
/// It tells a tap from a pan, a pinch and a long press, keeps the content covering the view and plays a short
/// animated zoom. The content is expected centred in the view (anchors and pivot at the centre) and at least as
/// large as the view at zoom 1. Input handling lives in PictureScrollArea.Input.cs, the zoom animation in
/// PictureScrollArea.Animation.cs.
/// </remarks>
public sealed partial class PictureScrollArea : Component
{
    private UIRect? content;
    private float minZoom = 1f;
    private float maxZoom = 2f;
    private float zoomScale = 0.01f;
    private float delayTillDrag = 1f;
    private float wheelZoomFactor = 1.15f;

    private State state;
    private Vector2 moveOffset;
    private float lastPinchDist;
    private float timeTillDrag;

    /// <summary>Raised with the screen position where a tap was released.</summary>
    public UIEvent<Vector2> OnClick { get; } = new();

    /// <summary>Raised with the content's x and y scale after the zoom changed.</summary>
    public UIEvent<Vector2> OnZoom { get; } = new();

    /// <summary>The rectangle that is panned and scaled.</summary>
    public UIRect? Content
    {
        get => content;
        set => content = value;
    }

    /// <summary>The smallest zoom.</summary>
    public float MinZoom
    {
        get => minZoom;
        set => minZoom = value;
    }

    /// <summary>The largest zoom.</summary>
    public float MaxZoom
    {
        get => maxZoom;
        set => maxZoom = value;
    }

    /// <summary>The largest zoom input may reach: <see cref="MaxZoom"/>, but never below <see cref="MinZoom"/>.</summary>
    /// <remarks>A small picture can be given a maximum below the minimum; zooming to it would shrink the picture away.</remarks>
    public float UpperZoom => System.Math.Max(minZoom, maxZoom);

    /// <summary>Zoom change per screen pixel of change in finger distance.</summary>
    public float ZoomScale
    {
        get => zoomScale;
        set => zoomScale = value;
    }

    /// <summary>Seconds a press may be held still before it becomes a long press; 0 disables long presses.</summary>
    public float DelayTillDrag
    {
        get => delayTillDrag;
        set => delayTillDrag = value;
    }

    /// <summary>Zoom factor of one mouse-wheel notch.</summary>
    public float WheelZoomFactor
    {
        get => wheelZoomFactor;
        set => wheelZoomFactor = value;
    }

    /// <summary>While true every input event is ignored; a running animation still plays to its end.</summary>
    public bool DisableTouch { get; set; }

    /// <summary>The input state.</summary>
    public State CurrentState => state;

    /// <summary>The content's zoom: its x scale; writing sets its scale to (z, z, 1).</summary>
    public float CurrentZoom
    {
        get => content?.LocalScale.X ?? 1f;
        set
        {
            if (content != null)
            {
                content.LocalScale = new Vector3(value, value, 1f);
            }
        }
    }

    /// <summary>The view's rectangle.</summary>
    public UIRect RectT => GetComponent<UIRect>() ?? Object.AddComponent<UIRect>();

    /// <summary>Stops any animation and puts the content back at scale 1 and position zero; input state is kept.</summary>
    public void ResetObj()
    {
        isAnimating = false;
        if (content != null)
        {
            content.LocalScale = Vector3.One;
            content.AnchoredPosition = Vector2.Zero;
        }
    }

    /// <inheritdoc/>
    protected override void OnStarted() => pointers.Clear();

    /// <inheritdoc/>
    protected override void OnUpdate() => Tick(App.Time.DeltaTime);

    /// <summary>One frame of the update step: the zoom animation, otherwise the long-press timer.</summary>
    internal void Tick(float deltaTime)
    {
        if (isAnimating)
        {
            Animate(deltaTime);
            return;
        }

        if (DisableTouch)
        {
            return;
        }

        if (state == State.Click && delayTillDrag != 0f)
        {
            timeTillDrag -= deltaTime;
            if (timeTillDrag <= 0f)
            {
                state = State.Drag;
            }
        }
    }

    /// <summary>Moves the content back so it covers the view, re-taking the gesture baselines after each correction.</summary>
    private void KeepInside()
    {
        if (content == null)
        {
            return;
        }

        var a = content.AnchoredPosition;
        var size = content.Rect.Size;
        var scale = content.LocalScale;
        var hw = size.X * scale.X / 2f;
        var hh = size.Y * scale.Y / 2f;
        var view = RectT.Rect.Size;
        var vw = view.X;
        var vh = view.Y;
        if (a.X - hw > -vw / 2f)
        {
            Shift(new Vector2(-(a.X - hw + (vw / 2f)), 0f));
        }

        if (a.Y + hh < vh / 2f)
        {
            Shift(new Vector2(0f, (vh / 2f) - a.Y - hh));
        }

        if (a.X + hw < vw / 2f)
        {
            Shift(new Vector2((vw / 2f) - a.X - hw, 0f));
        }

        if (a.Y - hh > -vh / 2f)
        {
            Shift(new Vector2(0f, -(a.Y - hh + (vh / 2f))));
        }
    }

    private void Shift(Vector2 by)
    {
        content!.AnchoredPosition += by;
        RetakeBaselines();
    }

    private void RetakeBaselines()
    {
        if (state == State.Pinch && pointers.Count >= 2)
        {
            lastPinchDist = Vector2.Distance(pointers[0].Position, pointers[1].Position);
        }
        else if (state == State.Move && pointers.Count >= 1)
        {
            moveOffset = pointers[0].Position - ContentScreenPosition();
        }
    }
}
