using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace TalonRidge.Platform.Physics;

/// <summary>Broad-phase pair filter; runs on Jitter's worker threads and only reads.</summary>
internal sealed class PairFilter : IBroadPhaseFilter
{
    readonly PhysicsWorld world;

    public PairFilter(PhysicsWorld world) => this.world = world;

    /// <summary>
    /// Which overlapping proxies the tree keeps as a potential pair (asked once, when the pair is
    /// found, not every step): not two shapes of one body, and not two static bodies. Static pairs
    /// never make contacts, yet each of them would cost the narrow phase every step until pruned:
    /// a tree overlapping the terrain's triangles under it is a dozen such pairs.
    /// </summary>
    public static bool TreeFilter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape { RigidBody: { } a } || proxyB is not RigidBodyShape { RigidBody: { } b }) return true;
        if (ReferenceEquals(a, b)) return false;
        return a.MotionType != MotionType.Static || b.MotionType != MotionType.Static;
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is TerrainTile || proxyB is TerrainTile) return false; // for casts only
        var a = BodyInfo.ColliderOf(proxyA);
        var b = BodyInfo.ColliderOf(proxyB);
        // A body prepared ahead of its collider takes part in nothing until a collider adopts it.
        if (a == null || b == null) return !PhysicsWorld.IsPrepared(proxyA) && !PhysicsWorld.IsPrepared(proxyB);
        return world.ShouldCollide(a, b);
    }
}
