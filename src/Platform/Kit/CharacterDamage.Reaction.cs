// How a living creature takes a hit, and what its death switches off. The creature's behaviour
// (an NpcAI on the character or above it) learns of every hit (HitFrom); a hit that provokes it
// turns it on the attacker (ProvokedByPlayer, ProvokedBy). On death the creature leaves the registry and its behaviour,
// navigation and animation stop, so nothing walks, turns or bites any more.
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Animation;
using TalonRidge.Platform.Navigation;

namespace TalonRidge.Platform.Kit;

public partial class CharacterDamage
{
    /// <summary>Share of the initial hit points below which a hit provokes the creature.</summary>
    public const float ProvokeBelowShare = 0.65f;

    NpcAI? ai;
    bool aiLooked;

    /// <summary>The creature's behaviour component, or null for a character without one.</summary>
    public NpcAI? Ai
    {
        get
        {
            if (!aiLooked) { ai = SceneObject.GetComponentInParent<NpcAI>() ?? SceneObject.GetComponentInChildren<NpcAI>(true); aiLooked = true; }
            return ai;
        }
    }

    bool AttackerIsBehind() => Ai is { } npc ? npc.playerIsBehind : AttackerBehind;

    // Called for every hit on a living character, before its hit points drop.
    void React(in DamageInfo hit)
    {
        var npc = Ai;
        if (npc == null) return;
        npc.HitFrom(Time.Now);
        if (npc.damaged || npc.huntPlayer) return;
        if (!(hitPoints < ProvokeBelowShare * InitialHitPoints)) return;
        if (hit.Attacker == null || hit.Source == DamageSource.Explosion) return;

        if (hit.Source == DamageSource.Player)
        {
            if (npc.ignoreFriendlyFire) return;
            var walker = KitParts.FindInOwner<FpsWalker>(hit.Attacker);
            npc.ProvokedByPlayer(walker?.SceneObject ?? hit.Attacker, walker != null ? 0.25f * walker.CapsuleHeight : 0f);
        }
        else if (hit.Source == DamageSource.Npc)
        {
            var attacker = KitParts.FindInOwner<NpcAI>(hit.Attacker);
            if (attacker == null || attacker == npc || attacker.factionNum == npc.factionNum) return;
            npc.ProvokedBy(attacker);
        }
    }

    // Death of a creature: out of the registry, every routine of its behaviour stopped and the
    // behaviour disabled (others drop it as a target), its agent halted, its animation off.
    void StopCreature()
    {
        var npc = Ai;
        if (npc == null) return;
        NPCRegistry.Find(Runtime)?.Unregister(npc);
        npc.StopAllCoroutines();
        npc.Enabled = false;
        var agent = npc.GetComponent<NavMeshAgent>();
        if (agent != null)
        {
            agent.Stop();
            agent.ResetPath();
            agent.Enabled = false; // a body no longer steers or pushes the living aside
        }
        var anim = npc.AnimatorComponent ?? npc.SceneObject.GetComponentInChildren<Animator>();
        if (anim != null)
        {
            anim.SetInteger("AnimState", 0);
            anim.Enabled = false;
        }
    }
}
