using Quorvel.Platform;

namespace Quorvel;

/// <summary>The base of a dialog drawn over the current screen, opened and closed through the popup manager.</summary>
/// <remarks>
/// Its object carries a <see cref="UIGroup"/> whose opacity is 0 while hidden and 1 once shown. The show and hide
/// animations are hooks that finish at once here; an animating popup overrides them and calls the finished action
/// when its animation ends.
/// </remarks>
public class Popup : Component
{
    private bool canAndroidBackClosePopup;
    private float animDuration;
    private AnimType animType;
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

    /// <summary>Where the popup is in its life cycle.</summary>
    public State CurrentState => state;

    /// <summary>Puts the popup in its hidden state; the popup manager calls this once when it is created.</summary>
    public virtual void Initialize()
    {
        Object.Active = false;
        SetOpacity(0f);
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
        StartShowAnimation(() =>
        {
            if (state == State.Showing)
            {
                SetOpacity(1f);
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
                SetOpacity(0f);
                state = State.Hidden;
                Object.Active = false;
            }
        });
        OnHiding(cancelled);
    }

    /// <summary>Closes the popup with no output data.</summary>
    public void Hide(bool cancelled) => Hide(cancelled, null);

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

    /// <summary>Starts the show animation and calls finished when it ends; the base finishes at once.</summary>
    protected virtual void StartShowAnimation(Action finished) => finished();

    /// <summary>Stops a running show animation where it is, when the popup is hidden before it ends.</summary>
    protected virtual void StopShowAnimation()
    {
    }

    /// <summary>Starts the hide animation and calls finished when it ends; the base finishes at once.</summary>
    protected virtual void StartHideAnimation(Action finished) => finished();

    private void SetOpacity(float opacity)
    {
        if (GetComponent<UIGroup>() is { } group)
        {
            group.Opacity = opacity;
        }
    }
}
