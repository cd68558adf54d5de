// The kit's shot, bite and use rays over the physics layer: the nearest hit that is not part of
// the shooter (its hierarchy and the objects marked PartOf it). A carcass lets a ray through to a
// living character behind it (a shot at the live animal beside a body must not bleed the body);
// with nothing alive behind, the carcass is what the ray meets. Hits are gathered into a reused
// buffer, so a shot allocates nothing.
using System.Numerics;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Physics;

namespace TalonRidge.Platform.Kit;

/// <summary><see cref="IHitScan"/> over <see cref="PhysicsWorld"/>.</summary>
public sealed class PhysicsHitScan : IHitScan
{
    readonly PhysicsWorld world;
    readonly RaycastHit[] buffer = new RaycastHit[32];

    /// <summary>Casts against <paramref name="world"/>.</summary>
    public PhysicsHitScan(PhysicsWorld world) => this.world = world;

    /// <inheritdoc/>
    public bool Cast(Vector3 origin, Vector3 direction, float range, int mask, SceneObject? ignoreRoot, out ShotHit hit)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f || range <= 0f) return false;
        int n = world.RaycastAll(origin, Vector3.Normalize(direction), range, mask, buffer);
        var shooter = WholeOf(ignoreRoot);
        int carcass = -1; // the first dead character met, kept until something else decides
        for (int i = 0; i < n; i++)
        {
            var h = buffer[i];
            if (shooter != null && KitParts.IsPartOf(h.SceneObject, shooter)) continue; // the shooter's own parts, attached or not
            var body = h.SceneObject.GetComponentInParent<CharacterDamage>();
            if (body != null && body.Dead)
            {
                if (carcass < 0) carcass = i;
                continue;
            }
            if (body == null && carcass >= 0) break; // ground or a rock behind the carcass: the carcass stopped the ray
            hit = new ShotHit(h.SceneObject, h.Point, h.Normal, h.Distance);
            return true;
        }
        if (carcass < 0) return false;
        var c = buffer[carcass];
        hit = new ShotHit(c.SceneObject, c.Point, c.Normal, c.Distance);
        return true;
    }

    // The shooter as a whole: the object named, followed through PartOf marks (a gun under the
    // camera rig belongs to the player, whose hit capsule the shot starts inside). Not the top of
    // its hierarchy: a creature kept under a level's group is not the whole group, or its bite
    // would pass through every other animal of the level.
    static SceneObject? WholeOf(SceneObject? obj)
    {
        for (int link = 0; link < 8 && obj != null; link++)
        {
            var owner = obj.GetComponentInParent<PartOf>()?.Owner;
            if (owner == null) return obj;
            obj = owner;
        }
        return obj;
    }
}
