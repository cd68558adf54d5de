/*
 * Tests the physics world's queries: rays, line checks, swept spheres and capsules, and overlaps.
 * Most tests place a few colliders at known positions and compare hits with distances worked out
 * by hand, while one checks random rays against the analytic RaySphere and RayBox. Layer masks,
 * triggers, one-sided terrain, starts inside a shape and colliders moved without a sync have their
 * own cases. The last test requires repeated casts to allocate nothing. Each test makes its own
 * world, so no state passes between them.
 */
using System.Numerics;
using TalonRidge.Platform.Physics;
using TalonRidge.Tests.Engine;

namespace TalonRidge.Tests.Physics;

public sealed class QueryTests
{
    /// <summary>
    /// Over the 32 m terrain the height stays between 0.5 and 6.7 m, far below the rays' start at
    /// 50 m. The slope stays under 45 degrees, so an upward normal has a Y well above 0.5.
    /// </summary>
    static float Hills(float x, float z) => 2f + 1.5f * MathF.Sin(x * 0.35f) * MathF.Cos(z * 0.27f) + 0.1f * x;

    [Theory]
    [InlineData(3.3f, 4.1f)]
    [InlineData(10.05f, 17.9f)]
    [InlineData(25.5f, 2.25f)]
    [InlineData(0.4f, 30.6f)]
    [InlineData(16f, 16f)] // exactly on a vertex
    public void RayDownOntoTerrainHitsAtTheSurfaceHeight(float x, float z)
    {
        using var w = new PhysicsTestWorld();
        var terrain = w.Terrain(33, 1f, Hills);
        // The expected height comes from the collider's own sampling, so the test requires
        // SampleHeight and the cast to agree on one surface, also between grid points.
        float expected = terrain.SampleHeight(x, z);

        bool hit = w.Physics.Raycast(new Vector3(x, 50f, z), -Vector3.UnitY, out var h, 100f, LayerMask.Sight);

        Assert.True(hit, "a downward ray over the terrain must hit it");
        Assert.Same(terrain, h.Collider);
        Assert.True(MathF.Abs(h.Point.Y - expected) < 1e-3f, $"hit at y={h.Point.Y}, surface at {expected}");
        Assert.True(MathF.Abs(h.Distance - (50f - expected)) < 1e-3f, $"distance {h.Distance}");
        Assert.True(h.Normal.Y > 0.5f, $"terrain normal should point up, was {h.Normal}");
    }

    [Fact]
    public void UpwardRayPassesUpThroughOneSidedTerrain()
    {
        using var w = new PhysicsTestWorld();
        w.Terrain(9, 1f, (_, _) => 1f);
        Assert.False(w.Physics.Raycast(new Vector3(4f, -5f, 4f), Vector3.UnitY, 20f, LayerMask.Everything),
            "terrain triangles face up: rays from below pass");
        // The same terrain must stop a ray from above, otherwise the miss from below could mean
        // that it was never there.
        Assert.True(w.Physics.Raycast(new Vector3(4f, 5f, 4f), -Vector3.UnitY, 20f, LayerMask.Everything));
    }

    // Fixture: spheres and boxes on several layers; rays are compared with an analytic brute force.
    sealed record Item(Collider Collider, Vector3 Centre, float Radius, Vector3 HalfSize, bool IsSphere);

    [Fact]
    public void RaycastAllReportsEveryHitOnTheMaskInDistanceOrder()
    {
        using var w = new PhysicsTestWorld();
        // One seeded generator makes both the items and the rays. Adding or removing a draw shifts
        // the values after it and so changes the whole fixture.
        var rng = new Random(7);
        // NPC, PlayerBody and IgnoreRaycast are not on the Sight mask, so part of the items must
        // be left out of the results.
        int[] layers = { Layers.Default, Layers.Obstacles, Layers.Ragdoll, Layers.Cover, Layers.NPC, Layers.PlayerBody, Layers.IgnoreRaycast };
        var items = new List<Item>();
        for (int i = 0; i < 40; i++)
        {
            var c = new Vector3(rng.NextSingle() * 40f - 20f, rng.NextSingle() * 4f, rng.NextSingle() * 40f - 20f);
            int layer = layers[rng.Next(layers.Length)];
            if (i % 2 == 0)
            {
                float r = 0.3f + rng.NextSingle() * 1.2f;
                items.Add(new Item(w.Sphere("s" + i, c, r, layer), c, r, default, true));
            }
            else
            {
                // Half sizes are drawn because RayBox works with them; the box helper takes the
                // full size, hence the doubling.
                var half = new Vector3(0.3f + rng.NextSingle(), 0.3f + rng.NextSingle(), 0.3f + rng.NextSingle());
                items.Add(new Item(w.Box("b" + i, c, half * 2f, layer), c, 0f, half, false));
            }
        }
        var results = new List<RaycastHit>();
        var buffer = new RaycastHit[64];
        int checkedHits = 0;
        for (int ray = 0; ray < 300; ray++)
        {
            var origin = new Vector3(rng.NextSingle() * 50f - 25f, rng.NextSingle() * 4f, rng.NextSingle() * 50f - 25f);
            // Half the rays aim at an item so that most of them cross several.
            var aim = items[rng.Next(items.Count)].Centre + new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f);
            float a = rng.NextSingle() * MathF.Tau;
            var dir = ray % 2 == 0
                ? Vector3.Normalize(aim - origin)
                : Vector3.Normalize(new Vector3(MathF.Cos(a), (rng.NextSingle() - 0.5f) * 0.2f, MathF.Sin(a)));
            // Also the upper bound for the expected hits, so both sides use the same range.
            float max = 50f;
            var expected = new List<(Collider C, float D)>();
            foreach (var it in items)
            {
                if (!LayerMask.Contains(LayerMask.Sight, it.Collider.Layer)) continue;
                float d = it.IsSphere ? RaySphere(origin, dir, it.Centre, it.Radius) : RayBox(origin, dir, it.Centre, it.HalfSize);
                // The helpers return -1 for a miss, and RaySphere may give another negative value
                // for a sphere behind the start. The lower bound drops both, while 0 stands for a
                // start inside the shape.
                if (d >= 0f && d < max) expected.Add((it.Collider, d));
            }
            // Items were tested in creation order, so the expected list needs sorting before it
            // can be compared entry by entry with the cast.
            expected.Sort((x, y) => x.D.CompareTo(y.D));

            int n = w.Physics.RaycastAll(origin, dir, max, LayerMask.Sight, results);
            Assert.Equal(expected.Count, n);
            for (int i = 0; i < n; i++)
            {
                Assert.Same(expected[i].C, results[i].Collider);
                Assert.True(MathF.Abs(expected[i].D - results[i].Distance) < 2e-3f, $"ray {ray} hit {i}: {results[i].Distance} vs {expected[i].D}");
                Assert.True(LayerMask.Contains(LayerMask.Sight, results[i].Collider.Layer));
                if (i > 0) Assert.True(results[i - 1].Distance <= results[i].Distance, "hits must come nearest first");
                checkedHits++;
            }
            // With room for two hits the cast must keep the two nearest, not the first two it
            // comes across. Five hits in range give 2, one gives 1 and none gives 0.
            int m = w.Physics.RaycastAll(origin, dir, max, LayerMask.Sight, buffer.AsSpan(0, 2));
            Assert.Equal(Math.Min(2, n), m);
            for (int i = 0; i < m; i++) Assert.Same(expected[i].C, buffer[i].Collider);
        }
        // Guards against a fixture so sparse that the comparisons above hardly run.
        Assert.True(checkedHits > 100, $"the fixture should produce plenty of hits, got {checkedHits}");
    }

    /// <summary>
    /// Solves for the distance at which the ray meets the sphere; d must have unit length. A start
    /// at the origin looking along +z at a sphere of radius 1 centred 5 m away gives b = -5, cc =
    /// 24 and disc = 1, so t = 5 - 1 = 4.
    /// </summary>
    static float RaySphere(Vector3 o, Vector3 d, Vector3 c, float r)
    {
        var oc = o - c;
        float b = Vector3.Dot(oc, d), cc = oc.LengthSquared() - r * r;
        float disc = b * b - cc;
        if (disc < 0f) return -1f;
        float t = -b - MathF.Sqrt(disc);
        // A negative cc means the start is inside the sphere, where the entry point lies behind
        // it, so the distance is 0.
        return cc < 0f ? 0f : t;
    }

    /// <summary>
    /// Narrows the interval of the ray that lies between the box's two faces on each axis; what is
    /// left after three axes is inside the box. For a box of half size 1 centred 5 m ahead on z,
    /// that axis gives 4 to 6 and the result is 4. The direction must have unit length for this to
    /// be a distance.
    /// </summary>
    static float RayBox(Vector3 o, Vector3 d, Vector3 c, Vector3 h)
    {
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        for (int k = 0; k < 3; k++)
        {
            float ok = k == 0 ? o.X - c.X : k == 1 ? o.Y - c.Y : o.Z - c.Z;
            float dk = k == 0 ? d.X : k == 1 ? d.Y : d.Z;
            float hk = k == 0 ? h.X : k == 1 ? h.Y : h.Z;
            // A ray parallel to these faces never crosses them: it misses if it starts outside the
            // pair, and otherwise the axis sets no limit. Handling it here avoids dividing by
            // almost zero.
            if (MathF.Abs(dk) < 1e-9f) { if (MathF.Abs(ok) > hk) return -1f; continue; }
            float t1 = (-hk - ok) / dk, t2 = (hk - ok) / dk;
            // A negative direction meets the far face first, so the two values are swapped to keep
            // entry before exit.
            if (t1 > t2) (t1, t2) = (t2, t1);
            tmin = MathF.Max(tmin, t1);
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return -1f;
        }
        if (tmax < 0f) return -1f;
        // A negative entry with the exit still ahead means a start inside the box, reported as 0.
        return MathF.Max(tmin, 0f);
    }

    [Theory]
    [InlineData(Layers.Obstacles, true)]
    [InlineData(Layers.Cover, true)]
    [InlineData(Layers.NPC, false)]
    [InlineData(Layers.PlayerBody, false)]
    [InlineData(Layers.IgnoreRaycast, false)]
    public void LinecastIsBlockedOnlyByLayersOnTheMask(int wallLayer, bool blocked)
    {
        using var w = new PhysicsTestWorld();
        var wall = w.Box("Wall", new Vector3(0f, 1f, 5f), new Vector3(4f, 2f, 0.2f), wallLayer);
        var from = new Vector3(0f, 1f, 0f);

        Assert.Equal(blocked, w.Physics.Linecast(from, new Vector3(0f, 1f, 10f), out var hit, LayerMask.Sight));
        if (blocked)
        {
            Assert.Same(wall, hit.Collider);
            // The wall is 0.2 m thick and centred at z = 5, so its near face is at 4.9. The
            // segment below ends at 4.8, which is 0.1 m short of it.
            Assert.True(MathF.Abs(hit.Distance - 4.9f) < 1e-3f, $"distance {hit.Distance}");
            Assert.True(Vector3.Distance(hit.Normal, -Vector3.UnitZ) < 1e-3f, $"normal {hit.Normal}");
        }
        Assert.False(w.Physics.Linecast(from, new Vector3(0f, 1f, 4.8f), LayerMask.Sight), "a segment that stops short of the wall is clear");
    }

    [Fact]
    public void SphereCastReportsSurfaceNormalsAndDistances()
    {
        using var w = new PhysicsTestWorld();
        var wall = w.Box("Wall", new Vector3(0f, 0f, 10f), new Vector3(6f, 6f, 1f));
        var ball = w.Sphere("Ball", new Vector3(0f, 0f, -10f), 1f);
        const float r = 0.3f;

        // The direction is 3 long on purpose: the distance must still come out in metres. It is
        // the travel of the sphere's centre, 9.5 - 0.3 = 9.2, while the reported point lies on the
        // wall at 9.5.
        Assert.True(w.Physics.SphereCast(Vector3.Zero, r, Vector3.UnitZ * 3f, out var hit, 20f));
        Assert.Same(wall, hit.Collider);
        Assert.True(MathF.Abs(hit.Distance - (9.5f - r)) < 2e-3f, $"distance {hit.Distance}");
        Assert.True(Vector3.Dot(hit.Normal, -Vector3.UnitZ) > 0.999f, $"the wall's face looks back at the caster: {hit.Normal}");
        Assert.True(MathF.Abs(hit.Point.Z - 9.5f) < 2e-3f, $"point {hit.Point}");

        // Off-centre against a sphere: the normal is the sphere's radial direction at the contact.
        var origin = new Vector3(0.8f, 0f, 0f);
        Assert.True(w.Physics.SphereCast(origin, r, -Vector3.UnitZ, out hit, 20f));
        Assert.Same(ball, hit.Collider);
        var radial = Vector3.Normalize(hit.Point - ball.Transform.Position);
        Assert.True(Vector3.Dot(hit.Normal, radial) > 0.995f, $"normal {hit.Normal} vs radial {radial}");
        // At contact the centres are 1 + 0.3 = 1.3 m apart with 0.8 m of that sideways, so the
        // normal's X is about 0.62 and its Z about 0.79.
        Assert.True(hit.Normal.X > 0.5f && hit.Normal.Z > 0f, $"normal points out of the ball towards the caster: {hit.Normal}");

        var all = new List<RaycastHit>();
        // The ball lies behind this cast, so the wall is the one hit. The next call finds nothing
        // because the wall is on the helper's default layer, Obstacles, and not on Default.
        Assert.Equal(1, w.Physics.SphereCastAll(Vector3.Zero, r, Vector3.UnitZ, 20f, LayerMask.Everything, all));
        Assert.Equal(0, w.Physics.SphereCastAll(Vector3.Zero, r, Vector3.UnitZ, 20f, LayerMask.Of(Layers.Default), all));
    }

    [Fact]
    public void ShapeCastStartingInsideReportsDistanceZero()
    {
        using var w = new PhysicsTestWorld();
        w.Box("Crate", Vector3.Zero, new Vector3(2f, 2f, 2f));
        Assert.True(w.Physics.SphereCast(new Vector3(0.5f, 0f, 0f), 0.2f, Vector3.UnitX, out var hit, 5f));
        Assert.Equal(0f, hit.Distance);
        // With the sphere already inside there is no surface being entered, so the normal is the
        // reverse of the cast direction. The crate's nearest face would have given +X.
        Assert.Equal(-Vector3.UnitX, hit.Normal);
    }

    [Fact]
    public void CapsuleCastHitsWithItsSideAndOverlapQueriesFindColliders()
    {
        using var w = new PhysicsTestWorld();
        var post = w.Box("Post", new Vector3(0f, 2.5f, 5f), new Vector3(1f, 1f, 1f));
        // A vertical capsule from y=0 to y=3 reaches the post (y 2..3) that a low sphere misses.
        Assert.False(w.Physics.SphereCast(new Vector3(0f, 0.5f, 0f), 0.4f, Vector3.UnitZ, 10f));
        // The two points are the centres of the end caps. With the radius added the capsule
        // reaches from 0.1 to 3.0 m, while the low sphere tops out at 0.9 m.
        Assert.True(w.Physics.CapsuleCast(new Vector3(0f, 0.5f, 0f), new Vector3(0f, 2.6f, 0f), 0.4f, Vector3.UnitZ, out var hit, 10f));
        Assert.Same(post, hit.Collider);
        Assert.True(MathF.Abs(hit.Distance - (4.5f - 0.4f)) < 2e-3f, $"distance {hit.Distance}");

        var found = new List<Collider>();
        // The post's near face is at z = 4.5. This sphere reaches 4.6 and touches it, while the
        // next reaches 4.2 and doesn't.
        Assert.True(w.Physics.CheckSphere(new Vector3(0f, 2.5f, 4.2f), 0.4f));
        Assert.False(w.Physics.CheckSphere(new Vector3(0f, 2.5f, 3.9f), 0.3f));
        Assert.Equal(1, w.Physics.OverlapSphere(new Vector3(0f, 2.5f, 5f), 3f, LayerMask.Everything, found));
        Assert.Equal(0, w.Physics.OverlapSphere(new Vector3(0f, 2.5f, 5f), 3f, LayerMask.Of(Layers.Terrain), found));
    }

    [Fact]
    public void TriggersAreSkippedUnlessAskedFor()
    {
        using var w = new PhysicsTestWorld();
        var zone = w.Box("Zone", new Vector3(0f, 0f, 5f), new Vector3(2f, 2f, 2f));
        zone.IsTrigger = true;
        Assert.False(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));
        // The setting belongs to the whole world, not to one call, so it affects the queries that
        // follow.
        w.Physics.QueriesHitTriggers = true;
        Assert.True(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));
    }

    [Fact]
    public void MovedStaticColliderIsFoundAtItsNewPlaceAfterSync()
    {
        using var w = new PhysicsTestWorld();
        var rock = w.Box("Rock", new Vector3(0f, 0f, 5f), Vector3.One);
        rock.Transform.Position = new Vector3(10f, 0f, 5f);
        // Moving the transform alone leaves the old place solid for casts. SyncTransform is what
        // carries the new position over, and the last two checks look at both places.
        Assert.True(w.Physics.Raycast(new Vector3(0f, 0f, 0f), Vector3.UnitZ, 10f), "a static collider stays where it was placed until synced");
        rock.SyncTransform();
        Assert.False(w.Physics.Raycast(new Vector3(0f, 0f, 0f), Vector3.UnitZ, 10f));
        Assert.True(w.Physics.Raycast(new Vector3(10f, 0f, 0f), Vector3.UnitZ, 10f));
    }

    [Fact]
    public void RepeatedCastsAllocateNothing()
    {
        using var w = new PhysicsTestWorld();
        w.Terrain(17, 1f, (x, z) => 0.2f * MathF.Sin(x + z));
        for (int i = 0; i < 4; i++) w.Box("Post" + i, new Vector3(8f, 0.5f, 3f + i * 2f), new Vector3(0.5f, 1f, 0.5f), Layers.Cover);
        // Room for 16 hits is more than the four posts need, so the list doesn't grow during the
        // measurement.
        var hits = new List<RaycastHit>(16);
        var buffer = new RaycastHit[16];
        var origin = new Vector3(8f, 0.5f, 0f);
        void Casts()
        {
            w.Physics.RaycastAll(origin, Vector3.UnitZ, 15f, LayerMask.Sight, hits);
            w.Physics.RaycastAll(origin, Vector3.UnitZ, 15f, LayerMask.Sight, buffer);
            w.Physics.SphereCastAll(origin, 0.2f, Vector3.UnitZ, 15f, LayerMask.Sight, hits);
            w.Physics.Linecast(origin, origin + Vector3.UnitZ * 15f, LayerMask.Sight);
            w.Physics.CheckSphere(origin, 0.3f, LayerMask.Sight);
        }
        // The unmeasured rounds let one-time work and growing buffers settle, leaving the steady
        // state to be measured.
        for (int i = 0; i < 20; i++) Casts();
        // Confirms that the casts do real work: the ray at 0.5 m passes over the terrain, at most
        // 0.2 m high, and goes through the four posts.
        Assert.Equal(4, w.Physics.RaycastAll(origin, Vector3.UnitZ, 15f, LayerMask.Sight, hits));

        long allocated = AllocationMeter.Least(() => { for (int i = 0; i < 200; i++) Casts(); });

        Assert.True(allocated == 0, $"casts allocated {allocated} bytes in steady state");
    }
}
