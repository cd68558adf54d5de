// What the level run's events leave behind: the shot report starts with the level and is shown on
// the level-complete and level-failed panels when they open; analytics hear of a defeat
// ("level_failed") and of a time-out ("time_over") with the level and the seconds it ran, beside
// the level run's own events; the trophy log keeps per species the kills and the longest killing
// shot, and per level and mode the best time. The log is prefs, so it reaches disk the crash-safe
// way every pref does. Subscribed while the gameplay scene lives.
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Kit;

namespace TalonRidge.Game.Flow;

/// <summary>The shot report, the defeat and time-out analytics and the trophy log of a level.</summary>
public sealed class HuntRecord : Component
{
    /// <summary>The shot reports of the level-complete and level-failed panels.</summary>
    public ShotReportCard? CompleteReport, FailedReport;

    LevelEvents events = null!;
    Action<CharacterDamage>? onKilled;
    Action<LevelOutcome>? onCompleted, onFailed, onTimeOver;

    protected override void Start()
    {
        ShotReport.Of(Runtime).Begin(Time.Now);
        events = LevelEvents.Of(Runtime);
        events.DinosaurKilled += onKilled = Killed;
        events.LevelCompleted += onCompleted = Completed;
        events.LevelFailed += onFailed = Failed;
        events.TimeOver += onTimeOver = TimedOut;
    }

    protected override void OnDestroy()
    {
        if (onKilled == null) return;
        events.DinosaurKilled -= onKilled;
        events.LevelCompleted -= onCompleted;
        events.LevelFailed -= onFailed;
        events.TimeOver -= onTimeOver;
    }

    float Seconds => Time.Now - ShotReport.Of(Runtime).StartedAt;

    void Killed(CharacterDamage dinosaur)
    {
        var id = dinosaur.GetComponent<CreatureName>()?.Id;
        if (string.IsNullOrEmpty(id)) return;
        Prefs.SetInt(PrefKeys.TrophyKills(id), Prefs.GetInt(PrefKeys.TrophyKills(id)) + 1);
        var hit = dinosaur.LastHit;
        if (hit.Source != DamageSource.Player || hit.Attacker == null) return;
        float metres = System.Numerics.Vector3.Distance(hit.Point, hit.Attacker.Transform.Position);
        if (metres > Prefs.GetFloat(PrefKeys.TrophyBestShot(id))) Prefs.SetFloat(PrefKeys.TrophyBestShot(id), metres);
    }

    void Completed(LevelOutcome outcome)
    {
        float seconds = Seconds;
        CompleteReport?.Show(ShotReport.Of(Runtime), seconds);
        if (outcome.Mode == null || outcome.Level < 1 || GameUtils.IsMode(outcome.Mode, GameUtils.FREE_MODE)) return;
        string key = PrefKeys.BestTime(outcome.Mode, outcome.Level);
        float best = Prefs.GetFloat(key);
        if (best <= 0f || seconds < best) Prefs.SetFloat(key, seconds);
    }

    void Failed(LevelOutcome outcome)
    {
        FailedReport?.Show(ShotReport.Of(Runtime), Seconds);
        GameServices.LevelTimeEvent(this, "level_failed", outcome.Level, Seconds);
    }

    void TimedOut(LevelOutcome outcome) => GameServices.LevelTimeEvent(this, "time_over", outcome.Level, Seconds);
}
