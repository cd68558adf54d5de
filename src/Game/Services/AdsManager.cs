// The ad service and the driver of the boot scene. One live instance for the whole run: it sits
// on the boot scene's ad service object, survives every load, and everything else reaches it
// through `instance`. Its start step hands the network its key, starts initialization and
// schedules the next scene; the ad network's answers are the listener's work
// (ApplovinCustomEvents), which calls back into the operations here.
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Services;

namespace TalonRidge.Game.Services;

/// <summary>The game's single ad service: banner, MREC, interstitial and rewarded ads, links and level analytics.</summary>
public sealed partial class AdsManager : Component
{
    internal const string TemplateName = "Adsmanager";
    internal const string GdprKey = Flow.PrefKeys.Gdpr;

    public bool debugLogEnable = false;
    public bool ForceUseGDPRDialoge = false;
    public string applovin_SDK_key = ""; // supplied from content/services.json
    public string applovin_Banner_Id = "";
    public string applovin_mRecBanner_Id = "";
    public string applovin_Interstitial_Id = "";
    public string applovin_RewardedVideo_Id = "";
    public AdViewPosition applovin_BannerPosition = AdViewPosition.TopCenter;
    public AdViewPosition applovin_mRecBanner_Position = AdViewPosition.CenterLeft;
    public float sceneLoadDelayTime = 2f; // seconds of game time
    public string? rateUsLink;
    public string? moreAppsLink;
    public string PrivacyPloicyURL = ""; // supplied from content/services.json

    /// <summary>The live ad service of the running runtime; reads null once its object is gone.</summary>
    public static AdsManager? Instance => Session.Current?.Live<AdsManager>();

    /// <summary>Raised with true when a rewarded ad has earned its reward; the hook for granting one. Its subscribers belong to the running runtime.</summary>
    public static event Action<bool>? RewardedVideoComplete
    {
        add => RunningRewards().Subscribers += value;
        remove => RunningRewards().Subscribers -= value;
    }

    static RewardNotification RunningRewards() =>
        Session.Current?.State<RewardNotification>()
        ?? throw new InvalidOperationException("AdsManager.RewardedVideoComplete: no runtime is running on this thread; make one first.");

    internal bool HasRewardedVideoCompleteSubscribers => Runtime.Session.State<RewardNotification>().Subscribers != null;

    internal void RaiseRewardedVideoComplete(bool value) => Runtime.Session.State<RewardNotification>().Subscribers?.Invoke(value);

    /// <summary>The live ad service, made from the "Adsmanager" template of the running runtime when there is none.</summary>
    public static AdsManager instance => ServiceContent.OnDemand<AdsManager>(TemplateName);

    protected override void Awake()
    {
        if (Runtime.Session.Live<AdsManager>() == null)
        {
            Runtime.Session.SetLive(this);
            DontDestroyOnLoad(SceneObject);
        }
        else
        {
            Destroy(SceneObject);
        }
        if (!Prefs.HasKey(GdprKey)) Prefs.SetInt(GdprKey, 0);
    }

    protected override void Start()
    {
        InitAds();
        Invoke(nameof(LoadNextScene), sceneLoadDelayTime);
    }

    void InitAds()
    {
        Logs("InitApplovin Interstitial At Adsmanager");
        var sdk = Sdk;
        sdk.SetSdkKey(applovin_SDK_key);
        sdk.InitializeSdk();
    }

    // The scene after the active one; from the last scene (a run started straight in a level)
    // there is none to hand on to, and the level stays.
    void LoadNextScene()
    {
        int next = Scenes.ActiveScene.BuildIndex + 1;
        if (next >= Scenes.SceneCount) return;
        Scenes.LoadScene(next);
    }

    /// <summary>Writes <paramref name="log"/> to the platform log when <see cref="debugLogEnable"/> is on.</summary>
    public void Logs(string log)
    {
        if (debugLogEnable) Log.Write(log);
    }

    IAdNetwork Sdk => Runtime.Services.Require<IAdNetwork>();
}
