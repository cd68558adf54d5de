// The bed of sound under the hunt. Wind plays all round (2D); insects sing from a few places in
// the grass near the player, each moved on ahead when the player has walked away from it;
// birds and far-off dinosaurs call from places in the world picked round the listener, on 3D
// sources that carry far (logarithmic, hundreds of metres), not the dinosaurs' own 10 m ones.
// Everything follows the effects volume and steps back under music. Timers run on game time,
// so a paused hunt starts no new calls while the wind goes on.
using System.Numerics;
using TalonRidge.Platform.Audio;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Game.World;

/// <summary>Plays the valley's ambience: wind, insects, birds and distant calls.</summary>
public sealed class Ambience : Component
{
    /// <summary>The wind's loop (2D).</summary>
    public AudioSource? Wind;
    /// <summary>Looping insect sources (3D), kept near the listener.</summary>
    public AudioSource[] Insects = Array.Empty<AudioSource>();
    /// <summary>The birds' source (3D), placed before each phrase.</summary>
    public AudioSource? Birds;
    /// <summary>The distant calls' source (3D), placed before each call.</summary>
    public AudioSource? Calls;
    /// <summary>The music it steps back under (the sound manager's), or null.</summary>
    public AudioSource? Music;
    /// <summary>Where the bed is heard from (the camera).</summary>
    public Transform? Ears;
    /// <summary>Birds' phrases to draw from.</summary>
    public IReadOnlyList<AudioClip> BirdClips = Array.Empty<AudioClip>();
    /// <summary>Distant calls to draw from.</summary>
    public IReadOnlyList<AudioClip> CallClips = Array.Empty<AudioClip>();

    /// <summary>Volumes of the wind, each insect source, the birds and the calls at full effects volume.</summary>
    public float WindVolume = 0.5f, InsectVolume = 0.4f, BirdVolume = 0.8f, CallVolume = 1f;
    /// <summary>Gain of the whole bed while music plays (about -4.4 dB).</summary>
    public float UnderMusic = 0.6f;
    /// <summary>Seconds between bird phrases, and between distant calls (drawn in each range).</summary>
    public Vector2 BirdGapSeconds = new(3f, 9f), CallGapSeconds = new(12f, 28f);
    /// <summary>Metres from the listener a bird sings and a distant call comes from.</summary>
    public Vector2 BirdMetres = new(20f, 60f), CallMetres = new(120f, 220f);
    /// <summary>Metres from the listener an insect source is put, and how far the listener may walk from it before it moves on.</summary>
    public float InsectMetres = 14f, InsectLeaveMetres = 45f;

    float nextBirdAt, nextCallAt; // game time

    /// <inheritdoc/>
    protected override void Start()
    {
        ApplyVolumes();
        if (Wind != null) { Wind.Loop = true; Wind.Play(); }
        for (int i = 0; i < Insects.Length; i++)
        {
            PlaceInsect(i, 360f * i / Math.Max(1, Insects.Length));
            Insects[i].Loop = true;
            Insects[i].Play();
        }
        nextBirdAt = Time.Now + Random.Range(0.5f, BirdGapSeconds.X);
        nextCallAt = Time.Now + Random.Range(4f, CallGapSeconds.X);
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        ApplyVolumes();
        if (Ears == null) return;
        var ears = Ears.Position;
        for (int i = 0; i < Insects.Length; i++)
            if (Vector3.DistanceSquared(Insects[i].Transform.Position, ears) > InsectLeaveMetres * InsectLeaveMetres)
                PlaceInsect(i, Random.Range(-60f, 60f)); // on ahead, where the player is going
        float now = Time.Now;
        if (now >= nextBirdAt)
        {
            Call(Birds, BirdClips, BirdMetres, 6f);
            nextBirdAt = now + Random.Range(BirdGapSeconds.X, BirdGapSeconds.Y);
        }
        if (now >= nextCallAt)
        {
            Call(Calls, CallClips, CallMetres, 2f);
            nextCallAt = now + Random.Range(CallGapSeconds.X, CallGapSeconds.Y);
        }
    }

    void ApplyVolumes()
    {
        var music = Live(Music) ? Music : null;
        float gain = EffectsVolumeRule.Current(Prefs) * (music is { IsPlaying: true, Volume: > 0f, Mute: false } ? UnderMusic : 1f);
        if (Wind != null) Wind.Volume = WindVolume * gain;
        for (int i = 0; i < Insects.Length; i++) Insects[i].Volume = InsectVolume * gain;
        if (Birds != null) Birds.Volume = BirdVolume * gain;
        if (Calls != null) Calls.Volume = CallVolume * gain;
    }

    // Degrees off the listener's facing; the source sits in the grass just above the ground line.
    void PlaceInsect(int i, float bearingDegrees)
    {
        if (Ears == null) return;
        Insects[i].Transform.Position = Around(bearingDegrees, InsectMetres, -1f);
    }

    void Call(AudioSource? source, IReadOnlyList<AudioClip> clips, Vector2 metres, float heightMetres)
    {
        if (source == null || clips.Count == 0) return;
        source.Transform.Position = Around(Random.Range(0f, 360f), Random.Range(metres.X, metres.Y), heightMetres);
        source.PlayOneShot(clips[Random.Range(0, clips.Count)]);
    }

    Vector3 Around(float bearingDegrees, float metres, float heightMetres)
    {
        var f = Ears!.Forward;
        float yaw = MathF.Atan2(f.X, f.Z) + bearingDegrees * MathF.PI / 180f;
        return Ears.Position + new Vector3(MathF.Sin(yaw) * metres, heightMetres, MathF.Cos(yaw) * metres);
    }
}
