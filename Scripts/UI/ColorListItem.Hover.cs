using Quorvel.Platform;

namespace Quorvel.Tessaline;

/// <content>Whether the mouse is over the swatch, for its name tooltip.</content>
public sealed partial class ColorListItem : IHoverListener
{
    /// <summary>The colour the swatch shows.</summary>
    public Color SwatchColor { get; private set; }

    /// <summary>Whether the mouse is over the swatch.</summary>
    public bool IsHovered { get; private set; }

    /// <inheritdoc/>
    public void OnPointerEnter(PointerEvent e) => IsHovered = true;

    /// <inheritdoc/>
    public void OnPointerExit(PointerEvent e) => IsHovered = false;

    /// <inheritdoc/>
    protected override void OnDisabled()
    {
        // A swatch handed back to the pool must not keep a tooltip up.
        IsHovered = false;
        base.OnDisabled();
    }
}
