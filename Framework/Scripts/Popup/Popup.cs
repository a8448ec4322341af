using Quorvel.Platform;

namespace Quorvel;

/// <summary>The base of a dialog drawn over the current screen, opened and closed through the popup manager.</summary>
/// <remarks>
/// Its object carries a <see cref="UIGroup"/> whose opacity is 0 while hidden and 1 once shown. It fades in, or
/// zooms its panel in while fading, and always fades out. The close callback runs as the hide starts, before the
/// fade-out; a popup leaves the manager's list of open popups at that moment too.
/// </remarks>
public class Popup : UIWidget
{
    private bool canAndroidBackClosePopup;
    private float animDuration;
    private AnimType animType;
    private AnimationCurve? animCurve;
    private UIRect? animContainer;
    private string? showSoundId = string.Empty;
    private State state = State.Hidden;
    private PopupClosed? callback;

    /// <summary>How a popup comes into view.</summary>
    public enum AnimType
    {
        /// <summary>Fades in.</summary>
        Fade = 0,

        /// <summary>Fades in while its panel grows from nothing.</summary>
        Zoom = 1,
    }

    /// <summary>Where a popup is in its life cycle.</summary>
    public enum State
    {
        /// <summary>Fully shown.</summary>
        Shown = 0,

        /// <summary>Hidden and inactive.</summary>
        Hidden = 1,

        /// <summary>Playing its show animation.</summary>
        Showing = 2,

        /// <summary>Playing its hide animation.</summary>
        Hidding = 3,
    }

    /// <summary>Whether the back key may close the popup.</summary>
    public bool CanAndroidBackClosePopup
    {
        get => canAndroidBackClosePopup;
        set => canAndroidBackClosePopup = value;
    }

    /// <summary>The length of the show and hide animations, in seconds.</summary>
    public float AnimDuration
    {
        get => animDuration;
        set => animDuration = value;
    }

    /// <summary>How the popup comes into view.</summary>
    public AnimType AnimationType
    {
        get => animType;
        set => animType = value;
    }

    /// <summary>The easing of the zoom's scale; an ease-out when none is set.</summary>
    public AnimationCurve? AnimCurve
    {
        get => animCurve;
        set => animCurve = value;
    }

    /// <summary>The panel the zoom scales, a child of the popup.</summary>
    public UIRect? AnimContainer
    {
        get => animContainer;
        set => animContainer = value;
    }

    /// <summary>The sound played as the popup opens; empty for none.</summary>
    public string ShowSoundId
    {
        get => showSoundId ?? string.Empty;
        set => showSoundId = value;
    }

    /// <summary>Where the popup is in its life cycle.</summary>
    public State CurrentState => state;

    /// <summary>Puts the popup in its hidden state; the popup manager calls this once when it is created.</summary>
    public virtual void Initialize()
    {
        Object.Active = false;
        CG.Opacity = 0f;
        state = State.Hidden;
    }

    /// <summary>Opens the popup with its input data and close callback; refused unless it is hidden.</summary>
    public bool Show(object[]? inData, PopupClosed? closedCallback)
    {
        if (state != State.Hidden)
        {
            return false;
        }

        callback = closedCallback;
        state = State.Showing;
        Object.Active = true;
        if (ShowSoundId.Length > 0 && SoundManager.Exists())
        {
            SoundManager.Instance!.Play(ShowSoundId);
        }

        StartShowAnimation(() =>
        {
            if (state == State.Showing)
            {
                state = State.Shown;
            }
        });
        OnShowing(inData);
        return true;
    }

    /// <summary>Opens the popup with no data and no callback (for controls wired in the scene).</summary>
    public void Show() => Show(null, null);

    /// <summary>Closes the popup, calling the close callback at once; ignored while hidden or hiding.</summary>
    public void Hide(bool cancelled, object[]? outData)
    {
        if (state is State.Hidden or State.Hidding)
        {
            return;
        }

        if (state == State.Showing)
        {
            StopShowAnimation();
        }

        state = State.Hidding;
        var closed = callback;
        callback = null;
        closed?.Invoke(cancelled, outData);
        StartHideAnimation(() =>
        {
            if (state == State.Hidding)
            {
                state = State.Hidden;
                Object.Active = false;
            }
        });
        OnHiding(cancelled);
    }

    /// <summary>Closes the popup with no output data.</summary>
    public void Hide(bool cancelled) => Hide(cancelled, null);

    /// <summary>Closes the popup as cancelled (for a close control wired in the scene).</summary>
    public void Cancel() => Hide(true, null);

    /// <summary>Closes the popup with the output data [action]; the popup's buttons are wired to this.</summary>
    public void HideWithAction(string action) => Hide(false, [action]);

    /// <summary>Fills the popup's content from its input data, as the show animation starts.</summary>
    protected virtual void OnShowing(object[]? inData)
    {
    }

    /// <summary>Runs as the popup starts hiding; the base leaves the popup manager's list of open popups.</summary>
    /// <remarks>An override calls the base first.</remarks>
    protected virtual void OnHiding(bool cancelled)
    {
        if (PopupManager.Exists())
        {
            PopupManager.Instance!.OnPopupHiding(this);
        }
    }

    /// <summary>Starts the show animation (a fade, or a zoom of the panel with a fade) and calls finished when it ends.</summary>
    protected virtual void StartShowAnimation(Action finished)
    {
        if (animType == AnimType.Zoom && animContainer != null)
        {
            var alpha = UIAnimation.Alpha(CG, 0f, 1f, animDuration);
            alpha.StartOnFirstFrame = true;
            alpha.AnimationStyle = UIAnimation.Style.EaseOut;
            alpha.OnAnimationFinished = null;
            alpha.Play();
            Zoom(UIAnimation.ScaleX(animContainer, 0f, 1f, animDuration)).Play();
            var scaleY = Zoom(UIAnimation.ScaleY(animContainer, 0f, 1f, animDuration));
            scaleY.OnAnimationFinished = _ => finished();
            scaleY.Play();
            return;
        }

        var fade = UIAnimation.Alpha(CG, 0f, 1f, animDuration);
        fade.StartOnFirstFrame = true;
        fade.OnAnimationFinished = _ => finished();
        fade.Play();
    }

    /// <summary>Stops a running show animation where it is, when the popup is hidden before it ends.</summary>
    protected virtual void StopShowAnimation()
    {
        UIAnimation.DestroyAllAnimations(Object);
        if (animContainer != null && animContainer.Object != Object)
        {
            UIAnimation.DestroyAllAnimations(animContainer.Object);
        }
    }

    /// <summary>Starts the fade-out from full opacity and calls finished when it ends.</summary>
    protected virtual void StartHideAnimation(Action finished)
    {
        var fade = UIAnimation.Alpha(CG, 1f, 0f, animDuration);
        fade.AnimationStyle = UIAnimation.Style.EaseOut;
        fade.StartOnFirstFrame = true;
        fade.OnAnimationFinished = _ => finished();
        fade.Play();
    }

    private UIAnimation Zoom(UIAnimation scale)
    {
        scale.StartOnFirstFrame = true;
        if (animCurve != null)
        {
            scale.AnimationStyle = UIAnimation.Style.Custom;
            scale.Curve = animCurve;
        }
        else
        {
            scale.AnimationStyle = UIAnimation.Style.EaseOut;
        }

        return scale;
    }
}
