/*
 * Checks how stored progress becomes open, locked and highlighted levels, and what pressing a
 * level, a page arrow or the promotion does. OpenWith prepares every test: it boots, stores
 * progress, picks the mode and only then opens the level scene, because the screen takes its state
 * from those values as it opens. Script reaches the scene's LevelScript for its arrays and for
 * direct calls.
 */
using TalonRidge.Game.Flow;
using TalonRidge.Game.Frontend;
using TalonRidge.Platform.Animation;
using TalonRidge.Platform.UI;

namespace TalonRidge.Tests.Frontend;

public class LevelSelectionTests
{
    static LevelScript Script(FrontendRig rig) => rig.Get<LevelScript>("LevelSelection");

    static FrontendRig OpenWith(string? mode, Action<TalonRidge.Platform.Engine.Prefs> store)
    {
        var rig = new FrontendRig().Boot();
        // The store callback must come after this wait, so that the test's value replaces the
        // first-run one and not the other way round.
        rig.Seconds(0.3f); // first-run unlock keys are written
        store(rig.Prefs);
        rig.Game.currentSelectedMode = mode;
        rig.Open(SceneNames.LevelSelection);
        return rig;
    }

    /// <summary>
    /// Open levels are the stored count held to 0..10, while the log keeps the raw number. The
    /// highlight goes to the level whose number equals the count, so 4 lights level 4, but 11 opens
    /// all ten and lights none. Modes other than the two with a key of their own count as 0.
    /// </summary>
    public static TheoryData<string?, string, object, int, int, int> Table => new()
    {
        // mode, key, stored value, open levels, highlighted level (0: none), count in the log line
        { "CareerMode", GameUtils.LEVELS_UNLOCKED_CAREER_MODE, 0, 0, 0, 0 },
        { "CareerMode", GameUtils.LEVELS_UNLOCKED_CAREER_MODE, 1, 1, 1, 1 },
        { "CareerMode", GameUtils.LEVELS_UNLOCKED_CAREER_MODE, 4, 4, 4, 4 },
        { "CareerMode", GameUtils.LEVELS_UNLOCKED_CAREER_MODE, 10, 10, 10, 10 },
        { "CareerMode", GameUtils.LEVELS_UNLOCKED_CAREER_MODE, 11, 10, 0, 11 },
        { "CareerMode", GameUtils.LEVELS_UNLOCKED_CAREER_MODE, 250, 10, 0, 250 },
        { "CareerMode", GameUtils.LEVELS_UNLOCKED_CAREER_MODE, -3, 0, 0, -3 },
        { "CareerMode", GameUtils.LEVELS_UNLOCKED_CAREER_MODE, "four", 0, 0, 0 },   // not a number
        { "TimeChallengeMode", GameUtils.LEVELS_UNLOCKED_TIMECHALLENGE_MODE, 6, 6, 6, 6 },
        { "TimeChallengeMode", GameUtils.LEVELS_UNLOCKED_CAREER_MODE, 6, 1, 1, 1 },  // the other mode's key is not read
        { "FreeMode", GameUtils.LEVELS_UNLOCKED_CAREER_MODE, 6, 0, 0, 0 },
        { null, GameUtils.LEVELS_UNLOCKED_CAREER_MODE, 6, 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void StoredProgressOpensLocksAndHighlightsTheLevels(string? mode, string key, object stored, int open, int highlighted, int logged)
    {
        using var rig = OpenWith(mode, p =>
        {
            if (stored is int i) p.SetInt(key, i); else p.SetString(key, (string)stored);
        });
        var s = Script(rig);
        // Arrays count from 0 and levels from 1: with 4 open, indexes 0 to 3 are unlocked and
        // index 3 carries the highlight. A null mode leaves an empty gap in the log line.
        for (int i = 0; i < 10; i++)
        {
            bool isOpen = i < open;
            Assert.True(s.levelButton[i].Interactable == isOpen, $"level {i + 1} interactable should be {isOpen}");
            Assert.True(s.lockImg[i].ActiveSelf == !isOpen, $"level {i + 1} lock shown should be {!isOpen}");
            Assert.True(s.levelGameobject[i].GetComponent<Animator>()!.Enabled == (i + 1 == highlighted), $"level {i + 1} highlight");
        }
        Assert.Contains($"Mode Selected is:-{mode}  {logged}", rig.Lines);
    }

    [Fact]
    public void TheHighlightPulsesWhileItsControllerRuns()
    {
        using var rig = OpenWith(GameUtils.CAREER_MODE, p => p.SetInt(GameUtils.LEVELS_UNLOCKED_CAREER_MODE, 2));
        var glow = rig.Get<UiImage>("Level2Glow");
        // A set keeps distinct scales only, so more than ten in 30 frames proves movement; a still
        // tile would leave one.
        var scales = new HashSet<float>();
        for (int i = 0; i < 30; i++) { rig.Frame(); scales.Add(rig.Find("Level2").Transform.LocalScale.X); }
        Assert.True(glow.Enabled);
        Assert.True(scales.Count > 10, "the newest open level breathes");
        Assert.False(rig.Get<UiImage>("Level1Glow").Enabled);
        Assert.Equal(1f, rig.Find("Level1").Transform.LocalScale.X);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]   // a button bound outside 1..10 still only sets the index and loads
    [InlineData(11)]
    public void LevelLoading_sets_the_level_index_and_loads_the_gameplay_scene(int level)
    {
        using var rig = OpenWith(GameUtils.CAREER_MODE, _ => { });
        // Called directly, as no tile exists for 0 or 11. The index is set within the call, but
        // the scene is checked only after a further frame.
        Script(rig).LevelLoading(level);
        Assert.Equal(level, rig.Game.levelIndex);
        rig.Frame();
        Assert.Equal(SceneNames.GamePlay, rig.Scene);
        Assert.Equal(1f, rig.Runtime.Time.TimeScale);
    }

    [Fact]
    public void LockedAndHiddenLevelsCannotBePressedAndPagesSwitchEitherWay()
    {
        // Seven open levels leave level 6 unlocked, so only its being on the second page can
        // refuse the click.
        using var rig = OpenWith(GameUtils.CAREER_MODE, p => p.SetInt(GameUtils.LEVELS_UNLOCKED_CAREER_MODE, 7));
        rig.Frame();
        Assert.False(rig.Ui.Click("Level8", out _), "locked");
        Assert.False(rig.Ui.Click("Level6", out _), "on the hidden page");

        rig.Click("NextPage");
        rig.Frame();
        Assert.False(rig.Find("Level1").ActiveSelf);
        Assert.True(rig.Find("Level10").ActiveSelf);
        rig.Click("PrevPage");
        rig.Frame();
        Assert.True(rig.Find("Level5").ActiveSelf);
        Assert.False(rig.Find("Level6").ActiveSelf);
        rig.Click("Level2");
        Assert.Equal(2, rig.Game.levelIndex);
    }

    [Fact]
    public void ThePromotionalPanelOpensItsLinkSendsItsEventAndCloses()
    {
        using var rig = OpenWith(GameUtils.CAREER_MODE, _ => { });
        rig.Click("PromoLink");
        Assert.Equal("https://ironvale.example/store", Assert.Single(rig.Urls.Opened));
        Assert.Contains(("custom", "AdInterstialIronvale", (Dictionary<string, object>?)null), rig.Analytics.Events);
        rig.Click("PromoClose");
        Assert.False(rig.Find("PromoPanel").ActiveSelf);
    }
}
