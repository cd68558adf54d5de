namespace TalonRidge.Platform.Services;

/// <summary>Which full-screen ad card is on screen.</summary>
public enum FullscreenAdKind
{
    /// <summary>No full-screen ad.</summary>
    None = 0,
    /// <summary>An interstitial card.</summary>
    Interstitial = 1,
    /// <summary>A rewarded-ad card with its countdown.</summary>
    Rewarded = 2,
}
