using Quorvel.Platform;

namespace Quorvel;

/// <summary>The base of every full-screen view; the screen manager shows and hides it with a fade or a swipe.</summary>
/// <remarks>
/// A hidden screen stays active but fully transparent, ignores input, and after a swipe-out stays shifted by one
/// width until it is shown again. <see cref="OnShowing"/> and <see cref="OnHiding"/> run as a transition starts.
/// </remarks>
public class Screen : AdjustRectForSafeArea
{
    private string? id = string.Empty;
    private TransitionInfo? showTransition = new();
    private TransitionInfo? hideTransition = new();

    /// <summary>The screen's id.</summary>
    public string Id { get => id ?? string.Empty; set => id = value; }

    /// <summary>How the screen comes into view.</summary>
    public TransitionInfo ShowTransition { get => showTransition ??= new(); set => showTransition = value; }

    /// <summary>How the screen leaves the view.</summary>
    public TransitionInfo HideTransition { get => hideTransition ??= new(); set => hideTransition = value; }

    /// <summary>Prepares the screen once, when the screen manager starts.</summary>
    public virtual void Initialize()
    {
    }

    /// <summary>Brings the screen into view (backward when <paramref name="back"/>; at once when <paramref name="immediate"/>).</summary>
    public virtual void Show(bool back, bool immediate)
    {
        Transition(ShowTransition, back, immediate, true);
        OnShowing();
    }

    /// <summary>Takes the screen out of view (backward when <paramref name="back"/>; at once when <paramref name="immediate"/>).</summary>
    public virtual void Hide(bool back, bool immediate)
    {
        Transition(HideTransition, back, immediate, false);
        OnHiding();
    }

    /// <summary>Makes the screen fully visible and interactive, or transparent and deaf to input.</summary>
    public void SetVisibility(bool isVisible)
    {
        var group = CG;
        group.Opacity = isVisible ? 1f : 0f;
        group.Interactable = isVisible;
        group.BlocksInput = isVisible;
    }

    /// <summary>Fades the screen in or out over <paramref name="duration"/> seconds with the info's easing.</summary>
    public void StartFadeAnimation(TransitionInfo transitionInfo, bool show, float duration)
    {
        ArgumentNullException.ThrowIfNull(transitionInfo);
        Finish(Eased(UIAnimation.Alpha(CG, show ? 0f : 1f, show ? 1f : 0f, duration), transitionInfo), show).Play();
    }

    /// <summary>Swipes the screen in or out by its width; backward swipes mirror forward ones.</summary>
    public void StartSwipeAnimation(TransitionInfo transitionInfo, bool show, bool back, float duration)
    {
        ArgumentNullException.ThrowIfNull(transitionInfo);
        if (RectT is not { } rect)
        {
            StartFadeAnimation(transitionInfo, show, duration);
            return;
        }

        var w = rect.Width;
        var (from, to) = (show, back) switch
        {
            (true, false) => (w, 0f),
            (true, true) => (-w, 0f),
            (false, false) => (0f, -w),
            _ => (0f, w),
        };
        Finish(Eased(UIAnimation.PositionX(rect, from, to, duration), transitionInfo), show).Play();
    }

    /// <summary>Runs the showing hook alone, without a transition (a container forwarding to its page).</summary>
    public void RunShowingHook() => OnShowing();

    /// <summary>Runs the hiding hook alone, without a transition.</summary>
    public void RunHidingHook() => OnHiding();

    /// <summary>Runs as the screen starts showing.</summary>
    protected virtual void OnShowing()
    {
    }

    /// <summary>Runs as the screen starts hiding.</summary>
    protected virtual void OnHiding()
    {
    }

    private static UIAnimation Eased(UIAnimation animation, TransitionInfo info)
    {
        animation.AnimationStyle = info.AnimationStyle;
        animation.Curve = info.AnimationCurve;
        if (info.AnimationStyle == UIAnimation.Style.Custom && info.AnimationCurve == null)
        {
            animation.AnimationStyle = UIAnimation.Style.EaseOut;
        }

        animation.StartOnFirstFrame = true;
        return animation;
    }

    private UIAnimation Finish(UIAnimation animation, bool show)
    {
        animation.OnAnimationFinished = show ? null : HiddenAtEnd;
        return animation;
    }

    private void HiddenAtEnd(SceneObject target) => SetVisibility(false);

    private void Transition(TransitionInfo info, bool back, bool immediate, bool show)
    {
        if (!info.Animate)
        {
            SetVisibility(show);
        }
        else
        {
            SetVisibility(true);
            var duration = immediate ? 0f : info.AnimationDuration;
            if (info.AnimationType == TransitionInfo.Type.Swipe)
            {
                StartSwipeAnimation(info, show, back, duration);
            }
            else
            {
                StartFadeAnimation(info, show, duration);
            }

            if (immediate && !show)
            {
                SetVisibility(false);
            }
        }

        info.OnTransition.Invoke();
    }

    /// <summary>How a screen comes into view or leaves it.</summary>
    public sealed class TransitionInfo
    {
        private OnTransitionEvent? onTransition = new();

        /// <summary>The kind of animation.</summary>
        public enum Type
        {
            /// <summary>The screen's opacity changes.</summary>
            Fade = 0,

            /// <summary>The screen slides by its width.</summary>
            Swipe = 1,
        }

        /// <summary>Whether the change is animated; false shows or hides at once.</summary>
        public bool Animate { get; set; }

        /// <summary>The kind of animation.</summary>
        public Type AnimationType { get; set; }

        /// <summary>The length of the animation, in seconds.</summary>
        public float AnimationDuration { get; set; }

        /// <summary>The easing.</summary>
        public UIAnimation.Style AnimationStyle { get; set; }

        /// <summary>The easing curve used with <see cref="UIAnimation.Style.Custom"/>.</summary>
        public AnimationCurve? AnimationCurve { get; set; }

        /// <summary>Raised on every transition that uses this info.</summary>
        public OnTransitionEvent OnTransition { get => onTransition ??= new(); set => onTransition = value; }
    }
}
