// A static terrain mesh in the physics world without a Jitter shape and tree node for each of its
// triangles (131k for the valley: some 45 MB). The triangles are bucketed on a grid over x and z;
// the world's tree holds a few tile proxies (TerrainTile) that answer casts and sweeps from the
// buckets along the way, and the body carries real triangle shapes only where a dynamic body is
// near (Track, before every step): those collide through Jitter's own narrow phase and triangle
// edge filter as the full mesh did, and go again once nothing has come near them for a while.
// Only for an unrotated terrain (the bucketing is in world x and z): a rotated one keeps a shape
// per triangle.
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace TalonRidge.Platform.Physics;

internal sealed class TerrainField
{
    /// <summary>Buckets a side of a tile proxy.</summary>
    const int TileBuckets = 16;
    /// <summary>Steps a collision triangle stays after the last body near it has gone.</summary>
    const int KeepSteps = 100;
    /// <summary>Metres around a dynamic body whose triangles are made ready for it.</summary>
    const float Reach = 1f;

    readonly CollisionMesh mesh;
    readonly Vector3[] vertices;   // world space (the mesh moved to the body's position)
    readonly int[] indices;
    readonly float minX, minZ, bucket;
    readonly int bucketsX, bucketsZ;
    readonly int[] bucketStart;    // triangles of bucket b: bucketTris[bucketStart[b] .. bucketStart[b + 1])
    readonly int[] bucketTris = Array.Empty<int>();
    readonly float[] bucketMinY, bucketMaxY;
    readonly Dictionary<int, Live> live = new(2048); // sized for a hunt's corpses: growing it in play allocates
    readonly List<int> expired = new(256);
    // Each triangle's shape once made, put on the body again whenever a body comes back near it
    // (a shape taken off a body is free again): ground a corpse lay on costs nothing the next time.
    readonly TriangleShape?[] made;
    int stamp;

    struct Live
    {
        public TriangleShape Shape;
        public int LastNeeded;
    }

    public TerrainField(CollisionMesh mesh, Vector3 position)
    {
        this.mesh = mesh;
        var local = mesh.Vertices;
        vertices = new Vector3[local.Length];
        Vector3 lo = new(float.PositiveInfinity), hi = new(float.NegativeInfinity);
        for (int i = 0; i < local.Length; i++)
        {
            var v = local[i] + position;
            vertices[i] = v;
            lo = Vector3.Min(lo, v);
            hi = Vector3.Max(hi, v);
        }
        indices = mesh.Indices.ToArray();
        int tris = indices.Length / 3;
        made = new TriangleShape?[tris];
        // About two triangles a bucket: one grid cell of a height grid.
        float area = MathF.Max((hi.X - lo.X) * (hi.Z - lo.Z), 1e-4f);
        bucket = MathF.Max(MathF.Sqrt(2f * area / tris), 0.05f);
        minX = lo.X; minZ = lo.Z;
        bucketsX = Math.Max(1, (int)MathF.Ceiling((hi.X - lo.X) / bucket + 1e-3f));
        bucketsZ = Math.Max(1, (int)MathF.Ceiling((hi.Z - lo.Z) / bucket + 1e-3f));
        int buckets = bucketsX * bucketsZ;
        bucketStart = new int[buckets + 1];
        bucketMinY = new float[buckets];
        bucketMaxY = new float[buckets];
        Array.Fill(bucketMinY, float.PositiveInfinity);
        Array.Fill(bucketMaxY, float.NegativeInfinity);
        // Two passes: count, then fill (a triangle goes into every bucket its x-z box touches).
        for (int pass = 0; pass < 2; pass++)
        {
            var fill = pass == 1 ? (int[])bucketStart.Clone() : null;
            for (int t = 0; t < tris; t++)
            {
                TriangleBox(t, out var tlo, out var thi);
                BucketRange(tlo.X, tlo.Z, thi.X, thi.Z, out int x0, out int z0, out int x1, out int z1);
                for (int z = z0; z <= z1; z++)
                    for (int x = x0; x <= x1; x++)
                    {
                        int b = z * bucketsX + x;
                        if (fill == null)
                        {
                            bucketStart[b + 1]++;
                            bucketMinY[b] = MathF.Min(bucketMinY[b], tlo.Y);
                            bucketMaxY[b] = MathF.Max(bucketMaxY[b], thi.Y);
                        }
                        else bucketTris[fill[b]++] = t;
                    }
            }
            if (pass == 0)
            {
                for (int b = 0; b < buckets; b++) bucketStart[b + 1] += bucketStart[b];
                bucketTris = new int[bucketStart[buckets]];
            }
        }
        var tiles = new List<TerrainTile>();
        for (int z = 0; z < bucketsZ; z += TileBuckets)
            for (int x = 0; x < bucketsX; x += TileBuckets)
            {
                int x1 = Math.Min(bucketsX, x + TileBuckets) - 1, z1 = Math.Min(bucketsZ, z + TileBuckets) - 1;
                float y0 = float.PositiveInfinity, y1 = float.NegativeInfinity;
                for (int bz = z; bz <= z1; bz++)
                    for (int bx = x; bx <= x1; bx++)
                    {
                        y0 = MathF.Min(y0, bucketMinY[bz * bucketsX + bx]);
                        y1 = MathF.Max(y1, bucketMaxY[bz * bucketsX + bx]);
                    }
                if (y0 > y1) continue; // no triangle in this tile
                var box = new JBoundingBox(
                    new JVector(minX + x * bucket, y0 - 0.01f, minZ + z * bucket),
                    new JVector(minX + (x1 + 1) * bucket, y1 + 0.01f, minZ + (z1 + 1) * bucket));
                tiles.Add(new TerrainTile(this, x, z, x1, z1, box));
            }
        Tiles = tiles.ToArray();
    }

    /// <summary>The proxies that stand for the terrain in the world's tree (for casts; they collide with nothing).</summary>
    public TerrainTile[] Tiles { get; }

    /// <summary>The terrain's collider (null while the body waits to be adopted).</summary>
    public Collider? Collider { get; set; }

    /// <summary>The static body the collision triangles are put on.</summary>
    public RigidBody? Body { get; set; }

    /// <summary>Collision triangles now on the body.</summary>
    public int LiveTriangleCount => live.Count;

    public CollisionMesh Mesh => mesh;

    public void AddTo(World world)
    {
        foreach (var t in Tiles) world.DynamicTree.AddProxy(t, false);
    }

    public void RemoveFrom(World world)
    {
        foreach (var t in Tiles) world.DynamicTree.RemoveProxy(t);
        live.Clear();
    }

    // ---- collision triangles near dynamic bodies ---------------------------------------------

    /// <summary>Before a step: triangles near every dynamic body on the body; those no body came near for a while taken off.</summary>
    public void Track(World world, float dt)
    {
        var body = Body;
        if (body == null || Collider == null) return;
        stamp++;
        foreach (var rb in world.RigidBodies)
        {
            if (rb.MotionType != MotionType.Dynamic || rb.Shapes.Count == 0) continue;
            JBoundingBox box = rb.Shapes[0].WorldBoundingBox;
            for (int i = 1; i < rb.Shapes.Count; i++) JBoundingBox.CreateMerged(box, rb.Shapes[i].WorldBoundingBox, out box);
            var v = rb.Velocity;
            float reach = Reach + (MathF.Abs(v.X) + MathF.Abs(v.Y) + MathF.Abs(v.Z)) * dt * 4f;
            float y0 = box.Min.Y - reach, y1 = box.Max.Y + reach;
            if (box.Max.X + reach < minX || box.Min.X - reach > minX + bucketsX * bucket
                || box.Max.Z + reach < minZ || box.Min.Z - reach > minZ + bucketsZ * bucket) continue; // off the terrain
            BucketRange(box.Min.X - reach, box.Min.Z - reach, box.Max.X + reach, box.Max.Z + reach, out int x0, out int z0, out int x1, out int z1);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    int b = z * bucketsX + x;
                    if (bucketMinY[b] > y1 || bucketMaxY[b] < y0) continue;
                    for (int k = bucketStart[b]; k < bucketStart[b + 1]; k++) Need(body, bucketTris[k]);
                }
        }
        if ((stamp & 15) != 0 || live.Count == 0) return;
        foreach (var (t, l) in live)
            if (stamp - l.LastNeeded > KeepSteps) expired.Add(t);
        foreach (int t in expired)
        {
            body.RemoveShape(live[t].Shape, MassInertiaUpdateMode.Preserve);
            live.Remove(t);
        }
        expired.Clear();
    }

    void Need(RigidBody body, int t)
    {
        ref var l = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(live, t, out bool exists);
        l.LastNeeded = stamp;
        if (exists) return;
        l.Shape = made[t] ??= new TriangleShape(mesh.Triangles, t);
        body.AddShape(l.Shape, MassInertiaUpdateMode.Preserve);
        body.World.DynamicTree.DeactivateProxy(l.Shape);
    }

    // ---- casts -------------------------------------------------------------------------------

    void TriangleBox(int t, out Vector3 lo, out Vector3 hi)
    {
        Vector3 a = vertices[indices[3 * t]], b = vertices[indices[3 * t + 1]], c = vertices[indices[3 * t + 2]];
        lo = Vector3.Min(a, Vector3.Min(b, c));
        hi = Vector3.Max(a, Vector3.Max(b, c));
    }

    void BucketRange(float x0, float z0, float x1, float z1, out int bx0, out int bz0, out int bx1, out int bz1)
    {
        bx0 = Math.Clamp((int)MathF.Floor((x0 - minX) / bucket), 0, bucketsX - 1);
        bz0 = Math.Clamp((int)MathF.Floor((z0 - minZ) / bucket), 0, bucketsZ - 1);
        bx1 = Math.Clamp((int)MathF.Floor((x1 - minX) / bucket), 0, bucketsX - 1);
        bz1 = Math.Clamp((int)MathF.Floor((z1 - minZ) / bucket), 0, bucketsZ - 1);
    }

    /// <summary>
    /// Nearest front-face hit of a ray within the buckets [x0..x1] x [z0..z1] (a tile): walks the
    /// buckets along the ray in order and stops once the next one starts beyond the best hit.
    /// </summary>
    public bool RayCast(in JVector origin, in JVector direction, int x0, int z0, int x1, int z1, out JVector normal, out float lambda)
    {
        lambda = float.PositiveInfinity;
        normal = JVector.Zero;
        float max = QueryContext.OnThisThread?.RayMax ?? float.PositiveInfinity;
        return Walk(origin, direction, x0, z0, x1, z1, null, null, max, ref normal, ref lambda);
    }

    /// <summary>Every front-face hit of a ray within a tile's buckets closer than <paramref name="maxLambda"/>, pushed into <paramref name="q"/>.</summary>
    public void CollectRay(QueryContext q, TerrainTile tile, in JVector origin, in JVector direction, int x0, int z0, int x1, int z1, float maxLambda)
    {
        JVector normal = JVector.Zero;
        float lambda = float.PositiveInfinity;
        Walk(origin, direction, x0, z0, x1, z1, q, tile, maxLambda, ref normal, ref lambda);
    }

    // The buckets along a ray, nearest first. Nearest hit (q null): stops once a bucket starts
    // beyond the best. Every hit (q set): a triangle in two buckets counts in the one whose stretch
    // of the ray, [enter, exit), holds the hit; bucket edges are computed the same way in every tile.
    bool Walk(in JVector origin, in JVector direction, int x0, int z0, int x1, int z1, QueryContext? q, TerrainTile? tile, float maxLambda,
        ref JVector normal, ref float lambda)
    {
        Vector3 o = origin, d = direction;
        float t0 = 0f, t1 = float.PositiveInfinity;
        if (!Slab(o.X, d.X, minX + x0 * bucket, minX + (x1 + 1) * bucket, ref t0, ref t1)) return false;
        if (!Slab(o.Z, d.Z, minZ + z0 * bucket, minZ + (z1 + 1) * bucket, ref t0, ref t1)) return false;
        var p = o + d * t0;
        int bx = Math.Clamp((int)MathF.Floor((p.X - minX) / bucket), x0, x1);
        int bz = Math.Clamp((int)MathF.Floor((p.Z - minZ) / bucket), z0, z1);
        int sx = d.X > 0 ? 1 : d.X < 0 ? -1 : 0, sz = d.Z > 0 ? 1 : d.Z < 0 ? -1 : 0;
        float enter = t0;
        bool found = false;
        while (true)
        {
            if (enter > lambda || enter >= maxLambda) break;
            float nextX = sx == 0 ? float.PositiveInfinity : (minX + (bx + (sx > 0 ? 1 : 0)) * bucket - o.X) / d.X;
            float nextZ = sz == 0 ? float.PositiveInfinity : (minZ + (bz + (sz > 0 ? 1 : 0)) * bucket - o.Z) / d.Z;
            float exit = MathF.Min(MathF.Min(nextX, nextZ), t1);
            bool last = exit >= t1;
            int b = bz * bucketsX + bx;
            float ya = o.Y + d.Y * enter, yb = o.Y + d.Y * (float.IsPositiveInfinity(exit) ? enter + 1e6f : exit);
            if (MathF.Min(ya, yb) <= bucketMaxY[b] + 1e-3f && MathF.Max(ya, yb) >= bucketMinY[b] - 1e-3f)
                for (int k = bucketStart[b]; k < bucketStart[b + 1]; k++)
                {
                    if (!RayTriangle(o, d, bucketTris[k], out float t, out var n)) continue;
                    if (q == null)
                    {
                        if (t < lambda && t <= maxLambda) { lambda = t; normal = n; found = true; }
                    }
                    else if (t >= enter && (t < exit || last) && t < maxLambda)
                    {
                        q.Push(new QueryContext.RawHit { Proxy = tile!, Lambda = t, Normal = n });
                        found = true;
                    }
                }
            if (last) break;
            if (nextX < nextZ) bx += sx; else bz += sz;
            if (bx < x0 || bx > x1 || bz < z0 || bz > z1) break;
            enter = exit;
        }
        return found;
    }

    static bool Slab(float o, float d, float lo, float hi, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= lo && o <= hi;
        float a = (lo - o) / d, b = (hi - o) / d;
        if (a > b) (a, b) = (b, a);
        t0 = MathF.Max(t0, a);
        t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }

    // One-sided, as Jitter's triangles are: only a ray coming at the front (upper) face hits.
    bool RayTriangle(Vector3 o, Vector3 d, int t, out float lambda, out JVector normal)
    {
        lambda = 0f; normal = JVector.Zero;
        Vector3 a = vertices[indices[3 * t]], b = vertices[indices[3 * t + 1]], c = vertices[indices[3 * t + 2]];
        Vector3 e1 = b - a, e2 = c - a;
        var n = Vector3.Cross(e1, e2);
        float facing = Vector3.Dot(d, n);
        if (facing >= 0f) return false;
        var ao = o - a;
        float dist = -Vector3.Dot(ao, n) / facing;
        if (dist < 0f) return false;
        var p = ao + d * dist;
        // Barycentric test on the plane.
        float d00 = Vector3.Dot(e1, e1), d01 = Vector3.Dot(e1, e2), d11 = Vector3.Dot(e2, e2);
        float d20 = Vector3.Dot(p, e1), d21 = Vector3.Dot(p, e2);
        float den = d00 * d11 - d01 * d01;
        if (!(MathF.Abs(den) > 1e-20f)) return false;
        float v = (d11 * d20 - d01 * d21) / den, w = (d00 * d21 - d01 * d20) / den;
        const float eps = -1e-6f;
        if (v < eps || w < eps || v + w > 1f - eps) return false;
        lambda = dist;
        normal = Vector3.Normalize(n);
        return true;
    }

    /// <summary>
    /// First contact of a convex shape swept along <paramref name="sweep"/> with the triangles of
    /// the buckets [x0..x1] x [z0..z1], no farther than the cast's limit. The path comes in slabs one
    /// bucket long, nearest first, each testing the triangles whose boxes meet its swept box; it
    /// stops once a slab starts beyond the best hit.
    /// </summary>
    public bool Sweep<T>(in T support, in JQuaternion orientation, in JVector position, in JVector sweep, int x0, int z0, int x1, int z1,
        out JVector pointA, out JVector pointB, out JVector normal, out float lambda) where T : ISupportMappable =>
        Sweep(support, orientation, position, sweep, x0, z0, x1, z1, null, null, QueryContext.OnThisThread?.SweepMax ?? float.PositiveInfinity,
            out pointA, out pointB, out normal, out lambda);

    /// <summary>Every triangle of a tile's buckets that a swept shape meets closer than <paramref name="maxLambda"/>, pushed into <paramref name="q"/> once each.</summary>
    public void CollectSweep<T>(QueryContext q, TerrainTile tile, in T support, in JVector position, in JVector sweep, int x0, int z0, int x1, int z1, float maxLambda)
        where T : ISupportMappable =>
        Sweep(support, JQuaternion.Identity, position, sweep, x0, z0, x1, z1, q, tile, maxLambda, out _, out _, out _, out _);

    bool Sweep<T>(in T support, in JQuaternion orientation, in JVector position, in JVector sweep, int x0, int z0, int x1, int z1,
        QueryContext? q, TerrainTile? tile, float maxLambda,
        out JVector pointA, out JVector pointB, out JVector normal, out float lambda) where T : ISupportMappable
    {
        pointA = pointB = normal = JVector.Zero;
        lambda = float.PositiveInfinity;
        // The shape's box at the start of the sweep.
        Vector3 lo, hi;
        {
            Span<Vector3> axes = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];
            lo = hi = position;
            var conj = JQuaternion.Conjugate(orientation);
            for (int i = 0; i < 3; i++)
            {
                JVector ax = axes[i];
                JVector localP = JVector.Transform(ax, conj), localN = JVector.Transform(-ax, conj);
                support.SupportMap(localP, out var sp);
                support.SupportMap(localN, out var sn);
                float max = JVector.Dot(JVector.Transform(sp, orientation), ax), min = JVector.Dot(JVector.Transform(sn, orientation), ax);
                float c = JVector.Dot(position, ax);
                if (i == 0) { lo.X = c + min; hi.X = c + max; }
                else if (i == 1) { lo.Y = c + min; hi.Y = c + max; }
                else { lo.Z = c + min; hi.Z = c + max; }
            }
        }
        Vector3 d = sweep;
        float horizontal = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        // Span of the path over the tile (the box widened by the shape).
        float tMax = float.PositiveInfinity, tMin = 0f;
        float rx0 = minX + x0 * bucket, rx1 = minX + (x1 + 1) * bucket, rz0 = minZ + z0 * bucket, rz1 = minZ + (z1 + 1) * bucket;
        if (!Slab((lo.X + hi.X) * 0.5f, d.X, rx0 - (hi.X - lo.X) * 0.5f, rx1 + (hi.X - lo.X) * 0.5f, ref tMin, ref tMax)) return false;
        if (!Slab((lo.Z + hi.Z) * 0.5f, d.Z, rz0 - (hi.Z - lo.Z) * 0.5f, rz1 + (hi.Z - lo.Z) * 0.5f, ref tMin, ref tMax)) return false;
        if (maxLambda < tMax) tMax = maxLambda;
        if (tMin > tMax) return false;
        float slab = horizontal > 1e-9f ? bucket / horizontal : float.PositiveInfinity;
        bool found = false;
        JQuaternion identity = JQuaternion.Identity;
        JVector zero = JVector.Zero;
        for (float s0 = tMin; s0 <= tMax; s0 += slab)
        {
            if (s0 > lambda || s0 > maxLambda) break;
            float s1 = float.IsPositiveInfinity(slab) ? (float.IsPositiveInfinity(tMax) ? 0f : tMax) : MathF.Min(s0 + slab, tMax);
            if (float.IsPositiveInfinity(slab) && float.IsPositiveInfinity(tMax)) s1 = s0;
            Vector3 a0 = lo + d * s0, a1 = hi + d * s0, b0 = lo + d * s1, b1 = hi + d * s1;
            Vector3 slo = Vector3.Min(a0, b0), shi = Vector3.Max(a1, b1);
            if (float.IsPositiveInfinity(slab))
            {
                // Straight up or down: the whole vertical run over the shape's footprint.
                bool far = float.IsPositiveInfinity(tMax);
                slo.Y = d.Y < 0 ? (far ? float.NegativeInfinity : lo.Y + d.Y * tMax) : lo.Y;
                shi.Y = d.Y > 0 ? (far ? float.PositiveInfinity : hi.Y + d.Y * tMax) : hi.Y;
            }
            BucketRange(slo.X, slo.Z, shi.X, shi.Z, out int bx0, out int bz0, out int bx1, out int bz1);
            bx0 = Math.Max(bx0, x0); bz0 = Math.Max(bz0, z0); bx1 = Math.Min(bx1, x1); bz1 = Math.Min(bz1, z1);
            for (int bz = bz0; bz <= bz1; bz++)
                for (int bx = bx0; bx <= bx1; bx++)
                {
                    int b = bz * bucketsX + bx;
                    if (bucketMinY[b] > shi.Y + 1e-3f || bucketMaxY[b] < slo.Y - 1e-3f) continue;
                    for (int k = bucketStart[b]; k < bucketStart[b + 1]; k++)
                    {
                        int t = bucketTris[k];
                        Vector3 va = vertices[indices[3 * t]], vb = vertices[indices[3 * t + 1]], vc = vertices[indices[3 * t + 2]];
                        // The triangle's box against the slab's swept box, as the tree culls its proxies.
                        if (MathF.Max(va.X, MathF.Max(vb.X, vc.X)) < slo.X || MathF.Min(va.X, MathF.Min(vb.X, vc.X)) > shi.X
                            || MathF.Max(va.Z, MathF.Max(vb.Z, vc.Z)) < slo.Z || MathF.Min(va.Z, MathF.Min(vb.Z, vc.Z)) > shi.Z
                            || MathF.Max(va.Y, MathF.Max(vb.Y, vc.Y)) < slo.Y || MathF.Min(va.Y, MathF.Min(vb.Y, vc.Y)) > shi.Y) continue;
                        var tri = new TriangleSupport(va, vb, vc);
                        if (q != null && q.SeenTriangles.Contains(t)) continue;
                        if (!NarrowPhase.Sweep(support, tri, orientation, identity, position, zero, sweep, zero, out var pa, out var pb, out var n, out float l)) continue;
                        if (q != null)
                        {
                            if (l >= maxLambda) continue;
                            q.SeenTriangles.Add(t);
                            q.Push(new QueryContext.RawHit { Proxy = tile!, Lambda = l, Normal = n, Point = pb });
                            found = true;
                        }
                        else if (l < lambda) { lambda = l; pointA = pa; pointB = pb; normal = n; found = true; }
                    }
                }
            if (float.IsPositiveInfinity(slab) || s1 >= tMax) break;
        }
        return found;
    }

    /// <summary>True when a sphere overlaps a triangle of the buckets [x0..x1] x [z0..z1].</summary>
    public bool OverlapsSphere(Vector3 centre, float radius, int x0, int z0, int x1, int z1)
    {
        BucketRange(centre.X - radius, centre.Z - radius, centre.X + radius, centre.Z + radius, out int bx0, out int bz0, out int bx1, out int bz1);
        bx0 = Math.Max(bx0, x0); bz0 = Math.Max(bz0, z0); bx1 = Math.Min(bx1, x1); bz1 = Math.Min(bz1, z1);
        var sphere = SupportPrimitives.CreateSphere(radius);
        JQuaternion identity = JQuaternion.Identity;
        JVector c = centre, zero = JVector.Zero;
        for (int bz = bz0; bz <= bz1; bz++)
            for (int bx = bx0; bx <= bx1; bx++)
            {
                int b = bz * bucketsX + bx;
                if (bucketMinY[b] > centre.Y + radius || bucketMaxY[b] < centre.Y - radius) continue;
                for (int k = bucketStart[b]; k < bucketStart[b + 1]; k++)
                {
                    int t = bucketTris[k];
                    var tri = new TriangleSupport(vertices[indices[3 * t]], vertices[indices[3 * t + 1]], vertices[indices[3 * t + 2]]);
                    if (NarrowPhase.Overlap(sphere, tri, identity, identity, c, zero)) return true;
                }
            }
        return false;
    }

    /// <summary>A triangle in world space as a support map (the farthest corner along a direction).</summary>
    readonly struct TriangleSupport(Vector3 a, Vector3 b, Vector3 c) : ISupportMappable
    {
        public void SupportMap(in JVector direction, out JVector result)
        {
            Vector3 d = direction;
            float da = Vector3.Dot(a, d), db = Vector3.Dot(b, d), dc = Vector3.Dot(c, d);
            result = da >= db ? (da >= dc ? a : c) : (db >= dc ? b : c);
        }

        public void GetCenter(out JVector point) => point = (a + b + c) * (1f / 3f);
    }
}
