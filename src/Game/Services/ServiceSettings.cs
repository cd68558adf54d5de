/*
 * Turns a JSON file into one checked object, whose values ServiceContent copies onto the ad
 * service and the review manager as it builds them. Load reads, parses and validates in that
 * order. A handled failure in any step discards the whole object and gives defaults, so good
 * fields from a bad file are not kept.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Services;

namespace TalonRidge.Game.Services;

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

    /// <summary>
    /// Unknown fields are refused, so a misspelt name rejects the file instead of quietly leaving a
    /// default in place.
    /// </summary>
    static readonly JsonSerializerOptions json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>Reads the settings; a missing or bad file is logged with its field and gives empty values (no ads, no links).</summary>
    public static ServiceSettings Load(string path, EngineLog log)
    {
        try
        {
            var s = JsonSerializer.Deserialize<ServiceSettings>(File.ReadAllText(path), json)
                ?? throw new JsonException("the file holds null");
            s.Validate();
            return s;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.Warn($"service settings '{path}' unusable ({e.Message}); ads, links and review are off");
            // The property initializers still apply here: the banner stays at TopCenter and the
            // delay at 2 seconds, while InAppReviewEnabled is false.
            return new ServiceSettings();
        }
    }

    /// <summary>
    /// Throws JsonException because Load's filter catches that type and turns it into the logged
    /// fallback.
    /// </summary>
    void Validate()
    {
        // The serializer accepts an enum number that has no member, so 9 would get this far.
        if (!Enum.IsDefined(BannerPosition)) throw new JsonException($"field 'bannerPosition' must be 0 to 8, not {(int)BannerPosition}");
        if (!Enum.IsDefined(MRecBannerPosition)) throw new JsonException($"field 'mRecBannerPosition' must be 0 to 8, not {(int)MRecBannerPosition}");
        // The negated range also refuses NaN, which fails both comparisons.
        if (!(SceneLoadDelayTime is >= 0f and <= 60f)) throw new JsonException("field 'sceneLoadDelayTime' must be 0 to 60 seconds");
    }
}
