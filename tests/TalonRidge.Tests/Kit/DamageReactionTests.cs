/*
 * Tests how a creature reacts to being hit: whether it turns on its attacker, how much a blow from
 * behind costs it, and what stops when it dies. The constructor sets up an NPC registry, a player
 * and a raptor of faction 2, and the tests hit the raptor through CharacterDamage. That component
 * takes off the hit points and passes the attack on to the NPC on the same object, whose target
 * fields the tests then read.
 */
using System.Numerics;
using TalonRidge.Platform.Animation;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Kit;
using TalonRidge.Platform.Navigation;
using TalonRidge.Tests.Engine;

namespace TalonRidge.Tests.Kit;

public sealed class DamageReactionTests : IDisposable
{
    readonly Runtime rt = TestRuntime.Create();
    readonly NPCRegistry registry;
    readonly FpsWalker walker;
    readonly TestNpc npc;
    readonly CharacterDamage damage;

    public DamageReactionTests()
    {
        registry = rt.CreateObject(NPCRegistry.ObjectName).AddComponent<NPCRegistry>();
        var player = rt.CreateObject("Player");
        player.AddComponent<FpsPlayer>();
        walker = player.AddComponent<FpsWalker>();
        // The walker serves as the attacker and as the source of the capsule height; switched off,
        // it does not move the player.
        walker.Enabled = false;
        (npc, damage) = Creature("Raptor", faction: 2);
        // Lets the creature's routine start and moves the clock off 0, so that attackedTime equal
        // to now can only mean a fresh stamp.
        rt.Run(2f);
    }

    public void Dispose() => rt.Dispose();

    (TestNpc, CharacterDamage) Creature(string name, int faction)
    {
        var o = rt.CreateObject(name);
        var d = o.AddComponent<CharacterDamage>(); // 100 hit points to start with
        var ai = o.AddComponent<TestNpc>();
        ai.factionNum = faction;
        // Registered by hand, so that death has an entry to take off the list.
        registry.Register(ai);
        return (ai, d);
    }

    DamageInfo Hit(DamageSource source, SceneObject? attacker, float amount = 5f, bool melee = false) =>
        new(amount, Vector3.Zero, Vector3.UnitZ, 1f, source, attacker, melee);

    [Theory]
    // hit points before the hit, source, ignoreFriendlyFire, hunting, already damaged -> provoked
    [InlineData(64f, DamageSource.Player, false, false, false, true)]
    [InlineData(65f, DamageSource.Player, false, false, false, false)]  // not below 65 % of 100
    [InlineData(64f, DamageSource.Player, true, false, false, false)]   // friendly fire ignored
    [InlineData(64f, DamageSource.Player, false, true, false, false)]   // a hunter is not re-targeted
    [InlineData(64f, DamageSource.Player, false, false, true, false)]   // one provocation until the target is lost
    [InlineData(64f, DamageSource.Explosion, false, false, false, false)]
    [InlineData(64f, DamageSource.Unknown, false, false, false, false)]
    public void AHitFromThePlayerProvokesOnlyBelowTwoThirds(float before, DamageSource source, bool friendlyFire, bool hunting, bool damaged, bool provoked)
    {
        // Changed after the start, so the limit is still 65 % of the 100 points the creature began
        // with.
        damage.hitPoints = before;
        npc.ignoreFriendlyFire = friendlyFire;
        npc.huntPlayer = hunting;
        npc.damaged = damaged;
        // The limit is compared with the points before this hit: 65 falls to 60 here and still
        // does not provoke.
        damage.ApplyDamage(Hit(source, walker.SceneObject));

        Assert.Equal(rt.Time.Now, npc.attackedTime); // every hit, provoking or not
        Assert.Equal(before - 5f, damage.hitPoints);
        if (provoked)
        {
            Assert.Same(walker.SceneObject, npc.target);
            // For the player the eye height is a quarter of the capsule height; for an NPC it is
            // that NPC's own eyeHeight.
            Assert.Equal(0.25f * walker.CapsuleHeight, npc.targetEyeHeight);
            Assert.True(npc.playerAttacked);
            Assert.True(npc.damaged);
            // The player has no NPC behaviour, and a reference left here would point at some other
            // creature.
            Assert.Null(npc.TargetAIComponent);
        }
        else
        {
            Assert.Null(npc.target);
            Assert.False(npc.playerAttacked);
            // A hit that does not provoke leaves the flag as it was, set or not.
            Assert.Equal(damaged, npc.damaged);
        }
    }

    [Fact]
    public void AHitWithoutAKnownAttackerProvokesNothing()
    {
        // 50 is below the limit of 65, so the missing attacker is the only thing that prevents the
        // provocation.
        damage.hitPoints = 50f;
        damage.ApplyDamage(Hit(DamageSource.Player, null));
        Assert.Null(npc.target);
        Assert.Equal(rt.Time.Now, npc.attackedTime);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(3, true)]
    [InlineData(2, false)] // its own faction: no grudge
    public void AnNpcAttackerOfAnotherFactionBecomesTheTarget(int attackerFaction, bool provoked)
    {
        var (attacker, _) = Creature("Rex", attackerFaction);
        attacker.eyeHeight = 2.2f;
        damage.hitPoints = 60f;
        // The bite lands through one of the attacker's parts, not its root.
        var jaw = rt.CreateObject("Jaw", attacker.Transform);
        // The NPC must be looked up from the jaw through its parents; the target is then the root
        // object, not the part that struck.
        damage.ApplyDamage(Hit(DamageSource.Npc, jaw));
        if (!provoked) { Assert.Null(npc.target); Assert.False(npc.damaged); return; }
        Assert.Same(attacker.SceneObject, npc.target);
        Assert.Same(attacker, npc.TargetAIComponent);
        Assert.Equal(2.2f, npc.targetEyeHeight);
        Assert.True(npc.damaged);
        Assert.False(npc.playerAttacked);
    }

    [Theory]
    [InlineData(true, true, 320f)]
    [InlineData(true, false, 10f)]
    [InlineData(false, true, 10f)] // a shot from behind counts once
    public void AMeleeHitOfThePlayerFromBehindCountsThirtyTwoTimes(bool melee, bool behind, float taken)
    {
        // High enough to survive the largest case, 10 times 32 = 320, so the loss can be read off
        // as a difference.
        damage.hitPoints = 1000f;
        npc.playerIsBehind = behind;
        damage.ApplyDamage(Hit(DamageSource.Player, walker.SceneObject, 10f, melee));
        Assert.Equal(1000f - taken, damage.hitPoints);
    }

    [Fact]
    public void DeathTakesTheCreatureOffTheRegistryAndStopsItsBehaviourAgentAndAnimation()
    {
        var anim = npc.SceneObject.AddComponent<Animator>();
        anim.SetInteger("AnimState", 2);
        npc.AnimatorComponent = anim;
        var agent = npc.SceneObject.AddComponent<NavMeshAgent>();
        // No frame runs between this count and the killing hit, so an equal count a second later
        // means the routine never ran again.
        int ticks = npc.Ticks;
        Assert.True(ticks > 0, "the creature's routine runs while it lives");

        // 500 points against 100 kill in one hit.
        damage.ApplyDamage(Hit(DamageSource.Player, walker.SceneObject, 500f));
        rt.Run(1f);

        Assert.True(damage.Dead);
        Assert.DoesNotContain(npc, registry.Npcs);
        Assert.Equal(ticks, npc.Ticks);
        Assert.False(npc.Enabled);
        Assert.False(anim.Enabled);
        Assert.True(agent.IsStopped);
        Assert.False(agent.Enabled);
        // The state goes from 2 back to 0 even though the animator itself is switched off.
        Assert.Equal(0, anim.GetInteger("AnimState"));
    }
}
