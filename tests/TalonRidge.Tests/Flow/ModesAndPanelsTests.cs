/*
 * Runs short hunts through LevelFixture and checks the rules of the three game modes, the
 * countdown, the end-of-level buttons, the health bar and the muzzle effects. A typical test
 * creates a fixture, sets switches if it needs them, calls Play with a mode and a level, then
 * changes state or kills dinosaurs, steps frames and reads panels, counters and saved values. Play
 * has to come before anything that reads the run, the panels or the countdown. Time moves only by
 * the frames a test steps, so expected times follow from frame counts.
 */
using TalonRidge.Game.Flow;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Kit;
using TalonRidge.Platform.UI;

namespace TalonRidge.Tests.Flow;

public sealed class ModesAndPanelsTests
{
    /// <summary>
    /// Turns the manager's children into spawn point numbers: local X divided by 100 and truncated,
    /// so X = 300 gives "3". Child order is placement order, which lets the joined list show the
    /// walk over the points.
    /// </summary>
    static List<string> PlacedAt(GameModesManager modes)
    {
        var list = new List<string>();
        for (int i = 0; i < modes.Transform.ChildCount; i++)
        {
            var p = modes.Transform.GetChild(i).LocalPosition;
            list.Add(((int)(p.X / 100f)).ToString());
        }
        return list;
    }

    /// <summary>
    /// Both rows start with four placements. Six points then give 4, 5 and a wrap to 0, 1 for four
    /// kills; three points wrap already within the opening four, and two kills add 1, 2.
    /// </summary>
    [Theory]
    [InlineData(6, "0,1,2,3", "0,1,2,3,4,5,0,1")]
    [InlineData(3, "0,1,2,0", "0,1,2,0,1,2")]
    public void FreeModePlacesFourThenOnePerKillWalkingTheSpawnPointsWithWrap(int points, string opening, string afterKills)
    {
        using var f = new LevelFixture(spawnPoints: points);
        f.Play(GameUtils.FREE_MODE, 2);
        Assert.Equal(opening, string.Join(",", PlacedAt(f.Modes)));
        // The expected list names one placement per kill after the opening four: 8 entries mean 4
        // kills, 6 entries mean 2.
        int kills = afterKills.Split(',').Length - 4;
        for (int i = 0; i < kills; i++)
        {
            // Collected anew for each kill, because the kill before it added a child and left a
            // dead body that must be skipped.
            var alive = new List<CharacterDamage>();
            for (int c = 0; c < f.Modes.Transform.ChildCount; c++)
                if (f.Modes.Transform.GetChild(c).SceneObject.GetComponent<CharacterDamage>() is { Dead: false } d) alive.Add(d);
            LevelFixture.Kill(alive[0]);
            f.Frame();
        }
        // Bodies still lie there (1 s stay): every placement is under the manager, at local = spawn point.
        Assert.Equal(afterKills, string.Join(",", PlacedAt(f.Modes)));
        Assert.All(f.Modes.Transform.Children(), t => Assert.Equal(7f, t.LocalPosition.Z));
        // The level groups keep their children and the hidden levels stay hidden: free mode never completes.
        f.Seconds(3f);
        // Three seconds outlast the bodies' stay. The dead are gone, and as each kill brought one
        // replacement, four children remain.
        Assert.False(f.Game.isLevelCompleted);
        Assert.All(f.Run.levelsNumber, l => Assert.False(l.ActiveSelf));
        Assert.Equal(4, f.Modes.Transform.ChildCount);
    }

    [Fact]
    public void OnlyTheFirstTwoTemplatesAppearAboutHalfEach()
    {
        // Four opening placements and 400 direct calls make 404 dinosaurs. An even draw gives
        // about 202 of each template, and the accepted range of 150 to 254 is 52 either way, some
        // five standard deviations, so chance alone hardly fails it.
        using var f = new LevelFixture();
        f.Play(GameUtils.FREE_MODE, 1);
        int a = 0, b = 0;
        // Calls the placement step directly, so no kill, body or ad break changes the count.
        for (int i = 0; i < 400; i++) f.Modes.InstitateDinoPrefab();
        foreach (var t in f.Modes.Transform.Children())
        {
            if (t.SceneObject.Name == "a") a++;
            else if (t.SceneObject.Name == "b") b++;
            else Assert.Fail($"template '{t.SceneObject.Name}' is beyond the first two");
        }
        Assert.InRange(a, 150, 254);
        Assert.Equal(404, a + b);
    }

    [Fact]
    public void EveryThirdCountedKillInFreeModeStartsAnAdBreakOfOneSecond()
    {
        // Kills one living dinosaur per round and notes the rounds that raise the cover. Nine
        // kills must give breaks at 3, 6 and 9, with one interstitial for each.
        using var f = new LevelFixture();
        f.Play(GameUtils.FREE_MODE, 1);
        var breaks = new List<int>();
        for (int kill = 1; kill <= 9; kill++)
        {
            CharacterDamage? target = null;
            // Takes the first living child and stops; bodies of earlier kills may still be among
            // the children.
            foreach (var t in f.Modes.Transform.Children())
                if (t.SceneObject.GetComponent<CharacterDamage>() is { Dead: false } d) { target = d; break; }
            int before = f.Modes.Transform.ChildCount;
            LevelFixture.Kill(target!);
            // No frame runs between the kill and this count, so the replacement has to be placed
            // within the kill itself.
            Assert.Equal(before + 1, f.Modes.Transform.ChildCount);
            if (f.AdScreen.ActiveSelf) breaks.Add(kill);
            // A little more than the cover's second, so that a break from this round cannot be
            // mistaken for one in the next.
            f.Seconds(1.1f);
            Assert.False(f.AdScreen.ActiveSelf, "the cover is up for one second");
        }
        Assert.Equal(new[] { 3, 6, 9 }, breaks);
        Assert.Equal(3, f.Interstitials);
        Assert.True(f.Run.levelsNumber.All(l => !l.ActiveSelf));
    }

    /// <summary>
    /// The career switch is on in the first three rows, which shows that the free and time switches
    /// outrank it. The front end's choice is free mode in every row, so the second and third rows
    /// also prove that a switch overrides it.
    /// </summary>
    [Theory]
    [InlineData(true, false, true, GameUtils.FREE_MODE)]
    [InlineData(false, true, true, GameUtils.TIMECHALLENGE_MODE)]
    [InlineData(false, false, true, GameUtils.CAREER_MODE)]
    [InlineData(false, false, false, GameUtils.FREE_MODE)] // no switch: the front end's choice stands
    public void TheTestSwitchesForceAModeBeforeAnyStartStep(bool free, bool time, bool career, string expected)
    {
        using var f = new LevelFixture();
        // Has to be assigned before Play, which is where the scene with the manager is started.
        f.Switches = m => { m.isFreeModeTest = free; m.isTimeChallengeModeTest = time; m.isCareerModeTest = career; };
        f.Play(GameUtils.FREE_MODE, 1);
        Assert.Equal(expected, f.Game.currentSelectedMode);
        // The level run's start step saw the forced mode: a roster only outside free mode.
        Assert.Equal(expected != GameUtils.FREE_MODE, f.Run.levelsNumber[0].ActiveSelf);
    }

    [Theory]
    [InlineData(1, 30f)]
    [InlineData(10, 39f)]
    public void TimeChallengeShowsTheBarAndStartsTheLevelsLimit(int level, float limit)
    {
        using var f = new LevelFixture();
        f.Play(GameUtils.TIMECHALLENGE_MODE, level);
        Assert.True(f.TimerBar.ActiveSelf);
        Assert.Same(f.Countdown, TalonRidge.Game.Flow.Timer.Instance);
        // One frame of 1/60 s has already been taken off when Play returns: 30 becomes about
        // 29.983 and 39 about 38.983.
        Assert.Equal(limit - 1f / 60f, f.Countdown.totalTime, 3);
        // Dinosaurs in time challenge come from the level groups, so the mode manager has no
        // children here.
        Assert.Empty(f.Modes.Transform.Children());
    }

    [Fact]
    public void CareerModeNeitherPlacesDinosaursNorShowsTheCountdown()
    {
        using var f = new LevelFixture();
        f.Play(GameUtils.CAREER_MODE, 1);
        Assert.False(f.TimerBar.ActiveSelf);
        Assert.Empty(f.Modes.Transform.Children());
        // Joined with "and", so a single hidden element fails the check.
        Assert.True(f.Panels.levelNumberBar!.ActiveSelf && f.Panels.levelBg!.ActiveSelf && f.Total.SceneObject.ActiveSelf);
    }

    [Fact]
    public void FreeModeHidesTheLevelBarTheTotalAndTheBackgroundButKeepsTheKillCounter()
    {
        using var f = new LevelFixture();
        f.Play(GameUtils.FREE_MODE, 1);
        // Joined with "or" under Assert.False, so one element left showing is enough to fail.
        Assert.False(f.Panels.levelNumberBar!.ActiveSelf || f.Panels.levelBg!.ActiveSelf || f.Total.SceneObject.ActiveSelf);
        Assert.True(f.Killed.SceneObject.ActiveSelf);
        Assert.Equal("KILLED  : 0", f.Killed.Text);
    }

    /// <summary>
    /// Seconds are rounded to a whole number before they are split into minutes and seconds, so
    /// 59.6 gives 01:00 and not 00:60. Halves go to the even neighbour: 2.5 shows 2, while 3.5
    /// shows 4 and 59.5 shows 60. Minutes do not roll over into hours, so 6000 s reads 100:00.
    /// </summary>
    [Theory]
    [InlineData(120f, "02:00")]
    [InlineData(65.2f, "01:05")]
    [InlineData(9.4f, "00:09")]
    [InlineData(600f, "10:00")]
    [InlineData(59.6f, "01:00")]
    [InlineData(59.5f, "01:00")]
    [InlineData(2.5f, "00:02")]
    [InlineData(3.5f, "00:04")]
    [InlineData(6000f, "100:00")]
    [InlineData(0f, "00:00")]
    public void TheCountdownShowsMinutesAndSeconds(float seconds, string text)
    {
        using var f = new LevelFixture();
        f.Play(GameUtils.TIMECHALLENGE_MODE, 1);
        // Passes the value straight in, with no frame in between to take time off it.
        f.Countdown.UpdateLevelTimer(seconds);
        Assert.Equal(text, f.Countdown.timer!.Text);
        // The countdown ends below zero, not at zero, so the 0 row must leave it running and the
        // time-over panel hidden.
        Assert.True(f.Countdown.Running, "the countdown goes on at exactly 0");
        Assert.False(f.TimeOver.ActiveSelf);
    }

    [Fact]
    public void TheFirstFrameBelowZeroEndsTheCountdownWithTheTimeOverPanel()
    {
        using var f = new LevelFixture();
        f.Play(GameUtils.TIMECHALLENGE_MODE, 1);
        f.Runtime.Log.Lines.Count(l => l == "Update").Equals(1);
        // Less than one frame of 1/60 s is left: 0.005 - 0.0167 is about -0.012, so the next frame
        // is the first below zero.
        f.Countdown.totalTime = 0.005f;
        f.Frame();
        // The text stops at zero and shows no negative time.
        Assert.Equal("00:00", f.Countdown.timer!.Text);
        Assert.False(f.Countdown.Running);
        Assert.True(f.TimeOver.ActiveSelf);
        // Running out freezes game time and asks for one interstitial along with the panel.
        Assert.Equal(0f, f.Runtime.Time.TimeScale);
        Assert.Equal(1, f.Interstitials);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void TimeRunningOutInTheFrameTheLevelEndedShowsNoTimeOver(bool completed, bool failed)
    {
        using var f = new LevelFixture();
        f.Play(GameUtils.TIMECHALLENGE_MODE, 1);
        // Sets the flags directly and opens no end panel, so an interstitial counted below could
        // come only from the timer.
        f.Game.isLevelCompleted = completed;
        f.Game.isLevelFailed = failed;
        // A value below zero still stops the clock and writes 00:00, but either flag holds back
        // the panel and its interstitial.
        f.Countdown.UpdateLevelTimer(-0.01f);
        Assert.Equal("00:00", f.Countdown.timer!.Text);
        Assert.False(f.Countdown.Running);
        Assert.False(f.TimeOver.ActiveSelf);
        Assert.Equal(0, f.Interstitials);
    }

    [Fact]
    public void WhenTheLastBodyGoesInTheFrameTheClockRunsOutTheLevelIsCompleteAndNotTimedOut()
    {
        using var f = new LevelFixture();
        f.Play(GameUtils.TIMECHALLENGE_MODE, 1);
        // Killing is not enough to complete the level: the bodies stay for a while, and the group
        // has to be empty of children.
        foreach (var d in f.InPlay(f.Groups[0])) LevelFixture.Kill(d);
        while (f.Groups[0].Transform.ChildCount > 0) f.Frame();
        f.Countdown.totalTime = 0.001f; // runs out in the next frame, the frame the level run sees the empty group
        f.Frame();
        Assert.True(f.Complete.ActiveSelf);
        Assert.False(f.TimeOver.ActiveSelf);
        Assert.Equal("00:00", f.Countdown.timer!.Text);
        Assert.False(f.Countdown.Running);
        // One interstitial belongs to the completed level; a time-over in the same frame would
        // have made it two.
        Assert.Equal(1, f.Interstitials);
        // Completing level 1 stores 2 as the highest level open in time challenge.
        Assert.Equal(2, f.Prefs.GetInt(GameUtils.LEVELS_UNLOCKED_TIMECHALLENGE_MODE));
    }

    [Fact]
    public void TheCountdownStandsStillWhilePausedButKeepsLoggingUpdate()
    {
        using var f = new LevelFixture();
        f.Play(GameUtils.TIMECHALLENGE_MODE, 1);
        var pause = f.Runtime.CreateObject("PausePanel");
        pause.SetActive(false);
        // The popup is handed the panel to show or hide in each call, so a bare object can stand
        // in for the real pause panel.
        var popup = f.Panels.SceneObject.AddComponent<PauseMenuPopup>();
        popup.PausePopup(pause);
        Assert.True(pause.ActiveSelf);
        Assert.Equal(1, f.Interstitials);
        float left = f.Countdown.totalTime;
        int logged = f.Runtime.Log.Lines.Count(l => l == "Update");
        f.Frames(30);
        // Thirty frames pass without taking anything off the clock.
        Assert.Equal(left, f.Countdown.totalTime);
        // Update still runs once per frame while game time stands still, so the log grows by
        // exactly 30 lines.
        Assert.Equal(logged + 30, f.Runtime.Log.Lines.Count(l => l == "Update"));
        popup.Resume(pause);
        Assert.False(pause.ActiveSelf);
        Assert.Equal(1f, f.Runtime.Time.TimeScale);
    }

    /// <summary>
    /// Levels 9 and 3 move on by one within the hunt scene. Level 10 is the last: it leads to the
    /// main menu and puts the level index back to 1.
    /// </summary>
    [Theory]
    [InlineData(9, SceneNames.GamePlay, 10)]
    [InlineData(10, SceneNames.MainMenu, 1)]
    [InlineData(3, SceneNames.GamePlay, 4)]
    public void NextLevelLoadsTheNextOrGoesHomeAfterTheLast(int level, string scene, int levelAfter)
    {
        using var f = new LevelFixture();
        f.Play(GameUtils.CAREER_MODE, level);
        // An end panel leaves game time frozen, so the button has to set it running again or the
        // next scene would start at a standstill.
        f.Runtime.Time.TimeScale = 0f;
        f.Game.dinoIndexinLevel = 6;
        f.Panels.SceneObject.AddComponent<LevelCompleteFail>().NextLevel();
        f.Frames(2);
        Assert.Equal(scene, f.Scene);
        Assert.Equal(levelAfter, f.Game.levelIndex);
        Assert.Equal(1f, f.Runtime.Time.TimeScale);
        // The label is read only where a hunt was loaded, to show that the new scene was built for
        // the new level.
        if (scene == SceneNames.GamePlay) Assert.Equal($"{levelAfter}", f.LevelNumber.Text);
    }

    // After the last career level the card comes first, with the final hunt's numbers; its button
    // then goes where NEXT LEVEL goes from level 10. Time challenge has no card.
    [Theory]
    [InlineData(GameUtils.CAREER_MODE, true)]
    [InlineData(GameUtils.TIMECHALLENGE_MODE, false)]
    public void TheLastCareerLevelShowsTheCareerCompleteCardBeforeTheMainMenu(string mode, bool card)
    {
        // Career mode goes from the level-complete panel to the card and then, by CareerDone, to
        // the main menu. Time challenge goes to the main menu straight from NextLevel.
        using var f = new LevelFixture();
        f.Play(mode, 10);
        // 125 frames at 1/60 s are about 2.08 s, which the card shows as 0:02.
        f.Frames(125); // a little over 2 s of hunting
        f.Game.totalKilledDinos = 11;
        // Read before the buttons are pressed, to prove at the end that finishing the last level's
        // card opens no further level.
        int unlocked = f.Prefs.GetInt(GameUtils.LEVELS_UNLOCKED_CAREER_MODE);
        f.Runtime.Time.TimeScale = 0f;
        var end = f.Panels.SceneObject.AddComponent<LevelCompleteFail>();
        var cardObject = f.Runtime.CreateObject("CareerComplete", f.Panels.Transform);
        cardObject.SetActive(false);
        end.careerCompletePanel = cardObject;
        end.careerStats = f.Runtime.CreateObject("CareerStats", f.Panels.Transform).AddComponent<UiText>();
        end.levelCompletePanel = f.Complete;
        // Shown first, so that the check below can tell that the card replaced it.
        f.Complete.SetActive(true);

        end.NextLevel();
        f.Frames(2);
        if (!card)
        {
            Assert.Equal((SceneNames.MainMenu, 1), (f.Scene, f.Game.levelIndex));
            return;
        }
        // The card belongs to the hunt scene, so nothing is loaded and time stays frozen until its
        // button is pressed.
        Assert.Equal(SceneNames.GamePlay, f.Scene);
        Assert.True(cardObject.ActiveSelf, "the career-complete card is up");
        Assert.False(f.Complete.ActiveSelf, "the card takes the level-complete panel's place");
        Assert.Equal("FINAL HUNT:  11 KILLS  ·  0:02", end.careerStats.Text);
        Assert.Equal(0f, f.Runtime.Time.TimeScale);

        end.CareerDone();
        f.Frames(2);
        Assert.Equal((SceneNames.MainMenu, 1, 1f), (f.Scene, f.Game.levelIndex, f.Runtime.Time.TimeScale));
        Assert.Equal(unlocked, f.Prefs.GetInt(GameUtils.LEVELS_UNLOCKED_CAREER_MODE));
    }

    [Fact]
    public void RestartPlaysTheSameLevelAgainFromItsFirstThree()
    {
        using var f = new LevelFixture();
        f.Play(GameUtils.CAREER_MODE, 4);
        f.Runtime.Time.TimeScale = 0f;
        f.Panels.SceneObject.AddComponent<LevelCompleteFail>().RestartButton();
        // Checked before any frame runs: the button itself puts the index back to 3, ahead of the
        // scene load.
        Assert.Equal(3, f.Game.dinoIndexinLevel);
        f.Frames(2);
        Assert.Equal((SceneNames.GamePlay, 4, 1f), (f.Scene, f.Game.levelIndex, f.Runtime.Time.TimeScale));
        // Groups count from zero, so index 3 is level 4.
        Assert.Equal(3, f.InPlay(f.Groups[3]).Count);
    }

    // Hit points -> the fill: the bar follows only a change of the rounded value.
    [Theory]
    [InlineData(0.5f, 1f)]      // 99.5 rounds to 100 (even): no change, the bar stays full
    [InlineData(1.5f, 0.985f)]  // 98.5 rounds to 98: the bar shows 98.5 / 100
    [InlineData(100f, 0f)]
    [InlineData(130f, 0f)]
    public void TheHealthBarFollowsTheRoundedHealthAndClamps(float damage, float fill)
    {
        using var f = new LevelFixture();
        f.Play(GameUtils.CAREER_MODE, 1);
        var (bar, image, player) = HealthBar(f);
        // Lets the bar replace the helper's 0.3 with the full value before damage is applied.
        f.Frame();
        Assert.Equal(1f, image.FillAmount);
        player.ApplyDamage(damage);
        f.Frame();
        Assert.Equal(fill, image.FillAmount, 3);
        // The remembered value is rounded but not clamped: 130 damage leaves it at -30 while the
        // fill stops at 0.
        Assert.Equal(MathF.Round(100f - damage, MidpointRounding.ToEven), bar.healthGUI);
    }

    [Fact]
    public void AboveAFullBarShowsFullAndANegativeValueCanShowEmpty()
    {
        using var f = new LevelFixture();
        f.Play(GameUtils.CAREER_MODE, 1);
        var (bar, image, player) = HealthBar(f);
        // 150 hit points would fill 1.5, and the fill is held at 1.
        player.HitPoints = 150f;
        bar.healthGUI = 150f;
        f.Frame();
        Assert.Equal(1f, image.FillAmount);
        player.HitPoints = 40f;
        // With showNegativeHP off, a negative healthGUI empties the bar although 40 hit points are
        // left. With it on, the fill follows the hit points again: 40 / 100 = 0.4.
        bar.showNegativeHP = false;
        bar.healthGUI = -3f;
        f.Frame();
        Assert.Equal(0f, image.FillAmount);
        bar.showNegativeHP = true;
        bar.healthGUI = -4f;
        f.Frame();
        Assert.Equal(0.4f, image.FillAmount, 3);
    }

    /// <summary>
    /// Counts how often its object is switched on. A quick off and on leaves ActiveSelf unchanged,
    /// so this count is what reveals a restart.
    /// </summary>
    sealed class EnableCounter : Component
    {
        public int Enables;
        protected override void OnEnable() => Enables++;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FireMuzzleShowRestartsBothEffectsWhetherShownOrHidden(bool shownBefore)
    {
        using var f = new LevelFixture();
        var weapon = f.Runtime.CreateObject("Rifle");
        var flash = f.Runtime.CreateObject("Flash", weapon.Transform);
        var shell = f.Runtime.CreateObject("Shell", weapon.Transform);
        var a = flash.AddComponent<EnableCounter>();
        var b = shell.AddComponent<EnableCounter>();
        flash.SetActive(shownBefore);
        shell.SetActive(shownBefore);
        // Taken after the setup, which may itself have enabled the counters. Both objects went
        // through the same steps, so one baseline serves for both.
        int before = a.Enables;
        var fire = weapon.AddComponent<FireManager>();
        fire.muzzleFlash = flash;
        fire.bulletShellEffect = shell;
        fire.FireMuzzleShow();
        Assert.True(flash.ActiveSelf && shell.ActiveSelf);
        // Exactly one more enable in either case: a shown effect has to go off and on again, a
        // hidden one just on.
        Assert.Equal((before + 1, before + 1), (a.Enables, b.Enables));
    }

    /// <summary>
    /// Wires a health bar to the player of the running hunt; the fixture must have been played
    /// first. The fill starts at 0.3, neither full nor empty, so a later 1 or 0 proves that the bar
    /// wrote it.
    /// </summary>
    static (HealthBarScript, UiImage, FpsPlayer) HealthBar(LevelFixture f)
    {
        var player = f.Run.GetComponent<FpsPlayer>()!;
        var o = f.Runtime.CreateObject("HealthFill");
        var image = o.AddComponent<UiImage>();
        image.FillAmount = 0.3f;
        var bar = o.AddComponent<HealthBarScript>();
        bar.playerComponent = player;
        // Must be set before Start is invoked, as that is when the player looks for its bar. Start
        // is not public, hence the reflection.
        player.HealthImageObject = o;
        // The player component takes the bar when it is set up (its start step).
        typeof(FpsPlayer).GetMethod("Start", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.Invoke(player, null);
        return (bar, image, player);
    }
}
