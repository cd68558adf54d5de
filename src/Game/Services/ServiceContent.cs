using TalonRidge.Game.Data;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Game.Services;

/// <summary>The service templates ("Adsmanager", "InAppReviewManager") and the boot scene's ad service object.</summary>
public static class ServiceContent
{
    /// <summary>Registers both templates with the runtime, for the on-demand accessors.</summary>
    public static void Register(Runtime runtime, ServiceSettings settings)
    {
        runtime.Templates.Register(AdsManager.TemplateName, r => BuildAdService(r, settings));
        runtime.Templates.Register(InAppReviewManager.TemplateName, r => BuildReviewManager(r, settings));
    }

    /// <summary>
    /// The live singleton <typeparamref name="T"/> of the running runtime, made from its template
    /// (and kept across loads) when there is none.
    /// </summary>
    internal static T OnDemand<T>(string templateName) where T : Component
    {
        var runtime = Runtime.Current
            ?? throw new InvalidOperationException($"{typeof(T).Name}.instance: no runtime is running on this thread.");
        if (runtime.Session.Live<T>() is { } live) return live;
        if (!runtime.Templates.Contains(templateName))
            throw new InvalidOperationException($"{typeof(T).Name}.instance: the runtime has no '{templateName}' template; call ServiceContent.Register first.");
        var obj = runtime.Templates.Instantiate(templateName);
        runtime.Log.Write("instance created********");
        runtime.Scenes.DontDestroyOnLoad(obj);
        return runtime.Session.Live<T>() ?? throw new InvalidOperationException($"The template '{templateName}' made no {typeof(T).Name}.");
    }

    /// <summary>
    /// Makes the ad service object: AdsManager, then its event listener (enabled before any start
    /// step, so it hears the network's initialized event), then the overlay's canvases that show the house ads, the consent dialog and the rating prompt.
    /// Call it from a scene or template builder, so that the values are in place before Awake.
    /// </summary>
    public static SceneObject BuildAdService(Runtime runtime, ServiceSettings settings)
    {
        var obj = runtime.CreateObject(AdsManager.TemplateName);
        var ads = obj.AddComponent<AdsManager>();
        ads.debugLogEnable = settings.DebugLogEnable;
        ads.ForceUseGDPRDialoge = settings.ForceUseGDPRDialoge;
        ads.applovin_SDK_key = settings.SdkKey;
        ads.applovin_Banner_Id = settings.BannerId;
        ads.applovin_mRecBanner_Id = settings.MRecBannerId;
        ads.applovin_Interstitial_Id = settings.InterstitialId;
        ads.applovin_RewardedVideo_Id = settings.RewardedVideoId;
        ads.applovin_BannerPosition = settings.BannerPosition;
        ads.applovin_mRecBanner_Position = settings.MRecBannerPosition;
        ads.sceneLoadDelayTime = settings.SceneLoadDelayTime;
        ads.rateUsLink = settings.RateUsLink;
        ads.moreAppsLink = settings.MoreAppsLink;
        ads.PrivacyPloicyURL = settings.PrivacyPolicyUrl;
        obj.AddComponent<ApplovinCustomEvents>();
        obj.AddComponent<HouseAdOverlay>().Build();
        return obj;
    }

    static SceneObject BuildReviewManager(Runtime runtime, ServiceSettings settings)
    {
        var obj = runtime.CreateObject(InAppReviewManager.TemplateName);
        obj.AddComponent<InAppReviewManager>().isEnable = settings.InAppReviewEnabled;
        return obj;
    }
}
