/// <summary>Where the ad service draws a banner.</summary>
public enum MaxBannerPosition
{
    /// <summary>Along the top edge, centred.</summary>
    TopCenter,

    /// <summary>Along the bottom edge, centred.</summary>
    BottomCenter,
}
