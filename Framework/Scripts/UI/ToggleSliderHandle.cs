using Quorvel.Platform;

namespace Quorvel;

/// <summary>Sits on a switch's knob and takes drags that begin on it, so they reach only its own switch (not a scroll view behind).</summary>
public sealed class ToggleSliderHandle : Component, IDragStartListener, IDragListener, IDragEndListener
{
    private ToggleSlider? Slider => Object.GetComponentInParent<ToggleSlider>();

    /// <inheritdoc/>
    public void OnBeginDrag(PointerEvent e) => Slider?.OnBeginDrag(e);

    /// <inheritdoc/>
    public void OnDrag(PointerEvent e) => Slider?.OnDrag(e);

    /// <inheritdoc/>
    public void OnEndDrag(PointerEvent e)
    {
    }
}
