// One block of a TerrainField's buckets as a proxy in the world's tree: casts and sweeps that
// reach its box are answered from the triangles of its buckets. It never collides (the pair
// filter drops its pairs): bodies collide with the field's collision triangles instead.
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace TalonRidge.Platform.Physics;

internal sealed class TerrainTile : IDynamicTreeProxy, IRayCastable, ISweepTestable
{
    readonly int x0, z0, x1, z1;

    public TerrainTile(TerrainField field, int x0, int z0, int x1, int z1, JBoundingBox box)
    {
        Field = field;
        this.x0 = x0; this.z0 = z0; this.x1 = x1; this.z1 = z1;
        WorldBoundingBox = box;
    }

    public TerrainField Field { get; }

    public int NodePtr { get; set; }

    int Jitter2.DataStructures.IPartitionedSetIndex.SetIndex { get; set; } = -1;

    public JVector Velocity => JVector.Zero;

    public JBoundingBox WorldBoundingBox { get; }

    public bool RayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda) =>
        Field.RayCast(origin, direction, x0, z0, x1, z1, out normal, out lambda);

    public void CollectRay(QueryContext q, in JVector origin, in JVector direction, float maxLambda) =>
        Field.CollectRay(q, this, origin, direction, x0, z0, x1, z1, maxLambda);

    public void CollectSphere(QueryContext q, float radius, in JVector origin, in JVector direction, float maxLambda) =>
        Field.CollectSweep(q, this, SupportPrimitives.CreateSphere(radius), origin, direction, x0, z0, x1, z1, maxLambda);

    public bool Sweep<T>(in T support, in JQuaternion orientation, in JVector position, in JVector sweep,
        out JVector pointA, out JVector pointB, out JVector normal, out float lambda) where T : ISupportMappable =>
        Field.Sweep(support, orientation, position, sweep, x0, z0, x1, z1, out pointA, out pointB, out normal, out lambda);

    public bool OverlapsSphere(System.Numerics.Vector3 centre, float radius) => Field.OverlapsSphere(centre, radius, x0, z0, x1, z1);
}
