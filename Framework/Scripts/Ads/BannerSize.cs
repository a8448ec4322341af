namespace Quorvel;

/// <summary>The banner sizes of the AdMob options.</summary>
public enum BannerSize
{
    /// <summary>The standard banner.</summary>
    Banner = 0,

    /// <summary>A medium rectangle.</summary>
    MediumRectangle = 1,

    /// <summary>The IAB full banner.</summary>
    IABBanner = 2,

    /// <summary>A leaderboard.</summary>
    Leaderboard = 3,

    /// <summary>A banner as wide as the screen.</summary>
    SmartBanner = 4,
}
