/*
 * Runs the main menu from boot and checks its settings, exit panel and rising embers against
 * stored preferences, live sound and quality state, and scene objects. A test that needs earlier
 * preferences passes them to Boot, which stores them before the first scene loads. Controls inside
 * a panel are clicked only after the panel has been opened and a frame has run. Alpha reads a
 * button's highlight: 1 when chosen, 0.5 when not.
 */
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Animation;
using TalonRidge.Game.Flow;
using TalonRidge.Game.Frontend;
using TalonRidge.Platform.Input;
using TalonRidge.Platform.UI;

namespace TalonRidge.Tests.Frontend;

public class MainMenuTests
{
    static MainMenuView View(FrontendRig rig) => rig.Get<MainMenuView>("MainMenu");

    static float Alpha(FrontendRig rig, string name) => rig.Get<UiImage>(name).Color.A;

    [Fact]
    public void FirstStartAppliesQuality1HighlightsLowAndSetsBothVolumesToFull()
    {
        using var rig = new FrontendRig().Boot();
        rig.Frame();

        Assert.Equal(1, rig.Prefs.GetInt(PrefKeys.QualityPref));
        // The rig counts the Changed events of the quality settings, so 1 means the level was
        // applied exactly once during start-up.
        Assert.Equal(1, rig.QualityChanges);
        Assert.Equal(1, rig.Quality.Level);
        Assert.Equal(1f, Alpha(rig, "QualityLow"));
        Assert.Equal(0.5f, Alpha(rig, "QualityHigh"));
        Assert.Equal(1f, rig.Prefs.GetFloat(PlatformPrefKeys.EffectVolume));
        Assert.Equal(1f, rig.Prefs.GetFloat(PrefKeys.MusicVolume));
        Assert.Equal(1f, rig.Sound.EffectsSource!.Volume);
        Assert.Equal(1f, rig.Sound.MusicSource!.Volume);
        var view = View(rig);
        Assert.Equal(1f, view.soundSlider!.NormalizedValue);
        Assert.Equal(1f, view.musicSlider!.NormalizedValue);
        Assert.True(rig.Sound.MusicSource.IsPlaying, "the menu starts the music");
        Assert.Contains("ShowBanner(banner-1)", rig.Ads.Calls);
    }

    [Fact]
    public void ALaterStartWithQuality2HighlightsHighAndLeavesThePlatformLevelAlone()
    {
        using var rig = new FrontendRig().Boot(p => p.SetInt(PrefKeys.QualityPref, 2));
        rig.Frame();

        // A stored choice only sets the highlight here; the menu does not apply it to the quality
        // settings, which keep their default level.
        Assert.Equal(0, rig.QualityChanges);
        Assert.Equal(TalonRidge.Platform.Graphics.QualitySettings.DefaultLevel, rig.Quality.Level);
        Assert.Equal(0.5f, Alpha(rig, "QualityLow"));
        Assert.Equal(1f, Alpha(rig, "QualityHigh"));
    }

    [Theory]
    [InlineData(7)]   // no such level
    [InlineData(0)]
    public void A_stored_quality_other_than_1_or_2_highlights_neither_button(int stored)
    {
        using var rig = new FrontendRig().Boot(p => p.SetInt(PrefKeys.QualityPref, stored));
        rig.Frame();
        // The stored 0 matters: it raises no change, whereas a missing key makes the menu apply
        // level 1. A first start is therefore told by the key's absence, not by its value.
        Assert.Equal(Alpha(rig, "QualityLow"), Alpha(rig, "QualityHigh"));
        Assert.Equal(0, rig.QualityChanges);
    }

    [Fact]
    public void QualityButtonsSetTheLevelStoreItAndSwapTheHighlight()
    {
        using var rig = new FrontendRig().Boot();
        rig.Frame();
        rig.Click("Settings");
        rig.Frame();
        rig.Click("QualityHigh");
        Assert.Equal(2, rig.Quality.Level);
        Assert.Equal(2, rig.Prefs.GetInt(PrefKeys.QualityPref));
        Assert.Equal((0.5f, 1f), (Alpha(rig, "QualityLow"), Alpha(rig, "QualityHigh")));
        rig.Click("QualityLow");
        Assert.Equal(1, rig.Quality.Level);
        Assert.Equal((1f, 0.5f), (Alpha(rig, "QualityLow"), Alpha(rig, "QualityHigh")));
    }

    [Fact]
    public void MusicSliderAtATenthIsStoredAndAppliedAsTheGameplaySceneWillReadIt()
    {
        using var rig = new FrontendRig().Boot();
        rig.Frame();
        rig.Click("Settings");
        rig.Frame();
        // Each press lowers the slider by a tenth, so nine take it from 1 to 0.1. Repeated float
        // steps do not land exactly there, hence the comparison to four decimals.
        for (int i = 0; i < 9; i++) { rig.Click("MusicDown"); rig.Frame(); }

        Assert.Equal(0.1f, rig.Prefs.GetFloat(PrefKeys.MusicVolume), 4);
        Assert.Equal(0.1f, rig.Sound.MusicSource!.Volume, 4);
        Assert.Equal(1f, rig.Prefs.GetFloat(PlatformPrefKeys.EffectVolume));

        // Back on the menu later, the stored values come back on the sliders.
        rig.Open(SceneNames.MainMenu);
        // The view is fetched anew because opening the scene again built new objects.
        Assert.Equal(0.1f, View(rig).musicSlider!.Value, 4);
    }

    [Fact]
    public void HoldingTheBackKeyKeepsTheExitPanelUpUntilItIsReleased()
    {
        using var rig = new FrontendRig().Boot();
        rig.Frame();
        var exit = rig.Find("ExitPanel");
        Assert.False(exit.ActiveSelf);

        rig.Hold(Key.Escape);
        rig.Frames(3);
        Assert.True(exit.ActiveSelf);
        rig.Click("ExitCancel");
        rig.Frame();
        // The panel follows the key's held state, not the moment of pressing, so a cancel lasts
        // only until the next frame sees the key still down.
        Assert.True(exit.ActiveSelf, "cancel while the key is held: the panel comes straight back");

        rig.Release(Key.Escape);
        // This frame lets the menu see the key as released before cancel is pressed again.
        rig.Frame();
        rig.Click("ExitCancel");
        rig.Frame();
        Assert.False(exit.ActiveSelf);
    }

    [Fact]
    public void ExitOkAsksTheHostToQuit()
    {
        using var rig = new FrontendRig().Boot();
        rig.Frame();
        rig.Click("Exit");
        rig.Frame();
        Assert.False(rig.Runtime.QuitRequested);
        rig.Click("ExitOk");
        Assert.True(rig.Runtime.QuitRequested);
    }

    [Fact]
    public void OneEmberRisesEverySecondFromBelowTheScreenAndIsGoneAfterFiveAndAHalf()
    {
        using var rig = new FrontendRig().Boot();
        var holder = rig.Find("Particles").Transform;
        rig.Seconds(0.9f);
        Assert.Equal(0, holder.ChildCount);
        // The total is now 1.1 s, just past the first birth at 1 s, so exactly one ember exists
        // and is about 0.1 s old.
        rig.Seconds(0.2f);
        var ember = Assert.Single(Enumerable.Range(0, holder.ChildCount).Select(holder.GetChild));
        var p = ember.LocalPosition;
        Assert.InRange(p.X, -700f, 699f);
        Assert.InRange(p.Y, -600f, -400f);
        Assert.InRange(ember.LocalScale.X, 0.5f, 1f);
        Assert.Equal(ember.LocalScale.X, ember.LocalScale.Y);
        var tween = ember.SceneObject.GetComponent<HeightTween>()!;
        Assert.Equal(900f, tween.TargetY);
        Assert.Contains(tween.DurationSeconds, new[] { 3f, 4f, 5f });

        // Waiting the full duration covers the rest of the climb. Even the longest, 5 s, ends at
        // an age of about 5.1 s, before the ember is destroyed at 5.5 s.
        rig.Seconds(tween.DurationSeconds);
        Assert.Equal(900f, ember.Position.Y, 3);
        rig.Seconds(10f);
        // One birth a second and 5.5 s of life leave five or six alive: with the newest aged 0.2 s
        // the oldest is 5.2 s, but with the newest at 0.7 s a sixth would be 5.7 s and is gone.
        Assert.InRange(holder.ChildCount, 5, 6);
        Assert.False(ember.SceneObject.IsAlive, "an ember is destroyed 5.5 s after its birth");
    }

    [Fact]
    public void TheSensitivitySliderStoresSensitiveOnlyOnceMoved()
    {
        using var rig = new FrontendRig().Boot();
        rig.Frame();
        rig.Click("Settings");
        rig.Frames(2);
        // Opening the panel sets the slider up without storing anything; the key appears only
        // after the click below.
        Assert.False(rig.Prefs.HasKey(PlatformPrefKeys.Sensitive), "an untouched slider leaves the look at its default");
        rig.Click("SensitivityUp");
        Assert.True(rig.Prefs.GetFloat(PlatformPrefKeys.Sensitive) > 0.33f);
        rig.Click("InvertLook");
        Assert.Equal(1, rig.Prefs.GetInt(PlatformPrefKeys.InvertLook));
    }
}
