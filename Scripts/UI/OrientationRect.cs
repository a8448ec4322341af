using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Tessaline;

/// <summary>Gives its rectangle a second placement for landscape windows and switches between the two as the window turns.</summary>
/// <remarks>
/// The rectangle's own values, as the scene sets them, are the portrait placement. A window wider than it is tall is
/// landscape.
/// </remarks>
public sealed class OrientationRect : Component
{
    private Placement portrait;
    private bool captured;
    private bool? appliedLandscape;

    /// <summary>Lower-left anchor in landscape.</summary>
    public Vector2 LandscapeAnchorMin { get; set; }

    /// <summary>Upper-right anchor in landscape.</summary>
    public Vector2 LandscapeAnchorMax { get; set; }

    /// <summary>Pivot in landscape.</summary>
    public Vector2 LandscapePivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Size delta in landscape.</summary>
    public Vector2 LandscapeSizeDelta { get; set; }

    /// <summary>Anchored position in landscape.</summary>
    public Vector2 LandscapeAnchoredPosition { get; set; }

    /// <summary>Whether the landscape placement is applied now.</summary>
    public bool IsLandscape => appliedLandscape == true;

    /// <summary>Applies the placement for the window's shape now, if it changed.</summary>
    public void Apply()
    {
        var rect = GetComponent<UIRect>();
        if (rect == null)
        {
            return;
        }

        if (!captured)
        {
            portrait = new Placement(rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.SizeDelta, rect.AnchoredPosition);
            captured = true;
        }

        var landscape = App.ScreenWidth > App.ScreenHeight;
        if (appliedLandscape == landscape)
        {
            return;
        }

        appliedLandscape = landscape;
        var p = landscape
            ? new Placement(LandscapeAnchorMin, LandscapeAnchorMax, LandscapePivot, LandscapeSizeDelta, LandscapeAnchoredPosition)
            : portrait;
        rect.AnchorMin = p.AnchorMin;
        rect.AnchorMax = p.AnchorMax;
        rect.Pivot = p.Pivot;
        rect.SizeDelta = p.SizeDelta;
        rect.AnchoredPosition = p.AnchoredPosition;
    }

    /// <inheritdoc/>
    protected override void OnEnabled() => Apply();

    /// <inheritdoc/>
    protected override void OnUpdate() => Apply();

    private readonly record struct Placement(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 SizeDelta, Vector2 AnchoredPosition);
}
