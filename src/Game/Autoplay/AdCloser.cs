using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Services;

namespace TalonRidge.Game.Autoplay;

/// <summary>What the bots do about a full-screen ad, a consent dialog or the rating prompt: close it, as a player would.</summary>
internal static class AdCloser
{
    public static bool AdShowing(Runtime runtime)
    {
        var surface = runtime.Services.Get<IHouseAdSurface>();
        if (runtime.Services.Get<IReviewPromptSurface>() is { PromptShowing: true }) return true;
        return surface != null && (surface.State.Fullscreen != FullscreenAdKind.None || surface.State.ConsentDialogShowing);
    }

    /// <summary>Closes what is up; true when there was something to close.</summary>
    public static bool CloseAny(Runtime runtime)
    {
        // The rating prompt after a level: a hunter in a hurry says "Not now".
        if (runtime.Services.Get<IReviewPromptSurface>() is { PromptShowing: true } review) { review.NotNow(); return true; }
        var surface = runtime.Services.Get<IHouseAdSurface>();
        if (surface == null) return false;
        var state = surface.State;
        if (state.ConsentDialogShowing) { surface.AnswerConsentDialog(true); return true; }
        if (state.Fullscreen != FullscreenAdKind.None) { surface.CloseFullscreenAd(); return true; }
        return false;
    }
}
