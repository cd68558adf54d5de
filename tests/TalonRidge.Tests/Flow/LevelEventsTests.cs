/*
 * Records the level run's events as short strings and compares their order and content with a
 * scripted level. The handlers read the kill counter, the unlock key and the panel at the moment
 * of the event, so the strings also show which state had already changed by then. `LevelFixture`
 * supplies the scene, the kills and the passing of time.
 */
using TalonRidge.Game.Flow;
using TalonRidge.Platform.Kit;

namespace TalonRidge.Tests.Flow;

/// <summary>The road of a kill, as the level run's events tell it: each after the state it reports has moved.</summary>
public sealed class LevelEventsTests : IDisposable
{
    readonly LevelFixture f = new();
    readonly List<string> told = new();

    public LevelEventsTests()
    {
        // Subscribed before any level is played, so events from the first gameplay frame on are
        // recorded.
        var events = LevelEvents.Of(f.Runtime);
        events.DinosaurKilled += d => told.Add($"killed {d.SceneObject.Name} ({f.Game.totalKilledDinos})");
        events.LevelCompleted += o => told.Add($"completed {o.Mode} {o.Level}: unlocked {f.Prefs.GetInt(GameUtils.LEVELS_UNLOCKED_CAREER_MODE)}, panel {(f.Complete.ActiveSelf ? "up" : "down")}");
        events.LevelFailed += o => told.Add($"failed {o.Mode} {o.Level}");
        events.TimeOver += o => told.Add($"time over {o.Mode} {o.Level}");
    }

    public void Dispose() => f.Dispose();

    [Fact]
    public void ALevelTellsEachKillThenItsCompletionWithTheNextLevelAlreadyOpen()
    {
        f.Play(GameUtils.CAREER_MODE, 1);
        foreach (var d in f.InPlay(f.Groups[0])) LevelFixture.Kill(d);
        f.Seconds(LevelFixture.StayTime + 0.2f);
        f.Frames(3);

        // The first kill reads (1), so the counter moves before the event. At completion the
        // unlock key is already 2 while the panel is still down, so a handler runs between the
        // two.
        Assert.Equal(new[] { "killed L1D0 (1)", "killed L1D1 (2)", "killed L1D2 (3)", "completed CareerMode 1: unlocked 2, panel down" }, told);
    }

    [Fact]
    public void ADefeatAndATimeOutAreToldOnceEach()
    {
        f.Play(GameUtils.TIMECHALLENGE_MODE, 2);
        f.Panels.ShowTimeOverPopup();
        // The defeat comes after the time-out in the same level, and both are reported, in that
        // order; the extra frames would reveal a repeat.
        f.Run.GetComponent<FpsPlayer>()!.ApplyDamage(150f);
        f.Frames(3);

        Assert.Equal(new[] { "time over TimeChallengeMode 2", "failed TimeChallengeMode 2" }, told);
        Assert.True(f.Prefs.GetInt(GameUtils.LEVELS_UNLOCKED_TIMECHALLENGE_MODE) <= 1, "a lost level opens nothing");
    }
}
