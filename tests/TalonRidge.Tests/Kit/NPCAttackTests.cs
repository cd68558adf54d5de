/*
 * Checks that NPCAttack.Fire casts a bite from the creature's eye towards its last seen target
 * point and takes hit points from what it meets. The constructor builds one biter with damage 20,
 * range 3 and no inaccuracy, so outcomes are exact. Tests then add a player or a victim creature
 * on the z axis, call Aim to set the target and the point, and fire. Bites need hit boxes on the
 * ragdoll layer, which HitBox hangs under each owner. Later bites of a burst come only as game
 * time is run.
 */
using TalonRidge.Platform.Hosting;
using System.Numerics;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Kit;
using TalonRidge.Platform.Physics;
using TalonRidge.Tests.Engine;

namespace TalonRidge.Tests.Kit;

public sealed class NPCAttackTests : IDisposable
{
    readonly RuntimeAssembly assembly = TestRuntime.Assemble(RuntimeParts.Physics);
    readonly Runtime rt;
    readonly PhysicsWorld physics;
    readonly TestNpc biter;
    readonly NPCAttack attack;
    readonly CharacterDamage biterDamage;

    public NPCAttackTests()
    {
        rt = assembly.Runtime;
        physics = assembly.Physics!;
        var o = rt.CreateObject("Biter");
        biterDamage = o.AddComponent<CharacterDamage>();
        biter = o.AddComponent<TestNpc>();
        biter.factionNum = 2;
        biter.eyeHeight = 1f;
        attack = o.AddComponent<NPCAttack>();
        attack.damage = 20f;
        attack.range = 3f;
        attack.inaccuracy = 0f;
        // Its own hit box around the eye: the bite starts inside it and must pass through.
        HitBox(o, new Vector3(0f, 1f, 0f), new Vector3(1f, 1f, 1f));
    }

    /// <summary>
    /// The assembly owns both the runtime and the physics world, so disposing it ends the two
    /// together.
    /// </summary>
    public void Dispose()
    {
        assembly.Dispose();
    }

    /// <summary>
    /// The box is a child of its owner, so it moves with the owner and a hit on it can be traced
    /// back up the hierarchy. The centre is local to the owner, while the size is the full extent
    /// of the box.
    /// </summary>
    void HitBox(SceneObject owner, Vector3 localCentre, Vector3 size)
    {
        var box = rt.CreateObject(owner.Name + "Box", owner.Transform);
        box.Layer = Layers.Ragdoll;
        box.Transform.LocalPosition = localCentre;
        box.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>
    /// Stands the player on the z axis. The box is 0.7 deep, so its near face lies 0.35 closer to
    /// the biter than z: at z = 2 that is 1.65, inside the range of 3.
    /// </summary>
    FpsPlayer Player(float z)
    {
        var p = rt.CreateObject("Player");
        p.Transform.Position = new Vector3(0f, 0f, z);
        var fps = p.AddComponent<FpsPlayer>();
        // The walker is present but disabled, so it cannot move the player away from the position
        // the test chose.
        p.AddComponent<FpsWalker>().Enabled = false;
        HitBox(p, new Vector3(0f, 0.9f, 0f), new Vector3(0.7f, 1.8f, 0.7f));
        return fps;
    }

    (TestNpc, CharacterDamage) Victim(float z)
    {
        var o = rt.CreateObject("Victim");
        o.Transform.Position = new Vector3(0f, 0f, z);
        var d = o.AddComponent<CharacterDamage>();
        var ai = o.AddComponent<TestNpc>();
        ai.factionNum = 1;
        HitBox(o, new Vector3(0f, 1f, 0f), new Vector3(1f, 2f, 1f));
        return (ai, d);
    }

    /// <summary>
    /// Sets the two fields a bite is aimed by. The point is computed once from the current
    /// position, so call this after the target has been placed; moving the target later leaves the
    /// old point behind.
    /// </summary>
    void Aim(SceneObject at, float height)
    {
        biter.target = at;
        biter.lastVisibleTargetPosition = at.Transform.Position + new Vector3(0f, height, 0f);
    }

    [Fact]
    public void ABiteDamagesThePlayerThroughThePlayerComponent()
    {
        var player = Player(2f);
        Aim(player.SceneObject, 0.45f);
        attack.Fire();
        // The player starts with 100 hit points and one bite takes 20.
        Assert.Equal(80f, player.HitPoints);
        Assert.Equal(1, attack.BitesLanded);
        Assert.Null(attack.LastVictim); // only characters other than the player
    }

    // A level keeps its animals as children of one group object: the biter's own parts are its
    // hierarchy, not everything under the group it shares with its prey.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABiteReachesACreatureKeptUnderTheSameGroupAndNamesItsLastVictim(bool grouped)
    {
        var (victim, damage) = Victim(2.5f);
        if (grouped)
        {
            var group = rt.CreateObject("Level group");
            group.Transform.Position = new Vector3(4f, 0f, -7f);
            biter.Transform.SetParent(group.Transform);
            victim.Transform.SetParent(group.Transform);
        }
        // Aimed only after the regrouping, so that the point comes from the position the victim
        // has under its final parent.
        Aim(victim.SceneObject, 1f);
        biter.TargetAIComponent = victim;
        // Game time moves on before the bite, so the recorded time is compared with a clock that
        // has already run.
        rt.Frame(TestRuntime.Dt);
        attack.Fire();
        Assert.Equal(80f, damage.hitPoints);
        Assert.Equal(1, attack.BitesLanded);
        Assert.Same(damage, attack.LastVictim);
        Assert.Equal(rt.Time.Now, attack.LastVictimTime);
    }

    [Fact]
    public void ABiteDamagesAnotherNpcThroughItsDamageComponentAndNamesTheBiter()
    {
        var (victim, damage) = Victim(2.5f);
        // With 100 as full health, 60 lies under the 65 % line, and the bite then leaves 60 - 20 =
        // 40. The victim must answer by taking the biter as its own target, both as object and as
        // AI component.
        damage.hitPoints = 60f; // below 65 %: the bite provokes
        Aim(victim.SceneObject, 1f);
        biter.TargetAIComponent = victim;
        attack.Fire();
        Assert.Equal(40f, damage.hitPoints);
        Assert.Same(biter.SceneObject, victim.target);
        Assert.Same(biter, victim.TargetAIComponent);
    }

    [Fact]
    public void ATargetBeyondTheReachIsNotBitten()
    {
        // The near face of the player's box is at 4.5 - 0.35 = 4.15, past the range of 3, so the
        // bite ends before it.
        var player = Player(4.5f);
        Aim(player.SceneObject, 0.45f);
        attack.Fire();
        Assert.Equal(100f, player.HitPoints);
        Assert.Equal(0, attack.BitesLanded);
    }

    [Theory]
    [InlineData("dead")]
    [InlineData("disabled")]
    [InlineData("inactive")]
    [InlineData("destroyed")]
    public void FiringIsSafeAndHarmlessWhenTheCreatureCannotBite(string state)
    {
        var player = Player(2f);
        Aim(player.SceneObject, 0.45f);
        switch (state)
        {
            // 1000 points of damage far exceed the creature's health, so it dies by the ordinary
            // damage path and not by a flag set in the test.
            case "dead": biterDamage.ApplyDamage(new DamageInfo(1000f, Vector3.Zero, Vector3.UnitZ, 0f, DamageSource.Unknown, null, false)); break;
            case "disabled": biter.Enabled = false; break;
            case "inactive": biter.SceneObject.SetActive(false); break;
            // A frame follows the destruction, so Fire is then called through a reference to a
            // creature that has already been removed.
            case "destroyed": rt.Destroy(biter.SceneObject); rt.Frame(TestRuntime.Dt); break;
        }
        attack.Fire();
        // A further second of game time would also reveal a bite that was merely delayed.
        rt.Run(1f);
        Assert.Equal(100f, player.HitPoints);
    }

    [Fact]
    public void ABurstBitesAgainInGameTimeOnlyWhileTheTargetStaysValid()
    {
        // Three bites at 0.25 spacing fall at about 0, 0.25 and 0.5 seconds. The checks at 0.2 and
        // 0.6 seconds therefore see one bite (80) and then all three (100 - 3 x 20 = 40).
        attack.burstCount = 3;
        attack.burstInterval = 0.25f;
        var player = Player(2f);
        Aim(player.SceneObject, 0.45f);
        attack.Fire();
        Assert.Equal(80f, player.HitPoints);
        rt.Run(0.2f);
        Assert.Equal(80f, player.HitPoints);
        rt.Run(0.4f);
        Assert.Equal(40f, player.HitPoints);
        rt.Run(1f);
        Assert.Equal(40f, player.HitPoints); // three bites, no more
        Assert.False(attack.Enabled, "off the frame list once the burst is over");

        var (victim, damage) = Victim(2.5f);
        // The player's box spans z 1.65 to 2.35 and would stand in front of the victim's, which
        // begins at 2.0, so he is taken out before the second burst.
        player.SceneObject.SetActive(false);
        Aim(victim.SceneObject, 1f);
        biter.TargetAIComponent = victim;
        attack.Fire();
        Assert.Equal(80f, damage.hitPoints);
        // Only the victim's behaviour is switched off; its object and hit box remain. The burst
        // must therefore end because the target is no longer valid, not because the bite finds
        // nothing to hit.
        victim.Enabled = false; // the victim's behaviour stops (it died): the burst ends
        rt.Run(1f);
        Assert.Equal(80f, damage.hitPoints);
    }
}
