// Casts. Directions need not be unit length: they are normalised, and every distance reported is
// in metres along the unit direction. Hit normals are surface normals (pointing out of what was
// hit); Jitter's sweep normal points the other way and is flipped here. A shape cast that starts
// inside a collider reports it at distance 0 with the normal against the cast direction.
// Nothing here allocates once the per-thread hit buffer has grown to the largest hit count seen.
//
// Jitter's triangle ray test misses a ray that runs exactly through an edge shared by two
// triangles (both reject it), and grid-aligned rays down onto a height grid do exactly that. Rays
// therefore start 0.1 mm off their line, sideways in a direction no grid lines up with.
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace TalonRidge.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Closest hit along a ray on the layers of <paramref name="layerMask"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers) =>
        Raycast(origin, direction, out hit, maxDistance, layerMask, null);

    /// <summary>
    /// Closest hit along a ray of a collider that <paramref name="skip"/> does not look past: the
    /// first entry after the skipped ones of <see cref="RaycastAll(Vector3, Vector3, float, int, List{RaycastHit})"/>,
    /// without collecting the rest (a ray through a crowd stops at the first animal it meets).
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, Func<Collider, bool>? skip)
    {
        hit = default;
        if (!Normalize(ref direction) || !(maxDistance > 0f)) return false;
        var q = QueryContext.For(this);
        q.Begin(layerMask, QueriesHitTriggers, skip: skip);
        JVector o = OffEdge(origin, direction), d = direction;
        q.RayMax = maxDistance;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? World.DynamicTree.RayCast(o, d, q.RayPre, null, out var proxy, out var normal, out float lambda)
            : World.DynamicTree.RayCast(o, d, maxDistance, q.RayPre, null, out proxy, out normal, out lambda);
        var raw = new QueryContext.RawHit { Proxy = proxy!, Normal = normal, Lambda = found && proxy != null ? lambda : float.PositiveInfinity };
        found = RayHitVolumes(q, o, direction, maxDistance, false, ref raw) || (found && proxy != null);
        if (!found) return false;
        hit = MakeRayHit(raw, origin, direction);
        return true;
    }

    /// <summary>True when a ray hits anything on the mask within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers) =>
        Raycast(origin, direction, out _, maxDistance, layerMask);

    /// <summary>Every hit along a ray on the mask, nearest first, into <paramref name="results"/>; returns how many were written (the nearest ones when it is too small).</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, Span<RaycastHit> results)
    {
        int n = CollectRay(origin, ref direction, maxDistance, layerMask);
        var q = QueryContext.For(this);
        int count = Math.Min(n, results.Length);
        for (int i = 0; i < count; i++) results[i] = MakeRayHit(q.Hits[i], origin, direction);
        return count;
    }

    /// <summary>Every hit along a ray on the mask, nearest first; <paramref name="results"/> is cleared and refilled.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, List<RaycastHit> results)
    {
        results.Clear();
        int n = CollectRay(origin, ref direction, maxDistance, layerMask);
        var q = QueryContext.For(this);
        for (int i = 0; i < n; i++) results.Add(MakeRayHit(q.Hits[i], origin, direction));
        return n;
    }

    /// <summary>First hit on the segment from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public bool Linecast(Vector3 from, Vector3 to, out RaycastHit hit, int layerMask = LayerMask.DefaultRaycastLayers)
    {
        var d = to - from;
        float len = d.Length();
        hit = default;
        if (len < 1e-7f) return false;
        return Raycast(from, d / len, out hit, len, layerMask);
    }

    /// <summary>True when something on the mask lies on the segment between two points.</summary>
    public bool Linecast(Vector3 from, Vector3 to, int layerMask = LayerMask.DefaultRaycastLayers) => Linecast(from, to, out _, layerMask);

    /// <summary>First hit of a sphere of <paramref name="radius"/> swept from <paramref name="origin"/>.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers)
    {
        hit = default;
        if (!Normalize(ref direction) || !(radius > 0f) || !(maxDistance > 0f)) return false;
        var q = QueryContext.For(this);
        q.Begin(layerMask, QueriesHitTriggers);
        if (!SweepSphere(q, radius, origin, direction, maxDistance, out var raw)) return false;
        hit = MakeSweepHit(raw, origin, direction);
        return true;
    }

    /// <summary>True when a swept sphere hits anything on the mask within <paramref name="maxDistance"/>.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers) =>
        SphereCast(origin, radius, direction, out _, maxDistance, layerMask);

    /// <summary>Every hit of a swept sphere, nearest first, into <paramref name="results"/>; returns how many were written.</summary>
    public int SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, Span<RaycastHit> results)
    {
        int n = CollectSphere(origin, radius, ref direction, maxDistance, layerMask);
        var q = QueryContext.For(this);
        int count = Math.Min(n, results.Length);
        for (int i = 0; i < count; i++) results[i] = MakeSweepHit(q.Hits[i], origin, direction);
        return count;
    }

    /// <summary>Every hit of a swept sphere, nearest first; <paramref name="results"/> is cleared and refilled.</summary>
    public int SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, List<RaycastHit> results)
    {
        results.Clear();
        int n = CollectSphere(origin, radius, ref direction, maxDistance, layerMask);
        var q = QueryContext.For(this);
        for (int i = 0; i < n; i++) results.Add(MakeSweepHit(q.Hits[i], origin, direction));
        return n;
    }

    /// <summary>First hit of a capsule (the segment <paramref name="point1"/>–<paramref name="point2"/> widened by <paramref name="radius"/>) swept along a direction.</summary>
    public bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers)
    {
        hit = default;
        if (!Normalize(ref direction) || !(radius > 0f) || !(maxDistance > 0f)) return false;
        var q = QueryContext.For(this);
        q.Begin(layerMask, QueriesHitTriggers);
        var centre = (point1 + point2) * 0.5f;
        var axis = point2 - point1;
        float half = axis.Length() * 0.5f;
        bool found = half < 1e-5f
            ? SweepSphere(q, radius, centre, direction, maxDistance, out var raw)
            : SweepCapsule(q, radius, half, AxisRotation(axis), centre, direction, maxDistance, out raw);
        if (!found) return false;
        hit = MakeSweepHit(raw, centre, direction);
        return true;
    }

    /// <summary>True when a sphere at <paramref name="position"/> overlaps a collider on the mask.</summary>
    public bool CheckSphere(Vector3 position, float radius, int layerMask = LayerMask.DefaultRaycastLayers)
    {
        var q = QueryContext.For(this);
        q.Begin(layerMask, QueriesHitTriggers);
        return OverlapSphereCore(q, position, radius, null, default) > 0;
    }

    /// <summary>The colliders on the mask that a sphere overlaps; <paramref name="results"/> is cleared and refilled.</summary>
    public int OverlapSphere(Vector3 position, float radius, int layerMask, List<Collider> results)
    {
        results.Clear();
        var q = QueryContext.For(this);
        q.Begin(layerMask, QueriesHitTriggers);
        return OverlapSphereCore(q, position, radius, results, default);
    }

    /// <summary>The colliders on the mask that a sphere overlaps, into <paramref name="results"/>; returns how many were written.</summary>
    public int OverlapSphere(Vector3 position, float radius, int layerMask, Span<Collider> results)
    {
        var q = QueryContext.For(this);
        q.Begin(layerMask, QueriesHitTriggers);
        return OverlapSphereCore(q, position, radius, null, results);
    }

    // ---- shared parts -------------------------------------------------------------------------

    int CollectRay(Vector3 origin, ref Vector3 direction, float maxDistance, int layerMask)
    {
        var q = QueryContext.For(this);
        q.Begin(layerMask, QueriesHitTriggers);
        if (!Normalize(ref direction) || !(maxDistance > 0f)) return 0;
        JVector o = OffEdge(origin, direction), d = direction;
        q.RayOrigin = o; q.RayDirection = d; q.RayMax = maxDistance;
        if (float.IsPositiveInfinity(maxDistance)) World.DynamicTree.RayCast(o, d, q.RayPre, q.RayCollect, out _, out _, out _);
        else World.DynamicTree.RayCast(o, d, maxDistance, q.RayPre, q.RayCollect, out _, out _, out _);
        var none = default(QueryContext.RawHit);
        RayHitVolumes(q, o, direction, maxDistance, true, ref none);
        q.SortHits();
        return q.HitCount;
    }

    int CollectSphere(Vector3 origin, float radius, ref Vector3 direction, float maxDistance, int layerMask)
    {
        var q = QueryContext.For(this);
        q.Begin(layerMask, QueriesHitTriggers);
        if (!Normalize(ref direction) || !(radius > 0f) || !(maxDistance > 0f)) return 0;
        JVector o = origin, d = direction;
        q.SweepRadius = radius; q.SweepOrigin = o; q.SweepDirection = d; q.SweepMax = maxDistance;
        q.SeenTriangles.Clear();
        if (float.IsPositiveInfinity(maxDistance)) World.DynamicTree.SweepCastSphere(radius, o, d, q.SweepPre, q.SweepCollect, out _, out _, out _, out _, out _);
        else World.DynamicTree.SweepCastSphere(radius, o, d, maxDistance, q.SweepPre, q.SweepCollect, out _, out _, out _, out _, out _);
        var none = default(QueryContext.RawHit);
        SweepHitVolumes(q, SupportPrimitives.CreateSphere(radius), JQuaternion.Identity, radius, origin, direction, maxDistance, true, ref none);
        q.SortHits();
        return q.HitCount;
    }

    internal bool SweepSphere(QueryContext q, float radius, Vector3 origin, Vector3 unitDirection, float maxDistance, out QueryContext.RawHit hit)
    {
        JVector o = origin, d = unitDirection;
        q.SweepMax = maxDistance;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? World.DynamicTree.SweepCastSphere(radius, o, d, q.SweepPre, null, out var proxy, out _, out var pointB, out var normal, out float lambda)
            : World.DynamicTree.SweepCastSphere(radius, o, d, maxDistance, q.SweepPre, null, out proxy, out _, out pointB, out normal, out lambda);
        found = found && proxy != null;
        hit = new QueryContext.RawHit { Proxy = proxy!, Lambda = found ? lambda : float.PositiveInfinity, Normal = normal, Point = pointB };
        return SweepHitVolumes(q, SupportPrimitives.CreateSphere(radius), JQuaternion.Identity, radius, origin, unitDirection, maxDistance, false, ref hit) || found;
    }

    internal bool SweepCapsule(QueryContext q, float radius, float halfLength, Quaternion orientation, Vector3 centre, Vector3 unitDirection, float maxDistance, out QueryContext.RawHit hit)
    {
        JVector o = centre, d = unitDirection;
        JQuaternion rot = orientation;
        q.SweepMax = maxDistance;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? World.DynamicTree.SweepCastCapsule(radius, halfLength, rot, o, d, q.SweepPre, null, out var proxy, out _, out var pointB, out var normal, out float lambda)
            : World.DynamicTree.SweepCastCapsule(radius, halfLength, rot, o, d, maxDistance, q.SweepPre, null, out proxy, out _, out pointB, out normal, out lambda);
        found = found && proxy != null;
        hit = new QueryContext.RawHit { Proxy = proxy!, Lambda = found ? lambda : float.PositiveInfinity, Normal = normal, Point = pointB };
        return SweepHitVolumes(q, SupportPrimitives.CreateCapsule(radius, halfLength), rot, radius + halfLength, centre, unitDirection, maxDistance, false, ref hit) || found;
    }

    /// <summary>A straight-down ray with the caller's filter (its normal is a surface normal already).</summary>
    internal bool RayDown(QueryContext q, Vector3 origin, float maxDistance, out QueryContext.RawHit hit)
    {
        JVector o = OffEdge(origin, -Vector3.UnitY), d = -Vector3.UnitY;
        q.RayMax = maxDistance;
        bool found = World.DynamicTree.RayCast(o, d, maxDistance, q.RayPre, null, out var proxy, out var normal, out float lambda);
        found = found && proxy != null;
        hit = new QueryContext.RawHit { Proxy = proxy!, Lambda = found ? lambda : float.PositiveInfinity, Normal = normal, Point = o + d * lambda };
        if (RayHitVolumes(q, o, -Vector3.UnitY, maxDistance, false, ref hit)) { hit.Point = o + d * hit.Lambda; return true; }
        return found;
    }

    int OverlapSphereCore(QueryContext q, Vector3 position, float radius, List<Collider>? list, Span<Collider> span)
    {
        if (!(radius > 0f)) return 0;
        var box = new JBoundingBox(position - new Vector3(radius), position + new Vector3(radius));
        q.Candidates.Clear();
        World.DynamicTree.Query(q.Candidates, box);
        var sphere = SupportPrimitives.CreateSphere(radius);
        JVector centre = position;
        JQuaternion identity = JQuaternion.Identity;
        int count = 0;
        bool wantAll = list != null || span.Length > 0;
        for (int i = 0; i < q.Candidates.Count; i++)
        {
            if (q.Candidates[i] is TerrainTile tile)
            {
                var tc = tile.Field.Collider;
                if (tc == null || !q.AcceptCollider(tc) || Contains(list, span, count, tc) || !tile.OverlapsSphere(position, radius)) continue;
                if (!wantAll) { q.Candidates.Clear(); return 1; }
                if (list != null) list.Add(tc);
                else if (count < span.Length) span[count] = tc;
                else break;
                count++;
                continue;
            }
            if (q.Candidates[i] is not RigidBodyShape shape || shape.RigidBody == null || BodyInfo.IsFieldTriangle(shape)) continue;
            var c = BodyInfo.ColliderOf(shape);
            if (!q.AcceptCollider(c)) continue;
            if (Contains(list, span, count, c!)) continue;
            var body = shape.RigidBody;
            JQuaternion bo = body.Orientation;
            JVector bp = body.Position;
            if (!NarrowPhase.Overlap(sphere, shape, identity, bo, centre, bp)) continue;
            if (!wantAll) { q.Candidates.Clear(); return 1; }
            if (list != null) list.Add(c!);
            else if (count < span.Length) span[count] = c!;
            else break;
            count++;
        }
        q.Candidates.Clear();
        return OverlapHitVolumes(q, position, radius, list, span, count);
    }

    static bool Contains(List<Collider>? list, Span<Collider> span, int count, Collider c)
    {
        if (list != null) { for (int i = 0; i < list.Count; i++) if (ReferenceEquals(list[i], c)) return true; return false; }
        for (int i = 0; i < count; i++) if (ReferenceEquals(span[i], c)) return true;
        return false;
    }

    static RaycastHit MakeRayHit(in QueryContext.RawHit raw, Vector3 origin, Vector3 unitDirection)
    {
        Vector3 n = raw.Normal;
        float len = n.Length();
        return new RaycastHit
        {
            Collider = QueryContext.ColliderOf(raw),
            Point = origin + unitDirection * raw.Lambda,
            Normal = len > 1e-6f ? n / len : -unitDirection,
            Distance = raw.Lambda,
        };
    }

    static RaycastHit MakeSweepHit(in QueryContext.RawHit raw, Vector3 origin, Vector3 unitDirection)
    {
        // Jitter's sweep normal points from the swept shape to the obstacle: flip it.
        Vector3 n = raw.Normal;
        float len = n.Length();
        bool inside = raw.Lambda <= 0f || len < 1e-6f;
        return new RaycastHit
        {
            Collider = QueryContext.ColliderOf(raw),
            Point = inside ? origin : (Vector3)raw.Point,
            Normal = inside ? -unitDirection : -n / len,
            Distance = MathF.Max(0f, raw.Lambda),
        };
    }

    static Vector3 OffEdge(Vector3 origin, Vector3 unitDirection)
    {
        var side = Vector3.Cross(unitDirection, new Vector3(0.2672612f, 0.5345225f, 0.8017837f));
        float len = side.Length();
        if (len < 0.1f) side = Vector3.Cross(unitDirection, new Vector3(0.8017837f, -0.2672612f, 0.5345225f));
        side = Vector3.Normalize(side);
        var side2 = Vector3.Cross(unitDirection, side);
        return origin + side * 1.03e-4f + side2 * 0.61e-4f;
    }

    static bool Normalize(ref Vector3 v)
    {
        float len = v.Length();
        if (!(len > 1e-9f) || !float.IsFinite(len)) return false;
        v /= len;
        return true;
    }

    /// <summary>Rotation taking local +y to <paramref name="axis"/> (capsules lie along local y).</summary>
    internal static Quaternion AxisRotation(Vector3 axis)
    {
        axis = Vector3.Normalize(axis);
        float d = Vector3.Dot(Vector3.UnitY, axis);
        if (d > 0.99999f) return Quaternion.Identity;
        if (d < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var c = Vector3.Cross(Vector3.UnitY, axis);
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + d));
    }
}
