// The level run's typed events: what happened in the level being played, for whoever keeps records
// of it. The road of a kill: the kit's ragdoll death (KitHooks) -> the death hook counts it and
// raises DinosaurKilled -> the level run sees its group empty and raises LevelCompleted -> the
// progress writer opens the next level. One per runtime (its session); raised on the main thread.
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Kit;

namespace TalonRidge.Game.Flow;

/// <summary>Kills, completions, defeats and time-outs of the level being played.</summary>
public sealed class LevelEvents
{
    /// <summary>The level run's events of <paramref name="runtime"/>, with the progress writer subscribed.</summary>
    public static LevelEvents Of(Runtime runtime)
    {
        var events = runtime.Session.State<LevelEvents>();
        events.EnsureProgress(runtime.Prefs);
        return events;
    }

    bool progressSubscribed;

    /// <summary>A kill was counted (the game state's counters have moved).</summary>
    public event Action<CharacterDamage>? DinosaurKilled;
    /// <summary>The level was completed; raised before its panel shows.</summary>
    public event Action<LevelOutcome>? LevelCompleted;
    /// <summary>The player was defeated.</summary>
    public event Action<LevelOutcome>? LevelFailed;
    /// <summary>The countdown of a time challenge ran out.</summary>
    public event Action<LevelOutcome>? TimeOver;

    internal void RaiseKilled(CharacterDamage damage) => DinosaurKilled?.Invoke(damage);
    internal void RaiseCompleted(LevelOutcome outcome) => LevelCompleted?.Invoke(outcome);
    internal void RaiseFailed(LevelOutcome outcome) => LevelFailed?.Invoke(outcome);
    internal void RaiseTimeOver(LevelOutcome outcome) => TimeOver?.Invoke(outcome);

    void EnsureProgress(Prefs prefs)
    {
        if (progressSubscribed) return;
        progressSubscribed = true;
        LevelCompleted += outcome => LevelProgress.RecordCompleted(prefs, outcome);
    }
}

/// <summary>A level's mode ("CareerMode", "TimeChallengeMode", "FreeMode", or none) and its 1-based number.</summary>
public readonly record struct LevelOutcome(string? Mode, int Level);
