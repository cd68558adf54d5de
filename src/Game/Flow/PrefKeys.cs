namespace TalonRidge.Game.Flow;

/// <summary>Keys of the preferences store besides the two unlock keys of <see cref="GameUtils"/>.</summary>
public static class PrefKeys
{
    public const string MusicVolume = "musicVolume";
    public const string EffectVolume = "effectVolume";
    public const string QualityPref = "qualityPref";
    public const string Sensitive = "sensitive";
    public const string Gdpr = "GDPR";
}
