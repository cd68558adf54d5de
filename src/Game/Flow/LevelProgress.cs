using TalonRidge.Platform.Engine;

namespace TalonRidge.Game.Flow;

/// <summary>Writes what a completed level opens: the next level of its mode's unlock count.</summary>
public static class LevelProgress
{
    /// <summary>Opens the level after <paramref name="outcome"/>'s in its mode's count, when it is not open yet. Free hunts store nothing.</summary>
    public static void RecordCompleted(Prefs prefs, LevelOutcome outcome)
    {
        string? key = GameUtils.IsMode(outcome.Mode, GameUtils.CAREER_MODE) ? GameUtils.LEVELS_UNLOCKED_CAREER_MODE
            : GameUtils.IsMode(outcome.Mode, GameUtils.TIMECHALLENGE_MODE) ? GameUtils.LEVELS_UNLOCKED_TIMECHALLENGE_MODE
            : null;
        // No upper bound: completing level 10 with ten open stores 11.
        if (key != null && outcome.Level >= prefs.GetInt(key)) prefs.SetInt(key, outcome.Level + 1);
    }
}
