/*
 * Reacts to the ad network's reports and keeps full-screen ads in stock. Initialization settles
 * consent, then creates the banner and the MREC and requests the first interstitial and rewarded
 * ad. From there both full-screen kinds run in a loop: a successful load resets the retry count, a
 * failed one schedules another try after a growing delay, and an ad that was closed or could not
 * be displayed is requested again at once. An earned reward goes through AdsManager to its
 * subscribers. The handlers are reached through the relays built in Awake, which bring them to the
 * main thread.
 */
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Services;

namespace TalonRidge.Game.Services;

// The nineteen handlers, the consent step, the retry chain and its two delayed-call targets.
public sealed partial class ApplovinCustomEvents
{
    void OnSdkInitializedEvent(SdkConfiguration sdkConfiguration)
    {
        var ads = AdsManager.instance;
        var sdk = Sdk;
        ads.Logs("Applovin Sdk Initialized ");
        // ForceUseGDPRDialoge takes the consent path even when the network's state is not Applies.
        // On that path consent already reported is set again, and the dialog appears only when
        // there is none.
        if (sdkConfiguration.ConsentDialogState == ConsentDialogState.Applies || ads.ForceUseGDPRDialoge)
        {
            if (sdk.HasUserConsent()) sdk.SetHasUserConsent(true);
            else sdk.UserService.ShowConsentDialog();
        }
        else
        {
            sdk.SetHasUserConsent(true);
        }
        // Hands the network's own reading back to it, so the flag keeps its value.
        sdk.SetIsAgeRestrictedUser(sdk.IsAgeRestrictedUser());
        ads.Initialize_Banner();
        ads.InitializeMRecAds();
        ads.Request_Interstitial();
        ads.RequestRewardedVideo();
    }

    void On_Banner_AdLoadedEvent(string adUnitId, AdInfo adInfo) =>
        AdsManager.instance.Logs("Applovin Banner Loaded : " + adUnitId);

    void On_Banner_AdLoadedFailedEvent(string adUnitId, AdErrorInfo errorInfo) =>
        AdsManager.instance.Logs("Applovin Banner Loaded Failed : " + errorInfo.Message);

    /// <summary>
    /// Logs the same words as the banner handler, so the unit id tells the two apart.
    /// </summary>
    void On_mRecBanner_AdLoadedEvent(string adUnitId, AdInfo adInfo) =>
        AdsManager.instance.Logs("Applovin Banner Loaded : " + adUnitId);

    void On_mRecBanner_AdLoadedFailedEvent(string adUnitId, AdErrorInfo errorInfo) =>
        AdsManager.instance.Logs("Applovin Banner Loaded Failed : " + errorInfo.Message);

    void OnInterstitialLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        AdsManager.instance.Logs("Applovin Interstitial Loaded ");
        interstitialRetryAttempt = 0;
    }

    void OnInterstitialLoadFailedEvent(string adUnitId, AdErrorInfo errorInfo)
    {
        // Counted before the delay is computed, so the first failure is attempt 1 and waits 2 s;
        // an attempt of 0 would give 1 s.
        interstitialRetryAttempt++;
        float retryDelay = RetryDelaySeconds(interstitialRetryAttempt);
        Log.Write("Interstitial failed to load with error code: " + errorInfo.Code);
        // Scheduled by method name, so the target must stay callable without arguments. If that
        // load fails too, this handler runs again with the next higher count.
        Invoke(nameof(requestInterstital), retryDelay);
    }

    void OnInterstitialDisplayedEvent(string adUnitId, AdInfo adInfo) =>
        AdsManager.instance.Logs("Applovin Interstitial Display ");

    void OnInterstitialClickedEvent(string adUnitId, AdInfo adInfo) =>
        AdsManager.instance.Logs("Applovin Interstitial clicked ");

    void OnInterstitialHiddenEvent(string adUnitId, AdInfo adInfo)
    {
        var ads = AdsManager.instance;
        ads.Logs("Applovin Interstitial hidden ");
        ads.Request_Interstitial();
    }

    /// <summary>
    /// Reloads without delay and leaves the retry count alone, which tracks failed loads and not
    /// failed displays.
    /// </summary>
    void OnInterstitialAdFailedToDisplayEvent(string adUnitId, AdErrorInfo errorInfo, AdInfo adInfo)
    {
        var ads = AdsManager.instance;
        ads.Logs("Applovin Interstitial failed to Display ");
        ads.Request_Interstitial();
    }

    void OnRewardedAdLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        AdsManager.instance.Logs("Applovin Rewarded Ad loaded succesfully : " + adUnitId);
        rewardedRetryAttempt = 0;
    }

    void OnRewardedAdLoadFailedEvent(string adUnitId, AdErrorInfo errorInfo)
    {
        AdsManager.instance.Logs("Applovin Rewarded Ad loade failed : " + adUnitId);
        rewardedRetryAttempt++;
        float retryDelay = RetryDelaySeconds(rewardedRetryAttempt);
        Log.Write("Rewarded ad failed to load with error code: " + errorInfo.Code);
        Invoke(nameof(requestRewardedVideo), retryDelay);
    }

    void OnRewardedAdDisplayedEvent(string adUnitId, AdInfo adInfo) =>
        AdsManager.instance.Logs("Applovin Rewarded Ad is displayed : " + adUnitId);

    void OnRewardedAdClickedEvent(string adUnitId, AdInfo adInfo) =>
        AdsManager.instance.Logs("Applovin Rewarded Ad clicked : " + adUnitId);

    void OnRewardedAdRevenuePaidEvent(string adUnitId, AdInfo adInfo) =>
        AdsManager.instance.Logs("Applovin Rewarded Ad paid : " + adUnitId);

    void OnRewardedAdHiddenEvent(string adUnitId, AdInfo adInfo)
    {
        var ads = AdsManager.instance;
        ads.Logs("Applovin Rewarded Ad hidden : " + adUnitId);
        ads.RequestRewardedVideo();
    }

    void OnRewardedAdFailedToDisplayEvent(string adUnitId, AdErrorInfo errorInfo, AdInfo adInfo)
    {
        var ads = AdsManager.instance;
        ads.Logs("Applovin Rewarded Ad failed to display : " + adUnitId);
        ads.RequestRewardedVideo();
    }

    /// <summary>
    /// Subscribers receive only true, not the contents of the reward. The next ad is requested by
    /// the hidden handler, not here.
    /// </summary>
    void OnRewardedAdReceivedRewardEvent(string adUnitId, AdReward reward, AdInfo adInfo)
    {
        var ads = AdsManager.instance;
        ads.Logs("Applovin Rewarded Ad reward recieved : " + adUnitId);
        // With no subscribers the method ends here, so the line below is logged only when there is
        // someone to notify.
        if (!ads.HasRewardedVideoCompleteSubscribers) return;
        ads.Logs("Applovin Rewarded Video Ad complete event called");
        ads.RaiseRewardedVideoComplete(true);
    }

    // 2, 4, 8, 16, 32 s for the first five failures in a row, 64 s from the sixth on.
    internal static float RetryDelaySeconds(int attempt) => MathF.Pow(2f, Math.Min(6, attempt));

    /// <summary>
    /// Reads the unit id when the delay ends, not when the load failed, and calls the network
    /// directly, so a retry does not write Request_Interstitial's log line.
    /// </summary>
    void requestInterstital() => Sdk.LoadInterstitial(AdsManager.instance.applovin_Interstitial_Id);

    void requestRewardedVideo() => Sdk.LoadRewardedAd(AdsManager.instance.applovin_RewardedVideo_Id);

    IAdNetwork Sdk => Runtime.Services.Require<IAdNetwork>();
}
