// The ad event listener. While enabled it holds one subscription to each of the network's
// nineteen events. The network may raise them on its own thread; each subscription is a relay
// that runs the handler at once on the main thread and otherwise posts it there (it then runs at
// the start of the next frame), so the handlers, the retry counters and the delayed calls are
// only ever touched by the main thread.
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Services;

namespace TalonRidge.Game.Services;

/// <summary>Consent, first ad requests, reloads, load retries with a doubling delay, and reward notification.</summary>
public sealed partial class ApplovinCustomEvents : Component
{
    /// <summary>
    /// Failed loads in a row, one count per ad kind, so trouble with interstitials does not
    /// lengthen the wait for rewarded ads. Each goes up before its delay is computed and returns to
    /// 0 on a successful load.
    /// </summary>
    public int interstitialRetryAttempt = 0;
    public int rewardedRetryAttempt = 0;

    /// <summary>
    /// Set once in Awake and read by the relays on whichever thread raises the event.
    /// </summary>
    MainThreadDispatcher dispatcher = null!;
    /// <summary>
    /// The network that holds the subscriptions, or null while there are none. OnDisable removes
    /// from this object and does not look the service up again, so adding and removing act on the
    /// same one.
    /// </summary>
    IAdNetwork? subscribedTo;

    /// <summary>
    /// The relays are kept in fields because removing an event handler needs a delegate equal to
    /// the one added. OnMainThread returns a new closure on each call, so building a relay again in
    /// OnDisable would match nothing and leave the old subscription in place.
    /// </summary>
    Action<SdkConfiguration> sdkInitialized = null!;
    Action<string, AdInfo> bannerLoaded = null!, mRecLoaded = null!, interstitialLoaded = null!, interstitialDisplayed = null!,
        interstitialClicked = null!, interstitialHidden = null!, rewardedLoaded = null!, rewardedDisplayed = null!,
        rewardedClicked = null!, rewardedRevenuePaid = null!, rewardedHidden = null!;
    Action<string, AdErrorInfo> bannerLoadFailed = null!, mRecLoadFailed = null!, interstitialLoadFailed = null!, rewardedLoadFailed = null!;
    /// <summary>
    /// Display failures carry both the error and the ad info, while load failures carry only the
    /// error, hence the separate delegate type.
    /// </summary>
    Action<string, AdErrorInfo, AdInfo> interstitialDisplayFailed = null!, rewardedDisplayFailed = null!;
    Action<string, AdReward, AdInfo> rewardedReceivedReward = null!;

    /// <summary>
    /// Builds the relays once, so a listener that is disabled and enabled again reuses them. It has
    /// to run before OnEnable, which would otherwise find the fields null.
    /// </summary>
    protected override void Awake()
    {
        dispatcher = Runtime.Dispatcher;
        sdkInitialized = OnMainThread<SdkConfiguration>(OnSdkInitializedEvent);
        // Many of these events share a signature, so a relay paired with the wrong handler still
        // compiles. When adding an event, keep four places in step: the field, this list, OnEnable
        // and OnDisable.
        bannerLoaded = OnMainThread<string, AdInfo>(On_Banner_AdLoadedEvent);
        bannerLoadFailed = OnMainThread<string, AdErrorInfo>(On_Banner_AdLoadedFailedEvent);
        mRecLoaded = OnMainThread<string, AdInfo>(On_mRecBanner_AdLoadedEvent);
        mRecLoadFailed = OnMainThread<string, AdErrorInfo>(On_mRecBanner_AdLoadedFailedEvent);
        interstitialLoaded = OnMainThread<string, AdInfo>(OnInterstitialLoadedEvent);
        interstitialLoadFailed = OnMainThread<string, AdErrorInfo>(OnInterstitialLoadFailedEvent);
        interstitialDisplayed = OnMainThread<string, AdInfo>(OnInterstitialDisplayedEvent);
        interstitialClicked = OnMainThread<string, AdInfo>(OnInterstitialClickedEvent);
        interstitialHidden = OnMainThread<string, AdInfo>(OnInterstitialHiddenEvent);
        interstitialDisplayFailed = OnMainThread<string, AdErrorInfo, AdInfo>(OnInterstitialAdFailedToDisplayEvent);
        rewardedLoaded = OnMainThread<string, AdInfo>(OnRewardedAdLoadedEvent);
        rewardedLoadFailed = OnMainThread<string, AdErrorInfo>(OnRewardedAdLoadFailedEvent);
        rewardedDisplayed = OnMainThread<string, AdInfo>(OnRewardedAdDisplayedEvent);
        rewardedClicked = OnMainThread<string, AdInfo>(OnRewardedAdClickedEvent);
        rewardedRevenuePaid = OnMainThread<string, AdInfo>(OnRewardedAdRevenuePaidEvent);
        rewardedHidden = OnMainThread<string, AdInfo>(OnRewardedAdHiddenEvent);
        rewardedDisplayFailed = OnMainThread<string, AdErrorInfo, AdInfo>(OnRewardedAdFailedToDisplayEvent);
        rewardedReceivedReward = OnMainThread<string, AdReward, AdInfo>(OnRewardedAdReceivedRewardEvent);
    }

    /// <summary>
    /// Subscribes to the events and must be paired with OnDisable; a second run without one would
    /// add each relay twice and run every handler twice per event.
    /// </summary>
    protected override void OnEnable()
    {
        Log.Write("applovin custom event registered in onenable");
        var sdk = Runtime.Services.Require<IAdNetwork>();
        // Remembered before the first subscription, so OnDisable has a network to remove from once
        // any relay is attached.
        subscribedTo = sdk;
        // Has to be attached before the network reports initialization: nothing here asks for a
        // state already reached, and the first ad requests hang on this event.
        sdk.SdkInitialized += sdkInitialized;
        sdk.BannerLoaded += bannerLoaded;
        sdk.BannerLoadFailed += bannerLoadFailed;
        sdk.MRecLoaded += mRecLoaded;
        sdk.MRecLoadFailed += mRecLoadFailed;
        sdk.InterstitialLoaded += interstitialLoaded;
        sdk.InterstitialLoadFailed += interstitialLoadFailed;
        sdk.InterstitialDisplayed += interstitialDisplayed;
        sdk.InterstitialClicked += interstitialClicked;
        sdk.InterstitialHidden += interstitialHidden;
        sdk.InterstitialDisplayFailed += interstitialDisplayFailed;
        sdk.RewardedAdLoaded += rewardedLoaded;
        sdk.RewardedAdLoadFailed += rewardedLoadFailed;
        sdk.RewardedAdDisplayed += rewardedDisplayed;
        sdk.RewardedAdClicked += rewardedClicked;
        sdk.RewardedAdRevenuePaid += rewardedRevenuePaid;
        sdk.RewardedAdHidden += rewardedHidden;
        sdk.RewardedAdDisplayFailed += rewardedDisplayFailed;
        sdk.RewardedAdReceivedReward += rewardedReceivedReward;
    }

    protected override void OnDisable()
    {
        var sdk = subscribedTo;
        // Nothing is subscribed, either because OnEnable has not run or because an earlier call
        // already removed everything.
        if (sdk == null) return;
        // Cleared so that a repeated call returns early; the relay fields stay filled for the next
        // OnEnable.
        subscribedTo = null;
        sdk.SdkInitialized -= sdkInitialized;
        sdk.BannerLoaded -= bannerLoaded;
        sdk.BannerLoadFailed -= bannerLoadFailed;
        sdk.MRecLoaded -= mRecLoaded;
        sdk.MRecLoadFailed -= mRecLoadFailed;
        sdk.InterstitialLoaded -= interstitialLoaded;
        sdk.InterstitialLoadFailed -= interstitialLoadFailed;
        sdk.InterstitialDisplayed -= interstitialDisplayed;
        sdk.InterstitialClicked -= interstitialClicked;
        sdk.InterstitialHidden -= interstitialHidden;
        sdk.InterstitialDisplayFailed -= interstitialDisplayFailed;
        sdk.RewardedAdLoaded -= rewardedLoaded;
        sdk.RewardedAdLoadFailed -= rewardedLoadFailed;
        sdk.RewardedAdDisplayed -= rewardedDisplayed;
        sdk.RewardedAdClicked -= rewardedClicked;
        sdk.RewardedAdRevenuePaid -= rewardedRevenuePaid;
        sdk.RewardedAdHidden -= rewardedHidden;
        sdk.RewardedAdDisplayFailed -= rewardedDisplayFailed;
        sdk.RewardedAdReceivedReward -= rewardedReceivedReward;
    }

    // An event posted from another thread is dropped if the listener was disabled before it ran.
    Action<T> OnMainThread<T>(Action<T> handler) => a =>
    {
        // The direct path needs no enabled check, since OnDisable removes the relays. A posted
        // call may outlive the subscription, so it checks when it runs, not when it is posted: an
        // event posted before a disable and a re-enable in the same frame is still handled.
        if (dispatcher.IsMainThread) handler(a);
        else dispatcher.Post(() => { if (IsActiveAndEnabled) handler(a); });
    };

    /// <summary>
    /// Same relay for two arguments, used by the load, click, display, hidden, revenue and load
    /// failure events. The arguments are captured for the posted call.
    /// </summary>
    Action<T1, T2> OnMainThread<T1, T2>(Action<T1, T2> handler) => (a, b) =>
    {
        if (dispatcher.IsMainThread) handler(a, b);
        else dispatcher.Post(() => { if (IsActiveAndEnabled) handler(a, b); });
    };

    /// <summary>
    /// Same relay for three arguments, used by the two display failures and the earned reward. A
    /// change to the thread rule must be made in all three overloads, or events would differ in
    /// behaviour by their argument count.
    /// </summary>
    Action<T1, T2, T3> OnMainThread<T1, T2, T3>(Action<T1, T2, T3> handler) => (a, b, c) =>
    {
        if (dispatcher.IsMainThread) handler(a, b, c);
        else dispatcher.Post(() => { if (IsActiveAndEnabled) handler(a, b, c); });
    };
}
