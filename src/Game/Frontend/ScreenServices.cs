// What the front-end screens reach outside themselves: the click of the sound manager, the ad
// service, the URL opener, analytics and the quality levels. A missing piece is reported once and
// the screen carries on, so a half-wired run (a scene started on its own) still works.
using TalonRidge.Game.Flow;
using TalonRidge.Game.Services;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Graphics;
using TalonRidge.Platform.Services;

namespace TalonRidge.Game.Frontend;

internal static class ScreenServices
{
    /// <summary>The button click of the sound manager.</summary>
    public static void Click(Component owner)
    {
        var sound = SoundManager.Instance;
        if (sound != null) sound.PlayEffectSound();
        else owner.Log.Engine.WarnOnce("frontend-no-sound", "front end: no SoundManager in this run; buttons are silent");
    }

    /// <summary>The live ad service (made from its template when there is none), or null when none can be made.</summary>
    public static AdsManager? Ads(Component owner)
    {
        try { return AdsManager.instance; }
        catch (InvalidOperationException e)
        {
            owner.Log.Engine.WarnOnce("frontend-no-ads", "front end: no ad service: " + e.Message);
            return null;
        }
    }

    /// <summary>Hands a link to the platform's URL opener, which refuses anything but http(s).</summary>
    public static void OpenUrl(Component owner, string? url)
    {
        var opener = owner.Runtime.Services.Get<IUrlOpener>();
        if (opener != null) opener.Open(url);
        else owner.Log.Engine.WarnOnce("frontend-no-urls", "front end: no URL opener in this run; links stay closed");
    }

    /// <summary>A custom analytics event with its name only.</summary>
    public static void SendEvent(Component owner, string eventName)
    {
        var analytics = owner.Runtime.Services.Get<IAnalytics>();
        if (analytics != null) analytics.CustomEvent(eventName);
        else owner.Log.Engine.WarnOnce("frontend-no-analytics", "front end: no analytics service in this run; events are dropped");
    }

    /// <summary>Sets the platform's graphics quality level, applying costly changes at once.</summary>
    public static void SetQualityLevel(Component owner, int level)
    {
        var quality = owner.Runtime.Services.Get<QualitySettings>();
        if (quality != null) quality.SetQualityLevel(level, applyExpensiveChanges: true);
        else owner.Log.Engine.WarnOnce("frontend-no-quality", "front end: no QualitySettings service in this run; the quality choice is only stored");
    }

    /// <summary>The live game state, or null with one log line.</summary>
    public static GameManager? Game(Component owner)
    {
        var game = GameManager.Instance;
        if (game == null) owner.Log.Engine.WarnOnce("frontend-no-game", "front end: no GameManager in this run; load the boot scene first");
        return game;
    }
}
