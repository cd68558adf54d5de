using Jitter2.Collision;

namespace TalonRidge.Platform.Physics;

/// <summary>Broad-phase pair filter; runs on Jitter's worker threads and only reads.</summary>
internal sealed class PairFilter : IBroadPhaseFilter
{
    readonly PhysicsWorld world;

    public PairFilter(PhysicsWorld world) => this.world = world;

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
