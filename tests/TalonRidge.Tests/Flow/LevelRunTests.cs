/*
 * Tests the level run from its start to completion or defeat: roster replacements, kill counting,
 * body removal, unlocking, review requests, music and the player's placement. Most tests call
 * `Play` on a `LevelFixture`, kill dinosaurs and step frames, since replacements come in on the
 * frame after a death and completion waits for the bodies to leave the group. Some call `EnemyDie`
 * directly to reach completion without the kills. Tests that need another roster build a second
 * fixture.
 */
using System.Numerics;
using TalonRidge.Game.Flow;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Kit;
using TalonRidge.Tests.Kit;

namespace TalonRidge.Tests.Flow;

public sealed class LevelRunTests : IDisposable
{
    readonly LevelFixture f = new();

    public void Dispose() => f.Dispose();

    // Kills the first dinosaur in play and runs one frame; returns how many came into play since.
    static int KillOne(LevelFixture f, SceneObject group)
    {
        // The kill itself takes one away, so that one is left out of the difference: 3 in play
        // become 2, and if the frame brings in a replacement the result is 3 - 2 = 1. Needs at
        // least one live dinosaur in the group.
        var before = f.InPlay(group).Count;
        LevelFixture.Kill(f.InPlay(group)[0]);
        f.Frame();
        return f.InPlay(group).Count - (before - 1);
    }

    /// <summary>
    /// The sizes cover rosters below the three in play, exactly three, the first with a replacement
    /// (4), and a long one.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(11)]
    public void ALevelOfNDinosaursBringsInNMinusThreeReplacementsOneAfterEachOfTheFirstKills(int n)
    {
        using var g = new LevelFixture(new[] { n });
        g.Play(GameUtils.CAREER_MODE, 1);
        var group = g.Groups[0];
        Assert.Equal(Math.Min(n, 3), g.InPlay(group).Count);
        Assert.Equal("TOTAL   : " + n, g.Total.Text);
        Assert.Equal(n, g.Run.totalDinosCount);

        int replacements = 0;
        for (int kill = 1; kill <= n; kill++)
        {
            int came = KillOne(g, group);
            // With n = 5, kills 1 and 2 bring one dinosaur each and kills 3 to 5 bring none, which
            // makes n - 3 = 2 replacements in all.
            Assert.True(came == (kill <= n - 3 ? 1 : 0), $"kill {kill} of {n} should bring {(kill <= n - 3 ? 1 : 0)} replacement, brought {came}");
            replacements += came;
            Assert.True(g.InPlay(group).Count <= 3, "never more than three alive at once");
        }
        Assert.Equal(Math.Max(0, n - 3), replacements);
        Assert.Equal(n, g.Game.totalKilledDinos);
        Assert.Equal("KILLED  : " + n, g.Killed.Text);
        Assert.True(g.Game.dinoKilled, "once three or fewer are unaccounted for, the flag stays set");
        // The last body needs its full stay before the group is empty, so completion is checked
        // 0.1 s after that.
        g.Seconds(LevelFixture.StayTime + 0.1f);
        Assert.True(g.Game.isLevelCompleted);
    }

    [Fact]
    public void TwoDeathsBeforeTheNextFrameBringOneReplacement()
    {
        f.Play(GameUtils.CAREER_MODE, 6); // seven dinosaurs
        // Level 6 has eight dinosaurs in the default roster: D0 to D2 are in play, and D3 is the
        // first of those waiting.
        var group = f.Groups[5];
        var inPlay = f.InPlay(group);
        LevelFixture.Kill(inPlay[0]);
        LevelFixture.Kill(inPlay[1]);
        Assert.Equal(2, f.Game.totalKilledDinos);
        f.Frame();
        // Both deaths are counted, but they set one flag that the next frame answers once. D3
        // joins the lone survivor, so two are in play, and the roster index moves from 3 to 4.
        Assert.Single(f.InPlay(group).FindAll(d => d.SceneObject.Name == "L6D3"));
        Assert.Equal(2, f.InPlay(group).Count);
        Assert.Equal(4, f.Game.dinoIndexinLevel);
        Assert.False(f.Game.dinoKilled);
        // Further frames do not make up for the second death: a replacement needs a new kill.
        f.Frames(5);
        Assert.Equal(2, f.InPlay(group).Count);
    }

    [Fact]
    public void TheLevelCompletesOnlyWhenTheLastBodyHasBeenRemoved()
    {
        f.Play(GameUtils.CAREER_MODE, 1);
        var group = f.Groups[0];
        foreach (var d in f.InPlay(group)) LevelFixture.Kill(d);
        f.Frame();
        Assert.Equal("KILLED  : 3", f.Killed.Text);
        Assert.False(f.Game.isLevelCompleted, "the bodies still lie in the group");
        // One frame plus 54 makes about 0.92 s, just short of the 1 s stay; the 0.2 s that follow
        // carry it past the removal.
        f.Seconds(LevelFixture.StayTime - 0.1f);
        Assert.False(f.Complete.ActiveSelf);
        f.Seconds(0.2f);
        Assert.True(f.Game.isLevelCompleted);
        Assert.True(f.Complete.ActiveSelf);
        // Completion stops game time, so whatever runs on scaled time stands still behind the
        // panel, while frames can still be stepped.
        Assert.Equal(0f, f.Runtime.Time.TimeScale);
        Assert.False(f.Run.IsInvoking(nameof(LevelManager.PlayDinoSound)));
        Assert.All(f.Run.levelsNumber, l => Assert.False(l.ActiveSelf));
        Assert.Equal(1, f.Interstitials);
        Assert.Equal(("level-complete", "level_complete", 1), (f.Analytics.Events[^1].Kind, f.Analytics.Events[^1].Name, (int)f.Analytics.Events[^1].Data!["level_index"]));
        f.Frames(3);
        Assert.Equal(1, f.Interstitials); // completion happens once
    }

    [Fact]
    public void ADinosaurWhoseRemovalSwitchIsOffIsNotCountedAndKeepsTheLevelOpen()
    {
        f.Play(GameUtils.CAREER_MODE, 1);
        var group = f.Groups[0];
        var all = f.InPlay(group);
        // With the switch off the body is not removed and the death is not counted. Even after 5
        // s, five times the stay, one child is left in the group, and that holds back completion.
        all[0].removeBody = false;
        foreach (var d in all) LevelFixture.Kill(d);
        f.Seconds(5f);
        Assert.Equal(2, f.Game.totalKilledDinos);
        Assert.Equal(1, group.Transform.ChildCount);
        Assert.False(f.Game.isLevelCompleted);
    }

    // A raptor that kills a grazer of the roster: the level goes on as after any death (the next of
    // the roster comes in, the body leaves the group, the level completes), but the kill is not
    // the player's: neither the counter nor the trophy log's event have it.
    [Fact]
    public void ADinosaurKilledByAnotherMakesRoomForTheRosterButIsNotThePlayersKill()
    {
        using var g = new LevelFixture(new[] { 4 });
        var kills = new List<string>();
        // Subscribed before `Play`, so the list would also catch an event from the first frames.
        LevelEvents.Of(g.Runtime).DinosaurKilled += d => kills.Add(d.SceneObject.Name);
        g.Play(GameUtils.CAREER_MODE, 1);
        var group = g.Groups[0];
        var raptor = g.Runtime.CreateObject("Raptor");
        raptor.AddComponent<TestNpc>();
        var prey = g.InPlay(group)[0];
        prey.ApplyDamage(new DamageInfo(1000f, default, Vector3.UnitZ, 1f, DamageSource.Npc, raptor, true));
        g.Frame();

        // Three in play, less the prey, plus the waiting fourth makes three again; the replacement
        // does not depend on who did the killing.
        Assert.Equal(3, g.InPlay(group).Count); // the fourth came in
        Assert.Equal(0, g.Game.totalKilledDinos);
        Assert.Equal("KILLED  : 0", g.Killed.Text);
        Assert.Empty(kills);

        foreach (var d in g.InPlay(group)) LevelFixture.Kill(d);
        g.Seconds(LevelFixture.StayTime + 0.2f);
        g.Frames(2);
        Assert.True(g.Game.isLevelCompleted, "every body left the group");
        // Four dinosaurs died, but three by the player, and both the counter and the event list
        // say three.
        Assert.Equal(3, g.Game.totalKilledDinos);
        Assert.Equal(3, kills.Count);
    }

    [Fact]
    public void AKillByAnotherDinosaurInTheFreeHuntPlacesANewOneWithoutAnAdBreak()
    {
        f.Play(GameUtils.FREE_MODE, 1);
        var raptor = f.Runtime.CreateObject("Raptor");
        raptor.AddComponent<TestNpc>();
        for (int kill = 1; kill <= 3; kill++)
        {
            // Looks for a live one on every pass, because earlier victims may still be lying among
            // the mode manager's children.
            var victim = f.Modes.Transform.Children().Select(t => t.SceneObject.GetComponent<CharacterDamage>()).First(d => d is { Dead: false })!;
            int before = f.Modes.Transform.ChildCount;
            victim.ApplyDamage(new DamageInfo(1000f, default, Vector3.UnitZ, 1f, DamageSource.Npc, raptor, true));
            // The victim is still a child at this point, so the newly placed dinosaur raises the
            // count by one, without a frame in between.
            Assert.Equal(before + 1, f.Modes.Transform.ChildCount);
            Assert.False(f.AdScreen.ActiveSelf);
        }
        Assert.Equal(0, f.Game.totalKilledDinos);
    }

    /// <summary>
    /// The expected value is the larger of the stored one and level + 1: replaying level 3 with 5
    /// stored keeps 5, while level 10 with 10 stored gives 11.
    /// </summary>
    [Theory]
    [InlineData(GameUtils.CAREER_MODE, 3, 5, 5)]
    [InlineData(GameUtils.CAREER_MODE, 5, 5, 6)]
    [InlineData(GameUtils.CAREER_MODE, 10, 10, 11)]
    [InlineData(GameUtils.CAREER_MODE, 4, 0, 5)]
    [InlineData(GameUtils.TIMECHALLENGE_MODE, 5, 5, 6)]
    public void CompletingALevelOpensTheNextWithNoUpperBound(string mode, int level, int stored, int expected)
    {
        string key = mode == GameUtils.CAREER_MODE ? GameUtils.LEVELS_UNLOCKED_CAREER_MODE : GameUtils.LEVELS_UNLOCKED_TIMECHALLENGE_MODE;
        string other = mode == GameUtils.CAREER_MODE ? GameUtils.LEVELS_UNLOCKED_TIMECHALLENGE_MODE : GameUtils.LEVELS_UNLOCKED_CAREER_MODE;
        f.Seconds(0.3f); // the game state's first-run keys
        f.Prefs.SetInt(key, stored);
        f.Prefs.SetInt(other, 7);
        f.Play(mode, level);
        // Completes the level directly, although its dinosaurs are still alive, so the test
        // isolates the unlocking. The other mode's key was set to 7 to show that it is left alone.
        f.Run.EnemyDie(f.Complete, f.Groups[level - 1]);
        Assert.Equal(expected, f.Prefs.GetInt(key));
        Assert.Equal(7, f.Prefs.GetInt(other));
    }

    [Fact]
    public void TheReviewIsAskedForAfterOddLevelsOnly()
    {
        var asked = new List<int>();
        for (int level = 1; level <= 10; level++)
        {
            // One fixture serves all ten levels and its requests add up, so a level is judged by
            // the increase and not by the total.
            int before = f.ReviewRequests;
            f.Play(GameUtils.CAREER_MODE, level);
            f.Run.EnemyDie(f.Complete, f.Groups[level - 1]);
            if (f.ReviewRequests > before) asked.Add(level);
        }
        Assert.Equal(new[] { 1, 3, 5, 7, 9 }, asked);
    }

    [Fact]
    public void WithNoModeTheRosterAndTextsAreSetButNothingIsStoredOrSent()
    {
        // Gives the game state time to write its first-run keys, so the value 1 read at the end is
        // that default and not a result of this level.
        f.Seconds(0.3f);
        f.Play(null, 2);
        Assert.Equal("TOTAL   : 4", f.Total.Text);
        Assert.Equal("2", f.LevelNumber.Text);
        Assert.True(f.Run.levelsNumber[1].ActiveSelf);
        Assert.Equal(f.Starts[1].Position, f.Run.Transform.Position);
        foreach (var d in f.InPlay(f.Groups[1])) LevelFixture.Kill(d);
        // Level 2 has four dinosaurs; without this frame the fourth would not be in play yet, and
        // the next line would index an empty list.
        f.Frame();
        LevelFixture.Kill(f.InPlay(f.Groups[1])[0]);
        f.Seconds(LevelFixture.StayTime + 0.2f);
        Assert.True(f.Game.isLevelCompleted);
        Assert.Equal(1, f.Prefs.GetInt(GameUtils.LEVELS_UNLOCKED_CAREER_MODE));
        Assert.Equal(1, f.Prefs.GetInt(GameUtils.LEVELS_UNLOCKED_TIMECHALLENGE_MODE));
        Assert.Empty(f.Analytics.Events);
        Assert.False(f.Modes.timerBar!.ActiveSelf);
        Assert.Empty(f.Modes.Transform.Children());
    }

    [Fact]
    public void TheLevelStartResetsTheStateSendsItsEventAndTurnsTheMusicDown()
    {
        f.Prefs.SetFloat(PrefKeys.MusicVolume, 0.8f);
        f.Sound.MusicSource!.Volume = 0.8f;
        // Fills the state with leftovers of an earlier level, so the values checked after `Play`
        // must come from the reset at the level's start.
        f.Game.totalKilledDinos = 9;
        f.Game.isLevelFailed = f.Game.isLevelCompleted = f.Game.dinoKilled = true;
        f.Game.dinoIndexinLevel = 7;
        f.Play(GameUtils.TIMECHALLENGE_MODE, 4);
        Assert.Equal((0, false, false, false, 3), (f.Game.totalKilledDinos, f.Game.isLevelFailed, f.Game.isLevelCompleted, f.Game.dinoKilled, f.Game.dinoIndexinLevel));
        Assert.Equal(4, f.Run.currentLevel);
        // The level lowers the playing volume from 0.8 to 0.2, but the stored preference keeps the
        // player's 0.8.
        Assert.Equal(0.2f, f.Sound.MusicSource.Volume);
        Assert.Equal(0.8f, f.Prefs.GetFloat(PrefKeys.MusicVolume));
        // Time challenge sends its start as a custom event named "level_start1", while a career
        // level uses the separate "level-start" kind.
        var e = Assert.Single(f.Analytics.Events);
        Assert.Equal(("custom", "level_start1", 4), (e.Kind, e.Name, (int)e.Data!["level_index"]));
        Assert.True(f.Run.IsInvoking(nameof(LevelManager.PlayDinoSound)));
        f.Seconds(2.1f);
        Assert.False(f.Run.loading!.ActiveSelf);
    }

    [Fact]
    public void MusicBelowTheCapIsLeftAlone()
    {
        f.Prefs.SetFloat(PrefKeys.MusicVolume, 0.1f);
        // Below the 0.2 that a level allows, so the volume must not be raised to it either.
        f.Sound.MusicSource!.Volume = 0.1f;
        f.Play(GameUtils.CAREER_MODE, 1);
        Assert.Equal(0.1f, f.Sound.MusicSource.Volume);
        var e = Assert.Single(f.Analytics.Events);
        Assert.Equal(("level-start", "level_start"), (e.Kind, e.Name));
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    [InlineData(0.5f, false)]
    [InlineData(1.0001f, false)]
    public void ThePlayerIsPlacedAtTheStartOnlyAtTimeScaleExactlyOne(float scale, bool moved)
    {
        // Set before the load, because the placement happens at the level's start and compares the
        // scale at that moment; even 1.0001 leaves the player where it was built.
        f.Runtime.Time.TimeScale = scale;
        f.Play(GameUtils.CAREER_MODE, 3);
        var p = f.Run.Transform;
        Assert.Equal(moved, p.Position == f.Starts[2].Position);
        // The fixture turns start n by 30 degrees times n, which gives 90 for level 3.
        if (moved) Assert.Equal(90f, p.EulerAngles.Y, 2);
    }

    [Fact]
    public void DefeatShowsTheFailedPanelAndFreezesTheGameUntilAButton()
    {
        f.Play(GameUtils.CAREER_MODE, 1);
        var player = f.Run.GetComponent<TalonRidge.Platform.Kit.FpsPlayer>()!;
        player.ApplyDamage(150f);
        f.Frame();
        Assert.True(f.Failed.ActiveSelf);
        Assert.True(f.Game.isLevelFailed);
        Assert.Equal(0f, f.Runtime.Time.TimeScale);
        Assert.Equal(1, f.Interstitials);
        // Steps 600 frames at time scale 0, enough to expose a delayed reload or a second ad.
        f.Seconds(10f);
        Assert.Equal(SceneNames.GamePlay, f.Scene);
        Assert.True(f.Failed.ActiveSelf, "no reload happens by itself");
        Assert.Equal(1, f.Interstitials);
    }
}

static class TransformTestExtensions
{
    /// <summary>
    /// Copies the direct children into a new list, so callers can use LINQ on it and the hierarchy
    /// may change while they do.
    /// </summary>
    public static List<Transform> Children(this Transform t)
    {
        var list = new List<Transform>();
        for (int i = 0; i < t.ChildCount; i++) list.Add(t.GetChild(i));
        return list;
    }
}
