using TalonRidge.Platform.Engine;

namespace TalonRidge.Game.Player;

/// <summary>
/// The player's hits on living creatures, as a runtime service: the weapon effects note each hit,
/// the HUD's hit marker reads when the last one landed and whether it was vital. One per runtime,
/// made on first use.
/// </summary>
public sealed class CreatureHits
{
    /// <summary>Game time of the last hit on a creature; long ago until the first.</summary>
    public float LastHitTime { get; private set; } = -10f;

    /// <summary>True when the last hit struck a vital zone (the eye, the head, the heart and lungs).</summary>
    public bool LastVital { get; private set; }

    /// <summary>Raised with the game time of each hit.</summary>
    public event Action<float>? Landed;

    /// <summary>Raised for each hit with whether it was vital and its distance, metres.</summary>
    public event Action<bool, float>? Struck;

    /// <summary>Notes a hit on a living creature at game time <paramref name="now"/>, vital or not, <paramref name="distanceMetres"/> from the shooter.</summary>
    public void Note(float now, bool vital = false, float distanceMetres = 0f)
    {
        LastHitTime = now;
        LastVital = vital;
        Landed?.Invoke(now);
        Struck?.Invoke(vital, distanceMetres);
    }

    /// <summary>The runtime's service, registered on first use.</summary>
    public static CreatureHits For(Runtime runtime)
    {
        var hits = runtime.Services.Get<CreatureHits>();
        if (hits != null) return hits;
        hits = new CreatureHits();
        runtime.Services.Set(hits);
        return hits;
    }
}
