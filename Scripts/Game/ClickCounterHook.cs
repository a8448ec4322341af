namespace Quorvel.Tessaline;

/// <summary>Where the palette finds the scene's click counter; the counter registers itself here while it is the instance.</summary>
public static class ClickCounterHook
{
    /// <summary>The click counter of the scene, or none when the scene has no counter.</summary>
    public static IClickCounter? Counter { get; set; }
}
