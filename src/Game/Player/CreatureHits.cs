using TalonRidge.Platform.Engine;

namespace TalonRidge.Game.Player;

/// <summary>
/// The player's hits on creatures, as a runtime service: the weapon effects note each hit, the
/// HUD's hit marker reads when the last one landed. One per runtime, made on first use.
/// </summary>
public sealed class CreatureHits
{
    /// <summary>Game time of the last hit on a creature; long ago until the first.</summary>
    public float LastHitTime { get; private set; } = -10f;

    /// <summary>Raised with the game time of each hit.</summary>
    public event Action<float>? Landed;

    /// <summary>Notes a hit at game time <paramref name="now"/>.</summary>
    public void Note(float now)
    {
        LastHitTime = now;
        Landed?.Invoke(now);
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
