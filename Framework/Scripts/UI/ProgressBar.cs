using System.Collections;
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>A bar whose filled part grows from <see cref="MinSize"/> to the full width of its area with the progress.</summary>
public sealed class ProgressBar : Component
{
    private UIRect? barFillArea;
    private UIRect? bar;
    private float minSize = 60f;
    private bool setOnUpdate;
    private float setProgress;

    /// <summary>The full length of the bar.</summary>
    public UIRect? BarFillArea { get => barFillArea; set => barFillArea = value; }

    /// <summary>The filled part.</summary>
    public UIRect? Bar { get => bar; set => bar = value; }

    /// <summary>The bar's width at progress 0.</summary>
    public float MinSize { get => minSize; set => minSize = value; }

    /// <summary>The bar's width for a progress (not clamped).</summary>
    public float GetBarWidth(float progress) => minSize + (((barFillArea?.Width ?? 0f) - minSize) * progress);

    /// <summary>Sets the bar at the end of this frame, or on the first update after the bar becomes active.</summary>
    public void SetProgress(float progress)
    {
        if (bar != null && bar.Object.ActiveInHierarchy && bar.Object.IsLive)
        {
            setOnUpdate = false;
            App.StartRoutine(SetAtEndOfFrame(progress));
            return;
        }

        setProgress = progress;
        setOnUpdate = true;
    }

    /// <summary>Grows the bar from one progress to another over a duration, after a delay.</summary>
    public void SetProgressAnimated(float fromProgress, float toProgress, float animDuration, float startDelay)
    {
        if (bar == null)
        {
            return;
        }

        UIAnimation.DestroyAllAnimations(bar.Object);
        var from = GetBarWidth(fromProgress);
        SetWidth(from);
        var grow = UIAnimation.Width(bar, from, GetBarWidth(toProgress), animDuration);
        grow.StartDelay = startDelay;
        grow.Play();
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        if (setOnUpdate && bar != null && bar.Object.ActiveInHierarchy)
        {
            setOnUpdate = false;
            App.StartRoutine(SetAtEndOfFrame(setProgress));
        }
    }

    private IEnumerator SetAtEndOfFrame(float progress)
    {
        yield return new WaitEndOfFrame();
        SetWidth(GetBarWidth(progress));
    }

    private void SetWidth(float width)
    {
        if (bar != null)
        {
            bar.SizeDelta = new Vector2(width, bar.SizeDelta.Y);
        }
    }
}
