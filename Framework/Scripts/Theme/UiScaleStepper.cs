using Quorvel.Platform;

namespace Quorvel;

/// <summary>A minus and a plus button around the interface scale in percent, bound to the theme manager.</summary>
/// <remarks>Each press moves the scale one step at once; a button at its end of the range is not interactable.</remarks>
public sealed class UiScaleStepper : Component
{
    private ThemeManager? manager;

    /// <summary>The text showing the scale, for example "110 %".</summary>
    public Text? ValueText { get; set; }

    /// <summary>The button that makes the interface smaller.</summary>
    public Button? DecreaseButton { get; set; }

    /// <summary>The button that makes the interface larger.</summary>
    public Button? IncreaseButton { get; set; }

    /// <summary>One step smaller.</summary>
    public void Decrease() => manager?.StepScale(-1);

    /// <summary>One step larger.</summary>
    public void Increase() => manager?.StepScale(1);

    /// <summary>Shows the manager's scale and whether each button can still move it.</summary>
    public void Refresh()
    {
        if (manager == null)
        {
            return;
        }

        var percent = manager.ScalePercent;
        if (ValueText != null)
        {
            ValueText.Value = percent.ToString(System.Globalization.CultureInfo.InvariantCulture) + " %";
        }

        if (DecreaseButton != null)
        {
            DecreaseButton.Interactable = percent > ThemeManager.MinScalePercent;
        }

        if (IncreaseButton != null)
        {
            IncreaseButton.Interactable = percent < ThemeManager.MaxScalePercent;
        }
    }

    /// <inheritdoc/>
    protected override void OnStarted()
    {
        if (manager == null && ThemeManager.Exists())
        {
            manager = ThemeManager.Instance!;
            manager.OnChanged.AddListener(Refresh);
        }

        Refresh();
    }

    /// <inheritdoc/>
    protected override void OnDestroyed()
    {
        manager?.OnChanged.RemoveListener(Refresh);
        manager = null;
    }
}
