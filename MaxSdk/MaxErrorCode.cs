/// <summary>Why the ad service could not load or show an ad; logged by name.</summary>
public enum MaxErrorCode
{
    /// <summary>No ad was available for the unit.</summary>
    NoFill = 204,

    /// <summary>The request did not reach the ad network.</summary>
    NetworkError = -1000,

    /// <summary>The ad unit id is not a valid unit.</summary>
    InvalidAdUnitId = -1001,

    /// <summary>The service has not been initialised.</summary>
    SdkNotInitialized = -1002,

    /// <summary>A full-screen ad is already on screen.</summary>
    FullscreenAdAlreadyShowing = -23,

    /// <summary>Show was asked for before an ad was ready.</summary>
    FullscreenAdNotReady = -24,
}
