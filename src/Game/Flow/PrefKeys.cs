using TalonRidge.Platform.Engine;

namespace TalonRidge.Game.Flow;

/// <summary>
/// The keys of the preferences store that the game reads, each under one name: the game's keys as
/// the game has always stored them, then ours (prefixed "talonridge." so they never meet the
/// game's). The unlock counts are <see cref="GameUtils.LEVELS_UNLOCKED_CAREER_MODE"/> and
/// <see cref="GameUtils.LEVELS_UNLOCKED_TIMECHALLENGE_MODE"/>; the keys platform components read
/// (effects volume, sensitivity, invert look, the platform's quality) are <see cref="PlatformPrefKeys"/>.
/// </summary>
public static class PrefKeys
{
    public const string MusicVolume = "musicVolume";
    public const string QualityPref = "qualityPref";
    public const string Gdpr = "GDPR";

    /// <summary>Vertical field of view of the first-person camera, float degrees.</summary>
    public const string FieldOfView = "talonridge.fieldOfView";
    /// <summary>Fullscreen window: int 1 fullscreen, anything else windowed.</summary>
    public const string Fullscreen = "talonridge.fullscreen";

    /// <summary>Captions of the creature sounds heard in the hunt: int 1 on, anything else off (the default).</summary>
    public const string Captions = "talonridge.captions";

    /// <summary>Trophy log: dinosaurs of a species killed, int.</summary>
    public static string TrophyKills(string speciesId) => "talonridge.trophy." + speciesId + ".kills";
    /// <summary>Trophy log: the longest killing shot at a species, float metres.</summary>
    public static string TrophyBestShot(string speciesId) => "talonridge.trophy." + speciesId + ".bestShot";
    /// <summary>Trophy log: the best time of a level in a mode ("CareerMode", "TimeChallengeMode"), float seconds.</summary>
    public static string BestTime(string mode, int level) => "talonridge.best." + mode + "." + level;

    /// <summary>Field of view used while none is stored, degrees.</summary>
    public const float DefaultFieldOfView = 60f;
    /// <summary>Narrowest field of view the slider offers, degrees.</summary>
    public const float MinFieldOfView = 50f;
    /// <summary>Widest field of view the slider offers, degrees.</summary>
    public const float MaxFieldOfView = 100f;
}
