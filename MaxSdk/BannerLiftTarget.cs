using Quorvel.Platform;

/// <summary>Marks a bar that the banner lifts: the palette strip or the bottom navigation, in whatever scene holds it.</summary>
/// <remarks>It hands its rectangle to the mediation manager while it lives, since the manager's scene cannot reference it.</remarks>
public sealed class BannerLiftTarget : Component
{
    private UIRect? rect;

    /// <summary>Which bar this is.</summary>
    public BannerLiftRole Role { get; set; }

    /// <inheritdoc/>
    protected override void OnStarted()
    {
        rect = GetComponent<UIRect>();
        ApplovinMaxManager.Instance?.RegisterLiftTarget(Role, rect);
    }

    /// <inheritdoc/>
    protected override void OnDestroyed() => ApplovinMaxManager.Instance?.UnregisterLiftTarget(Role, rect);
}
