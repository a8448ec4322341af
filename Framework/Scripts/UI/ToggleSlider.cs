using System.Numerics;
using Quorvel.Platform;
using UIColor = Quorvel.Platform.Color;

namespace Quorvel;

/// <summary>An on/off switch whose knob slides along a track; its colours and labels follow the knob.</summary>
/// <remarks>
/// The knob's anchored x is -w/2 when off and +w/2 when on, w being the track's width. Without follow mode a press
/// on either half of the track switches at once; with it the knob follows the pointer and the side it is
/// released on decides.
/// </remarks>
public sealed class ToggleSlider : UIWidget, IPointerDownListener, IPointerUpListener, IDragStartListener, IDragListener, IDragEndListener
{
    private bool defaultIsOn = true;
    private UIRect? handle;
    private UIRect? handleSlideArea;
    private float handleAnimSpeed;
    private bool handleFollowsMouse;
    private Graphic? handleColorGraphic;
    private UIColor handleOnColor = UIColor.White;
    private UIColor handleOffColor = UIColor.White;
    private Graphic? onText;
    private Graphic? offText;
    private bool isHandleMoving;
    private bool isHandleAnimating;
    private bool isOn;
    private Routine? following;

    /// <summary>The state applied when the switch is created.</summary>
    public bool DefaultIsOn { get => defaultIsOn; set => defaultIsOn = value; }

    /// <summary>The knob.</summary>
    public UIRect? Handle { get => handle; set => handle = value; }

    /// <summary>The track the knob slides along.</summary>
    public UIRect? HandleSlideArea { get => handleSlideArea; set => handleSlideArea = value; }

    /// <summary>The knob's slide time in seconds when animated; 0 or less jumps.</summary>
    public float HandleAnimSpeed { get => handleAnimSpeed; set => handleAnimSpeed = value; }

    /// <summary>Whether the knob follows the pointer while pressed.</summary>
    public bool HandleFollowsMouse { get => handleFollowsMouse; set => handleFollowsMouse = value; }

    /// <summary>The graphic coloured between the off and on colours.</summary>
    public Graphic? HandleColorGraphic { get => handleColorGraphic; set => handleColorGraphic = value; }

    /// <summary>The coloured graphic's colour when on.</summary>
    public UIColor HandleOnColor { get => handleOnColor; set => handleOnColor = value; }

    /// <summary>The coloured graphic's colour when off.</summary>
    public UIColor HandleOffColor { get => handleOffColor; set => handleOffColor = value; }

    /// <summary>The label shown when on.</summary>
    public Graphic? OnText { get => onText; set => onText = value; }

    /// <summary>The label shown when off.</summary>
    public Graphic? OffText { get => offText; set => offText = value; }

    /// <summary>Whether the switch is on.</summary>
    public bool IsOn => isOn;

    /// <summary>Whether a pointer is down on the switch.</summary>
    public bool IsHandleMoving => isHandleMoving;

    /// <summary>Whether the knob is sliding.</summary>
    public bool IsHandleAnimating => isHandleAnimating;

    /// <summary>Raised by every <see cref="SetToggle"/>, also when the state did not change.</summary>
    public UIEvent<bool> OnValueChanged { get; } = new();

    private float TrackWidth => handleSlideArea?.Width ?? 0f;

    /// <summary>Sets the state, raises <see cref="OnValueChanged"/> and moves the knob (sliding when animated).</summary>
    public void SetToggle(bool on, bool animate)
    {
        isOn = on;
        OnValueChanged.Invoke(on);
        var x = TrackWidth * (on ? 0.5f : -0.5f);
        if (handle == null)
        {
            SetUI(on ? 1f : 0f);
            return;
        }

        if (animate && handleAnimSpeed > 0f)
        {
            var slide = UIAnimation.PositionX(handle, x, handleAnimSpeed);
            slide.AnimationStyle = UIAnimation.Style.EaseOut;
            slide.OnAnimationFinished = _ =>
            {
                isHandleAnimating = false;
                SetUI(isOn ? 1f : 0f);
            };
            isHandleAnimating = true;
            slide.Play();
            StartFollowing();
            return;
        }

        if (UIAnimation.GetAnimation(handle.Object, UIAnimation.Type.PositionX) is { IsDestroyed: false } running)
        {
            running.Stop();
        }

        isHandleAnimating = false;
        handle.AnchoredPosition = new Vector2(x, 0f);
        SetUI(on ? 1f : 0f);
    }

    /// <summary>Flips the state with the slide.</summary>
    public void Toggle() => SetToggle(!isOn, true);

    /// <inheritdoc/>
    public void OnPointerDown(PointerEvent e)
    {
        isHandleMoving = true;
        UpdateHandlePosition(e.Position, false);
        StartFollowing();
    }

    /// <inheritdoc/>
    public void OnBeginDrag(PointerEvent e) => UpdateHandlePosition(e.Position, false);

    /// <inheritdoc/>
    public void OnDrag(PointerEvent e) => UpdateHandlePosition(e.Position, false);

    /// <inheritdoc/>
    public void OnEndDrag(PointerEvent e)
    {
    }

    /// <inheritdoc/>
    public void OnPointerUp(PointerEvent e)
    {
        isHandleMoving = false;
        UpdateHandlePosition(e.Position, true);
    }

    /// <summary>Moves the knob under the pointer (follow mode, while pressed) or switches by the side the pointer is on.</summary>
    internal void UpdateHandlePosition(Vector2 screenPosition, bool dragEnded)
    {
        if (handleSlideArea == null || !handleSlideArea.ScreenPointToLocal(screenPosition, out var local))
        {
            return;
        }

        var w = TrackWidth;
        var x = System.Math.Clamp(local.X - handleSlideArea.Rect.Center.X, -w / 2f, w / 2f);
        if (handleFollowsMouse && !dragEnded)
        {
            if (handle != null)
            {
                handle.AnchoredPosition = new Vector2(x, 0f);
            }

            return;
        }

        if (x > 0f && !isOn)
        {
            SetToggle(true, true);
        }
        else if (x <= 0f && isOn)
        {
            SetToggle(false, true);
        }
        else if (handleFollowsMouse)
        {
            // Released on the side it already was: the knob goes back to its end.
            SetToggle(isOn, true);
        }
    }

    /// <summary>Colours the knob graphic and fades the labels for a position t from 0 (off) to 1 (on).</summary>
    internal void SetUI(float t)
    {
        t = System.Math.Clamp(t, 0f, 1f);
        if (handleColorGraphic != null)
        {
            handleColorGraphic.Color = UIColor.Lerp(handleOffColor, handleOnColor, t);
        }

        if (onText != null)
        {
            onText.Color = onText.Color.WithAlpha(t);
        }

        if (offText != null)
        {
            offText.Color = offText.Color.WithAlpha(1f - t);
        }
    }

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        SetToggle(defaultIsOn, false);
        SetUI(isOn ? 1f : 0f);
    }

    /// <inheritdoc/>
    protected override void OnStarted()
    {
        // The track may have had no size yet when the switch was created.
        if (!isHandleAnimating && handle != null)
        {
            handle.AnchoredPosition = new Vector2(TrackWidth * (isOn ? 0.5f : -0.5f), 0f);
        }
    }

    /// <inheritdoc/>
    protected override void OnDisabled()
    {
        // Routines stop with the object; a press cannot be released while it is away.
        following = null;
        isHandleMoving = false;
    }

    // Runs after the frame's component updates, so the colours follow where the slide put the knob this frame.
    private System.Collections.IEnumerator FollowKnob()
    {
        while ((isHandleMoving || isHandleAnimating) && handle != null)
        {
            var w = TrackWidth;
            if (w > 0f)
            {
                SetUI((handle.AnchoredPosition.X + (w / 2f)) / w);
            }

            yield return null;
        }

        following = null;
    }

    private void StartFollowing()
    {
        if (following == null && App.IsRunning && IsActiveAndEnabled)
        {
            following = StartRoutine(FollowKnob());
        }
    }
}
