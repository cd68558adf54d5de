/*
 * Checks the life of the `GameManager` state: its first-run unlock keys, its survival across scene
 * loads, its end on destruction, and the comparison of mode names. Most tests load a "Holder"
 * scene that creates the manager, step frames and then read preferences, log lines or
 * `GameManager.Instance`.
 */
using TalonRidge.Game.Flow;
using TalonRidge.Platform.Engine;
using TalonRidge.Tests.Engine;

namespace TalonRidge.Tests.Game;

public class GameManagerTests
{
    /// <summary>
    /// Registers both scenes but loads just "Holder", and runs no frame, so the caller decides how
    /// much time the new manager sees.
    /// </summary>
    static Runtime WithStateScene()
    {
        var rt = TestRuntime.Create();
        rt.Scenes.Register("Holder", r => r.CreateObject("GameManager").AddComponent<GameManager>());
        rt.Scenes.Register("Other", r => r.CreateObject("other"));
        rt.Scenes.LoadImmediately("Holder");
        return rt;
    }

    [Fact]
    public void FirstRunWritesBothUnlockKeysAfterTwoTenthsOfASecond()
    {
        using var rt = WithStateScene();
        // At 60 frames a second this is 9 frames; the 6 that follow bring the total to 15, or 0.25
        // s, so the write must fall between 0.15 s and 0.25 s.
        rt.Run(0.15f);
        Assert.False(rt.Prefs.HasKey(GameUtils.LEVELS_UNLOCKED_CAREER_MODE));
        rt.Run(0.1f);
        Assert.Equal(1, rt.Prefs.GetInt("levelsUnlockedCareerMode"));
        Assert.Equal(1, rt.Prefs.GetInt("levelsUnlockedTimeMode"));
        Assert.Equal(new[] { "Setting Career Mode Levels to 1", "Setting TimeChallenge Mode Levels to   1" }, rt.Log.Lines);
    }

    [Fact]
    public void ExistingKeysAreLeftAsTheyAreAndNothingIsLogged()
    {
        var rt = TestRuntime.Create();
        rt.Prefs.SetInt("levelsUnlockedCareerMode", 11);
        // A stored 0 must survive: what counts is that the key exists, not that its value is
        // positive.
        rt.Prefs.SetInt("levelsUnlockedTimeMode", 0);
        rt.Scenes.Register("Holder", r => r.CreateObject("GameManager").AddComponent<GameManager>());
        rt.Scenes.LoadImmediately("Holder");
        rt.Run(1f);
        Assert.Equal(11, rt.Prefs.GetInt("levelsUnlockedCareerMode"));
        Assert.Equal(0, rt.Prefs.GetInt("levelsUnlockedTimeMode"));
        Assert.Empty(rt.Log.Lines);
        rt.Dispose();
    }

    [Fact]
    public void ReloadingTheHoldingSceneKeepsTheFirstStateAndItsValues()
    {
        using var rt = WithStateScene();
        var first = GameManager.Instance!;
        Assert.Equal(3, first.dinoIndexinLevel);
        Assert.Null(first.currentSelectedMode);
        first.currentSelectedMode = GameUtils.FREE_MODE;
        first.levelIndex = 7;
        first.totalKilledDinos = 2;

        rt.Scenes.LoadScene("Other");
        // `LoadScene` is followed by a frame here, unlike `LoadImmediately`, so that the requested
        // load is carried out before the next request.
        rt.Frame(TestRuntime.Dt);
        rt.Scenes.LoadScene("Holder");
        rt.Frame(TestRuntime.Dt);

        Assert.Same(first, GameManager.Instance);
        Assert.Equal(7, first.levelIndex);
        Assert.Equal(2, first.totalKilledDinos);
        Assert.Equal("FreeMode", first.currentSelectedMode);
        // Loading "Holder" again runs its builder and adds a second manager; that one has to give
        // way, leaving the first with its values.
        Assert.Single(rt.Objects, o => o.GetComponent<GameManager>() != null);
    }

    [Fact]
    public void ADestroyedStateCountsAsNone()
    {
        using var rt = WithStateScene();
        var gm = GameManager.Instance!;
        rt.Destroy(gm.SceneObject);
        // The local `gm` still refers to the object, so the instance lookup has to treat a
        // destroyed manager as none.
        Assert.Null(GameManager.Instance);
    }

    [Theory]
    [InlineData("CareerMode", "CareerMode", true)]
    [InlineData("careermode", "CareerMode", false)]
    [InlineData(null, "CareerMode", false)]
    [InlineData("", "FreeMode", false)]
    public void ModesCompareOrdinally(string? mode, string name, bool expected) =>
        Assert.Equal(expected, GameUtils.IsMode(mode, name));
}
