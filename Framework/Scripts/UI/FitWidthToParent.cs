using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>Keeps a centred rectangle at its preferred width, narrowed when its parent is too narrow to hold it with a margin.</summary>
/// <remarks>A larger interface scale leaves a narrower canvas; a popup panel then shrinks to fit instead of running off the sides.</remarks>
public sealed class FitWidthToParent : Component
{
    /// <summary>The width wanted when there is room.</summary>
    public float PreferredWidth { get; set; } = 860f;

    /// <summary>The room kept free on each side.</summary>
    public float Margin { get; set; } = 24f;

    /// <summary>Sets the width for the parent's width now.</summary>
    public void Fit()
    {
        var rect = GetComponent<UIRect>();
        if (rect?.ParentRect is not { } parent)
        {
            return;
        }

        var width = System.Math.Max(0f, System.Math.Min(PreferredWidth, parent.Width - (2f * Margin)));
        if (rect.SizeDelta.X != width)
        {
            rect.SizeDelta = new Vector2(width, rect.SizeDelta.Y);
        }
    }

    /// <inheritdoc/>
    protected override void OnEnabled() => Fit();

    /// <inheritdoc/>
    protected override void OnUpdate() => Fit();
}
