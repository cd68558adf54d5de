using TalonRidge.Platform.Engine;

namespace TalonRidge.Game.Flow;

/// <summary>
/// Types and ranges of the values the game stores. A stored value outside them (a hand-edited
/// file, a disk fault) is a bad entry: dropped at load, so the game falls back to its default;
/// the unlock counts are held at the nearest end of their range instead.
/// </summary>
public static class GamePrefRules
{
    /// <summary>Largest look sensitivity kept: far above the slider's top, small enough that angles stay finite.</summary>
    public const float MaxSensitivity = 20f;

    /// <summary>Every rule, for the runtime's prefs store.</summary>
    public static readonly IReadOnlyList<PrefRule> All = new[]
    {
        // Finishing the last level stores one past it, so the count may reach TOTAL_LEVELS + 1; a
        // count beyond it keeps the player's progress at that end rather than dropping to level 1.
        PrefRule.Progress(GameUtils.LEVELS_UNLOCKED_CAREER_MODE, 1, GameUtils.TOTAL_LEVELS + 1),
        PrefRule.Progress(GameUtils.LEVELS_UNLOCKED_TIMECHALLENGE_MODE, 1, GameUtils.TOTAL_LEVELS + 1),
        PrefRule.Int(PrefKeys.QualityPref, 1, 2),
        PrefRule.Float(PrefKeys.MusicVolume, 0f, 1f),
        PrefRule.Float(PlatformPrefKeys.EffectVolume, 0f, 1f),
        PrefRule.Float(PlatformPrefKeys.Sensitive, 0f, MaxSensitivity),
        PrefRule.Float(PrefKeys.FieldOfView, PrefKeys.MinFieldOfView, PrefKeys.MaxFieldOfView),
        PrefRule.Int(PlatformPrefKeys.InvertLook, 0, 1),
        PrefRule.Int(PrefKeys.Fullscreen, 0, 1),
        PrefRule.Int(PrefKeys.Captions, 0, 1),
    };
}
