using TalonRidge.Platform.Engine;

namespace TalonRidge.Platform.Audio;

/// <summary>
/// The shooter kit's volume rule: every player or weapon sound takes the stored effects volume as
/// its volume, read from the prefs store at the moment the sound starts, so a slider change
/// reaches the very next shot.
/// </summary>
public static class EffectsVolumeRule
{

    /// <summary>The stored effects volume, 1 when nothing is stored yet (the main menu's default).</summary>
    public static float Current(Prefs prefs) => Math.Clamp(prefs.GetFloat(PlatformPrefKeys.EffectVolume, 1f), 0f, 1f);

    /// <summary>Sets the source's volume from the store, makes the clip its clip and plays it.</summary>
    public static void Play(AudioSource source, AudioClip? clip, Prefs prefs)
    {
        source.Volume = Current(prefs);
        source.Clip = clip;
        source.Play();
    }

    /// <summary>Sets the source's volume from the store and plays the clip as a one-shot.</summary>
    public static void PlayOneShot(AudioSource source, AudioClip? clip, Prefs prefs, float volumeScale = 1f)
    {
        source.Volume = Current(prefs);
        source.PlayOneShot(clip, volumeScale);
    }
}
