using TalonRidge.Platform.Engine;

namespace TalonRidge.Platform.Audio;

/// <summary>
/// A sound emitter on a scene object: one main voice (Play) plus any number of one-shots, mixed
/// by the <see cref="AudioSystem"/>. Doppler, spread and the bypass switches are kept as settings
/// (our mixer has no Doppler shift, reverb zones or effect chains).
/// </summary>
public sealed class AudioSource : Component
{
    AudioClip? clip;
    float volume = 1f, pitch = 1f, spatialBlend, minDistance = 1f, maxDistance = 500f, dopplerLevel = 1f, spread;
    int priority = 128;

    internal AudioVoice? main;      // the voice of Play, null when none
    internal int playingVoices;     // active voices not paused, kept by the system

    // Looked up on each use, so a system the host registers late still gets every new voice.
    // Null in a runtime made without audio: the source then plays nothing.
    AudioSystem? System => AudioSystem.For(Runtime);

    /// <summary>The clip Play uses; changing it stops the main voice.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            clip = value;
            if (main != null) System?.StopVoice(main);
        }
    }

    /// <summary>Volume 0..1.</summary>
    public float Volume { get => volume; set => volume = Clamp(value, 0f, 1f, volume); }

    /// <summary>Playback speed and pitch factor, 0.05..3.</summary>
    public float Pitch { get => pitch; set => pitch = Clamp(value, 0.05f, 3f, pitch); }

    /// <summary>Whether the main voice starts over at the clip's end.</summary>
    public bool Loop { get; set; }

    /// <summary>0 plays in 2D (no distance, no pan), 1 fully in 3D; values between blend the two.</summary>
    public float SpatialBlend { get => spatialBlend; set => spatialBlend = Clamp(value, 0f, 1f, spatialBlend); }

    /// <summary>How the 3D part fades with distance.</summary>
    public AudioRolloffMode RolloffMode { get; set; } = AudioRolloffMode.Logarithmic;

    /// <summary>Distance in metres within which the 3D part is at full volume.</summary>
    public float MinDistance
    {
        get => minDistance;
        set { minDistance = Clamp(value, 0f, float.MaxValue, minDistance); if (maxDistance < minDistance) maxDistance = minDistance; }
    }

    /// <summary>Distance in metres beyond which the 3D part is silent.</summary>
    public float MaxDistance
    {
        get => maxDistance;
        set => maxDistance = Clamp(value, minDistance, float.MaxValue, maxDistance);
    }

    /// <summary>Doppler strength 0..5 (kept as a setting).</summary>
    public float DopplerLevel { get => dopplerLevel; set => dopplerLevel = Clamp(value, 0f, 5f, dopplerLevel); }

    /// <summary>Spread angle in degrees 0..360 (kept as a setting).</summary>
    public float Spread { get => spread; set => spread = Clamp(value, 0f, 360f, spread); }

    /// <summary>0 most important .. 256 least; decides which voice gives way when all voices are in use.</summary>
    public int Priority { get => priority; set => priority = Math.Clamp(value, 0, 256); }

    /// <summary>Bypass effect chains (kept as a setting).</summary>
    public bool BypassEffects { get; set; }

    /// <summary>Bypass listener effects (kept as a setting).</summary>
    public bool BypassListenerEffects { get; set; }

    /// <summary>Bypass reverb zones (kept as a setting).</summary>
    public bool BypassReverbZones { get; set; }

    /// <summary>Silences the source without stopping it.</summary>
    public bool Mute { get; set; }

    /// <summary>Play the clip whenever the source becomes enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>True while any voice of the source (main or one-shot) plays and is not paused.</summary>
    public bool IsPlaying => playingVoices > 0;

    /// <summary>Seconds into the clip of the main voice; 0 when it is not playing.</summary>
    public float PlaybackTime => main != null ? (float)main.Position : 0f;

    /// <summary>Plays the clip from its beginning, replacing the main voice (one-shots go on).</summary>
    public void Play()
    {
        if (main != null) System?.StopVoice(main);
        if (clip == null || !CanPlay() || System is not { } system) return;
        main = system.StartVoice(this, clip, oneShot: false, volumeScale: 1f);
    }

    /// <summary>Plays a clip once on top of whatever the source plays, at volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShotClip, float volumeScale = 1f)
    {
        if (oneShotClip == null || !CanPlay()) return;
        System?.StartVoice(this, oneShotClip, oneShot: true, volumeScale: Clamp(volumeScale, 0f, 1f, 1f));
    }

    /// <summary>Stops the main voice and every one-shot.</summary>
    public void Stop() => System?.StopAll(this);

    /// <summary>Holds every voice where it is.</summary>
    public void Pause() => System?.PauseAll(this, true);

    /// <summary>Continues the held voices.</summary>
    public void UnPause() => System?.PauseAll(this, false);

    bool CanPlay()
    {
        if (IsActiveAndEnabled) return true;
        Runtime.Log.Engine.WarnOnce("audio-disabled-source", $"audio: cannot play on the disabled or inactive source of '{SceneObject.Name}'; enable it first");
        return false;
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        if (PlayOnAwake && clip != null) Play();
    }

    /// <inheritdoc/>
    protected override void OnDisable() => System?.StopAll(this);

    static float Clamp(float v, float min, float max, float fallback) => float.IsFinite(v) ? Math.Clamp(v, min, max) : fallback;
}
