using TalonRidge.Platform.UI;
// The ad network as the game sees it: key and start-up, banners and MRECs, interstitials and
// rewarded ads, consent, and nineteen events. Events may arrive on any thread; whoever handles
// them on the game's main thread passes them there first (see MainThreadDispatcher).
namespace TalonRidge.Platform.Services;

/// <summary>The ad network SDK: operations the game calls and the events it reports back.</summary>
public interface IAdNetwork
{
    /// <summary>Hands the network the app's key; must come before <see cref="InitializeSdk"/>.</summary>
    void SetSdkKey(string sdkKey);
    /// <summary>Starts initialization; completion is the <see cref="SdkInitialized"/> event.</summary>
    void InitializeSdk();

    /// <summary>Creates a banner at an anchor; it loads at once and stays hidden until shown.</summary>
    void CreateBanner(string adUnitId, AdViewPosition position);
    /// <summary>Sets an extra parameter of a banner ("adaptive_banner" = "true" fills the screen width).</summary>
    void SetBannerExtraParameter(string adUnitId, string key, string value);
    /// <summary>Sets the colour behind a banner.</summary>
    void SetBannerBackgroundColor(string adUnitId, UiColor color);
    /// <summary>Shows a created banner.</summary>
    void ShowBanner(string adUnitId);
    /// <summary>Hides a banner.</summary>
    void HideBanner(string adUnitId);

    /// <summary>Creates an MREC at an anchor; it loads at once and stays hidden until shown.</summary>
    void CreateMRec(string adUnitId, AdViewPosition position);
    /// <summary>Shows a created MREC.</summary>
    void ShowMRec(string adUnitId);
    /// <summary>Hides an MREC.</summary>
    void HideMRec(string adUnitId);

    /// <summary>Starts loading an interstitial; the answer is a loaded or load-failed event.</summary>
    void LoadInterstitial(string adUnitId);
    /// <summary>True when an interstitial can be shown at once.</summary>
    bool IsInterstitialReady(string adUnitId);
    /// <summary>Shows a loaded interstitial (placement and custom data may be null).</summary>
    void ShowInterstitial(string adUnitId, string? placement, string? customData);

    /// <summary>Starts loading a rewarded ad; the answer is a loaded or load-failed event.</summary>
    void LoadRewardedAd(string adUnitId);
    /// <summary>True when a rewarded ad can be shown at once.</summary>
    bool IsRewardedAdReady(string adUnitId);
    /// <summary>Shows a loaded rewarded ad (placement and custom data may be null).</summary>
    void ShowRewardedAd(string adUnitId, string? placement, string? customData);

    /// <summary>Whether the user has given consent, as recorded by the network.</summary>
    bool HasUserConsent();
    /// <summary>Records whether the user has given consent.</summary>
    void SetHasUserConsent(bool hasUserConsent);
    /// <summary>Whether the user is flagged as age-restricted.</summary>
    bool IsAgeRestrictedUser();
    /// <summary>Sets the age-restricted flag.</summary>
    void SetIsAgeRestrictedUser(bool isAgeRestrictedUser);
    /// <summary>The network's user service (consent dialog).</summary>
    IAdUserService UserService { get; }

    /// <summary>1: initialization finished.</summary>
    event Action<SdkConfiguration>? SdkInitialized;
    /// <summary>2: a banner loaded (ad unit, ad information).</summary>
    event Action<string, AdInfo>? BannerLoaded;
    /// <summary>3: a banner failed to load (ad unit, error).</summary>
    event Action<string, AdErrorInfo>? BannerLoadFailed;
    /// <summary>4: an MREC loaded.</summary>
    event Action<string, AdInfo>? MRecLoaded;
    /// <summary>5: an MREC failed to load.</summary>
    event Action<string, AdErrorInfo>? MRecLoadFailed;
    /// <summary>6: an interstitial loaded.</summary>
    event Action<string, AdInfo>? InterstitialLoaded;
    /// <summary>7: an interstitial failed to load.</summary>
    event Action<string, AdErrorInfo>? InterstitialLoadFailed;
    /// <summary>8: an interstitial came on screen.</summary>
    event Action<string, AdInfo>? InterstitialDisplayed;
    /// <summary>9: the player clicked an interstitial.</summary>
    event Action<string, AdInfo>? InterstitialClicked;
    /// <summary>10: an interstitial was closed.</summary>
    event Action<string, AdInfo>? InterstitialHidden;
    /// <summary>11: an interstitial failed to display (ad unit, error, ad information).</summary>
    event Action<string, AdErrorInfo, AdInfo>? InterstitialDisplayFailed;
    /// <summary>12: a rewarded ad loaded.</summary>
    event Action<string, AdInfo>? RewardedAdLoaded;
    /// <summary>13: a rewarded ad failed to load.</summary>
    event Action<string, AdErrorInfo>? RewardedAdLoadFailed;
    /// <summary>14: a rewarded ad came on screen.</summary>
    event Action<string, AdInfo>? RewardedAdDisplayed;
    /// <summary>15: the player clicked a rewarded ad.</summary>
    event Action<string, AdInfo>? RewardedAdClicked;
    /// <summary>16: a rewarded ad's revenue was paid.</summary>
    event Action<string, AdInfo>? RewardedAdRevenuePaid;
    /// <summary>17: a rewarded ad was closed.</summary>
    event Action<string, AdInfo>? RewardedAdHidden;
    /// <summary>18: a rewarded ad failed to display.</summary>
    event Action<string, AdErrorInfo, AdInfo>? RewardedAdDisplayFailed;
    /// <summary>19: a rewarded ad earned its reward (ad unit, reward, ad information).</summary>
    event Action<string, AdReward, AdInfo>? RewardedAdReceivedReward;
}
