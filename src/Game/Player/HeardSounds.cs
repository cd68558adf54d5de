// The creature sounds the player can hear, as a runtime service: a creature tells it when a call
// or a step plays from its voice (the source's gain at the listener decides whether it reached the
// player at all); the compass and the captions read the last one. One per runtime, made on first use.
using System.Numerics;
using TalonRidge.Platform.Audio;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Game.Player;

/// <summary>The last creature sound that reached the player's ears.</summary>
public sealed class HeardSounds
{
    /// <summary>Least gain at the listener that counts as heard.</summary>
    public const float AudibleGain = 0.03f;

    /// <summary>Where the player's ears are (the camera), set by the HUD; nothing is heard without it.</summary>
    public Transform? Listener;

    /// <summary>Game time of the last sound heard; long ago until the first.</summary>
    public float LastTime { get; private set; } = -100f;
    /// <summary>Where the last sound came from, world space.</summary>
    public Vector3 LastPosition { get; private set; }
    /// <summary>What the last sound was.</summary>
    public HeardSound LastKind { get; private set; }
    /// <summary>Who made it ("Raptor"), or empty.</summary>
    public string LastName { get; private set; } = "";

    /// <summary>Hears from <paramref name="view"/> unless live ears are already set; ears of a scene
    /// that has gone are replaced, so the next hunt is not heard from the last one's camera.</summary>
    public void Listen(Transform view)
    {
        if (Listener == null || !SceneObject.Live(Listener.SceneObject)) Listener = view;
    }

    /// <summary>Lets go of <paramref name="view"/> as the ears, so the service (which outlives
    /// loads) does not keep its scene alive.</summary>
    public void Forget(Transform view)
    {
        if (Listener == view) Listener = null;
    }

    /// <summary>Raised for each sound heard (kind, name, position).</summary>
    public event Action<HeardSound, string, Vector3>? Heard;

    /// <summary>A sound from <paramref name="source"/> at <paramref name="volumeScale"/>; kept when it reaches the listener.</summary>
    public bool Note(AudioSource source, float volumeScale, HeardSound kind, string name, float now)
    {
        if (Listener == null) return false;
        var at = source.Transform.Position;
        float distance = Vector3.Distance(at, Listener.Position);
        float gain = source.Volume * volumeScale * AudioSystem.Attenuation(source.RolloffMode, source.MinDistance, source.MaxDistance, distance);
        if (source.SpatialBlend < 0.5f || gain < AudibleGain) return false;
        Tell(kind, name, at, now);
        return true;
    }

    /// <summary>A sound the player certainly heard (a bite on them).</summary>
    public void Tell(HeardSound kind, string name, Vector3 at, float now)
    {
        LastTime = now;
        LastPosition = at;
        LastKind = kind;
        LastName = name;
        Heard?.Invoke(kind, name, at);
    }

    /// <summary>The runtime's service, registered on first use.</summary>
    public static HeardSounds For(Runtime runtime)
    {
        var heard = runtime.Services.Get<HeardSounds>();
        if (heard != null) return heard;
        heard = new HeardSounds();
        runtime.Services.Set(heard);
        return heard;
    }
}
