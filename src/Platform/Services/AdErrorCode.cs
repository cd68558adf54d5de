namespace TalonRidge.Platform.Services;

/// <summary>The ad network's load and display error codes.</summary>
public enum AdErrorCode
{
    /// <summary>An error without a more specific code.</summary>
    Unspecified = -1,
    /// <summary>No ad was available for the request.</summary>
    NoFill = 204,
    /// <summary>The ad server did not answer in time.</summary>
    NetworkTimeout = -1001,
    /// <summary>There is no network connection.</summary>
    NoNetwork = -1009,
    /// <summary>The ad unit identifier is empty or unknown.</summary>
    InvalidAdUnitId = -5603,
    /// <summary>The request came before the network finished initializing.</summary>
    SdkNotInitialized = -5601,
    /// <summary>A show was asked for while no ad was loaded.</summary>
    FullscreenAdNotReady = -24,
    /// <summary>A show was asked for while another full-screen ad was on screen.</summary>
    FullscreenAdAlreadyShowing = -23,
    /// <summary>The loaded ad could not be displayed.</summary>
    DisplayFailed = -4205,
}
