// The damage component of a character (every dinosaur, the range's test creature): hit points,
// the reaction to hits, and the two death paths. A character whose ragdoll has more than one
// rigid body dies the ragdoll way, once; the game's kill counting runs in that path through
// KitHooks.RagdollDeath. Any other character dies the plain way, which counts nothing.
using TalonRidge.Platform.Engine;

namespace TalonRidge.Platform.Kit;

/// <summary>Hit points and death of a character.</summary>
public partial class CharacterDamage : Component
{
    /// <summary>Current hit points.</summary>
    public float hitPoints = 100f;

    /// <summary>Hit points when the character was made (for the "below 65 %" reaction).</summary>
    public float InitialHitPoints { get; private set; }

    /// <summary>The character's ragdoll, or null.</summary>
    public IRagdoll? Ragdoll;

    /// <summary>The body-removal component, or null.</summary>
    public BodyRemoval? RemoveBodyComponent;

    /// <summary>Removal switch: when on, a ragdoll death is counted and the body removed after <see cref="bodyStayTime"/>.</summary>
    public bool removeBody = true;

    /// <summary>Seconds of game time the body stays after death.</summary>
    public float bodyStayTime = 8f;

    /// <summary>Multiplier of a melee hit while the attacker is behind (set by the character's behaviour).</summary>
    public float MeleeBehindMultiplier = 32f;

    /// <summary>True while a melee attacker stands behind, for characters without an NPC behaviour (a creature's own playerIsBehind counts instead).</summary>
    public bool AttackerBehind;

    /// <summary>Raised on every hit of a living character, before the hit points drop.</summary>
    public event Action<CharacterDamage, DamageInfo>? Hit;

    /// <summary>Raised once when the character dies (either path), after the kit's own work.</summary>
    public event Action<CharacterDamage>? Died;

    /// <summary>True once dead.</summary>
    public bool Dead { get; private set; }

    /// <summary>True when the death went the ragdoll way.</summary>
    public bool DiedAsRagdoll { get; private set; }

    /// <summary>The hit that killed the character.</summary>
    public DamageInfo LastHit { get; private set; }

    protected override void Awake() => InitialHitPoints = hitPoints;

    /// <summary>Applies a hit; a living character reacts, loses hit points and dies at 0.</summary>
    public void ApplyDamage(in DamageInfo hit)
    {
        if (Dead || !float.IsFinite(hit.Amount) || hit.Amount <= 0f) return;
        React(hit);
        Hit?.Invoke(this, hit);
        float amount = hit.Melee && AttackerIsBehind() && hit.Source == DamageSource.Player ? hit.Amount * MeleeBehindMultiplier : hit.Amount;
        hitPoints -= amount;
        LastHit = hit;
        if (hitPoints <= 0f) Die();
    }

    void Die()
    {
        Dead = true;
        StopCreature();
        if (Ragdoll != null && Ragdoll.BodyCount > 1 && !Ragdoll.IsActive) RagdollDeath();
        else PlainDeath();
    }

    void RagdollDeath()
    {
        DiedAsRagdoll = true;
        Ragdoll!.Activate(LastHit.Direction * LastHit.Force, LastHit.Point);
        Died?.Invoke(this); // the behaviour, animation, attack and navigation switch themselves off here
        if (RemoveBodyComponent == null) return;
        if (removeBody)
        {
            Runtime.Services.Get<KitHooks>()?.RaiseRagdollDeath(this);
            RemoveBodyComponent.SwitchOn(bodyStayTime);
        }
        else RemoveBodyComponent.SwitchOff();
    }

    void PlainDeath()
    {
        Died?.Invoke(this);
        Destroy(SceneObject, bodyStayTime);
    }
}
