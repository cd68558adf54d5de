/*
 * Fires one ray through two ragdolled animals, or one animal and a rock, to check which of them
 * PhysicsHitScan reports once the nearer animal is dead. Each test builds its own physics world,
 * steps it after placing things and again after the kill, then shoots along the same line. Owner
 * leads from the part that was hit back to its animal.
 */
using System.Numerics;
using TalonRidge.Platform.Kit;
using TalonRidge.Platform.Physics;
using TalonRidge.Tests.Physics;

namespace TalonRidge.Tests.Kit;

/// <summary>A carcass lets a shot through to the living animal behind it, and stops one that has nothing alive behind.</summary>
public sealed class CarcassShotTests
{
    /// <summary>
    /// The damage component sits on the root above the ragdoll parts and holds the ragdoll, so
    /// killing the animal acts on the same bodies the ray meets.
    /// </summary>
    static CharacterDamage Animal(PhysicsTestWorld w, string name, Vector3 at)
    {
        var root = w.Runtime.CreateObject(name);
        root.Transform.Position = at;
        var ragdoll = Ragdoll.Create(root, RagdollFigures.Dinosaur(w.Runtime, root));
        var damage = root.AddComponent<CharacterDamage>();
        damage.Ragdoll = new PhysicsRagdoll(ragdoll);
        return damage;
    }

    /// <summary>
    /// Far more damage than the animal has health. The force of 0 gives the body no push, so it is
    /// not thrown out of the line of fire.
    /// </summary>
    static void Kill(CharacterDamage d) =>
        d.ApplyDamage(new DamageInfo(1e5f, d.Transform.Position, Vector3.UnitZ, 0f, DamageSource.Player, null, false));

    // The shot runs along +z at body height, through the carcass at z = 0 towards whatever is at z = 6.
    static (bool Hit, ShotHit Shot) Shoot(PhysicsTestWorld w)
    {
        var scan = new PhysicsHitScan(w.Physics);
        int mask = LayerMask.Of(Layers.Default, Layers.Terrain, Layers.Obstacles, Layers.Ragdoll, Layers.NPC);
        bool hit = scan.Cast(new Vector3(0f, 1.4f, -6f), Vector3.UnitZ, 50f, mask, null, out var shot);
        return (hit, shot);
    }

    /// <summary>
    /// Gives null when nothing above the hit object can take damage, as with the rock.
    /// </summary>
    static CharacterDamage? Owner(ShotHit shot) => shot.Object.GetComponentInParent<CharacterDamage>();

    [Fact]
    public void AShotThroughACarcassMeetsTheLivingAnimalBehindIt()
    {
        using var w = new PhysicsTestWorld();
        var carcass = Animal(w, "Carcass", Vector3.Zero);
        var live = Animal(w, "Live", new Vector3(0f, 0f, 6f));
        w.Box("Rock", new Vector3(0f, 1f, 12f), new Vector3(3f, 3f, 1f));
        w.Step();
        Assert.Same(carcass, Owner(Shoot(w).Shot)); // alive, the nearer animal takes the shot

        Kill(carcass);
        w.Step();
        var (hit, shot) = Shoot(w);
        Assert.True(hit);
        Assert.Same(live, Owner(shot));
        // From the start at z = -6 the carcass's root is 6 m away and the live animal's 12 m.
        Assert.True(shot.Distance > 6f, $"the live animal is met at its own distance, not the carcass's ({shot.Distance:F2} m)");
    }

    [Fact]
    public void WithNothingAliveBehindTheCarcassTakesTheShotAndTheRockBeyondDoesNot()
    {
        using var w = new PhysicsTestWorld();
        var carcass = Animal(w, "Carcass", Vector3.Zero);
        w.Box("Rock", new Vector3(0f, 1f, 12f), new Vector3(3f, 3f, 1f));
        w.Step();
        Kill(carcass);
        w.Step();
        var (hit, shot) = Shoot(w);
        Assert.True(hit);
        // The rock is about 18 m away, well within the 50 m ray, so a hit alone would not tell
        // which of the two was met.
        Assert.Same(carcass, Owner(shot));
    }
}
