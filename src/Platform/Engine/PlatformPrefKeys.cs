namespace TalonRidge.Platform.Engine;

/// <summary>
/// The preference keys that platform components read, written once here. The game's table
/// (<c>TalonRidge.Game.Flow.PrefKeys</c>) lists them again by these constants, never by a second literal.
/// </summary>
public static class PlatformPrefKeys
{
    /// <summary>Effects volume 0..1 (the effects volume rule scales every source by it).</summary>
    public const string EffectVolume = "effectVolume";
    /// <summary>Mouse-look sensitivity, a plain multiplier.</summary>
    public const string Sensitive = "sensitive";
    /// <summary>Invert vertical look: int 1 inverts, anything else does not.</summary>
    public const string InvertLook = "talonridge.invertLook";
    /// <summary>The platform's own remembered quality level, so a later start comes back at the level last set.</summary>
    public const string PlatformQuality = "talonridge.platformQuality";
}
