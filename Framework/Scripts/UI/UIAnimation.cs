using Quorvel.Platform;
using UIColor = Quorvel.Platform.Color;

namespace Quorvel;

/// <summary>Tweens one numeric property of one UI object from a start to an end value, with easing, loops and a start delay.</summary>
/// <remarks>
/// Time comes from the host's frame clock, so a stepped clock steps the tween exactly. The static factories keep at
/// most one live animation per property and object: a new request for a property that is animating reconfigures and
/// restarts the same component (the find-or-add rule of <see cref="GetUIAnimation"/>).
/// </remarks>
public sealed partial class UIAnimation : Component
{
    private string id = string.Empty;
    private Type type;
    private LoopType loopType;
    private Style style;
    private float duration;
    private float startDelay;
    private bool startOnFirstFrame;
    private bool useCurrentFrom;
    private bool playOnStart;
    private AnimationCurve? animationCurve;
    private float elapsedTime;
    private float fromValue;
    private float toValue;
    private UIColor fromColor = UIColor.White;
    private UIColor toColor = UIColor.White;
    private bool isPlaying;
    private bool destroyOnFinish;
    private bool isDestroyed;
    private UIRect? rectT;
    private Graphic? graphic;
    private UIGroup? group;
    private Routine? delayedStart;

    /// <summary>The property an animation drives.</summary>
    public enum Type
    {
        /// <summary>x of the rectangle's anchored position.</summary>
        PositionX = 0,

        /// <summary>y of the rectangle's anchored position.</summary>
        PositionY = 1,

        /// <summary>x of the local scale.</summary>
        ScaleX = 2,

        /// <summary>y of the local scale.</summary>
        ScaleY = 3,

        /// <summary>z rotation in degrees.</summary>
        RotationZ = 4,

        /// <summary>x of the rectangle's size delta.</summary>
        Width = 5,

        /// <summary>y of the rectangle's size delta.</summary>
        Height = 6,

        /// <summary>The graphic's colour.</summary>
        Color = 7,

        /// <summary>The group's opacity.</summary>
        Alpha = 8,
    }

    /// <summary>What happens at the end of a run.</summary>
    public enum LoopType
    {
        /// <summary>Stop, optionally destroy, report finished.</summary>
        None = 0,

        /// <summary>Start again.</summary>
        Repeat = 1,

        /// <summary>Swap start and end values and start again.</summary>
        Reverse = 2,
    }

    /// <summary>The easing of the normalised time.</summary>
    public enum Style
    {
        /// <summary>t.</summary>
        Linear = 0,

        /// <summary>t cubed.</summary>
        EaseIn = 1,

        /// <summary>1 - (1 - t) cubed.</summary>
        EaseOut = 2,

        /// <summary>The animation curve at t.</summary>
        Custom = 3,
    }

    /// <summary>The name used to start or stop a group of animations on one object.</summary>
    public string Id
    {
        get => id;
        set => id = value ?? string.Empty;
    }

    /// <summary>Which property is animated.</summary>
    public Type AnimationType
    {
        get => type;
        set => type = value;
    }

    /// <summary>What happens at the end of a run.</summary>
    public LoopType AnimationLoopType
    {
        get => loopType;
        set => loopType = value;
    }

    /// <summary>The easing.</summary>
    public Style AnimationStyle
    {
        get => style;
        set => style = value;
    }

    /// <summary>Length of one run in seconds.</summary>
    public float Duration
    {
        get => duration;
        set => duration = value;
    }

    /// <summary>Seconds waited before a run starts; 0 for none.</summary>
    public float StartDelay
    {
        get => startDelay;
        set => startDelay = value;
    }

    /// <summary>Whether <see cref="Play"/> applies the start value at once, also during the delay.</summary>
    public bool StartOnFirstFrame
    {
        get => startOnFirstFrame;
        set => startOnFirstFrame = value;
    }

    /// <summary>Whether <see cref="Play"/> reads the start value from the property.</summary>
    public bool UseCurrentFrom
    {
        get => useCurrentFrom;
        set => useCurrentFrom = value;
    }

    /// <summary>Whether the animation plays when its object starts.</summary>
    public bool PlayOnStart
    {
        get => playOnStart;
        set => playOnStart = value;
    }

    /// <summary>The curve used by <see cref="Style.Custom"/>, mapping 0..1 to a factor.</summary>
    public AnimationCurve? Curve
    {
        get => animationCurve;
        set => animationCurve = value;
    }

    /// <summary>Seconds since the current run began.</summary>
    public float ElapsedTime => elapsedTime;

    /// <summary>Start value for every type but <see cref="Type.Color"/>.</summary>
    public float FromValue
    {
        get => fromValue;
        set => fromValue = value;
    }

    /// <summary>End value for every type but <see cref="Type.Color"/>.</summary>
    public float ToValue
    {
        get => toValue;
        set => toValue = value;
    }

    /// <summary>Start colour for <see cref="Type.Color"/>.</summary>
    public UIColor FromColor
    {
        get => fromColor;
        set => fromColor = value;
    }

    /// <summary>End colour for <see cref="Type.Color"/>.</summary>
    public UIColor ToColor
    {
        get => toColor;
        set => toColor = value;
    }

    /// <summary>Whether a run advances (false during a start delay unless a run was already going).</summary>
    public bool IsPlaying => isPlaying;

    /// <summary>Whether the component removes itself when a non-looping run ends.</summary>
    public bool DestroyOnFinish
    {
        get => destroyOnFinish;
        set => destroyOnFinish = value;
    }

    /// <summary>Whether the component is marked for removal; lookups skip it.</summary>
    public bool IsDestroyed => isDestroyed;

    /// <summary>Called with the animated object when a non-looping run ends.</summary>
    public Action<SceneObject>? OnAnimationFinished { get; set; }

    /// <summary>Starts a run: checks the target, reads the start value if asked, then plays at once or after the delay.</summary>
    public void Play()
    {
        Init();
        if (!Check())
        {
            return;
        }

        if (useCurrentFrom)
        {
            SetFromValue();
        }

        if (startOnFirstFrame)
        {
            UpdateAnimation(0f);
        }

        // A second Play replaces a start that is still waiting rather than adding another.
        CancelDelayedStart();
        if (startDelay > 0f && App.IsRunning)
        {
            delayedStart = StartRoutine(PlayAnimationAfterDelay());
            return;
        }

        PlayAnimation();
    }

    /// <summary>Stops advancing; the property keeps its value and nothing is destroyed or reported.</summary>
    public void Stop()
    {
        isPlaying = false;

        // A stopped animation must not start by itself when its old delay runs out.
        CancelDelayedStart();
    }

    /// <summary>Marks the component destroyed and removes it at the end of the frame.</summary>
    public void DestroyAnimation()
    {
        isDestroyed = true;
        CancelDelayedStart();
        Destroy();
    }

    /// <inheritdoc/>
    protected override void OnStarted()
    {
        if (playOnStart)
        {
            Play();
        }
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        if (!isPlaying)
        {
            return;
        }

        elapsedTime += App.Time.DeltaTime;
        UpdateAnimation(elapsedTime);
        if (elapsedTime < duration)
        {
            return;
        }

        isPlaying = false;
        switch (loopType)
        {
            case LoopType.Repeat:
                Play();
                break;
            case LoopType.Reverse:
                useCurrentFrom = false;
                (fromValue, toValue) = (toValue, fromValue);
                (fromColor, toColor) = (toColor, fromColor);
                Play();
                break;
            default:
                if (destroyOnFinish)
                {
                    DestroyAnimation();
                }

                OnAnimationFinished?.Invoke(Object);
                break;
        }
    }

    /// <inheritdoc/>
    protected override void OnDestroyed() => CancelDelayedStart();

    private void Init()
    {
        switch (type)
        {
            case Type.PositionX or Type.PositionY or Type.Width or Type.Height:
                rectT = GetComponent<UIRect>();
                break;
            case Type.ScaleX or Type.ScaleY or Type.RotationZ:
                // Scale and rotation live on the rectangle here, so an object without one gets one.
                rectT = GetComponent<UIRect>() ?? Object.AddComponent<UIRect>();
                break;
            case Type.Color:
                graphic = GetComponent<Graphic>();
                break;
            case Type.Alpha:
                group = GetComponent<UIGroup>();
                break;
        }
    }

    private bool Check()
    {
        string? missing = type switch
        {
            Type.PositionX or Type.PositionY or Type.Width or Type.Height when rectT == null => "UI rectangle",
            Type.Color when graphic == null => "UI graphic",
            Type.Alpha when group == null => "group-opacity component",
            _ => null,
        };
        if (missing != null)
        {
            Logger.LogError($"[UIAnimation] Cannot play the {type} animation on object {Object.Name}: the object has no {missing}.");
            return false;
        }

        if (style == Style.Custom && animationCurve == null)
        {
            Logger.LogError($"[UIAnimation] Cannot play the {type} animation on object {Object.Name}: style Custom needs an animation curve.");
            return false;
        }

        return true;
    }

    private void SetFromValue()
    {
        if (type == Type.Color)
        {
            fromColor = graphic!.Color;
            return;
        }

        fromValue = type switch
        {
            Type.PositionX => rectT!.AnchoredPosition.X,
            Type.PositionY => rectT!.AnchoredPosition.Y,
            Type.ScaleX => rectT!.LocalScale.X,
            Type.ScaleY => rectT!.LocalScale.Y,
            Type.RotationZ => rectT!.Rotation,
            Type.Width => rectT!.SizeDelta.X,
            Type.Height => rectT!.SizeDelta.Y,
            Type.Alpha => group!.Opacity,
            _ => fromValue,
        };
    }

    private void PlayAnimation()
    {
        isPlaying = true;
        elapsedTime = 0f;
    }

    private System.Collections.IEnumerator PlayAnimationAfterDelay()
    {
        yield return new WaitSeconds(startDelay);
        delayedStart = null;
        PlayAnimation();
    }

    private void CancelDelayedStart()
    {
        if (delayedStart != null)
        {
            delayedStart.Stop();
            delayedStart = null;
        }
    }

    private void UpdateAnimation(float time) => SetValue(GetLerpT(time));

    private float GetLerpT(float time)
    {
        var t = duration <= 0f ? 1f : MathF.Min(time, duration) / duration;
        return style switch
        {
            Style.EaseIn => Utilities.EaseIn(t),
            Style.EaseOut => Utilities.EaseOut(t),
            Style.Custom => animationCurve?.Evaluate(t) ?? t,
            _ => t,
        };
    }

    private float GetValue(float t) => fromValue + ((toValue - fromValue) * t);

    private UIColor GetColor(float t)
    {
        t = System.Math.Clamp(t, 0f, 1f);
        return new UIColor(
            fromColor.R + ((toColor.R - fromColor.R) * t),
            fromColor.G + ((toColor.G - fromColor.G) * t),
            fromColor.B + ((toColor.B - fromColor.B) * t),
            fromColor.A + ((toColor.A - fromColor.A) * t));
    }

    private void SetValue(float t)
    {
        switch (type)
        {
            case Type.PositionX:
                rectT!.AnchoredPosition = rectT.AnchoredPosition with { X = GetValue(t) };
                break;
            case Type.PositionY:
                rectT!.AnchoredPosition = rectT.AnchoredPosition with { Y = GetValue(t) };
                break;
            case Type.ScaleX:
                rectT!.LocalScale = rectT.LocalScale with { X = GetValue(t) };
                break;
            case Type.ScaleY:
                rectT!.LocalScale = rectT.LocalScale with { Y = GetValue(t) };
                break;
            case Type.RotationZ:
                rectT!.Rotation = GetValue(t);
                break;
            case Type.Width:
                rectT!.SizeDelta = rectT.SizeDelta with { X = GetValue(t) };
                break;
            case Type.Height:
                rectT!.SizeDelta = rectT.SizeDelta with { Y = GetValue(t) };
                break;
            case Type.Color:
                graphic!.Color = GetColor(t);
                break;
            case Type.Alpha:
                group!.Opacity = GetValue(t);
                break;
        }
    }
}
