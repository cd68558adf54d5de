/*
 * Raises ad and rating overlays over the mode selection by changing the state of a scripted
 * surface, with no real ad involved. A test builds the rig with ModeSelectionWithFocusOnCareer,
 * sets the overlay with Show, runs a frame so the UI picks the state up, then sends input with Tap
 * and reads the scene. The second theory is the control for the first: it sends the same kinds of
 * input again once the overlay is gone and expects the level selection to open.
 */
using TalonRidge.Game.Flow;
using TalonRidge.Game.Services;
using TalonRidge.Platform.Input;
using TalonRidge.Platform.Services;

namespace TalonRidge.Tests.Frontend;

/// <summary>
/// An interstitial or the rating prompt over the mode selection holds every input: neither a
/// click on the career button, nor Enter, the gamepad's A or B, Escape or a scripted click
/// reaches the screen behind it. Focus sits on the career button first, so without the modal
/// canvas each of these would open the level selection (or go back).
/// </summary>
public class OverlayModalityTests
{
    public enum Overlay { Interstitial, Rewarded, Consent, RatingPrompt }

    /// <summary>
    /// One object serves as both surfaces, so the test and the UI read and change the same state.
    /// The closing methods clear only their own part, and ClickAd does nothing, so it cannot cause
    /// a scene change.
    /// </summary>
    sealed class ScriptedSurfaces : IHouseAdSurface, IReviewPromptSurface
    {
        /// <summary>
        /// A writable field, so Show can replace the whole value; State hands the current one to
        /// the UI.
        /// </summary>
        public HouseAdState Ads;
        public bool PromptShowing { get; set; }
        public HouseAdState State => Ads;
        public void CloseFullscreenAd() => Ads = Ads with { Fullscreen = FullscreenAdKind.None };
        public void ClickAd() { }
        public void AnswerConsentDialog(bool consent) => Ads = Ads with { ConsentDialogShowing = false };
        public void Rate(int stars) => PromptShowing = false;
        public void NotNow() => PromptShowing = false;
    }

    /// <summary>
    /// The caller owns the returned rig and has to dispose it, which the tests do with a
    /// discard-named using variable.
    /// </summary>
    static (FrontendRig Rig, ScriptedSurfaces Surfaces) ModeSelectionWithFocusOnCareer()
    {
        var rig = new FrontendRig().Boot();
        var surfaces = new ScriptedSurfaces();
        rig.Runtime.Services.Set<IHouseAdSurface>(surfaces);
        rig.Runtime.Services.Set<IReviewPromptSurface>(surfaces);
        rig.Open(SceneNames.ModeSelection);
        rig.Seconds(1f);
        // Focus is set by hand so that Enter and the gamepad's A have a button to press. Without
        // it the first theory could pass merely because nothing was focused.
        rig.Ui.SetFocus(rig.Get<TalonRidge.Platform.UI.UiButton>("CareerMode"));
        return (rig, surfaces);
    }

    /// <summary>
    /// Changes state only. The modal canvas follows on a later frame, so callers run one before
    /// they check it. The with expressions keep the other ad fields as they were.
    /// </summary>
    static void Show(ScriptedSurfaces s, Overlay overlay)
    {
        switch (overlay)
        {
            case Overlay.Interstitial: s.Ads = s.Ads with { Fullscreen = FullscreenAdKind.Interstitial }; break;
            case Overlay.Rewarded: s.Ads = s.Ads with { Fullscreen = FullscreenAdKind.Rewarded, RewardSecondsLeft = 5f }; break;
            case Overlay.Consent: s.Ads = s.Ads with { ConsentDialogShowing = true }; break;
            case Overlay.RatingPrompt: s.PromptShowing = true; break;
        }
    }

    static void Tap(FrontendRig rig, string input)
    {
        // Taken from the button's rectangle, not from what lies on top, so a click aims at the
        // same point with or without an overlay.
        var career = rig.Get<TalonRidge.Platform.UI.UiButton>("CareerMode").ScreenRect.Center;
        switch (input)
        {
            case "click":
                // Press and release go into separate frames so that the UI sees both edges of the
                // click.
                rig.Frame(s => { s.SetMousePosition(career); s.SetMouseHeld(MouseButton.Left, true); });
                rig.Frame(s => s.SetMouseHeld(MouseButton.Left, false));
                break;
            case "pad A": case "pad B":
                var button = input == "pad A" ? GamepadButton.A : GamepadButton.B;
                rig.Frame(s => { s.SetGamepadConnected(true); s.SetPadHeld(button, true); });
                rig.Frame(s => s.SetPadHeld(button, false));
                break;
            default:
                // Any other input must be the name of a Key member, such as Enter or Escape;
                // Enum.Parse throws on an unknown name.
                var key = Enum.Parse<Key>(input);
                rig.Hold(key);
                rig.Frame();
                rig.Release(key);
                break;
        }
        // Gives a scene change started by the input time to finish; checking at once would miss a
        // late one.
        rig.Seconds(1.5f);
    }

    [Theory]
    [InlineData(Overlay.Interstitial, "click")]
    [InlineData(Overlay.Interstitial, "Enter")]
    [InlineData(Overlay.Interstitial, "pad A")]
    [InlineData(Overlay.Interstitial, "pad B")]
    [InlineData(Overlay.Interstitial, "Escape")]
    [InlineData(Overlay.Rewarded, "click")]
    [InlineData(Overlay.Rewarded, "pad A")]
    [InlineData(Overlay.Consent, "click")]
    [InlineData(Overlay.Consent, "Enter")]
    [InlineData(Overlay.RatingPrompt, "click")]
    [InlineData(Overlay.RatingPrompt, "Enter")]
    [InlineData(Overlay.RatingPrompt, "pad A")]
    [InlineData(Overlay.RatingPrompt, "Escape")]
    public void NoInputReachesTheScreenBehindAModalOverlay(Overlay overlay, string input)
    {
        var (rig, surfaces) = ModeSelectionWithFocusOnCareer();
        using var _ = rig;
        Show(surfaces, overlay);
        rig.Frame();
        Assert.NotNull(rig.Ui.ModalCanvas);
        Assert.True(rig.Ui.CursorMustBeFree, "a modal overlay frees the cursor");

        // The scripted route is tried apart from Tap because it names its target directly and does
        // not pass through the mouse or keys. The refusal must also give its reason.
        Assert.False(rig.Ui.Click("CareerMode", out var why), "a scripted click must be refused behind the overlay");
        Assert.Contains("behind", why);
        Tap(rig, input); // Enter and A may answer the overlay from its focused button; nothing else happens
        Assert.Equal(SceneNames.ModeSelection, rig.Scene);
    }

    [Theory]
    [InlineData("Enter")]
    [InlineData("pad A")]
    [InlineData("click")]
    public void TheSameInputReachesTheScreenOnceTheInterstitialIsGone(string input)
    {
        var (rig, surfaces) = ModeSelectionWithFocusOnCareer();
        using var _ = rig;
        Show(surfaces, Overlay.Interstitial);
        rig.Frame();
        // The overlay has taken focus to its close button, which is why Enter and A dismiss it
        // while a click at the career button's position does not.
        Assert.Equal(HouseAdOverlay.CloseName, rig.Ui.Focused?.SceneObject.Name);

        Tap(rig, input);
        Assert.Equal(SceneNames.ModeSelection, rig.Scene);
        surfaces.CloseFullscreenAd(); // a click only lands on the blocker; Enter and A closed it already
        rig.Frame();
        Assert.Null(rig.Ui.ModalCanvas);
        Assert.Equal("CareerMode", rig.Ui.Focused?.SceneObject.Name); // focus comes back where it was

        Tap(rig, input);
        Assert.Equal(SceneNames.LevelSelection, rig.Scene);
    }
}
