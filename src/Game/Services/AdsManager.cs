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

    static AdsManager? live;

    /// <summary>The live ad service; reads null once its object is gone.</summary>
    public static AdsManager? Instance
    {
        get => Live(live) ? live : null;
        private set => live = value;
    }

    /// <summary>Raised with true when a rewarded ad has earned its reward; the hook for granting one.</summary>
    public static event Action<bool>? RewardedVideoComplete;

    internal static bool HasRewardedVideoCompleteSubscribers => RewardedVideoComplete != null;

    internal static void RaiseRewardedVideoComplete(bool value) => RewardedVideoComplete?.Invoke(value);

    /// <summary>The live ad service, made from the "Adsmanager" template when there is none.</summary>
    public static AdsManager instance
    {
        get
        {
            if (Instance == null)
            {
                var runtime = ServiceContent.TemplateRuntime
                    ?? throw new InvalidOperationException("AdsManager.instance: no runtime has the service templates; call ServiceContent.Register first.");
                var obj = runtime.Templates.Instantiate(TemplateName);
                runtime.Log.Write("instance created********");
                runtime.Scenes.DontDestroyOnLoad(obj);
            }
            return Instance ?? throw new InvalidOperationException($"The template '{TemplateName}' made no AdsManager.");
        }
    }

    protected override void Awake()
    {
        if (Instance == null)
        {
            Instance = this;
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

    void LoadNextScene() => Scenes.LoadScene(Scenes.ActiveScene.BuildIndex + 1);

    /// <summary>Writes <paramref name="log"/> to the platform log when <see cref="debugLogEnable"/> is on.</summary>
    public void Logs(string log)
    {
        if (debugLogEnable) Log.Write(log);
    }

    IAdNetwork Sdk => Runtime.Services.Require<IAdNetwork>();
}
