namespace TalonRidge.Game.Flow;

/// <summary>Constants shared by the whole game: level count, mode names and progress keys.</summary>
public static class GameUtils
{
    public const int TOTAL_LEVELS = 10;
    public const string CAREER_MODE = "CareerMode";
    public const string TIMECHALLENGE_MODE = "TimeChallengeMode";
    public const string FREE_MODE = "FreeMode";
    public const string LEVELS_UNLOCKED_CAREER_MODE = "levelsUnlockedCareerMode";
    public const string LEVELS_UNLOCKED_TIMECHALLENGE_MODE = "levelsUnlockedTimeMode";

    /// <summary>Ordinal comparison of a mode string; no value matches no mode.</summary>
    public static bool IsMode(string? mode, string name) => string.Equals(mode, name, StringComparison.Ordinal);
}
