// A shy animal's answer to a hit: its home point moves away from the attacker, as an ordered
// move, so its watch routine runs it there and it watches from the new place. It acts only on
// hits (an event), never per frame.
using System.Numerics;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Kit;

namespace TalonRidge.Game.Dinosaurs;

/// <summary>Sends its creature running away from whatever hit it.</summary>
public sealed class FleeFromHits : Component
{
    /// <summary>How far from where it was hit the animal runs, units.</summary>
    public float Distance = 30f;

    CharacterDamage? damage;
    NpcAI? ai;
    Action<CharacterDamage, DamageInfo>? onHit;

    protected override void OnEnable()
    {
        damage = GetComponent<CharacterDamage>();
        ai = GetComponent<NpcAI>();
        if (damage == null) return;
        onHit ??= OnHit;
        damage.Hit += onHit;
    }

    protected override void OnDisable()
    {
        if (damage != null && onHit != null) damage.Hit -= onHit;
    }

    void OnHit(CharacterDamage who, DamageInfo hit)
    {
        if (ai == null || !ai.IsActiveAndEnabled) return;
        var from = hit.Attacker != null ? hit.Attacker.Transform.Position : Transform.Position - hit.Direction;
        var away = Transform.Position - from;
        away.Y = 0f;
        if (away.LengthSquared() < 1e-4f) away = -Transform.Forward;
        var goal = Transform.Position + Vector3.Normalize(away) * Distance;
        ai.GoToPosition(goal, true);
    }
}
