/*
 * Boots a FrontendRig in each test, opens a screen by scene name, feeds it clicks, held keys or
 * elapsed time, and reads back the scene, the active objects and the log. A scene change takes a
 * few frames to show, so the tests step frames between the input and the check. Disposing the rig
 * ends the test's runtime.
 */
using TalonRidge.Game.Flow;
using TalonRidge.Platform.Input;

namespace TalonRidge.Tests.Frontend;

public class ModeSelectionTests
{
    [Theory]
    [InlineData("CareerMode", "CareerMode", "LevelSelection")]
    [InlineData("TimeChallengeMode", "TimeChallengeMode", "LevelSelection")]
    [InlineData("FreeMode", "FreeMode", "GamePlay")]
    public void EachModeButtonSetsTheModeBeforeItsSceneStarts(string button, string mode, string next)
    {
        using var rig = new FrontendRig().Boot();
        // Set to a value the test can recognise later: choosing a mode must leave the level index
        // alone.
        rig.Game.levelIndex = 3;
        rig.Open(SceneNames.ModeSelection);
        rig.Click(button);
        Assert.Equal(mode, rig.Game.currentSelectedMode);
        Assert.Equal(mode == GameUtils.FREE_MODE, rig.Find("Loading").ActiveSelf);

        rig.Frame();
        Assert.Equal(SceneNames.ModeSelection, rig.Scene); // not blocking: the screen runs on for a frame
        rig.Frames(2);
        Assert.Equal(next, rig.Scene);
        Assert.Equal(3, rig.Game.levelIndex);
        if (next == SceneNames.LevelSelection)
            Assert.Contains($"Mode Selected is:-{mode}  1", rig.Lines);
    }

    [Fact]
    public void AnInterstitialIsAskedForOneSecondAfterOpening()
    {
        using var rig = new FrontendRig().Boot();
        rig.Open(SceneNames.ModeSelection);
        // Counted after the screen opens, so earlier requests do not matter. The checks fall at
        // 0.9 s and 1.1 s, either side of one second.
        int before = rig.Ads.Count("IsInterstitialReady(inter-1)");
        rig.Seconds(0.9f);
        Assert.Equal(before, rig.Ads.Count("IsInterstitialReady(inter-1)"));
        rig.Seconds(0.2f);
        Assert.Equal(before + 1, rig.Ads.Count("IsInterstitialReady(inter-1)"));
    }

    [Fact]
    public void TheBackKeyGoesHomeButAKeyStillHeldFromTheLastScreenDoesNotFallThrough()
    {
        using var rig = new FrontendRig().Boot();
        rig.Open(SceneNames.LevelSelection);
        rig.Hold(Key.Escape);
        rig.Frames(2);
        Assert.Equal(SceneNames.ModeSelection, rig.Scene);
        rig.Frames(5);
        Assert.Equal(SceneNames.ModeSelection, rig.Scene);

        // The frame with the key up is what turns the next hold into a new press.
        rig.Release(Key.Escape);
        rig.Frame();
        rig.Hold(Key.Escape);
        rig.Frames(2);
        Assert.Equal(SceneNames.MainMenu, rig.Scene);
        // Escape is still down here, so a press that fell through would open the exit panel.
        rig.Frames(3);
        Assert.False(rig.Find("ExitPanel").ActiveSelf);
    }
}
