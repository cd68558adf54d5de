using TalonRidge.Platform.UI;
namespace TalonRidge.Platform.Services;

/// <summary>What the house ad network has on screen, for an overlay to draw.</summary>
public readonly record struct HouseAdState(
    bool BannerVisible,
    AdViewPosition BannerPosition,
    UiColor BannerColor,
    bool BannerAdaptive,
    bool MRecVisible,
    AdViewPosition MRecPosition,
    FullscreenAdKind Fullscreen,
    float RewardSecondsLeft,
    bool RewardEarned,
    bool ConsentDialogShowing);
