/*
 * Passes the game's ad calls on to the ad network: each operation writes its line through Logs,
 * then hands the unit id held in AdsManager's fields to the IAdNetwork service. The listener calls
 * the two initialize and the two request methods once the network reports itself initialized, and
 * requests again after a full-screen ad closes or fails to display. Loading and showing are
 * separate steps, so a full-screen show needs an earlier request that has succeeded. Links and
 * level events go to their own services and do not touch the ad network.
 */
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.UI;
using TalonRidge.Platform.Services;

namespace TalonRidge.Game.Services;

// The ad operations (log text first, then the network calls in order), the outside links and
// the two level analytics events.
public sealed partial class AdsManager
{
    static readonly UiColor BannerGrey = new(0.5f, 0.5f, 0.5f, 1f);

    public void Initialize_Banner()
    {
        Logs("Initialize Applovin Banner At Adsmanager");
        var sdk = Sdk;
        sdk.CreateBanner(applovin_Banner_Id, applovin_BannerPosition);
        // The parameter and the colour are addressed by unit id, so they follow CreateBanner for
        // that same id. The value is text, not a bool.
        sdk.SetBannerExtraParameter(applovin_Banner_Id, "adaptive_banner", "true");
        sdk.SetBannerBackgroundColor(applovin_Banner_Id, BannerGrey);
    }

    public void ShowBanner()
    {
        Logs("Show Applovin Banner At Adsmanager");
        Sdk.ShowBanner(applovin_Banner_Id);
    }

    public void HideBanner()
    {
        Logs("Hide Applovin Banner At Adsmanager");
        Sdk.HideBanner(applovin_Banner_Id);
    }

    public void InitializeMRecAds()
    {
        Logs("Initialize Applovin mRecBanner At Adsmanager");
        Sdk.CreateMRec(applovin_mRecBanner_Id, applovin_mRecBanner_Position);
    }

    public void Show_mRecBanner()
    {
        Logs("Show Applovin mRecBanner At Adsmanager");
        Sdk.ShowMRec(applovin_mRecBanner_Id);
    }

    public void Hide_mRecBanner()
    {
        Logs("Hide Applovin mRecBanner At Adsmanager");
        Sdk.HideMRec(applovin_mRecBanner_Id);
    }

    public void Request_Interstitial()
    {
        Logs("Request Applovin Interstitial At Adsmanager");
        Sdk.LoadInterstitial(applovin_Interstitial_Id);
    }

    public void ShowInterstitial()
    {
        Logs("ShowAppLovin Interstitial At Adsmanager");
        var sdk = Sdk;
        // An ad that is not ready is skipped: nothing is queued and no load starts here, since
        // loading belongs to Request_Interstitial and the listener's retries.
        if (sdk.IsInterstitialReady(applovin_Interstitial_Id)) sdk.ShowInterstitial(applovin_Interstitial_Id, null, null);
    }

    public void RequestRewardedVideo()
    {
        Logs("InitApplovin RewardedVideo At Adsmanager");
        Sdk.LoadRewardedAd(applovin_RewardedVideo_Id);
    }

    public void ShowRewardedVideo()
    {
        Logs("ShowAppLovin Rewarded Video At Adsmanager");
        var sdk = Sdk;
        if (sdk.IsRewardedAdReady(applovin_RewardedVideo_Id)) sdk.ShowRewardedAd(applovin_RewardedVideo_Id, null, null);
    }

    public bool CheckRewardedVideoIsAvailable()
    {
        Logs("Check_ApplovinRewardedVideo At Adsmanager");
        // Only asks; a false answer starts no load.
        return Sdk.IsRewardedAdReady(applovin_RewardedVideo_Id);
    }

    public void RateUs() => Urls.Open(rateUsLink);

    public void MoreApps() => Urls.Open(moreAppsLink);

    public void PrivacyPolicy() => Urls.Open(PrivacyPloicyURL);

    /// <summary>
    /// The number is sent as given, so level 3 goes out as 3 under level_index.
    /// </summary>
    public void Analytics_levelStart(int levelnum) =>
        Runtime.Services.Require<IAnalytics>().LevelStart("level_start", new Dictionary<string, object> { ["level_index"] = levelnum });

    public void Analytics_levelComplete(int levelnum) =>
        Runtime.Services.Require<IAnalytics>().LevelComplete("level_complete", new Dictionary<string, object> { ["level_index"] = levelnum });

    IUrlOpener Urls => Runtime.Services.Require<IUrlOpener>();
}
