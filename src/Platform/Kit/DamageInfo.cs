using System.Numerics;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Platform.Kit;

/// <summary>Who hurt a character.</summary>
public enum DamageSource { Unknown, Player, Npc, Explosion }

/// <summary>One hit: amount, where, which way, from whom, and the zone it struck (None when no zone applies).</summary>
public readonly record struct DamageInfo(
    float Amount,
    Vector3 Point,
    Vector3 Direction,
    float Force,
    DamageSource Source,
    SceneObject? Attacker,
    bool Melee,
    HitZone Zone = HitZone.None);
