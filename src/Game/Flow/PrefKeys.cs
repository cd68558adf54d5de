using TalonRidge.Platform.Engine;

namespace TalonRidge.Game.Flow;

/// <summary>
/// Every key of the preferences store, in one table: the game's keys as the game has always
/// stored them, then ours (prefixed "talonridge." so they never meet the game's). Keys that a
/// platform component reads are defined by <see cref="PlatformPrefKeys"/> and named here.
/// </summary>
public static class PrefKeys
{
    public const string LevelsUnlockedCareerMode = "levelsUnlockedCareerMode";
    public const string LevelsUnlockedTimeMode = "levelsUnlockedTimeMode";
    public const string MusicVolume = "musicVolume";
    public const string EffectVolume = PlatformPrefKeys.EffectVolume;
    public const string QualityPref = "qualityPref";
    public const string Sensitive = PlatformPrefKeys.Sensitive;
    public const string Gdpr = "GDPR";

    /// <summary>Invert vertical look (read by the mouse look).</summary>
    public const string InvertLook = PlatformPrefKeys.InvertLook;
    /// <summary>Vertical field of view of the first-person camera, float degrees.</summary>
    public const string FieldOfView = "talonridge.fieldOfView";
    /// <summary>Fullscreen window: int 1 fullscreen, anything else windowed.</summary>
    public const string Fullscreen = "talonridge.fullscreen";
    /// <summary>The platform's remembered quality level (kept by its quality settings).</summary>
    public const string PlatformQuality = PlatformPrefKeys.PlatformQuality;
}
