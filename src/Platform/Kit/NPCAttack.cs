// The NPC attack component: one bite (or a short burst of them) of a creature. Fire aims from the
// creature's eye height at its last visible target position, scattered by its inaccuracy, and
// casts a short ray out to its reach; the first thing hit that is not the creature itself takes
// the damage: the player through the player component, another character through its damage
// component. Follow-up bites of a burst are timed in game time by Update, which runs only while
// a burst is pending, and stop as soon as the creature's target is no longer valid. Fire is safe
// at any time: a dead, disabled or destroyed creature does nothing.
using System.Numerics;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Physics;

namespace TalonRidge.Platform.Kit;

/// <summary>A creature's bite: damage, reach, force, inaccuracy and an optional burst.</summary>
public sealed class NPCAttack : Component
{
    /// <summary>Hit points one bite takes.</summary>
    public float damage = 20f;

    /// <summary>Reach of a bite from the eye point, units.</summary>
    public float range = 3f;

    /// <summary>Push given to what a bite strikes.</summary>
    public float force = 8f;

    /// <summary>Random scatter of the aim point, units at the aim point (0: dead on).</summary>
    public float inaccuracy = 0.15f;

    /// <summary>Bites per fire; the ones after the first follow every <see cref="burstInterval"/>.</summary>
    public int burstCount = 1;

    /// <summary>Seconds of game time between the bites of a burst.</summary>
    public float burstInterval = 0.25f;

    /// <summary>Layers a bite can strike: the player's body, characters' bones and capsules, and what blocks them.</summary>
    public int hitMask = LayerMask.Of(Layers.Default, Layers.PlayerBody, Layers.Terrain, Layers.Obstacles, Layers.NPC, Layers.Ragdoll, Layers.Cover);

    /// <summary>The creature whose aim point and target the bite uses; found on this object or above when unset.</summary>
    public NpcAI? Npc;

    /// <summary>Bites landed (on anything) since the creature was made.</summary>
    public int BitesLanded { get; private set; }

    /// <summary>The character other than the player that a bite last struck, or null before the first.</summary>
    public CharacterDamage? LastVictim { get; private set; }

    /// <summary>Game time of that bite, seconds.</summary>
    public float LastVictimTime { get; private set; } = float.NegativeInfinity;

    /// <summary>Raised for every bite, with the start point and direction of its ray.</summary>
    public event Action<NPCAttack, Vector3, Vector3>? Bitten;

    int burstLeft;
    float nextBiteAt;
    CharacterDamage? ownDamage;
    bool looked;

    protected override void Awake()
    {
        FindParts();
        Enabled = false; // on the frame list only while a burst is pending
    }

    void FindParts()
    {
        if (looked) return;
        looked = true;
        Npc ??= SceneObject.GetComponentInParent<NpcAI>();
        ownDamage = SceneObject.GetComponentInParent<CharacterDamage>();
    }

    /// <summary>Starts one bite now (and the rest of a burst later). Does nothing for a dead, disabled or destroyed creature.</summary>
    public void Fire()
    {
        if (!CanBite()) return;
        Bite();
        burstLeft = Math.Max(0, burstCount - 1);
        if (burstLeft > 0)
        {
            nextBiteAt = Time.Now + MathF.Max(0.01f, burstInterval);
            Enabled = true;
        }
    }

    protected override void Update()
    {
        if (burstLeft <= 0 || !CanBite() || !TargetValid()) { StopBurst(); return; }
        if (Time.Now < nextBiteAt) return;
        Bite();
        burstLeft--;
        nextBiteAt = Time.Now + MathF.Max(0.01f, burstInterval);
        if (burstLeft <= 0) StopBurst();
    }

    void StopBurst()
    {
        burstLeft = 0;
        Enabled = false;
    }

    bool CanBite()
    {
        if (!IsAlive || !SceneObject.ActiveInHierarchy) return false;
        FindParts();
        if (ownDamage != null && ownDamage.Dead) return false;
        return Npc != null && Npc.IsActiveAndEnabled;
    }

    // A burst goes on only at the player's body, the lean point, or an NPC whose behaviour is enabled.
    bool TargetValid()
    {
        var npc = Npc!;
        if (!SceneObject.Live(npc.target)) return false;
        if (npc.TargetAIComponent != null) return npc.TargetAIComponent.IsActiveAndEnabled;
        return KitParts.FindInOwner<FpsWalker>(npc.target) != null;
    }

    void Bite()
    {
        var npc = Npc!;
        var t = npc.Transform;
        var origin = t.Position + t.Up * npc.eyeHeight;
        var aim = npc.lastVisibleTargetPosition;
        if (inaccuracy > 0f)
            aim += new Vector3(Random.Range(-inaccuracy, inaccuracy), Random.Range(-inaccuracy, inaccuracy), Random.Range(-inaccuracy, inaccuracy));
        var dir = aim - origin;
        // The aim point right at the eye: bite straight ahead.
        dir = dir.LengthSquared() > 1e-8f ? Vector3.Normalize(dir) : t.Forward;
        Bitten?.Invoke(this, origin, dir);

        var scan = Runtime.Services.Get<IHitScan>();
        if (scan == null || !scan.Cast(origin, dir, range, hitMask, npc.SceneObject, out var hit)) return;
        BitesLanded++;
        var player = KitParts.FindInOwner<FpsPlayer>(hit.Object);
        if (player != null) { player.ApplyDamage(damage, npc.SceneObject); return; }
        var victim = KitParts.FindInOwner<CharacterDamage>(hit.Object);
        if (victim == null) return;
        LastVictim = victim;
        LastVictimTime = Time.Now;
        victim.ApplyDamage(new DamageInfo(damage, hit.Point, dir, force, DamageSource.Npc, npc.SceneObject, Melee: true));
    }
}
