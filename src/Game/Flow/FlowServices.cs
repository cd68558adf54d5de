// What the gameplay components reach outside themselves: the ad service, the review manager,
// analytics and the sound manager. A missing piece is reported once and the level carries on,
// so a gameplay scene started on its own (--scene GamePlay, a test) still plays.
using TalonRidge.Game.Services;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Services;

namespace TalonRidge.Game.Flow;

internal static class FlowServices
{
    /// <summary>The button click of the sound manager.</summary>
    public static void Click(Component owner)
    {
        var sound = SoundManager.Instance;
        if (sound != null) sound.PlayEffectSound();
        else owner.Log.Engine.WarnOnce("flow-no-sound", "gameplay: no SoundManager in this run; buttons are silent");
    }

    /// <summary>Requests an interstitial from the ad service (made from its template when there is none).</summary>
    public static void ShowInterstitial(Component owner) => Ads(owner)?.ShowInterstitial();

    /// <summary>The live ad service, or null when none can be made.</summary>
    public static AdsManager? Ads(Component owner)
    {
        if (owner.Runtime.Services.Get<IAdNetwork>() == null)
        {
            owner.Log.Engine.WarnOnce("flow-no-ad-network", "gameplay: no ad network in this run; no interstitials");
            return null;
        }
        try { return AdsManager.instance; }
        catch (InvalidOperationException e)
        {
            owner.Log.Engine.WarnOnce("flow-no-ads", "gameplay: no ad service: " + e.Message);
            return null;
        }
    }

    /// <summary>Asks the review manager for the store's review prompt.</summary>
    public static void InAppReview(Component owner)
    {
        if (owner.Runtime.Services.Get<IReviewService>() == null)
        {
            owner.Log.Engine.WarnOnce("flow-no-review-service", "gameplay: no review service in this run; no review prompt");
            return;
        }
        try { InAppReviewManager.instance.InAppReview(); }
        catch (InvalidOperationException e) { owner.Log.Engine.WarnOnce("flow-no-review", "gameplay: no review manager: " + e.Message); }
    }

    /// <summary>The standard level-start or level-complete event through the ad service.</summary>
    public static void StandardLevelEvent(Component owner, bool start, int levelIndex)
    {
        if (owner.Runtime.Services.Get<IAnalytics>() == null)
        {
            owner.Log.Engine.WarnOnce("flow-no-analytics", "gameplay: no analytics service in this run; level events are dropped");
            return;
        }
        var ads = Ads(owner);
        if (ads == null) return;
        if (start) ads.Analytics_levelStart(levelIndex);
        else ads.Analytics_levelComplete(levelIndex);
    }

    /// <summary>A custom analytics event with {"level_index": level}.</summary>
    public static void LevelEvent(Component owner, string eventName, int levelIndex)
    {
        var analytics = owner.Runtime.Services.Get<IAnalytics>();
        if (analytics == null)
        {
            owner.Log.Engine.WarnOnce("flow-no-analytics", "gameplay: no analytics service in this run; level events are dropped");
            return;
        }
        analytics.CustomEvent(eventName, new Dictionary<string, object> { ["level_index"] = levelIndex });
    }
}
