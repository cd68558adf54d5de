/*
 * Drives the hunt scene through FrontendRig and checks which modal is on top, which button has the
 * focus and which clicks get through. Hunt opens the scene with one ScriptedSurfaces object
 * registered as both the ad service and the review service. A test then changes that object's
 * state, steps frames so that the overlay can react, and reads the result with Modal. Clicks on
 * the overlay come back as calls that clear the same state, which lets the next prompt appear.
 */
using TalonRidge.Platform.UI;
using TalonRidge.Game.Flow;
using TalonRidge.Game.Services;
using TalonRidge.Platform.Services;
using TalonRidge.Tests.Frontend;

namespace TalonRidge.Tests.Flow;

/// <summary>
/// The prompts over the hunt's panels stand one at a time: after a win the interstitial card, then
/// the rating prompt, each modal in turn, and the level-complete panel's button last; the free
/// hunt's ad-break cover never stands over the pause panel or an end panel.
/// </summary>
public sealed class PromptSequenceTests
{
    /// <summary>
    /// Plays both services with plain state that the tests write. Closing, answering or rating just
    /// clears the matching flag, so a prompt stands until its button is clicked and none appears
    /// unasked.
    /// </summary>
    sealed class ScriptedSurfaces : IHouseAdSurface, IReviewPromptSurface
    {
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
    /// Opens a hunt that is ready to test. The panels exist only once the GamePlay scene has been
    /// built, so they are caught in the build callback and are null before Open. The surfaces are
    /// registered ahead of Open, so that the scene finds them. The caller has to dispose the rig.
    /// </summary>
    static (FrontendRig Rig, ScriptedSurfaces Surfaces, GamePlayPanels Panels) Hunt()
    {
        GamePlayPanels? panels = null;
        var rig = new FrontendRig(gamePlay: r => panels = GamePlayPanels.Build(r, "LEVEL 1", "Three raptors hold the ridge.")).Boot();
        var surfaces = new ScriptedSurfaces();
        rig.Runtime.Services.Set<IHouseAdSurface>(surfaces);
        rig.Runtime.Services.Set<IReviewPromptSurface>(surfaces);
        rig.Open(SceneNames.GamePlay);
        panels!.Loading.SetActive(false);
        rig.Frame();
        return (rig, surfaces, panels);
    }

    /// <summary>
    /// Name of the canvas that takes the input at the moment, or null when no modal stands.
    /// </summary>
    static string? Modal(FrontendRig rig) => rig.Ui.ModalCanvas?.SceneObject.Name;

    [Theory]
    [InlineData(true)]  // the card asked first, the prompt a few frames later (the review flow's round trip)
    [InlineData(false)] // the prompt asked first
    public void After_a_win_the_card_and_the_rating_prompt_stand_one_at_a_time_in_the_order_asked(bool cardFirst)
    {
        var (rig, s, panels) = Hunt();
        using var owned = rig;
        panels.LevelComplete.SetActive(true);
        if (cardFirst) s.Ads = s.Ads with { Fullscreen = FullscreenAdKind.Interstitial }; else s.PromptShowing = true;
        // Gives the first prompt time to stand before the second is asked for; the order of asking
        // is what the test varies.
        rig.Frames(3);
        if (cardFirst) s.PromptShowing = true; else s.Ads = s.Ads with { Fullscreen = FullscreenAdKind.Interstitial };
        rig.Frames(3);

        string first = cardFirst ? HouseAdOverlay.CardName : HouseAdOverlay.PromptName;
        string second = cardFirst ? HouseAdOverlay.PromptName : HouseAdOverlay.CardName;
        Assert.Equal(first, Modal(rig));
        Assert.False(rig.Find(second).ActiveSelf, "the later prompt waits while the first stands");
        // The level-complete panel is visible but behind the modal, so its button must refuse the
        // click.
        Assert.False(rig.Ui.Click("NextLevel", out _), "the panel behind takes no click while a prompt stands");

        rig.Click(cardFirst ? HouseAdOverlay.CloseName : HouseAdOverlay.NotNowName);
        rig.Frames(2);
        Assert.Equal(second, Modal(rig));
        Assert.False(rig.Find(first).ActiveSelf);
        // The focus has to move to the dismiss button of the prompt now standing, or keyboard and
        // gamepad would act on something hidden.
        Assert.Equal(cardFirst ? HouseAdOverlay.NotNowName : HouseAdOverlay.CloseName, rig.Ui.Focused?.SceneObject.Name);

        rig.Click(cardFirst ? HouseAdOverlay.NotNowName : HouseAdOverlay.CloseName);
        rig.Frames(2);
        Assert.Null(Modal(rig));
        // With both prompts gone, the focus returns to the panel's own button.
        Assert.Equal("NextLevel", rig.Ui.Focused?.SceneObject.Name);
    }

    [Fact]
    public void PausingDuringAnAdBreakLeavesResumeClickableAndTheBreakGoesOnAfter()
    {
        var (rig, s, panels) = Hunt();
        using var owned = rig;
        panels.Manager.ShowAdScreen();
        rig.Frame();
        Assert.Equal("AdScreen", Modal(rig));
        // The cover is modal too, so nothing beneath it can be clicked while it stands.
        Assert.False(rig.Ui.Click("PauseResume", out _));

        // The window loses the focus: the pause panel opens and asks for its interstitial.
        rig.Frame(st => st.WindowFocused = false);
        // The lost focus is held for a second frame, so that the pause and the cover's retreat
        // have both happened before the checks.
        rig.Frame(st => st.WindowFocused = false);
        Assert.True(panels.Pause.ActiveSelf, "focus loss pauses the hunt");
        Assert.False(panels.AdScreen.ActiveSelf, "the cover steps aside for the pause panel");
        // The scripted surface shows no ad by itself, so the test puts up the card that the pause
        // asked for.
        s.Ads = s.Ads with { Fullscreen = FullscreenAdKind.Interstitial };
        rig.Frame();
        Assert.Equal(HouseAdOverlay.CardName, Modal(rig));
        rig.Click(HouseAdOverlay.CloseName);
        rig.Frames(2);
        Assert.Null(Modal(rig));

        rig.Click("PauseResume");
        rig.Frames(2);
        Assert.False(panels.Pause.ActiveSelf);
        Assert.Equal("AdScreen", Modal(rig)); // the break resumes for the rest of its second
        // More than a whole break, so the cover must be gone however much of its second was left
        // at the pause.
        rig.Seconds(1.2f);
        Assert.Null(Modal(rig));
        Assert.False(panels.AdScreen.ActiveSelf);
    }

    [Fact]
    public void AHunterKilledDuringAnAdBreakCanPressTryAgain()
    {
        var (rig, _, panels) = Hunt();
        using var owned = rig;
        panels.Manager.ShowAdScreen();
        rig.Frame();
        Assert.Equal("AdScreen", Modal(rig));

        // Killed inside the break's second: the failed panel freezes game time, so the break cannot run out.
        panels.LevelFailed.SetActive(true);
        rig.Runtime.Time.TimeScale = 0f;
        // These frames add no game time, so the cover can vanish only by giving way to the panel,
        // not by running out.
        rig.Frames(3);
        Assert.False(panels.AdScreen.ActiveSelf, "the cover steps aside for the failed panel");
        // On a refused click, the reason becomes the failure message.
        Assert.True(rig.Ui.Click("FailedRestart", out var why), why);
    }

    /// <summary>
    /// A banner at the top pushes the bars down by 50; one at the bottom leaves them where they
    /// are.
    /// </summary>
    [Theory]
    [InlineData(AdViewPosition.TopCenter, -50f)]
    [InlineData(AdViewPosition.BottomCenter, 0f)]
    public void TheTopBarsStepDownWhileABannerStandsAtTheTopAndComeBackAfter(AdViewPosition where, float shift)
    {
        var (rig, surfaces, panels) = Hunt();
        var bar = panels.LevelNumberBar.GetComponent<UiRect>()!;
        var timer = panels.TimerBar.GetComponent<UiRect>()!;
        // Read before the banner shows, as both the shift and the return are measured from here.
        float barY = bar.AnchoredPosition.Y, timerY = timer.AnchoredPosition.Y;

        surfaces.Ads = surfaces.Ads with { BannerVisible = true, BannerPosition = where };
        rig.Frame();
        Assert.Equal(barY + shift, bar.AnchoredPosition.Y, 3);
        Assert.Equal(timerY + shift, timer.AnchoredPosition.Y, 3);

        surfaces.Ads = surfaces.Ads with { BannerVisible = false };
        rig.Frame();
        // Back at the exact start, so the shift is not left behind or added up from one banner to
        // the next.
        Assert.Equal(barY, bar.AnchoredPosition.Y, 3);
        Assert.Equal(timerY, timer.AnchoredPosition.Y, 3);
    }
}
