/// <summary>The ad kinds the ad service serves.</summary>
public enum MaxAdKind
{
    /// <summary>A strip along one edge.</summary>
    Banner,

    /// <summary>A full-screen card closed after a countdown.</summary>
    Interstitial,

    /// <summary>A full-screen card that grants a reward when its countdown runs out.</summary>
    Rewarded,

    /// <summary>A full-screen card shown when the game comes back from the background.</summary>
    AppOpen,
}
