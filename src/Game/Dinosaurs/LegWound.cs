// A dinosaur hit in a leg slows down: each leg hit takes its walking and running speeds down by a
// share, to no less than a floor of what it had, for the rest of its life.
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Kit;

namespace TalonRidge.Game.Dinosaurs;

/// <summary>Slows the dinosaur on every hit to a leg.</summary>
public sealed class LegWound : Component
{
    /// <summary>Share of its speed a leg hit leaves the animal.</summary>
    public float SlowPerHit = 0.7f;
    /// <summary>The least share of its unhurt speed it keeps however often hit.</summary>
    public float Floor = 0.4f;

    CharacterDamage? damage;
    Action<CharacterDamage, DamageInfo>? onHit;
    float unhurtRun = -1f, unhurtWalk;

    /// <summary>Legs hit so far.</summary>
    public int LegHits { get; private set; }

    protected override void OnEnable()
    {
        damage = GetComponent<CharacterDamage>();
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
        if (hit.Zone != HitZone.Legs) return;
        var ai = GetComponent<AI>();
        if (ai == null) return;
        if (unhurtRun < 0f) { unhurtRun = ai.runSpeed; unhurtWalk = ai.walkSpeed; }
        LegHits++;
        ai.runSpeed = MathF.Max(unhurtRun * Floor, ai.runSpeed * SlowPerHit);
        ai.walkSpeed = MathF.Max(unhurtWalk * Floor, ai.walkSpeed * SlowPerHit);
    }
}
