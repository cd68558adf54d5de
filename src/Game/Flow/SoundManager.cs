// The game's persistent player of interface sounds, dinosaur effects and music: one effects
// source (each effect replaces the one playing) and one music source. Lives across scene loads;
// a second copy (its scene loaded again) removes itself and the first one's music plays on.
using TalonRidge.Platform.Audio;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Game.Flow;

/// <summary>Plays clicks, dinosaur calls, kill effects and the background music.</summary>
public sealed class SoundManager : Component
{
    /// <summary>Plays every effect, one clip at a time.</summary>
    public AudioSource? EffectsSource;
    /// <summary>Plays the background music.</summary>
    public AudioSource? MusicSource;
    /// <summary>Click of every button.</summary>
    public AudioClip? buttonClickSound;
    /// <summary>Played when a dinosaur's death is counted.</summary>
    public AudioClip? dinoDieClip;
    /// <summary>The music.</summary>
    public AudioClip? BackgroundMusic;
    /// <summary>Kill effects; the first five are used.</summary>
    public List<AudioClip> RandomKillEffect = new();
    /// <summary>Dinosaur calls; the first five are used.</summary>
    public List<AudioClip> RandomDinoEffect = new();

    /// <summary>The live sound manager of the running runtime, or null (a destroyed one counts as none).</summary>
    public static SoundManager? Instance => Session.Current?.Live<SoundManager>();

    /// <inheritdoc/>
    protected override void Awake()
    {
        var live = Runtime.Session.Live<SoundManager>();
        if (live != null && live != this)
        {
            Destroy(SceneObject);
            return;
        }
        DontDestroyOnLoad(SceneObject);
        Runtime.Session.SetLive(this);
    }

    /// <summary>Plays the button click on the effects source.</summary>
    public void PlayEffectSound() => PlayEffect(buttonClickSound);

    /// <summary>Plays the dinosaur death sound on the effects source.</summary>
    public void DinoDieSound() => PlayEffect(dinoDieClip);

    /// <summary>Plays one of the first five dinosaur calls, drawn at random.</summary>
    public void PlayRandomDinoEffect() => PlayEffect(Pick(RandomDinoEffect, nameof(RandomDinoEffect)));

    /// <summary>Plays one of the first five kill effects, drawn at random, and logs it.</summary>
    public void PlayRandomKillEffect()
    {
        PlayEffect(Pick(RandomKillEffect, nameof(RandomKillEffect)));
        Log.Write("In Effect Source");
    }

    /// <summary>Plays the background music from its beginning.</summary>
    public void PlayBackgroundMusic()
    {
        if (MusicSource == null) { Missing(nameof(MusicSource)); return; }
        musicAsked = BackgroundMusic == null; // still being rendered: MusicArrived starts it
        MusicSource.Clip = BackgroundMusic;
        MusicSource.Play();
    }

    bool musicAsked;

    /// <summary>The music clip, rendered after the manager was built; played at once if the music was asked for meanwhile.</summary>
    internal void MusicArrived(AudioClip clip)
    {
        BackgroundMusic ??= clip;
        if (musicAsked) PlayBackgroundMusic();
    }

    /// <summary>Sets the effects source's volume (0..1).</summary>
    public void EffectsVolume(float volumeChange)
    {
        if (EffectsSource == null) { Missing(nameof(EffectsSource)); return; }
        EffectsSource.Volume = volumeChange;
    }

    /// <summary>Sets the music source's volume (0..1).</summary>
    public void MusicVolume(float volumeChange)
    {
        if (MusicSource == null) { Missing(nameof(MusicSource)); return; }
        MusicSource.Volume = volumeChange;
    }

    // Every effect replaces the clip of the one effects source and restarts it, cutting off
    // whatever effect was playing.
    void PlayEffect(AudioClip? clip)
    {
        if (EffectsSource == null) { Missing(nameof(EffectsSource)); return; }
        EffectsSource.Clip = clip;
        EffectsSource.Play();
    }

    AudioClip? Pick(List<AudioClip> clips, string field)
    {
        int i = Random.Range(0, 5);
        if (i < clips.Count) return clips[i];
        Log.Engine.WarnOnce("sound-manager-" + field, $"SoundManager: {field} holds {clips.Count} clips, fewer than the five it draws from; nothing plays for index {i}");
        return null;
    }

    void Missing(string field) =>
        Log.Engine.WarnOnce("sound-manager-" + field, $"SoundManager on '{SceneObject.Name}': {field} is not set; set it in the scene builder");
}
