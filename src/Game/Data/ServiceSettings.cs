using TalonRidge.Platform.Services;

namespace TalonRidge.Game.Data;

/// <summary>
/// The stored values of the ad service and review manager (content/services.json): the SDK key,
/// the ad unit identifiers, the outside links and the switches.
/// </summary>
public sealed class ServiceSettings
{
    public string SdkKey { get; set; } = "";
    public string BannerId { get; set; } = "";
    public string MRecBannerId { get; set; } = "";
    public string InterstitialId { get; set; } = "";
    public string RewardedVideoId { get; set; } = "";
    public AdViewPosition BannerPosition { get; set; } = AdViewPosition.TopCenter;
    public AdViewPosition MRecBannerPosition { get; set; } = AdViewPosition.CenterLeft;
    public float SceneLoadDelayTime { get; set; } = 2f;
    public bool DebugLogEnable { get; set; }
    public bool ForceUseGDPRDialoge { get; set; }
    public string? RateUsLink { get; set; }
    public string? MoreAppsLink { get; set; }
    public string PrivacyPolicyUrl { get; set; } = "";
    public bool InAppReviewEnabled { get; set; }

    /// <summary>Reads the settings strictly; a missing or bad file stops the game with a <see cref="ContentException"/>.</summary>
    public static ServiceSettings Load(string path) => ContentEntry.Read(path, Read);

    /// <summary>Checked read of the root object.</summary>
    public static ServiceSettings Read(ContentEntry root) => new()
    {
        SdkKey = root.String("sdkKey", ""),
        BannerId = root.String("bannerId", ""),
        MRecBannerId = root.String("mRecBannerId", ""),
        InterstitialId = root.String("interstitialId", ""),
        RewardedVideoId = root.String("rewardedVideoId", ""),
        BannerPosition = (AdViewPosition)root.Integer("bannerPosition", 0, 8, (int)AdViewPosition.TopCenter),
        MRecBannerPosition = (AdViewPosition)root.Integer("mRecBannerPosition", 0, 8, (int)AdViewPosition.CenterLeft),
        SceneLoadDelayTime = root.Number("sceneLoadDelayTime", 0f, 60f, 2f),
        DebugLogEnable = root.Bool("debugLogEnable", false),
        ForceUseGDPRDialoge = root.Bool("forceUseGDPRDialoge", false),
        RateUsLink = root.Link("rateUsLink", required: false),
        MoreAppsLink = root.Link("moreAppsLink", required: false),
        PrivacyPolicyUrl = root.Link("privacyPolicyUrl", required: false) ?? "",
        InAppReviewEnabled = root.Bool("inAppReviewEnabled", false),
    };
}
