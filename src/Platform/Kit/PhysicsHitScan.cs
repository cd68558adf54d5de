// The kit's shot, bite and use rays over the physics layer: the nearest hit that is not part of
// the shooter (its hierarchy and the objects marked PartOf it). Hits are gathered into a reused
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
        // The shooter as a whole: a gun under the camera rig belongs to the player, whose hit
        // capsule the shot starts inside.
        var shooter = KitParts.OwnerOf(ignoreRoot);
        for (int i = 0; i < n; i++)
        {
            var h = buffer[i];
            if (shooter != null && KitParts.IsPartOf(h.SceneObject, shooter)) continue; // the shooter's own parts, attached or not
            hit = new ShotHit(h.SceneObject, h.Point, h.Normal, h.Distance);
            return true;
        }
        return false;
    }
}
