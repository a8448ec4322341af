namespace Quorvel.Platform;

/// <summary>Opacity and input flags for an object and everything below it; nested groups multiply.</summary>
public sealed class UIGroup : Component
{
    /// <summary>Opacity multiplied into every graphic below (0 hides them, but they may still take input).</summary>
    public float Opacity { get; set; } = 1f;

    /// <summary>Whether buttons and other controls below react; false greys them out.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Whether graphics below can be hit by pointers; false lets pointers fall through to what lies beneath.</summary>
    public bool BlocksInput { get; set; } = true;

    /// <summary>Whether this group starts afresh instead of combining with groups above it.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>The opacity after multiplying the groups above (enabled ones only).</summary>
    public float EffectiveOpacity => UIGroupQuery.Opacity(Object);
}
