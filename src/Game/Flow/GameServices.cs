// What the game's screens and gameplay components reach outside themselves: the click of the
// sound manager, the ad service, the review manager, analytics, the URL opener and the quality
// levels. A missing piece is reported once and the caller carries on, so a half-wired run (a
// scene started on its own, a test) still plays.
using TalonRidge.Game.Services;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Graphics;
using TalonRidge.Platform.Services;

namespace TalonRidge.Game.Flow;

internal static class GameServices
{
    /// <summary>The button click of the sound manager.</summary>
    public static void Click(Component owner)
    {
        var sound = SoundManager.Instance;
        if (sound != null) sound.PlayEffectSound();
        else owner.Log.Engine.WarnOnce("services-no-sound", "game: no SoundManager in this run; buttons are silent");
    }

    /// <summary>Requests an interstitial from the ad service (made from its template when there is none).</summary>
    public static void ShowInterstitial(Component owner) => Ads(owner)?.ShowInterstitial();

    /// <summary>The live ad service (made from its template when there is none), or null when there is no ad network or none can be made.</summary>
    public static AdsManager? Ads(Component owner)
    {
        if (owner.Runtime.Services.Get<IAdNetwork>() == null)
        {
            owner.Log.Engine.WarnOnce("services-no-ad-network", "game: no ad network in this run; no ads");
            return null;
        }
        try { return AdsManager.instance; }
        catch (InvalidOperationException e)
        {
            owner.Log.Engine.WarnOnce("services-no-ads", "game: no ad service: " + e.Message);
            return null;
        }
    }

    /// <summary>Asks the review manager for the store's review prompt.</summary>
    public static void InAppReview(Component owner)
    {
        if (owner.Runtime.Services.Get<IReviewService>() == null)
        {
            owner.Log.Engine.WarnOnce("services-no-review-service", "game: no review service in this run; no review prompt");
            return;
        }
        try { InAppReviewManager.instance.InAppReview(); }
        catch (InvalidOperationException e) { owner.Log.Engine.WarnOnce("services-no-review", "game: no review manager: " + e.Message); }
    }

    /// <summary>The standard level-start or level-complete event through the ad service.</summary>
    public static void StandardLevelEvent(Component owner, bool start, int levelIndex)
    {
        if (Analytics(owner) == null) return;
        var ads = Ads(owner);
        if (ads == null) return;
        if (start) ads.Analytics_levelStart(levelIndex);
        else ads.Analytics_levelComplete(levelIndex);
    }

    /// <summary>A custom analytics event with {"level_index": level}.</summary>
    public static void LevelEvent(Component owner, string eventName, int levelIndex) =>
        Analytics(owner)?.CustomEvent(eventName, new Dictionary<string, object> { ["level_index"] = levelIndex });

    /// <summary>A custom analytics event with {"level_index": level, "time": seconds into the level, to a tenth}.</summary>
    public static void LevelTimeEvent(Component owner, string eventName, int levelIndex, float seconds) =>
        Analytics(owner)?.CustomEvent(eventName, new Dictionary<string, object> { ["level_index"] = levelIndex, ["time"] = Math.Round(seconds, 1) });

    /// <summary>A custom analytics event with its name only.</summary>
    public static void SendEvent(Component owner, string eventName) => Analytics(owner)?.CustomEvent(eventName);

    static IAnalytics? Analytics(Component owner)
    {
        var analytics = owner.Runtime.Services.Get<IAnalytics>();
        if (analytics == null) owner.Log.Engine.WarnOnce("services-no-analytics", "game: no analytics service in this run; events are dropped");
        return analytics;
    }

    /// <summary>Hands a link to the platform's URL opener, which refuses anything but http(s).</summary>
    public static void OpenUrl(Component owner, string? url)
    {
        var opener = owner.Runtime.Services.Get<IUrlOpener>();
        if (opener != null) opener.Open(url);
        else owner.Log.Engine.WarnOnce("services-no-urls", "game: no URL opener in this run; links stay closed");
    }

    /// <summary>Sets the platform's graphics quality level, applying costly changes at once.</summary>
    public static void SetQualityLevel(Component owner, int level)
    {
        var quality = owner.Runtime.Services.Get<QualitySettings>();
        if (quality != null) quality.SetQualityLevel(level, applyExpensiveChanges: true);
        else owner.Log.Engine.WarnOnce("services-no-quality", "game: no QualitySettings service in this run; the quality choice is only stored");
    }

    /// <summary>The live game state, or null with one log line.</summary>
    public static GameManager? Game(Component owner)
    {
        var game = GameManager.Instance;
        if (game == null) owner.Log.Engine.WarnOnce("services-no-game", "game: no GameManager in this run; load the boot scene first");
        return game;
    }
}
