using TalonRidge.Platform.Engine;
using TalonRidge.Game.Services;
using TalonRidge.Platform.Services;
using TalonRidge.Platform.UI;

namespace TalonRidge.Game.Autoplay;

/// <summary>What the bots do about a full-screen ad, a consent dialog or the rating prompt: close it with the overlay's button, as a player would (straight through the ad surface while the button is not yet on screen).</summary>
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
        // Through the overlay's buttons when the UI has them on screen, the way a player's press goes.
        var ui = runtime.Services.Get<UiSystem>();
        if (state.ConsentDialogShowing)
        {
            if (ui == null || !ui.Click(HouseAdOverlay.AcceptName, out _)) surface.AnswerConsentDialog(true);
            return true;
        }
        if (state.Fullscreen != FullscreenAdKind.None)
        {
            if (ui == null || !ui.Click(HouseAdOverlay.CloseName, out _)) surface.CloseFullscreenAd();
            return true;
        }
        return false;
    }
}
